/*
 * Drives a slider and a scrolling list through simulated taps, drags and wheel turns, then reads
 * back values and canvas positions. Each constructor builds the control from plain boxes and wires
 * up its rects, and xUnit runs it anew for every test, so each one starts with an untouched
 * control and an empty list of changes or clicks. Points are canvas units with the origin in the
 * centre and y upwards, which is why dragging up gives a positive list offset.
 */
using System.Numerics;

namespace CardBattler.Engine.Tests.UI;

public class SliderTests : IDisposable
{
    readonly UiStage ui = new();
    readonly Slider slider;
    readonly List<float> changes = new();

    public SliderTests()
    {
        // A 400-wide track centred on the canvas: x -200 .. 200.
        var track = ui.Box("Volume", null, 0, 0, 400, 40);
        slider = track.AddComponent<Slider>();
        var fillArea = ui.Box("FillArea", track.Transform, 0, 0, 0, 0, image: false);
        // The area fills the track and the fill stretches within it, so the fill's right anchor
        // can stand for the slider's share of the track.
        fillArea.Transform.Stretch();
        var fill = ui.Box("Fill", fillArea.Transform, 0, 0, 0, 0);
        fill.Transform.Stretch();
        var handle = ui.Box("Handle", fillArea.Transform, 0, 0, 40, 60);
        slider.FillRect = fill.Transform;
        slider.HandleRect = handle.Transform;
        // Added last, so nothing from the setup can end up in the list.
        slider.OnValueChanged.AddListener(changes.Add);
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_drag_moves_the_value_and_the_fill_and_handle_follow()
    {
        // The value is the pointer's share of the track: (100 + 200) / 400 = 0.75. The fill keeps
        // its left edge at -200 and its right edge ends under the pointer, where the handle sits
        // as well.
        ui.Drag(new Vector2(-200, 0), new Vector2(100, 0));
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(0.75f, changes[^1], 3);
        Assert.Equal(0.75f, slider.FillRect!.AnchorMax.X, 3);
        var fill = UiStage.CanvasRect(slider.FillRect.GameObject);
        Assert.Equal(-200, fill.X, 2);
        Assert.Equal(100, fill.XMax, 2);
        Assert.Equal(100, slider.HandleRect!.CanvasCenter.X, 2);

        ui.Drag(new Vector2(100, 0), new Vector2(900, 0));   // past the end: held at the maximum
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void A_tap_on_the_track_jumps_there_unless_the_slider_is_locked()
    {
        ui.Tap(-100, 0);
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Single(changes);

        // Unlocked, this tap would give 0.875 and the drag would end at 1, so an unchanged 0.25
        // shows that both were ignored.
        slider.Interactable = false;
        ui.Tap(150, 0);
        ui.Drag(new Vector2(0, 0), new Vector2(200, 0));
        Assert.Equal(0.25f, slider.Value, 3);
    }

    [Theory]
    [InlineData(0f, 100f, 150f, false, 100f)]
    [InlineData(0f, 100f, -5f, false, 0f)]
    [InlineData(0f, 10f, 3.6f, true, 4f)]
    [InlineData(1f, 3f, 2.5f, false, 2.5f)]
    public void The_value_stays_in_its_range(float min, float max, float set, bool whole, float expected)
    {
        // The maximum goes first: in the last row a minimum of 1 would otherwise meet the starting
        // maximum of 1 and leave an empty range. The value is set once range and rounding are in
        // place, so 3.6 becomes 4.
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
        Assert.Equal((expected - min) / (max - min), slider.NormalizedValue, 4);
    }

    [Fact]
    public void Setting_without_notify_moves_the_bar_silently()
    {
        slider.SetValueWithoutNotify(0.4f);
        Assert.Empty(changes);
        Assert.Equal(0.4f, slider.FillRect!.AnchorMax.X, 4);
        slider.Value = 0.4f;   // no change, no event
        Assert.Empty(changes);
    }
}

public class ScrollRectTests : IDisposable
{
    readonly UiStage ui = new();
    readonly ScrollRect scroll;
    readonly RectTransform content;
    readonly List<string> clicks = new();

    public ScrollRectTests()
    {
        // A 400x400 viewport over a list of ten 100-high rows: 600 units can scroll.
        var view = ui.Box("List", null, 0, 0, 400, 400);
        view.AddComponent<RectMask>();
        scroll = view.AddComponent<ScrollRect>();
        // Without gliding, the offset after a drag depends on the drag alone and can be compared
        // exactly.
        scroll.Inertia = false;
        var c = ui.Box("Content", view.Transform, 0, 0, 0, 0, image: false);
        content = c.Transform;
        // Anchored across the top edge with the pivot at the top, the content takes its width from
        // the viewport and grows downwards as the layout sets its height.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var list = c.AddComponent<VerticalLayout>();
        list.FitHeight = true;
        list.ControlChildWidth = true;
        // All rows start at the same place; the vertical layout stacks them.
        for (int i = 0; i < 10; i++) ui.ButtonBox($"Row{i}", content, 0, 0, 100, 100, clicks);
        scroll.Content = content;
        ui.Host.RunFrame();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The pivot is the content's top edge, and the viewport's top lies at y 200.
    /// </summary>
    float Offset => content.CanvasPosition.Y - 200;   // 0 at the top of the list

    [Theory]
    [InlineData(300f, 300f)]    // drag up: the list follows
    [InlineData(2000f, 600f)]   // no further than the last row reaching the bottom
    [InlineData(-300f, 0f)]     // no gap above the first row
    public void A_drag_moves_the_content_within_its_bounds(float dragUp, float expected)
    {
        ui.Drag(new Vector2(0, -100), new Vector2(0, -100 + dragUp), 20);
        Assert.Equal(expected, Offset, 2);
        Assert.Equal(1000, content.Size.Y, 2);
    }

    [Fact]
    public void The_wheel_scrolls_by_notches_and_stops_at_the_ends()
    {
        // Negative notches move down the list. The normalized position runs the other way from the
        // offset: 1 at the top, 0 at the end.
        ui.Wheel(Vector2.Zero, -2);
        Assert.Equal(2 * scroll.ScrollSensitivity, Offset, 2);
        ui.Wheel(Vector2.Zero, -50);
        Assert.Equal(600, Offset, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        ui.Wheel(Vector2.Zero, 50);
        Assert.Equal(0, Offset, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        ui.Wheel(new Vector2(0, 600), -1);   // outside the viewport: nothing moves
        Assert.Equal(0, Offset, 2);
    }

    [Fact]
    public void A_tap_inside_still_clicks_but_a_drag_or_a_hidden_row_does_not()
    {
        ui.Tap(0, 150);                                            // the first row
        // After this the content's top is at y 300, so Row1 spans 100 to 200 and takes the next
        // tap at 150. The point at -450 is 750 below the top, on Row7, but the viewport ends at
        // -200.
        ui.Drag(new Vector2(0, 150), new Vector2(0, 250));           // a scroll by 100 that starts on a row
        Assert.Equal(new[] { "Row0" }, clicks);
        Assert.Equal(100, Offset, 2);
        ui.Tap(0, 150);                                            // now the second row is at the top
        ui.Tap(0, -450);                                           // a lower row lies there, outside the viewport
        Assert.Equal(new[] { "Row0", "Row1" }, clicks);
    }

    [Fact]
    public void With_inertia_a_fling_glides_on_then_stops_inside_the_bounds()
    {
        scroll.Inertia = true;
        ui.Drag(new Vector2(0, -150), new Vector2(0, 0), 5);
        float released = Offset;
        ui.Host.RunFrames(5);
        Assert.True(Offset > released + 10, $"still gliding: {released} -> {Offset}");
        ui.Host.RunSeconds(5);
        // Compared exactly: the glide has to end at zero, not just slow down, or the list would
        // keep creeping in the frames below.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(Offset, 0, 600);
        float rest = Offset;
        ui.Host.RunFrames(10);
        Assert.Equal(rest, Offset);
    }
}
