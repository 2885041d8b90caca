/*
 * Wins a battle with one real click from a save that is one hit short of victory, then follows the
 * capture panel until Keep stores the card and the level advances. It runs twice because the
 * tutorial step changes the path: at step 4 a talk is open along with the panel and has to be
 * closed first, at step 10 none appears.
 */
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

public class CaptureWindowTests
{
    readonly ITestOutputHelper output;

    public CaptureWindowTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData("en", 10)]
    [InlineData("ja", 4)]
    public void A_won_battle_shows_the_captured_card_and_keep_moves_on(string language, int step)
    {
        using var win = new GameWindow(output, r => Records.OneHitFromAWin(r, step), new GameOptions { Language = language });
        var sm = win.WaitForSetUp();
        var talk = sm.stageUI.talkPanel;
        Assert.True(win.RunUntil(() => sm.CurrentTurn == Turn.Player && sm.deckController.hands.Count > 0, 10));
        win.Run(0.6);
        win.Click(sm.GetCardObject(sm.deckController.hands[0])!.GameObject);
        // At step 4 the first attack card also brings its hint; close it as a player would.
        if (win.RunUntil(() => talk.panelObj.ActiveSelf && talk.closeBtn.Interactable, 1.5)) win.Click(talk.closeBtn.GameObject);

        var panel = sm.stageUI.getPanel;
        // An active panel is not enough: its close button must be shown too before it can be
        // clicked.
        Assert.True(win.RunUntil(() => panel.panelObj.ActiveSelf && panel.closeBtn.GameObject.ActiveSelf, 5), "the capture panel did not open");
        win.Run(0.8);
        var px = win.Screenshot($"capture-panel-{language}");
        Assert.True(win.Drawn(px, panel.cardObj, Palette.PanelDeep) > 0.2f, "the captured card is not drawn");
        Assert.Equal(step <= 4, talk.panelObj.ActiveSelf);
        Assert.Empty(win.Overflowing("/GetPanel/"));
        if (step <= 4)
        {
            Assert.True(win.RunUntil(() => talk.closeBtn.Interactable, 2));
            win.Click(talk.closeBtn.GameObject);
            Assert.False(talk.panelObj.ActiveSelf);
        }

        win.Click(panel.closeBtn.GameObject);
        Assert.Equal(3, win.Record.playerData.SubStage);
        // The captured card is the last of the owned cards, and Keep leaves it assigned to the
        // deck.
        Assert.True(win.Record.playerData.OwnedCards[^1].isAssignedDeck);
    }
}
