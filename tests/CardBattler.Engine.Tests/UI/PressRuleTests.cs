using System.Numerics;

namespace CardBattler.Engine.Tests.UI;

/// <summary>Which control a press counts on: only one that is drawn, live and already there when the press began.</summary>
public class PressRuleTests : IDisposable
{
    readonly UiStage ui = new();
    readonly List<string> clicks = new();

    public void Dispose() => ui.Dispose();

    // A pop-in part rests at scale 0.01 while hidden: not drawn, so not tapped; the tap goes to what is drawn under it.
    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0.015f, false)]
    [InlineData(0.3f, true)]
    [InlineData(1f, true)]
    public void A_part_takes_taps_exactly_when_it_is_drawn(float scale, bool shown)
    {
        ui.ButtonBox("below", null, 0, 0, 600, 600, clicks);
        var popIn = ui.ButtonBox("pop-in", null, 0, 0, 400, 200, clicks);
        popIn.Transform.LocalScale = new Vector3(scale, scale, 1);
        ui.Box("inside", popIn.Transform, 0, 0, 100, 100);

        var painter = new RecordingPainter();
        new CanvasRenderer(new ApproximateTextMeasurer()).Render(ui.Host, painter);
        ui.Tap(0, 0);

        Assert.Equal(shown, painter.Calls.Contains("pop-in"));
        Assert.Equal(shown, painter.Calls.Contains("inside"));
        Assert.Equal(new[] { shown ? "pop-in" : "below" }, clicks);
    }

    [Fact]
    public void Under_a_closed_gate_a_press_counts_nowhere_and_once_it_opens_a_new_press_counts()
    {
        ui.ButtonBox("below", null, 0, 0, 800, 800, clicks);
        var panel = ui.Box("panel", null, 0, 0, 600, 600);
        var gate = PressGate.Of(panel);
        var choice = ui.ButtonBox("choice", panel.Transform, 0, 0, 300, 150, clicks);
        gate.Open = false;

        // Neither the panel's button nor what lies below the panel.
        ui.Tap(0, 0);
        ui.Tap(250, 250);
        Assert.Empty(clicks);
        Assert.False(choice.IsPressed);

        // A press that began while the panel came in does not count when released after it is in.
        ui.Backend.QueueDrag(Vector2.Zero, Vector2.Zero, 1);
        ui.Host.RunFrame();
        gate.Open = true;
        ui.Host.RunFrames(3);
        Assert.Empty(clicks);

        // The next tap on the same spot does.
        ui.Tap(0, 0);
        Assert.Equal(new[] { "choice" }, clicks);
    }

    [Fact]
    public void A_press_that_began_on_one_control_does_not_click_the_one_that_came_over_it()
    {
        ui.ButtonBox("turn-end", null, 0, 0, 300, 150, clicks);
        ui.Backend.QueueDrag(Vector2.Zero, Vector2.Zero, 2);
        ui.Host.RunFrame();
        ui.ButtonBox("back-home", null, 0, 0, 300, 150, clicks);
        ui.Host.RunFrames(4);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_greyed_control_keeps_the_press_from_the_control_around_it()
    {
        var card = ui.ButtonBox("row", null, 0, 0, 600, 200, clicks);
        var use = ui.ButtonBox("use", card.Transform, 200, 0, 150, 120, clicks);
        use.Interactable = false;

        ui.Tap(200, 0);
        Assert.Empty(clicks);
        ui.Tap(-200, 0);
        Assert.Equal(new[] { "row" }, clicks);
    }

    [Fact]
    public void The_last_drawn_of_nested_overlapping_objects_takes_the_tap()
    {
        var back = ui.ButtonBox("back", null, 0, 0, 800, 800, clicks);
        var left = ui.Box("left", back.Transform, -100, 0, 400, 400, image: false);
        ui.ButtonBox("deep", left.Transform, 0, 0, 200, 200, clicks);
        var right = ui.Box("right", back.Transform, 100, 0, 400, 400, image: false);
        ui.ButtonBox("over", right.Transform, -100, 0, 200, 200, clicks);

        ui.Tap(0, 0);        // both cover the centre: the later sibling's child is drawn on top
        ui.Tap(-150, 0);     // only the first
        ui.Tap(350, 350);    // only the back
        Assert.Equal(new[] { "over", "deep", "back" }, clicks);
    }
}
