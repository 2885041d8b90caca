/*
 * Checks that drawing and mouse input agree on where the canvas lies once the window no longer has
 * the canvas's shape. A small scene with one red button is built, the window is resized, the bars
 * and the button are checked by pixel, and then a real click is sent to the button through the
 * same letterbox.
 */
using CardBattler.Engine.Backends.Raylib;
using Xunit.Abstractions;
using static CardBattler.WindowTests.WindowSession;

namespace CardBattler.WindowTests;

public class InputTests
{
    readonly ITestOutputHelper output;

    public InputTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void A_resized_window_letterboxes_the_canvas_and_a_real_click_reaches_the_button_under_it()
    {
        int clicks = 0;
        GameObject? go = null;
        // The scene callback fills go and hooks the click counter, so both are used only after the
        // session has been constructed.
        using var win = new WindowSession(output, scene =>
        {
            var canvas = Backdrop(scene, Color.Hex("#1b1640"));
            go = Place("Go", canvas.Transform, 300, 600, 240, 160);
            go.AddComponent<Image>().Color = Color.Hex("#e04040");
            go.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        }, new RaylibWindowOptions { Title = "Card Battler input test" });

        win.Backend.Resize(900, 700);
        // The new size takes effect while frames run, so this waits for a side bar to appear, but
        // for 60 frames at most.
        for (int i = 0; i < 60 && win.Backend.Letterbox.OffsetX == 0; i++) win.Host.RunFrame();
        win.Host.RunFrames(2);
        var px = win.Screenshot("letterbox-900x700");
        Assert.Equal((900, 700), (px.Width, px.Height));

        // 700 / 1920 scale: the canvas is 394 wide in the middle, black bars either side.
        var lb = win.Backend.Letterbox;
        Assert.Equal(700f / 1920f, lb.Scale, 4);
        // The offset is (900 - 393.75) / 2 = 253.125, cut to 253. The bar checks stop one pixel
        // short of the canvas and the canvas check starts two pixels inside it, so edge pixels
        // that mix both colours are not counted.
        int bar = (int)lb.OffsetX;
        static bool Black((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B == 0;
        Assert.Equal(1f, ShareOfWindow(px, 0, 0, bar - 1, 700, Black));
        Assert.Equal(1f, ShareOfWindow(px, 900 - bar + 1, 0, bar - 1, 700, Black));
        Assert.Equal(0f, ShareOfWindow(px, bar + 2, 0, 900 - 2 * bar - 4, 700, Black));
        static bool Red((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.G < 100;
        Assert.True(win.Share(px, go!, Red) > 0.95f, "the button is not where the letterbox puts it");

        // A real press and release at the button's window pixel, through the X server.
        win.Click(go!);
        Assert.Equal(1, clicks);
    }
}
