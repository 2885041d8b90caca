using CardBattler.Tests.Support;

namespace CardBattler.Tests.Screens;

/// <summary>A control that does nothing where it stands shows as unavailable: greyed, and no pressed look.</summary>
public class UnavailableControlsTests
{
    /// <summary>Live, or greyed and deaf: a press held on it does not show it pressed.</summary>
    static void AssertLive(HeadlessGame game, Button button, bool live)
    {
        Assert.Equal(live, button.Interactable);
        Assert.Equal(live ? button.Colors.NormalColor : button.Colors.DisabledColor, button.CurrentTint);
        var at = button.Transform.CanvasCenter;
        game.Backend.QueueDrag(at, at, 1);
        game.Host.RunFrame();
        Assert.Equal(live, button.IsPressed);
        game.Host.RunFrames(2);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Start_is_live_exactly_on_a_stage_that_can_be_started(int stage, bool live)
    {
        using var home = HomeScreenDriver.Open(p => (p.StageHigh, p.Coin) = (4, 0));
        for (int k = 1; k < stage; k++) home.Slide(0);
        Assert.Equal(stage, home.Home.StageNumber);
        AssertLive(home.Game, home.Home.startBtn, live);
        // A press that a live Start takes starts the run (and reloads); the greyed one leaves home as it is.
        if (!live) Assert.Same(home.Stage, home.Game.Stage);
    }

    [Fact]
    public void The_pile_buttons_are_live_only_in_the_players_turn()
    {
        using var game = Hub.Game();
        var sm = game.WaitForSetUp();
        var ui = game.Hub;
        game.RunUntilTurn(Turn.forPlayer);
        AssertLive(game, ui.deckBtn, false);
        game.RunUntilTurn(Turn.Player);
        Assert.True(ui.deckBtn.Interactable && ui.discardBtn.Interactable);
        sm.PressTurnEndBtn();
        game.RunUntilTurn(Turn.forEnemy);
        AssertLive(game, ui.discardBtn, false);
        Assert.False(game.Shown("CardViewPanel"));
    }

    [Theory]
    [InlineData(GameState.Home, Menu.Deck, true)]
    [InlineData(GameState.Idle, Menu.Deck, false)]
    [InlineData(GameState.Home, Menu.Collection, false)]
    [InlineData(GameState.Idle, Menu.Combine, true)]
    public void Deck_screen_cards_take_a_tap_only_where_it_acts(GameState state, Menu menu, bool live)
    {
        using var home = HomeScreenDriver.Open(p => p.OwnedCards = HomeScreenDriver.Cards(
            (Mon.Fang, 1, true), (Mon.Fang, 1, true), (Mon.Stone, 1, true)), state);
        home.OpenDeck(state == GameState.Home ? Menu.Deck : Menu.Combine);
        home.Deck.PressTabBtn(menu);
        Assert.Equal(menu, home.Deck.setMenu);
        Assert.NotEmpty(home.Deck.viewingCardObjs);
        Assert.All(home.Deck.viewingCardObjs, v => Assert.Equal(live, v.cardBtn.Interactable));
    }
}
