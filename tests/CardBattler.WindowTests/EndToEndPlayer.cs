using System.Diagnostics;
using System.Numerics;

namespace CardBattler.WindowTests;

/// <summary>How the scripted player reaches the game: a press and release at the centre of an object.</summary>
interface IPlayerHands
{
    GameHost Host { get; }
    void Tap(GameObject target);
}

/// <summary>
/// A scripted player for a whole stage. It looks at what the screen shows, picks the one thing a
/// person would press next (close the talk, a card it can pay for, Turn End, keep the captured card,
/// buy and leave at the shop, take the fairy's heal), presses it, and waits until the game answers.
/// It only reads the game; every action goes through a tap.
/// </summary>
sealed class EndToEndPlayer
{
    readonly IPlayerHands hands;
    readonly HashSet<string> seen = new();
    readonly Stopwatch wall = Stopwatch.StartNew();

    /// <summary>Called the first time a screen is about to be pressed on, fully shown (the test photographs it).</summary>
    public Action<string>? Seen;
    /// <summary>Called when the capture panel shows the card of a won battle, with the count of owned cards before the battle.</summary>
    public Action<int>? Captured;

    public int Taps { get; private set; }
    public int MissedTaps { get; private set; }
    public int BattlesWon { get; private set; }
    public int ShopsVisited { get; private set; }
    public int ItemsBought { get; private set; }
    public List<int> LevelsEntered { get; } = new();
    public List<string> Log { get; } = new();

    int cardsAtBattleStart = -1;
    int boughtAtLevel;

    public EndToEndPlayer(IPlayerHands hands) => hands = this.hands = hands;

    GameHost Host => hands.Host;

    public StageManager? Stage =>
        Host.Scenes.Get(GameScenes.Stage)?.FindDeep("StageManager")?.GetComponent<StageManager>();

    static PlayerData Player => SaveLoadManager.Instance!.GameParamData.playerData;

    /// <summary>Forgets what was seen of the current level (a relaunch shows it again).</summary>
    public void Relaunched()
    {
        seen.RemoveWhere(s => s.StartsWith($"L{Player.SubStage:00}-", StringComparison.Ordinal));
        cardsAtBattleStart = -1;
    }

    /// <summary>Runs frames until the condition holds; false once the game time (or, as a guard, twice that in real time) ran out.</summary>
    public bool RunUntil(Func<bool> condition, double gameSeconds)
    {
        double end = Time.TimeSinceStart + gameSeconds;
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (Time.TimeSinceStart >= end || clock.Elapsed.TotalSeconds > 2 * gameSeconds + 5) return false;
            Host.RunFrame();
        }
        return true;
    }

    /// <summary>Does the next thing on screen, or runs one frame when there is nothing to do yet.</summary>
    public void Step()
    {
        var sm = Stage;
        if (sm == null || !sm.IsSetUp)
        {
            Host.RunFrame();
            return;
        }
        var ui = sm.stageUI;
        var d = Player;
        NoteLevel(sm);

        // The talk lies over everything and takes every tap: it goes first.
        var talk = ui.talkPanel;
        if (talk.panelObj.ActiveSelf)
        {
            if (talk.closeBtn.GameObject.ActiveSelf && talk.closeBtn.Interactable && Settled(talk.talkTextObj))
            {
                Look($"talk-step{d.step}-group{talk.GroupNumber}");
                Press(talk.closeBtn, "close the talk", () => !talk.panelObj.ActiveSelf);
            }
            else Host.RunFrame();
            return;
        }

        Assert.False(ui.gameOverPanel.panelObj.ActiveSelf, $"the player lost on level {d.Stage}-{d.SubStage}");

        var get = ui.getPanel;
        if (get.panelObj.ActiveSelf && get.closeBtn.GameObject.ActiveSelf)
        {
            if (!Popped(get.closeBtn.GameObject) || !Popped(get.close1Btn.GameObject))
            {
                Host.RunFrame();
                return;
            }
            if (Look(Level("capture")))
            {
                BattlesWon++;
                Captured?.Invoke(cardsAtBattleStart);
            }
            Press(get.closeBtn, "keep the captured card", () => !get.closeBtn.GameObject.ActiveSelf);
            return;
        }

        var shop = ui.shopPanel;
        if (shop.IsOpen)
        {
            if (!shop.closeBtn.GameObject.ActiveSelf || !Popped(shop.closeBtn.GameObject) || !Settled(shop.panel))
            {
                Host.RunFrame();
                return;
            }
            if (Look(Level("shop"))) ShopsVisited++;
            var row = boughtAtLevel == d.SubStage ? null : Affordable(shop, sm);
            if (row != null)
            {
                double coins = d.Coin;
                Press(row.buyBtn, $"buy {row.item} for {row.cost}", () => d.Coin < coins);
                ItemsBought++;
                boughtAtLevel = d.SubStage;
            }
            else Press(shop.closeBtn, "leave the shop", () => !shop.IsOpen);
            return;
        }

        var ev = ui.eventPanel;
        if (ev.IsOpen)
        {
            if (!ev.choiseLBtn.GameObject.ActiveSelf || !Popped(ev.choiseLBtn.GameObject) || !Settled(ev.panelObj))
            {
                Host.RunFrame();
                return;
            }
            Look(Level(ev.menu == Menu.Fairy ? "fairy" : "event"));
            Press(ev.choiseLBtn, ev.menu == Menu.Fairy ? "take the fairy's heal" : "leave the event", () => !ev.IsOpen);
            return;
        }

        if (sm.CurrentGameState == GameState.Idle && sm.CurrentTurn == Turn.Player && !sm.TurnEndAccepted)
        {
            PlayTurn(sm);
            return;
        }
        Host.RunFrame();
    }

    void NoteLevel(StageManager sm)
    {
        var d = Player;
        if (LevelsEntered.Count == 0 || LevelsEntered[^1] != d.SubStage)
        {
            if (sm.CurrentGameState is GameState.Idle or GameState.Event && !sm.AdvancePending) LevelsEntered.Add(d.SubStage);
        }
        if (sm.IsBattleStarted && cardsAtBattleStart < 0 && sm.CurrentTurn is Turn.forPlayer or Turn.Player)
            cardsAtBattleStart = d.OwnedCards.Count;
        if (sm.CurrentTurn == Turn.Win && sm.AdvancePending) cardsAtBattleStart = -1;
    }

    /// <summary>One move of the player's turn: the best card it can pay for, else Turn End.</summary>
    void PlayTurn(StageManager sm)
    {
        var d = Player;
        var hand = sm.deckController.hands.ToList();
        var views = hand.Select(c => (card: c, view: sm.GetCardObject(c))).Where(p => p.view != null).ToList();
        // Wait for the deal: every card in its slot and tappable.
        if (views.Count < Math.Min(hand.Count, 5) || views.Any(p => !InHand(sm, p.view!)))
        {
            Host.RunFrame();
            return;
        }
        Look(Level(d.SubStage == 10 ? "boss" : "battle"));
        var pick = views
            .Where(p => p.card.Param().actionType != Act.Unusable && p.card.Param().manaCost <= d.CurrentMana)
            .OrderByDescending(p => Worth(p.card, d))
            .FirstOrDefault();
        if (pick.card != null)
        {
            var card = pick.card;
            Press(pick.view!.cardBtn, $"play {card.monster} ({card.Param().actionType}, {card.Param().manaCost} mana)",
                () => !sm.deckController.hands.Contains(card) || sm.CurrentTurn != Turn.Player);
            return;
        }
        var turnEnd = sm.stageUI.turnEndBtn;
        if (!turnEnd.GameObject.ActiveInHierarchy || !turnEnd.Interactable)
        {
            Host.RunFrame();
            return;
        }
        Press(turnEnd, "Turn End", () => sm.TurnEndAccepted || sm.CurrentTurn != Turn.Player);
    }

    /// <summary>Attack while healthy; defence and healing first once the HP runs low.</summary>
    static int Worth(CardData card, PlayerData d)
    {
        bool low = d.CurrentHP < d.MaxHP * 0.4;
        return card.Param().actionType switch
        {
            Act.Heal => low ? 5 : 1,
            Act.Def => low ? 4 : 2,
            Act.Atk => 3,
            Act.Buff or Act.Debuff or Act.Special => 2,
            _ => 0,
        };
    }

    /// <summary>The cheapest row it can pay for that goes into the bag (a purchase that acts at once opens other screens).</summary>
    static ShopBlock? Affordable(ShopPanel shop, StageManager sm)
    {
        var items = GameDB.Instance!.itemDB;
        if (!sm.playerStatus.IfItemLimitAvailable()) return null;
        return shop.viewingBlocks
            .Where(r => r.item != Item.Ad && !items.iDic[r.item].isRunNow && r.cost <= Player.Coin)
            .Where(r => r.buyBtn.GameObject.ActiveInHierarchy && r.buyBtn.Interactable)
            .OrderBy(r => r.cost)
            .FirstOrDefault();
    }

    static bool InHand(StageManager sm, CardObj view)
    {
        if (!view.cardBtn.Interactable || MathF.Abs(view.Transform.LocalScale.X - 1) > 0.01f) return false;
        var at = view.Transform.AnchoredPosition;
        return sm.handRTs.Any(slot => Vector2.Distance(slot.AnchoredPosition, at) < 1f);
    }

    static bool Popped(GameObject go) => MathF.Abs(go.Transform.LocalScale.X - 1) < 0.01f;

    // A panel that slides is pressed once it rests where it is shown.
    static readonly Dictionary<GameObject, (Vector2 at, long frame)> lastSeenAt = new();

    static bool Settled(GameObject go)
    {
        var at = go.Transform.CanvasPosition;
        var p = new Vector2(at.X, at.Y);
        bool still = lastSeenAt.TryGetValue(go, out var last) && Vector2.Distance(last.at, p) < 0.5f && last.frame < Time.FrameCount;
        if (!lastSeenAt.TryGetValue(go, out last) || Vector2.Distance(last.at, p) >= 0.5f) lastSeenAt[go] = (p, Time.FrameCount);
        return still && Time.FrameCount - lastSeenAt[go].frame >= 3;
    }

    static string Level(string screen) => $"L{Player.SubStage:00}-{screen}";

    /// <summary>True the first time a screen is seen.</summary>
    bool Look(string name)
    {
        if (!seen.Add(name)) return false;
        Seen?.Invoke(name);
        return true;
    }

    /// <summary>
    /// Taps a button as a player would and waits for the game to answer. The tap must reach the
    /// button (nothing drawn over it takes it); a tap the game did not notice is tried again.
    /// </summary>
    void Press(Button button, string what, Func<bool> answered)
    {
        var go = button.GameObject;
        var center = CanvasRenderer.CanvasBounds(go.Transform.Rect, go.Transform.LocalToCanvas).Center;
        var top = EventSystem.Raycast(Host, center);
        Assert.True(top != null && IsUnder(top, go), $"{what}: a tap at the centre of {go.Path} reaches {top?.Path ?? "nothing"}");
        Log.Add($"{wall.Elapsed.TotalSeconds,6:0.0}s Lv.{Player.Stage}-{Player.SubStage}: {what}");
        for (int attempt = 0; attempt < 3; attempt++)
        {
            Taps++;
            hands.Tap(go);
            if (RunUntil(answered, 1.5)) return;
            MissedTaps++;
            if (!go.ActiveInHierarchy || !button.Interactable) break;
        }
        Assert.Fail($"{what}: the game did not answer the tap on {go.Path}");
    }

    static bool IsUnder(GameObject hit, GameObject button)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == button) return true;
            if (t.GameObject.GetComponent<Button>() is { } b && b.IsActiveAndEnabled && b.Interactable) return false;
        }
        return false;
    }
}
