using System.Numerics;

namespace CardBattler.Engine.Tests.UI;

public class HitTestTests : IDisposable
{
    readonly UiStage ui = new();
    readonly List<string> clicks = new();

    public void Dispose() => ui.Dispose();

    // anchorMin, anchorMax, pivot, position, size -> the canvas rect (x, y, w, h) it must cover.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // centred, pivot in the middle
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(200, 100), new Rect(0, 0, 200, 100) },
        // top-right corner, pivot at its own top-right, pulled inwards
        { new(1, 1), new(1, 1), new(1, 1), new(-20, -20), new(200, 100), new Rect(320, 840, 200, 100) },
        // bottom-left pivot at the centre anchor: grows right and up
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(0, 0), new(300, 120), new Rect(0, 0, 300, 120) },
        // stretched over the lower quarter with a negative size delta (inset 10 each side)
        { new(0, 0), new(1, 0.25f), new(0.5f, 0.5f), new(0, 0), new(-20, -20), new Rect(-530, -950, 1060, 460) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_and_pivots_place_the_rect_that_takes_the_taps(Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var b = ui.ButtonBox("target", null, 0, 0, 1, 1, clicks);
        var t = b.Transform;
        t.AnchorMin = amin;
        t.AnchorMax = amax;
        t.Pivot = pivot;
        t.AnchoredPosition = pos;
        t.SizeDelta = size;

        var r = UiStage.CanvasRect(b.GameObject);
        Assert.Equal(expected.X, r.X, 3);
        Assert.Equal(expected.Y, r.Y, 3);
        Assert.Equal(expected.Width, r.Width, 3);
        Assert.Equal(expected.Height, r.Height, 3);

        ui.Tap(new Vector2(expected.X + 2, expected.Y + 2));
        ui.Tap(new Vector2(expected.XMax - 2, expected.YMax - 2));
        ui.Tap(new Vector2(expected.X - 3, expected.Y + 2));
        ui.Tap(new Vector2(expected.XMax - 2, expected.YMax + 3));
        Assert.Equal(new[] { "target", "target" }, clicks);
    }

    // A window pixel through the letterbox: 1000x1000 has bars left and right, 540x600 above and below.
    [Theory]
    [InlineData(1000, 1000, 718.75f, 36.46f, true)]   // canvas (420, 890): inside the top-right button
    [InlineData(1000, 1000, 200f, 36.46f, false)]     // left bar
    [InlineData(540, 960, 480f, 35f, true)]           // canvas (420, 890) at half scale, no bars
    [InlineData(540, 600, 390f, 30f, true)]           // scale 0.3125 with bars left and right: canvas (384, 864)
    [InlineData(540, 600, 500f, 30f, false)]          // the right bar
    public void A_window_point_maps_through_the_letterbox_to_the_object_under_it(float w, float h, float px, float py, bool hits)
    {
        var b = ui.ButtonBox("corner", null, 0, 0, 200, 100, clicks);
        b.Transform.AnchorMin = b.Transform.AnchorMax = b.Transform.Pivot = new Vector2(1, 1);
        b.Transform.AnchoredPosition = new Vector2(-20, -20);

        var box = new Letterbox(w, h);
        var canvas = box.WindowToCanvas(new Vector2(px, py));
        ui.Tap(canvas);
        Assert.Equal(hits, clicks.Count == 1);
        // and back: the canvas point lands on the same window pixel
        var back = box.CanvasToWindow(canvas);
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
    }

    [Fact]
    public void The_topmost_active_object_takes_the_tap()
    {
        ui.ButtonBox("below", null, 0, 0, 300, 300, clicks);
        var cover = ui.ButtonBox("cover", null, 0, 0, 300, 300, clicks);
        ui.Tap(0, 0);
        Assert.Equal(new[] { "cover" }, clicks);

        cover.GameObject.SetActive(false);
        ui.Tap(0, 0);
        Assert.Equal(new[] { "cover", "below" }, clicks);

        // A plain picture on top blocks the tap; text (not a raycast target) does not.
        cover.GameObject.SetActive(true);
        cover.Interactable = false;
        ui.Tap(0, 0);
        Assert.Equal(2, clicks.Count);
        var label = ui.Box("label", null, 0, 0, 300, 300, image: false);
        label.AddComponent<Text>().Value = "over everything";
        cover.GameObject.SetActive(false);
        ui.Tap(0, 0);
        Assert.Equal(new[] { "cover", "below", "below" }, clicks);
    }

    [Fact]
    public void A_non_interactable_button_gets_no_click_and_no_pressed_look()
    {
        var b = ui.ButtonBox("locked", null, 0, 0, 200, 200, clicks);
        b.Interactable = false;
        ui.Backend.QueueTap(Vector2.Zero);
        ui.Host.RunFrame();
        Assert.False(b.IsPressed);
        Assert.Equal(b.Colors.DisabledColor, b.CurrentTint);
        ui.Host.RunFrame();
        Assert.Empty(clicks);

        b.Interactable = true;
        ui.Tap(0, 0);
        Assert.Equal(new[] { "locked" }, clicks);
    }

    [Fact]
    public void A_rect_mask_clips_taps_to_its_rect()
    {
        var mask = ui.Box("mask", null, 0, 0, 200, 200);
        mask.AddComponent<RectMask>();
        ui.ButtonBox("wide", mask.Transform, 0, 0, 800, 100, clicks);

        ui.Tap(300, 0);   // on the button, outside the mask
        Assert.Empty(clicks);
        ui.Tap(90, 0);
        Assert.Equal(new[] { "wide" }, clicks);
    }

    [Fact]
    public void A_release_off_the_button_or_a_drag_does_not_click()
    {
        ui.ButtonBox("b", null, 0, 0, 200, 200, clicks);
        ui.Drag(new Vector2(0, 0), new Vector2(400, 0));
        ui.Backend.QueueDrag(Vector2.Zero, new Vector2(5, 5), 2);   // a small wobble is still a tap
        ui.Host.RunFrames(4);
        Assert.Equal(new[] { "b" }, clicks);
    }
}
