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
        using var win = new GameWindow(output, _ => { }, language: language);
        var sm = win.WaitForSetUp();
        var talk = sm.stageUI.talkPanel;
        Assert.True(win.RunUntil(() => talk.closeBtn.Interactable, 3));
        win.RunSeconds(0.3);

        var px = win.Screenshot($"talk-step0-{language}");
        Assert.True(win.Drawn(px, talk.fairyObj, Palette.Panel) > 0.2f, "the fairy is not drawn");
        Assert.True(win.Drawn(px, talk.talkText.GameObject, Palette.PanelDeep) > 0.03f, "the talk text is not drawn");
        Assert.DoesNotContain(CanvasRenderer.FindOverflowingTexts(win.Host, win.Backend.TextMeasurer), t => t.GameObject.Path.Contains("/TalkPanel/"));

        // The whole screen closes the talk: click low on the battle field, away from the box.
        var spot = new GameObject("ClickSpot", sm.stageUI.GameObject);
        spot.Transform.Place(-300, -200, 10, 10);
        win.Click(spot);
        Assert.False(talk.panelObj.ActiveSelf);
        Assert.Equal(1, win.Record.playerData.step);
    }
}
