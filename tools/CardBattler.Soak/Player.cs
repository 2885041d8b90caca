using CardBattler.Engine.Backends.Headless;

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
/// A random player that sees the screen as a person does: it lists the buttons of the open screens that a
/// tap would reach (hit testing decides, so a panel on top hides what lies below it), weighs them by
/// what they are for, and taps one through the same input path as a click.
/// </summary>
public sealed class Player
{
    readonly GameHost host;
    readonly HeadlessBackend backend;
    readonly Random rng;
    readonly List<Move> moves = new();
    readonly List<Move> candidates = new();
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

        if (AdOverlayView.Instance is { IsDestroyed: false, Showing: { } showing } overlay)
        {
            Add("ad: close", overlay.closeBtn, showing.Earned ? 5 : 1);
            Resolve();
            if (!showing.Earned && moves.Count > 0) moves.Add(new Move("ad: watch", overlay.closeBtn, 3) { WatchAdFirst = true });
            return moves;
        }
        Collect(sm);
        Resolve();
        return moves;
    }

    void Collect(StageManager sm)
    {
        var ui = sm.stageUI;
        var d = sm.playerStatus.d;

        Add("talk: close", ui.talkPanel.closeBtn, 40);
        Add("review: rate", ui.reviewPanel.closeBtn, 2);
        Add("review: later", ui.reviewPanel.close1Btn, 5);

        if (ui.confirmPanel.choiceBtns.Length >= 2)
        {
            Add("confirm: yes", ui.confirmPanel.choiceBtns[0], 6);
            Add("confirm: no", ui.confirmPanel.choiceBtns[1], 2);
        }

        var deck = ui.cardDeckPanel;
        if (deck.IsOpen)
        {
            string mode = deck.setMenu.ToString().ToLowerInvariant();
            double cardWeight = deck.setMenu switch { Menu.Deck => 4, Menu.Combine => 6, Menu.Upgrade => 8, _ => 0.5 };
            var views = deck.viewingCardObjs;
            foreach (var view in views) Add($"{mode}: card", view.cardBtn, cardWeight / Math.Max(1, views.Count));
            for (int k = 0; k < deck.tabBtns.Length; k++) Add($"deck screen: tab {k}", deck.tabBtns[k], 0.7);
            Add("deck screen: close", deck.closeBtn, deck.setMenu == Menu.Upgrade ? 0.5 : 2);
            Add("deck screen: close by background", deck.closeBGBtn, 0.2);
        }

        Add("capture: keep", ui.getPanel.closeBtn, 7);
        Add("capture: leave out", ui.getPanel.close1Btn, 3);

        var over = ui.gameOverPanel;
        if (over.btns.Length >= 3)
        {
            Add("defeat: home", over.btns[0], 5);
            Add("defeat: coin bonus", over.btns[1], 2);
            Add("defeat: retry", over.btns[2], 3);
        }

        var shop = ui.shopPanel;
        if (shop.IsOpen)
        {
            var items = GameDB.Instance!.itemDB.iDic;
            foreach (var row in shop.viewingBlocks)
            {
                bool fits = items[row.item].isRunNow || d.OwnedItems.Count < d.itemLimit;
                double w = row.item == Item.Ad ? 0.7 : row.cost <= d.Coin && fits ? 3 : 0.2;
                Add($"shop: buy {row.item}", row.buyBtn, w);
            }
            Add("shop: close", shop.closeBtn, 2.5);
            Add("shop: close by background", shop.closePanelBGBtn, 0.5);
        }

        var ev = ui.eventPanel;
        Add("event: left", ev.choiseLBtn, 5);
        Add("event: right", ev.choiseRBtn, 5);
        Add("event: close", ev.closeBtn, 1);

        var home = ui.homePanel;
        if (home.panelObj.ActiveSelf)
        {
            int stage = home.StageNumber;
            bool canStart = stage <= 3 && stage * 100 - 100 <= d.Coin;
            Add($"home: start stage {stage}", home.startBtn, canStart ? 4 : 0.3);
            Add("home: deck", home.deckBtn, 2.5);
            for (int k = 0; k < home.arrowBtns.Length; k++) Add(k == 0 ? "home: next stage" : "home: previous stage", home.arrowBtns[k], 1);
        }

        var bag = ui.bagPanel;
        if (bag.IsOpen)
        {
            foreach (var row in bag.viewingBlocks) Add($"bag: use {row.Item}", row.runBtn, 3);
            Add("bag: close", bag.closeBtn, 2);
            Add("bag: close by background", bag.closePanelBGBtn, 0.5);
        }

        Add("records: close", ui.memoryPanel.closeBtn, 5);
        Add("records: close by background", ui.memoryPanel.closePanelBGBtn, 1);
        if (ui.settingPanelObj.ActiveSelf)
        {
            var settings = ui.settingPanel;
            Add("settings: close", settings.closeBtn, 5);
            Add("settings: close by background", settings.closePanelBtn, 1);
            Add("settings: vibration", settings.vibBtn, 0.5);
            Add("settings: auto Turn End", settings.autoTurnChangeBtn, 0.7);
        }
        Add("enemy info: close", ui.enemyInfoPanel.closeBtn, 5);
        Add("enemy info: close by background", ui.enemyInfoPanel.closeBGBtn, 1);
        Add("pile: close", ui.cardViewPanel.closeBtn, 5);

        AddBattle(sm, d);

        // The menu is there in battle, at shops and at home alike.
        for (int k = 0; k < ui.menuBtns.Length; k++)
        {
            double w = k == 0 && d.OwnedItems.Count > 0 ? 0.4 : 0.1;
            Add(k switch { 0 => "menu: bag", 1 => "menu: records", _ => "menu: settings" }, ui.menuBtns[k], w, side: true);
        }
    }

    void AddBattle(StageManager sm, PlayerData d)
    {
        var piles = sm.deckController;
        if (piles == null || !sm.IsBattleStarted) return;
        foreach (var card in piles.hands)
        {
            var view = sm.GetCardObject(card);
            if (view == null) continue;
            var row = card.Param();
            bool can = row.actionType != Act.Unusable && row.manaCost <= d.CurrentMana;
            Add(can ? $"battle: play {card.monster}" : $"battle: try {card.monster}", view.cardBtn, 0.2, kind: can ? MoveKind.PlayCard : MoveKind.Plain);
        }
        var ui = sm.stageUI;
        Add("battle: Turn End", ui.turnEndBtn, 1, kind: MoveKind.TurnEnd);
        Add("battle: draw pile", ui.deckBtn, 0.15, side: true);
        Add("battle: discard pile", ui.discardBtn, 0.15, side: true);
        var figures = sm.enemyStatus.d.enemyObjs;
        if (figures != null)
            foreach (var fig in figures)
                if (fig != null && !fig.IsDestroyed) Add($"battle: enemy {fig.index} info", fig.enemyInfoBtn, 0.1, side: true);
    }

    void Add(string name, Button? button, double weight, bool side = false, MoveKind kind = MoveKind.Plain)
    {
        if (button == null || weight <= 0 || button.IsDestroyed || !button.IsActiveAndEnabled || !button.Interactable) return;
        candidates.Add(new Move(name, button, weight, side, kind));
    }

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
