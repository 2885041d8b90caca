/*
 * Checks the talk panel in a real game window, once on screen and once by measurement. Both tests
 * wait for WaitForSetUp before they reach the panel through stageUI. The first judges a screenshot
 * of a new game's talk and then closes it with a click, while the second changes language and step
 * within one running game and measures each text without taking pictures.
 */
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

public class TalkWindowTests
{
    readonly ITestOutputHelper output;

    public TalkWindowTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void A_new_game_greets_with_the_fairy_and_a_click_anywhere_closes_the_talk(string language)
    {
        using var win = new GameWindow(output, _ => { }, new GameOptions { Language = language });
        var sm = win.WaitForSetUp();
        var talk = sm.stageUI.talkPanel;
        Assert.True(win.RunUntil(() => talk.closeBtn.Interactable, 3));
        win.Run(0.3);

        var px = win.Screenshot($"talk-step0-{language}");
        Assert.True(win.Drawn(px, talk.fairyObj, Palette.Panel) > 0.2f, "the fairy is not drawn");
        Assert.True(win.Session.Share(px, talk.talkText.GameObject, WindowSession.Light) > 0.005f, "the talk text is not drawn");
        Assert.DoesNotContain(CanvasRenderer.FindOverflowingTexts(win.Host, win.Backend.TextMeasurer), t => t.GameObject.Path.Contains("/TalkPanel/"));

        // The whole screen closes the talk: click low on the battle field, away from the box.
        var spot = new GameObject("ClickSpot", sm.stageUI.GameObject);
        // ClickSpot has no button of its own; it only gives Click a centre to aim at, so the press
        // goes to whatever the game shows there.
        spot.Transform.Place(-300, -200, 10, 10);
        win.Click(spot);
        Assert.False(talk.panelObj.ActiveSelf);
        Assert.Equal(1, win.Record.playerData.step);
    }

    [Fact]
    public void Every_talk_fits_its_box_with_the_game_font_in_both_languages()
    {
        using var win = new GameWindow(output, r =>
        {
            r.playerData.step = 10;
            r.currentState = GameState.Home;
        });
        var sm = win.WaitForSetUp();
        var talk = sm.stageUI.talkPanel;
        var tooBig = new List<string>();
        foreach (bool jpn in new[] { false, true })
        {
            SaveLoadManager.Instance!.languageJpn = jpn;
            foreach (var (step, group) in new[] { (0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (6, 0), (8, 0), (1, 1), (1, 2) })
            {
                // Step and language must be set before ActivatePanel. No frame runs before the
                // measurement, so the text has to be in place when that call returns.
                win.Record.playerData.step = step;
                talk.ActivatePanel(group);
                var layout = talk.talkText.GetLayout(win.Backend.TextMeasurer);
                // Misfits are collected so that one failure lists them all. A text that fits only
                // by shrinking below 28 counts as a misfit too.
                if (!layout.Fits || layout.FontSize < 28) tooBig.Add($"{(jpn ? "ja" : "en")} step {step} group {group}: size {layout.FontSize}");
            }
        }
        Assert.Empty(tooBig);
    }
}
