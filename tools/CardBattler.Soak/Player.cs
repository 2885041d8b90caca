using CardBattler.Engine.Backends.Headless;
using CardBattler.TestSupport;

namespace CardBattler.Soak;

/// <summary>How a move's weight is settled once the reachable moves are known.</summary>
public enum MoveKind { Plain, PlayCard, TurnEnd }

/// <summary>One thing the player can do now: a button that a tap at its centre would reach.</summary>
/// <param name="Side">Taken only now and then (the menu, the piles, the enemy panels), never the way on.</param>
public sealed record Move(string Name, Button Button, double Weight, bool Side = false, MoveKind Kind = MoveKind.Plain)
{
    /// <summary>Instead of tapping at once, wait for the advert's reward first.</summary>
    public bool WatchAdFirst { get; init; }
}

/// <summary>
/// A random player that sees the screen as a person does: of the buttons the open screens offer (the
/// shared list of moves), it keeps those a tap would reach (hit testing decides, so a panel on top hides
/// what lies below it), weighs them by what they are for, and taps one through the same input path as a click.
/// </summary>
public sealed class Player
{
    readonly GameHost host;
    readonly HeadlessBackend backend;
    readonly Random rng;
    readonly List<Move> moves = new();
    readonly List<Move> candidates = new();
    readonly List<ScreenMove> screen = new();
    readonly List<System.Numerics.Vector2> points = new();
    readonly GameObject?[] tops = new GameObject?[HitTest.MaxPoints];

    // Some players tap as soon as anything can be tapped, and often twice.
    readonly bool impatient;

    public Player(GameHost host, HeadlessBackend backend, Random rng)
    {
        this.host = host;
        this.backend = backend;
        this.rng = rng;
        impatient = rng.Next(5) == 0;
    }

    /// <summary>The legal moves on screen now, with their weights.</summary>
    public IReadOnlyList<Move> Moves(StageManager sm)
    {
        candidates.Clear();
        // Hit testing must see the placement the next tap will see.
        LayoutGroup.ApplyAll(host);
        screen.Clear();
        ScreenMoves.Collect(sm, screen);
        var d = sm.playerStatus.d;
        foreach (var m in screen)
        {
            double weight = Weight(m, sm, d);
            if (weight > 0) candidates.Add(new Move(m.Name, m.Button, weight, IsAside(m.Action), KindOf(m.Action)));
        }
        Resolve();
        if (AdOverlayView.Instance is { IsDestroyed: false, Showing: { Earned: false } } overlay && moves.Count > 0)
            moves.Add(new Move("ad: watch", overlay.closeBtn, 3) { WatchAdFirst = true });
        return moves;
    }

    /// <summary>How likely this player is to press a move: by what it is for, and whether it can work now.</summary>
    static double Weight(in ScreenMove m, StageManager sm, PlayerData d)
    {
        var ui = sm.stageUI;
        switch (m.Action)
        {
            case ScreenAction.AdClose: return AdOverlayView.Instance?.Showing?.Earned == true ? 5 : 1;
            case ScreenAction.TalkClose: return 40;
            case ScreenAction.ReviewRate: return 2;
            case ScreenAction.ReviewLater: return 5;
            case ScreenAction.ConfirmYes: return 6;
            case ScreenAction.ConfirmNo: return 2;
            case ScreenAction.DeckCard:
            {
                var deck = ui.cardDeckPanel;
                double cardWeight = deck.setMenu switch { Menu.Deck => 4, Menu.Combine => 6, Menu.Upgrade => 8, _ => 0.5 };
                return cardWeight / Math.Max(1, deck.viewingCardObjs.Count);
            }
            case ScreenAction.DeckTab: return 0.7;
            case ScreenAction.DeckClose: return ui.cardDeckPanel.setMenu == Menu.Upgrade ? 0.5 : 2;
            case ScreenAction.DeckCloseByBackground: return 0.2;
            case ScreenAction.CaptureKeep: return 7;
            case ScreenAction.CaptureLeaveOut: return 3;
            case ScreenAction.DefeatHome: return 5;
            case ScreenAction.DefeatCoinBonus: return 2;
            case ScreenAction.DefeatRetry: return 3;
            case ScreenAction.ShopBuy:
            {
                var row = m.ShopRow!;
                bool fits = GameDB.Instance!.itemDB.iDic[row.item].isRunNow || d.OwnedItems.Count < d.itemLimit;
                return row.item == Item.Ad ? 0.7 : row.cost <= d.Coin && fits ? 3 : 0.2;
            }
            case ScreenAction.ShopClose: return 2.5;
            case ScreenAction.ShopCloseByBackground: return 0.5;
            case ScreenAction.EventLeft or ScreenAction.EventRight: return 5;
            case ScreenAction.EventClose: return 1;
            case ScreenAction.HomeStart:
            {
                int stage = m.Index;
                return stage <= 3 && stage * 100 - 100 <= d.Coin ? 4 : 0.3;
            }
            case ScreenAction.HomeDeck: return 2.5;
            case ScreenAction.HomeNextStage or ScreenAction.HomePreviousStage: return 1;
            case ScreenAction.BagUse: return 3;
            case ScreenAction.BagClose: return 2;
            case ScreenAction.BagCloseByBackground: return 0.5;
            case ScreenAction.RecordsClose or ScreenAction.SettingsClose or ScreenAction.EnemyInfoClose or ScreenAction.PileClose: return 5;
            case ScreenAction.RecordsCloseByBackground or ScreenAction.SettingsCloseByBackground or ScreenAction.EnemyInfoCloseByBackground: return 1;
            case ScreenAction.SettingsVibration: return 0.5;
            case ScreenAction.SettingsAutoTurnEnd: return 0.7;
            case ScreenAction.PlayCard or ScreenAction.TryCard: return 0.2;
            case ScreenAction.TurnEnd: return 1;
            case ScreenAction.DrawPile or ScreenAction.DiscardPile: return 0.15;
            case ScreenAction.EnemyInfo: return 0.1;
            case ScreenAction.MenuBag: return d.OwnedItems.Count > 0 ? 0.4 : 0.1;
            case ScreenAction.MenuRecords or ScreenAction.MenuSettings: return 0.1;
            default: return 0;
        }
    }

    /// <summary>The menu, the piles and the enemy panels: looked at now and then, never the way on.</summary>
    static bool IsAside(ScreenAction action) => action is ScreenAction.DrawPile or ScreenAction.DiscardPile or ScreenAction.EnemyInfo
        or ScreenAction.MenuBag or ScreenAction.MenuRecords or ScreenAction.MenuSettings;

    static MoveKind KindOf(ScreenAction action) => action switch
    {
        ScreenAction.PlayCard => MoveKind.PlayCard,
        ScreenAction.TurnEnd => MoveKind.TurnEnd,
        _ => MoveKind.Plain,
    };

    int resolves;

    /// <summary>Set when the soak's own hit test and the engine's disagreed about a button: the soak would see a different screen.</summary>
    public string? HitTestMismatch { get; private set; }

    /// <summary>Keeps the candidates a tap would reach, found for all of them in one hit test.</summary>
    void Resolve()
    {
        moves.Clear();
        bool crossCheck = ++resolves % 37 == 0;
        for (int start = 0; start < candidates.Count; start += HitTest.MaxPoints)
        {
            int n = Math.Min(HitTest.MaxPoints, candidates.Count - start);
            points.Clear();
            for (int i = 0; i < n; i++) points.Add(candidates[start + i].Button.Transform.CanvasCenter);
            HitTest.TopMost(host, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points), tops);
            for (int i = 0; i < n; i++)
            {
                var m = candidates[start + i];
                var t = m.Button.Transform;
                var p = points[i];
                // A pop-in that has barely started is too small to hit by intent; parked panels lie off the canvas.
                if (MathF.Abs(t.LossyScale) < 0.5f || MathF.Abs(p.X) > 540 || MathF.Abs(p.Y) > 960) continue;
                if (host.Events.Blocker?.Invoke(p) == true) continue;
                var pressed = HitTest.ButtonAt(tops[i]);
                if (crossCheck && HitTestMismatch == null && !ReferenceEquals(pressed, HitTest.ButtonAt(EventSystem.Raycast(host, p))))
                    HitTestMismatch = $"the soak's hit test and the engine's disagree at {m.Name}: {tops[i]?.Path ?? "nothing"} vs {EventSystem.Raycast(host, p)?.Path ?? "nothing"}";
                if (ReferenceEquals(pressed, m.Button)) moves.Add(m);
            }
        }
        // The playable cards share one weight, so a full hand is no more eager than a short one,
        // and Turn End is likely once nothing can be played.
        int playable = moves.Count(m => m.Kind == MoveKind.PlayCard);
        for (int i = 0; i < moves.Count; i++)
        {
            if (moves[i].Kind == MoveKind.PlayCard) moves[i] = moves[i] with { Weight = 10.0 / playable };
            else if (moves[i].Kind == MoveKind.TurnEnd) moves[i] = moves[i] with { Weight = playable > 0 ? 1.2 : 10 };
        }
    }

    /// <summary>The engine's own hit test agrees that a tap at the button's centre presses it.</summary>
    public bool ConfirmedByEngine(Button button) =>
        !button.IsDestroyed && button.IsActiveAndEnabled && button.Interactable &&
        ReferenceEquals(HitTest.ButtonAt(EventSystem.Raycast(host, button.Transform.CanvasCenter)), button);

    public Move Pick(IReadOnlyList<Move> options)
    {
        double total = options.Sum(m => m.Weight);
        double roll = rng.NextDouble() * total;
        foreach (var m in options)
        {
            if (roll < m.Weight) return m;
            roll -= m.Weight;
        }
        return options[^1];
    }

    /// <summary>A tap anywhere on the canvas, as a fumbling thumb lands: whatever is there takes it.</summary>
    public void TapAnywhere()
    {
        backend.QueueTap(new System.Numerics.Vector2(rng.Next(-540, 541), rng.Next(-960, 961)));
        while (backend.HasPendingInput) host.RunFrame();
    }

    /// <summary>Taps the move's button as a click would (press one frame, release the next); now and then twice.</summary>
    public void Perform(Move move, Func<bool> adEarned)
    {
        if (move.WatchAdFirst) host.RunUntil(adEarned, 200);
        var at = move.Button.Transform.CanvasCenter;
        backend.QueueTap(at);
        // An impatient second tap right after the first: guards against double handling must hold.
        if (rng.Next(impatient ? 4 : 40) == 0) backend.QueueTap(at);
        while (backend.HasPendingInput) host.RunFrame();
    }

    /// <summary>How long the player looks before the next tap: mostly a moment, sometimes at once, sometimes a while.</summary>
    public double Pause() => impatient ? rng.Next(3) * 0.05 : rng.Next(10) switch
    {
        0 => 0,
        < 7 => 0.1 + rng.NextDouble() * 0.3,
        _ => 0.4 + rng.NextDouble() * 1.0,
    };
}
