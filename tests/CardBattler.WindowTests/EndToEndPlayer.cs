using System.Diagnostics;
using System.Numerics;

namespace CardBattler.WindowTests;

/// <summary>
/// A scripted player for a whole stage. It looks at what the screen shows, picks the one thing a
/// person would press next (close the talk, a card it can pay for, Turn End, keep the captured card,
/// buy and leave at the shop, take the fairy's heal, put off the review), presses it, and waits until
/// the game answers. It only reads the game; every action goes through a tap.
/// </summary>
sealed class EndToEndPlayer
{
    GameWindow hands;
    readonly HashSet<string> seen = new();
    readonly Stopwatch wall = Stopwatch.StartNew();

    /// <summary>Called the first time a screen is about to be pressed on, fully shown (the test photographs it).</summary>
    public Action<string>? Seen;
    /// <summary>Called when the capture panel shows the card of a won battle, with the count of owned cards before the battle.</summary>
    public Action<int>? Captured;

    public int Taps { get; private set; }
    public int BattlesWon { get; private set; }
    /// <summary>Stage and level of each level entered, in order.</summary>
    public List<(int stage, int level)> LevelsEntered { get; } = new();
    /// <summary>Stage and level at each set-up of the battle scene (launches and reloads).</summary>
    public List<(int stage, int level)> SceneStarts { get; } = new();
    /// <summary>Each purchase: the item, its price and the coins before and after.</summary>
    public List<(Item item, double cost, double before, double after)> Purchases { get; } = new();
    /// <summary>The HP before and after the fairy's heal.</summary>
    public List<(double before, double after)> Heals { get; } = new();
    /// <summary>What it pressed, when, on which level.</summary>
    public List<string> Moves { get; } = new();

    int cardsAtBattleStart = -1;
    StageManager? lastScene;
    int boughtAtLevel;

    public EndToEndPlayer(GameWindow hands) => this.hands = hands;

    GameHost Host => hands.Host;

    public StageManager? Stage =>
        Host.StageManager();

    static PlayerData Player => SaveLoadManager.Instance!.GameParamData.playerData;

    /// <summary>The game was launched again: its screens of the current level are new ones.</summary>
    public void Relaunched(GameWindow newHands)
    {
        hands = newHands;
        seen.RemoveWhere(s => s.StartsWith(Level(""), StringComparison.Ordinal));
        resting.Clear();
    }

    public StageManager WaitForSetUp()
    {
        Assert.True(RunUntil(() => Stage is { IsSetUp: true }, 15), "the battle scene did not set itself up");
        return Stage!;
    }

    /// <summary>The player's turn is open and every card of the hand rests in its slot, ready for a tap.</summary>
    public bool HandReady(StageManager sm)
    {
        if (sm.CurrentGameState != GameState.Idle || sm.CurrentTurn != Turn.Player || sm.TurnEndAccepted) return false;
        // The turn opens once the deal is over: an empty hand then means every card was played.
        foreach (var card in sm.deckController.hands)
            if (sm.GetCardObject(card) is not { } view || !InHand(sm, view)) return false;
        return true;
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
        // What can be pressed now, from the list every player shares; this one picks what a person would.
        var moves = ScreenMoves.Of(sm);

        // The talk lies over everything and takes every tap: it goes first.
        var talk = ui.talkPanel;
        if (talk.panelObj.ActiveSelf)
        {
            if (moves.Find(ScreenAction.TalkClose) is { } close && Settled(talk.talkTextObj))
            {
                Look(Level($"talk-step{d.step}-group{talk.GroupNumber}"));
                Press(close, "close the talk", () => !talk.panelObj.ActiveSelf);
            }
            else Host.RunFrame();
            return;
        }

        Assert.False(ui.gameOverPanel.panelObj.ActiveSelf, $"the player lost on level {d.Stage}-{d.SubStage}");

        var review = ui.reviewPanel;
        if (review.panelObj.ActiveSelf)
        {
            var later = moves.Find(ScreenAction.ReviewLater);
            if (later == null || !Popped(later.GameObject) || !Settled(review.panelObj))
            {
                Host.RunFrame();
                return;
            }
            Look(Level("review"));
            Press(later, "put off the review", () => !review.panelObj.ActiveSelf);
            return;
        }

        var get = ui.getPanel;
        if (get.panelObj.ActiveSelf && moves.Find(ScreenAction.CaptureKeep) is { } keep)
        {
            // Its buttons take a press once the entrance is over, which may be a frame after they have popped in.
            if (!get.IsShown || !Popped(keep.GameObject) || moves.Find(ScreenAction.CaptureLeaveOut) is not { } leave || !Popped(leave.GameObject))
            {
                Host.RunFrame();
                return;
            }
            if (Look(Level("capture")))
            {
                BattlesWon++;
                Captured?.Invoke(cardsAtBattleStart);
            }
            Press(keep, "keep the captured card", () => !keep.GameObject.ActiveSelf);
            return;
        }

        var shop = ui.shopPanel;
        if (shop.IsOpen)
        {
            var leaveShop = moves.Find(ScreenAction.ShopClose);
            if (leaveShop == null || !Popped(leaveShop.GameObject) || !Settled(shop.panel))
            {
                Host.RunFrame();
                return;
            }
            Look(Level("shop"));
            // One purchase per shop visit, the cheapest it can pay for.
            var row = boughtAtLevel == d.SubStage ? null : Affordable(moves, sm);
            if (row != null)
            {
                double coins = d.Coin;
                var (item, cost) = (row.item, row.cost);
                Press(row.buyBtn, $"buy {item} for {cost}", () => d.Coin < coins);
                Purchases.Add((item, cost, coins, d.Coin));
                boughtAtLevel = d.SubStage;
            }
            else Press(leaveShop, "leave the shop", () => !shop.IsOpen);
            return;
        }

        var ev = ui.eventPanel;
        if (ev.IsOpen)
        {
            var left = moves.Find(ScreenAction.EventLeft);
            if (left == null || !Popped(left.GameObject) || !Settled(ev.panelObj))
            {
                Host.RunFrame();
                return;
            }
            Look(Level(ev.menu == Menu.Fairy ? "fairy" : "event"));
            double hp = d.CurrentHP;
            Press(left, ev.menu == Menu.Fairy ? "take the fairy's heal" : "leave the event", () => !ev.IsOpen);
            if (ev.menu == Menu.Fairy) Heals.Add((hp, d.CurrentHP));
            return;
        }

        if (sm.CurrentGameState == GameState.Idle && sm.CurrentTurn == Turn.Player && !sm.TurnEndAccepted)
        {
            PlayTurn(sm, moves);
            return;
        }
        Host.RunFrame();
    }

    void NoteLevel(StageManager sm)
    {
        var at = (Player.Stage, Player.SubStage);
        if (sm != lastScene)
        {
            lastScene = sm;
            SceneStarts.Add(at);
        }
        if (sm.CurrentGameState is GameState.Idle or GameState.Event && !sm.AdvancePending &&
            (LevelsEntered.Count == 0 || LevelsEntered[^1] != at))
            LevelsEntered.Add(at);
    }

    /// <summary>One move of the player's turn: the best card it can pay for, else Turn End.</summary>
    void PlayTurn(StageManager sm, IReadOnlyList<ScreenMove> moves)
    {
        var d = Player;
        if (!HandReady(sm))
        {
            Host.RunFrame();
            return;
        }
        if (Look(Level(d.SubStage == 10 ? "boss" : "battle"))) cardsAtBattleStart = d.OwnedCards.Count;
        var pick = moves
            .Where(m => m.Action == ScreenAction.PlayCard)
            .OrderByDescending(m => Worth(m.Card!, d))
            .FirstOrDefault();
        if (pick.Card != null)
        {
            var card = pick.Card;
            Press(pick.Button, $"play {card.monster} ({card.Param().actionType}, {card.Param().manaCost} mana)",
                () => !sm.deckController.hands.Contains(card) || sm.CurrentTurn != Turn.Player);
            return;
        }
        var turnEnd = moves.Find(ScreenAction.TurnEnd);
        // Played cards fly over Turn End on their way to the discard pile: wait until they have gone by.
        if (turnEnd == null || InFlight(sm))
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
    static ShopBlock? Affordable(IReadOnlyList<ScreenMove> moves, StageManager sm)
    {
        var items = GameDB.Instance!.itemDB;
        if (!sm.playerStatus.IfItemLimitAvailable()) return null;
        return moves
            .Where(m => m.Action == ScreenAction.ShopBuy).Select(m => m.ShopRow!)
            .Where(r => r.item != Item.Ad && !items.iDic[r.item].isRunNow && r.cost <= Player.Coin)
            .OrderBy(r => r.cost)
            .FirstOrDefault();
    }

    static bool InHand(StageManager sm, CardObj view)
    {
        if (!view.cardBtn.Interactable || MathF.Abs(view.Transform.LocalScale.X - 1) > 0.01f) return false;
        var at = view.Transform.AnchoredPosition;
        return sm.handRTs.Any(slot => Vector2.Distance(slot.AnchoredPosition, at) < 1f);
    }

    static bool InFlight(StageManager sm)
    {
        var parked = sm.cardWaitRT.AnchoredPosition;
        foreach (var child in sm.cardObjParentT.Children)
        {
            if (!child.GameObject.ActiveInHierarchy || child.GameObject.GetComponent<CardObj>() is not { } view) continue;
            if (sm.deckController.hands.Contains(view.card)) continue;
            if (Vector2.Distance(child.AnchoredPosition, parked) > 1f) return true;
        }
        return false;
    }

    static bool Popped(GameObject go) => MathF.Abs(go.Transform.LocalScale.X - 1) < 0.01f;

    readonly Dictionary<GameObject, (Vector2 at, long since)> resting = new();

    /// <summary>A panel that slides is pressed once it has rested where it is shown for a few frames.</summary>
    bool Settled(GameObject go)
    {
        var at = go.Transform.CanvasPosition;
        if (!resting.TryGetValue(go, out var r) || Vector2.Distance(r.at, at) > 0.5f)
        {
            resting[go] = (at, Time.FrameCount);
            return false;
        }
        return Time.FrameCount - r.since >= 3;
    }

    /// <summary>A screen's name with its stage and level ("1-04-battle").</summary>
    static string Level(string screen) => $"{Player.Stage}-{Player.SubStage:00}-{screen}";

    public bool HasSeen(string screen) => seen.Contains(screen);

    /// <summary>True the first time a screen is seen.</summary>
    bool Look(string name)
    {
        if (!seen.Add(name)) return false;
        Seen?.Invoke(name);
        return true;
    }

    /// <summary>
    /// Taps a button as a player would and waits for the game to answer. The tap must reach the
    /// button (nothing drawn over it takes it), and one tap must do: a click the game misses is a fault.
    /// </summary>
    void Press(Button button, string what, Func<bool> answered)
    {
        var go = button.GameObject;
        GameObject? top = null;
        // A card on its way to the discard pile passes over Turn End; a player waits for it to go by.
        bool reachable = RunUntil(() => (top = EventSystem.Raycast(Host, Centre(go))) is { } hit && IsUnder(hit, go), 1.5);
        Assert.True(reachable, $"{what}: a tap at the centre of {go.Path} reaches {Describe(top)}");
        Moves.Add($"{wall.Elapsed.TotalSeconds,6:0.0}s Lv.{Player.Stage}-{Player.SubStage}: {what}");
        Taps++;
        hands.Click(go);
        Assert.True(RunUntil(answered, 1.5),
            $"{what}: the game did not answer the click on {go.Path}; the last click went to {Host.Events.LastClicked?.Path ?? "nothing"}");
    }

    static Vector2 Centre(GameObject go) => CanvasRenderer.CanvasBounds(go.Transform.Rect, go.Transform.LocalToCanvas).Center;

    static string Describe(GameObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CardObj>() is { } card)
                return $"{hit!.Path}, of the card {card.card?.monster} at {t.CanvasPosition} scale {t.LocalScale.X:0.00}";
        return hit?.Path ?? "nothing";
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
