/*
 * Plays the home screen in a real game window by mouse and judges it by both game state and
 * screenshot pixels. One test walks a single session from the stage strip through the deck screen
 * and back to home, then starts a run, so each step relies on the state the step before it left.
 * The other moves the strip to a stage that is not open and shows that Start goes grey and does
 * nothing, then comes back alive on stage 1. After each click the tests run frames until a
 * condition holds or a time limit passes, because the game advances only while the test pumps it.
 */
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

public class HomeWindowTests
{
    readonly ITestOutputHelper output;

    public HomeWindowTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Home_to_the_deck_screen_a_toggle_a_tab_and_the_close_by_real_clicks()
    {
        // The callback edits the player record to make stage 2 the highest reached, so the forward
        // arrow has a second stage to move to.
        using var game = GameWindow.AtHome(output, p => p.StageHigh = 2);
        var ui = game.UI;
        var home = ui.homePanel;
        var px = game.Screenshot("home-screen");
        // The strip, the start button and the hero are drawn, not only laid out.
        Assert.True(game.Share(px, home.startBtn.GameObject, p => p.R > 200 && p.G > 150 && p.B < 120) > 0.4f, "the gold start button is not drawn");
        Assert.True(game.Share(px, home.stageBlocks[1], p => p.R + p.G + p.B > 60) > 0.8f, "the centre stage block is not drawn");

        game.Click(home.arrowBtns[0].GameObject);
        // The strip needs frames to slide, up to 3 seconds here, and the stage number is read once
        // it has come to rest.
        Assert.True(game.RunUntil(() => !home.IsSliding, 3));
        Assert.Equal(2, home.StageNumber);
        game.Screenshot("home-screen-stage-2");

        game.Click(home.deckBtn.GameObject);
        var deck = ui.cardDeckPanel;
        // The close button is waited for as well as the open flag, since the test ends its visit
        // to the deck by clicking it.
        Assert.True(game.RunUntil(() => deck.IsOpen && deck.closeBtn.GameObject.ActiveSelf, 3), "the deck screen did not open");
        game.Run(0.5);
        Assert.Equal(Menu.Deck, deck.setMenu);
        Assert.Equal("Deck assigned cards: 8", deck.titleText.Value);
        game.Screenshot("deck-screen");

        var fang = game.Player.OwnedCards[1];
        // Matches by reference, so the view found shows this very card object and not an equal
        // copy. Single throws if no view or more than one shows it.
        var view = deck.viewingCardObjs.Single(v => ReferenceEquals(v.card, fang));
        game.Click(view.cardBtn.GameObject);
        Assert.False(fang.isAssignedDeck);
        Assert.False(view.checkMarkObj.ActiveSelf);
        // The click took one card out of the deck, so the title drops from 8 to 7 in step with the
        // flag and the check mark.
        Assert.Equal("Deck assigned cards: 7", deck.titleText.Value);
        game.Screenshot("deck-screen-toggled");

        game.Click(deck.tabBtns[2].GameObject);
        Assert.Equal(Menu.Collection, deck.setMenu);
        Assert.Equal(15, deck.viewingCardObjs.Count);
        Assert.True(deck.tabActives[2].ActiveSelf);
        game.Screenshot("deck-screen-collection");

        game.Click(deck.closeBtn.GameObject);
        Assert.False(deck.IsOpen);
        // Closing at home saves the deck as the player left it.
        var saved = CardBattler.Engine.Storage.SaveStore.Open(game.DataDir).Load<GameParam?>("GameParamData", null);
        Assert.NotNull(saved);
        Assert.False(saved!.playerData.OwnedCards[1].isAssignedDeck);

        // Back to the first stage and a run started from home by a real click: the scene reloads into level 1.
        game.Click(home.arrowBtns[1].GameObject);
        Assert.True(game.RunUntil(() => !home.IsSliding, 3));
        Assert.Equal(1, home.StageNumber);
        // Both values are taken before the click: the old stage object to recognise the reload by,
        // and the run count to measure the rise of one.
        var before = game.Stage;
        int runs = game.Player.RetryCount;
        game.Click(home.startBtn.GameObject);
        // The old stage already counts as set up, so the wait also asks for a different object;
        // without that it could pass before the reload.
        Assert.True(game.RunUntil(() => game.Stage is { IsSetUp: true } s && s != before, 10), "the start did not reload the battle scene");
        Assert.Equal(runs + 1, game.Player.RetryCount);
        Assert.Equal((1, 1), (game.Player.Stage, game.Player.SubStage));
        // The stage is read afresh on each pass, because the reload replaced the object held in
        // before.
        Assert.True(game.RunUntil(() => game.Stage!.IsBattleStarted, 5), "the first battle of the run did not start");
        game.Screenshot("home-started-run");
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Start_on_a_stage_that_is_not_open_shows_as_unavailable_and_a_click_does_nothing()
    {
        // With stage 4 as the highest reached, stepping back from stage 1 lands on 4.
        using var game = GameWindow.AtHome(output, p => p.StageHigh = 4);
        var home = game.UI.homePanel;
        // The same test of a pixel serves all three pictures: over 40% gold means a live button,
        // under 5% an unavailable one.
        static bool Gold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 150 && p.B < 120;
        var live = game.Screenshot("home-start-live");
        Assert.True(game.Share(live, home.startBtn.GameObject, Gold) > 0.4f, "Start is not drawn live on stage 1");

        // Back from stage 1 wraps round to stage 4, which is under construction.
        game.Click(home.arrowBtns[1]);
        game.WaitFor(() => !home.IsSliding, "the strip did not slide");
        Assert.Equal(4, home.StageNumber);
        game.Run(0.2);
        var greyed = game.Screenshot("home-start-unavailable");
        Assert.True(game.Share(greyed, home.startBtn.GameObject, Gold) < 0.05f, "Start still looks live on a stage that is not open");
        var before = game.Stage;
        game.Click(home.startBtn);
        // Half a second of frames gives a wrongly accepted click time to show as a reload or a
        // change of state before the checks below.
        game.Run(0.5);
        Assert.Same(before, game.Stage);
        Assert.Equal(GameState.Home, before!.CurrentGameState);

        // Forward from stage 4 wraps to stage 1, the reverse of the step above.
        game.Click(home.arrowBtns[0]);
        game.WaitFor(() => !home.IsSliding, "the strip did not slide");
        Assert.Equal(1, home.StageNumber);
        game.Run(0.2);
        Assert.True(game.Share(game.Screenshot("home-start-live-again"), home.startBtn.GameObject, Gold) > 0.4f, "Start did not come back live");
    }
}
