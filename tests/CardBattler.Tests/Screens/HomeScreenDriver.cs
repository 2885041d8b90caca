using System.Numerics;
using CardBattler.Tests.Support;

namespace CardBattler.Tests.Screens;

/// <summary>
/// The real battle scene opened on the home screen (or in a run), with the steps the home, deck and
/// confirm tests share: open the deck screen, tap a card, read what the screen shows.
/// </summary>
sealed class HomeScreenDriver : IDisposable
{
    public HeadlessGame Game { get; }
    public StageManager Stage { get; private set; }

    HomeScreenDriver(HeadlessGame game)
    {
        Game = game;
        Stage = game.WaitForSetUp();
    }

    /// <param name="state">The saved state the scene opens in: Home shows the home screen, Idle a battle.</param>
    public static HomeScreenDriver Open(Action<PlayerData>? prepare = null, GameState state = GameState.Home, bool jpn = false)
    {
        var game = new HeadlessGame(seed: 5, prepare: r =>
        {
            // Past the tutorial, so no talk covers the screens.
            r.playerData.step = 10;
            r.currentState = state;
            prepare?.Invoke(r.playerData);
            SaveLoadManager.Instance!.languageJpn = jpn;
        });
        var driver = new HomeScreenDriver(game);
        if (jpn)
        {
            // The scene's captions are chosen when it is built: build it again in Japanese.
            GameManager.Instance!.ReloadSceneShort();
            driver.Stage = game.WaitForReload(driver.Stage);
        }
        if (state == GameState.Home) driver.WaitForHome();
        return driver;
    }

    public StageUI UI => Stage.stageUI;
    public HomePanel Home => UI.homePanel;
    public CardDeckPanel Deck => UI.cardDeckPanel;
    public ConfirmPanel Confirm => UI.confirmPanel;
    public PlayerData Player => Game.Player;

    public void WaitForHome() =>
        Assert.True(Game.RunUntil(() => Home.panelObj.ActiveSelf && Home.panelObjRT.AnchoredPosition == Vector2.Zero, 5),
            "the home screen did not come up");

    public StageSelectBlock Block(int k) => Home.stageBlocks[k].GetComponent<StageSelectBlock>()!;

    /// <summary>Level, name, completion and fee as the block reads them.</summary>
    public (string level, string name, string complete, string fee, bool construction) Read(int k)
    {
        var b = Block(k);
        return (b.stageText.Value, b.stageNameText.Value, b.completeText.Value, b.feeText.Value, b.constractionObj.ActiveSelf);
    }

    public void Tap(GameObject target) => Game.Tap(target);

    /// <summary>An arrow tap and the whole slide after it.</summary>
    public void Slide(int arrow)
    {
        Tap(Home.arrowBtns[arrow].GameObject);
        Assert.True(Game.RunUntil(() => !Home.IsSliding, 2), "the slide did not end");
    }

    public void OpenDeckFromHome()
    {
        Tap(Home.deckBtn.GameObject);
        WaitForDeck();
    }

    /// <summary>Opens the deck screen as the item, the fairy or the home button would, and lets its entrance run.</summary>
    public void OpenDeck(Menu menu)
    {
        UI.ActivateCardDeckPanel(menu);
        WaitForDeck();
    }

    void WaitForDeck()
    {
        Assert.True(Deck.IsOpen, "the deck screen did not open");
        Game.RunSeconds(0.5);
        Assert.True(Deck.closeBtn.GameObject.ActiveSelf, "the close button did not come in");
    }

    public IReadOnlyList<CardData> Shown => Deck.viewingCardObjs.Select(v => v.card).ToList();

    public CardObj ViewOf(CardData card) => Deck.viewingCardObjs.Single(v => ReferenceEquals(v.card, card));

    /// <summary>Taps a card of the list through hit testing, scrolling it into view first; waits out the view's press guard.</summary>
    public void TapCard(CardData card)
    {
        var view = ViewOf(card);
        var scroll = Deck.cardScroll!;
        LayoutGroup.ApplyAll(Game.Host);
        var viewport = scroll.ViewRect;
        for (int guard = 0; guard < 200 && !viewport.Contains(view.cardBtn.Transform.CanvasCenter); guard++)
        {
            float dy = view.cardBtn.Transform.CanvasCenter.Y < viewport.CanvasCenter.Y ? 300 : -300;
            scroll.MoveBy(new Vector2(0, dy));
            LayoutGroup.ApplyAll(Game.Host);
        }
        Tap(view.cardBtn.GameObject);
        Game.RunSeconds(0.45);
    }

    public void CloseDeck() => Tap(Deck.closeBtn.GameObject);

    /// <summary>Lets the confirm dialog's buttons come in and taps one.</summary>
    public void Choose(int index)
    {
        Assert.True(Game.RunUntil(() => Confirm.choiceBtns[index].GameObject.ActiveSelf, 2), "the confirm buttons did not come in");
        Game.RunSeconds(0.25);
        Tap(Confirm.choiceBtns[index].GameObject);
    }

    public static List<CardData> Cards(params (Mon monster, int lv, bool inDeck)[] cards) =>
        cards.Select(c => new CardData(c.monster) { lv = c.lv, isAssignedDeck = c.inDeck }).ToList();

    /// <summary>Texts of one screen that do not fit their boxes even at their smallest size.</summary>
    public List<string> Overflowing(GameObject screen) =>
        CanvasRenderer.FindOverflowingTexts(Game.Host, Game.Backend.TextMeasurer)
            .Where(t => t.GameObject.Path.StartsWith(screen.Path, StringComparison.Ordinal))
            .Select(t => $"{t.GameObject.Path} \"{t.Value}\"").ToList();

    public void Dispose() => Game.Dispose();
}
