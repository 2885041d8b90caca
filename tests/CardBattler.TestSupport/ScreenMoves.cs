namespace CardBattler.TestSupport;

/// <summary>What pressing a move's button does, screen by screen.</summary>
public enum ScreenAction
{
    AdClose,
    TalkClose, ReviewRate, ReviewLater, ConfirmYes, ConfirmNo,
    DeckCard, DeckTab, DeckClose, DeckCloseByBackground,
    CaptureKeep, CaptureLeaveOut,
    DefeatHome, DefeatCoinBonus, DefeatRetry,
    ShopBuy, ShopClose, ShopCloseByBackground,
    EventLeft, EventRight, EventClose,
    HomeStart, HomeDeck, HomeNextStage, HomePreviousStage,
    BagUse, BagClose, BagCloseByBackground,
    RecordsClose, RecordsCloseByBackground,
    SettingsClose, SettingsCloseByBackground, SettingsVibration, SettingsAutoTurnEnd,
    EnemyInfoClose, EnemyInfoCloseByBackground, PileClose,
    PlayCard, TryCard, TurnEnd, DrawPile, DiscardPile, EnemyInfo,
    MenuBag, MenuRecords, MenuSettings,
}

/// <summary>One button a player could press now, named as the players' logs name it.</summary>
public readonly record struct ScreenMove(string Name, Button Button, ScreenAction Action)
{
    /// <summary>The card of a hand or deck-screen move.</summary>
    public CardData? Card { get; init; }
    /// <summary>The shop row of a purchase.</summary>
    public ShopBlock? ShopRow { get; init; }
    /// <summary>The bag row of a use.</summary>
    public ItemBlock? BagRow { get; init; }
    /// <summary>The tab, menu button or enemy slot.</summary>
    public int Index { get; init; }
}

/// <summary>
/// The one list of what a player can press on each screen, for every player the tests and the soak
/// have: a button is listed when it is shown and enabled; whether a tap at it reaches it (nothing lies
/// over it) is for the player to find out, as a person finds out by looking.
/// </summary>
public static class ScreenMoves
{
    /// <summary>The moves of the screens as they are now, in a fixed order (a seeded player picks the same way each run).</summary>
    public static void Collect(StageManager sm, List<ScreenMove> into)
    {
        // A full-screen advert covers everything: it can only be closed.
        if (AdOverlayView.Instance is { IsDestroyed: false, Showing: not null } overlay)
        {
            Add(into, "ad: close", overlay.closeBtn, ScreenAction.AdClose);
            return;
        }
        var ui = sm.stageUI;

        Add(into, "talk: close", ui.talkPanel.closeBtn, ScreenAction.TalkClose);
        Add(into, "review: rate", ui.reviewPanel.closeBtn, ScreenAction.ReviewRate);
        Add(into, "review: later", ui.reviewPanel.close1Btn, ScreenAction.ReviewLater);

        if (ui.confirmPanel.choiceBtns.Length >= 2)
        {
            Add(into, "confirm: yes", ui.confirmPanel.choiceBtns[0], ScreenAction.ConfirmYes);
            Add(into, "confirm: no", ui.confirmPanel.choiceBtns[1], ScreenAction.ConfirmNo);
        }

        var deck = ui.cardDeckPanel;
        if (deck.IsOpen)
        {
            string mode = deck.setMenu.ToString().ToLowerInvariant();
            foreach (var view in deck.viewingCardObjs)
                Add(into, $"{mode}: card", view.cardBtn, ScreenAction.DeckCard, card: view.card);
            for (int k = 0; k < deck.tabBtns.Length; k++) Add(into, $"deck screen: tab {k}", deck.tabBtns[k], ScreenAction.DeckTab, index: k);
            AddCloses(into, "deck screen", deck.closeBtn, deck.closeBGBtn, ScreenAction.DeckClose, ScreenAction.DeckCloseByBackground);
        }

        Add(into, "capture: keep", ui.getPanel.closeBtn, ScreenAction.CaptureKeep);
        Add(into, "capture: leave out", ui.getPanel.close1Btn, ScreenAction.CaptureLeaveOut);

        var over = ui.gameOverPanel;
        if (over.btns.Length >= 3)
        {
            Add(into, "defeat: home", over.btns[0], ScreenAction.DefeatHome);
            Add(into, "defeat: coin bonus", over.btns[1], ScreenAction.DefeatCoinBonus);
            Add(into, "defeat: retry", over.btns[2], ScreenAction.DefeatRetry);
        }

        var shop = ui.shopPanel;
        if (shop.IsOpen)
        {
            foreach (var row in shop.viewingBlocks)
                if (Shown(row.buyBtn)) into.Add(new ScreenMove($"shop: buy {row.item}", row.buyBtn, ScreenAction.ShopBuy) { ShopRow = row });
            AddCloses(into, "shop", shop.closeBtn, shop.closePanelBGBtn, ScreenAction.ShopClose, ScreenAction.ShopCloseByBackground);
        }

        var ev = ui.eventPanel;
        Add(into, "event: left", ev.choiseLBtn, ScreenAction.EventLeft);
        Add(into, "event: right", ev.choiseRBtn, ScreenAction.EventRight);
        Add(into, "event: close", ev.closeBtn, ScreenAction.EventClose);

        var home = ui.homePanel;
        if (home.panelObj.ActiveSelf)
        {
            Add(into, $"home: start stage {home.StageNumber}", home.startBtn, ScreenAction.HomeStart, index: home.StageNumber);
            Add(into, "home: deck", home.deckBtn, ScreenAction.HomeDeck);
            for (int k = 0; k < home.arrowBtns.Length; k++)
                Add(into, k == 0 ? "home: next stage" : "home: previous stage", home.arrowBtns[k],
                    k == 0 ? ScreenAction.HomeNextStage : ScreenAction.HomePreviousStage, index: k);
        }

        var bag = ui.bagPanel;
        if (bag.IsOpen)
        {
            foreach (var row in bag.viewingBlocks)
                if (Shown(row.runBtn)) into.Add(new ScreenMove($"bag: use {row.Item}", row.runBtn, ScreenAction.BagUse) { BagRow = row });
            AddCloses(into, "bag", bag.closeBtn, bag.closePanelBGBtn, ScreenAction.BagClose, ScreenAction.BagCloseByBackground);
        }

        AddCloses(into, "records", ui.memoryPanel.closeBtn, ui.memoryPanel.closePanelBGBtn, ScreenAction.RecordsClose, ScreenAction.RecordsCloseByBackground);
        if (ui.settingPanelObj.ActiveSelf)
        {
            var settings = ui.settingPanel;
            AddCloses(into, "settings", settings.closeBtn, settings.closePanelBtn, ScreenAction.SettingsClose, ScreenAction.SettingsCloseByBackground);
            Add(into, "settings: vibration", settings.vibBtn, ScreenAction.SettingsVibration);
            Add(into, "settings: auto Turn End", settings.autoTurnChangeBtn, ScreenAction.SettingsAutoTurnEnd);
        }
        AddCloses(into, "enemy info", ui.enemyInfoPanel.closeBtn, ui.enemyInfoPanel.closeBGBtn, ScreenAction.EnemyInfoClose, ScreenAction.EnemyInfoCloseByBackground);
        Add(into, "pile: close", ui.cardViewPanel.closeBtn, ScreenAction.PileClose);

        CollectBattle(sm, into);

        // The menu is there in battle, at shops and at home alike.
        for (int k = 0; k < ui.menuBtns.Length; k++)
        {
            var (name, action) = k switch
            {
                0 => ("menu: bag", ScreenAction.MenuBag),
                1 => ("menu: records", ScreenAction.MenuRecords),
                _ => ("menu: settings", ScreenAction.MenuSettings),
            };
            Add(into, name, ui.menuBtns[k], action, index: k);
        }
    }

    /// <summary>A new list of the moves on screen now.</summary>
    public static List<ScreenMove> Of(StageManager sm)
    {
        var moves = new List<ScreenMove>();
        Collect(sm, moves);
        return moves;
    }

    /// <summary>The button of the first move that does <paramref name="action"/>, if one is on screen.</summary>
    public static Button? Find(this IReadOnlyList<ScreenMove> moves, ScreenAction action)
    {
        foreach (var m in moves)
            if (m.Action == action) return m.Button;
        return null;
    }

    /// <summary>A card of the hand that a tap plays: usable, and paid for by the mana left.</summary>
    public static bool CanPlay(CardData card, PlayerData d)
    {
        var row = card.Param();
        return row.actionType != Act.Unusable && row.manaCost <= d.CurrentMana;
    }

    // The hand in the player's turn and around it, the piles and the enemies' panels.
    static void CollectBattle(StageManager sm, List<ScreenMove> into)
    {
        var piles = sm.deckController;
        if (piles == null || !sm.IsBattleStarted) return;
        var d = sm.playerStatus.d;
        foreach (var card in piles.hands)
        {
            var view = sm.GetCardObject(card);
            if (view == null) continue;
            bool can = CanPlay(card, d);
            Add(into, can ? $"battle: play {card.monster}" : $"battle: try {card.monster}", view.cardBtn,
                can ? ScreenAction.PlayCard : ScreenAction.TryCard, card: card);
        }
        var ui = sm.stageUI;
        Add(into, "battle: Turn End", ui.turnEndBtn, ScreenAction.TurnEnd);
        Add(into, "battle: draw pile", ui.deckBtn, ScreenAction.DrawPile);
        Add(into, "battle: discard pile", ui.discardBtn, ScreenAction.DiscardPile);
        var figures = sm.enemyStatus.d.enemyObjs;
        if (figures != null)
            foreach (var fig in figures)
                if (fig != null && !fig.IsDestroyed)
                    Add(into, $"battle: enemy {fig.index} info", fig.enemyInfoBtn, ScreenAction.EnemyInfo, index: fig.index);
    }

    // A panel's close button and the background around it, which closes it too.
    static void AddCloses(List<ScreenMove> into, string panel, Button? close, Button? background, ScreenAction byButton, ScreenAction byBackground)
    {
        Add(into, panel + ": close", close, byButton);
        Add(into, panel + ": close by background", background, byBackground);
    }

    static bool Shown(Button? button) =>
        button != null && !button.IsDestroyed && button.IsActiveAndEnabled && button.Interactable;

    static void Add(List<ScreenMove> into, string name, Button? button, ScreenAction action, CardData? card = null, int index = 0)
    {
        if (Shown(button)) into.Add(new ScreenMove(name, button!, action) { Card = card, Index = index });
    }
}
