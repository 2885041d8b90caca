/*
 * Checks how a missing or dead display is reported and how a refused connection is retried. Both
 * methods take the connection attempt as a delegate, so no real display server is needed.
 */
using CardBattler.Engine.Platform;

namespace CardBattler.Engine.Tests.UI;

public class DisplayCheckTests
{
    const string Hint = "xvfb-run -a dotnet run --project src/CardBattler";

    [Theory]
    [InlineData(null, null, true, "No display found: DISPLAY and WAYLAND_DISPLAY are not set.")]
    [InlineData("", "", true, "No display found")]
    [InlineData(":99", null, false, "The display \":99\" cannot be opened: no X server")]
    [InlineData(":0", null, true, null)]
    [InlineData(null, "wayland-0", false, null)]
    [InlineData(":0", "wayland-0", false, null)]   // GLFW can still use Wayland
    public void A_missing_or_dead_display_is_named_with_the_way_to_run_the_game(string? display, string? wayland, bool xOpens, string? expected)
    {
        // On other systems the cases pass without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // The probe answers null when the display opens and otherwise gives the reason, which ends
        // up in the message.
        var message = Display.Check(display, wayland, _ => xOpens ? null : "no X server answers there");
        if (expected == null)
        {
            Assert.Null(message);
            return;
        }
        Assert.NotNull(message);
        Assert.StartsWith(expected, message);
        Assert.Contains(Hint, message);
    }

    // An X server without -noreset refuses connections for a moment after its last client left:
    // a refusal is tried again, and only a server that stays silent counts as missing.
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(int.MaxValue, false)]
    public void A_refused_connection_is_tried_again_until_the_time_is_up(int refusals, bool opens)
    {
        int calls = 0;
        var pauses = new List<int>();
        // With 3 refusals, calls 0 to 2 return zero and the fourth returns 42, after three pauses.
        // The pause really sleeps, so that the 150 ms can run out when each attempt is refused.
        var handle = Display.OpenRetrying(() => calls++ < refusals ? IntPtr.Zero : (IntPtr)42, TimeSpan.FromMilliseconds(150),
            ms => { pauses.Add(ms); Thread.Sleep(ms); });
        Assert.Equal(opens ? (IntPtr)42 : IntPtr.Zero, handle);
        if (opens) Assert.Equal(refusals, pauses.Count);
        else Assert.InRange(pauses.Count, 2, 20);
        Assert.All(pauses, p => Assert.InRange(p, 1, 200));
    }
}
