using Xunit.Abstractions;

namespace CardBattler.WindowTests;

public class EventWindowTests
{
    readonly ITestOutputHelper output;

    public EventWindowTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fairy_box_draws_its_picture_and_texts_and_the_left_blessing_heals_by_a_real_click(bool japanese)
    {
        using var game = GameWindow.OnLevel(output, 5, d => (d.MaxHP, d.CurrentHP) = (100, 60), japanese ? "ja" : "en");
        var box = game.UI.eventPanel;
        Assert.True(box.IsOpen, "the fairy level did not open its box");

        var px = game.Screenshot($"event-fairy-{(japanese ? "ja" : "en")}");
        Assert.True(game.Share(px, box.fairyObj, p => p.R + p.G + p.B > 150) > 0.15f, "the fairy is not drawn");
        Assert.True(game.Share(px, box.choiseLBtn.GameObject, p => p.G > p.R + 30) > 0.3f, "the green left choice is not drawn");
        Assert.True(game.Share(px, box.noteText.GameObject, p => p.R + p.G + p.B > 450) > 0.005f, "the note is not drawn");
        game.AssertTextsFit(box.panelObj);

        game.Click(box.choiseLBtn);
        Assert.Equal(80, game.Player.CurrentHP);
        Assert.False(box.IsOpen);
        Assert.Equal(6, game.Player.SubStage);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}
