using System.Diagnostics;

namespace CardBattler.WindowTests;

/// <summary>A game window the real mouse can click: where it is, and how far the game has read the mouse.</summary>
interface IClickable
{
    /// <summary>The X window id.</summary>
    long WindowId { get; }
    /// <summary>Presses and releases the game has read so far.</summary>
    int PressesSeen { get; }
    int ReleasesSeen { get; }
    /// <summary>Lets the game go on while the harness waits (a frame in process, a short pause for a child).</summary>
    void Pump();
}

/// <summary>
/// The player's mouse, through the X server (xdotool). A click moves the pointer, presses, holds the
/// button down until the game has read the press, and only then releases it and waits until the
/// release has been read: however slowly the frames come, the press and the release never fall
/// into one frame, and no click waits on the clock.
/// </summary>
static class RealMouse
{
    /// <summary>A guard against a game that stopped reading input, not a measure of anything.</summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    public static void Click(IClickable target, int windowX, int windowY)
    {
        // A move to window pixel (0, 0) is not reported.
        windowX = Math.Max(1, windowX);
        windowY = Math.Max(1, windowY);
        Xdotool(target, "mousemove", "--window", target.WindowId.ToString(), windowX.ToString(), windowY.ToString());
        int presses = target.PressesSeen, releases = target.ReleasesSeen;
        Xdotool(target, "mousedown", "1");
        Await(target, () => target.PressesSeen > presses, $"the game did not read the press at ({windowX}, {windowY})");
        Xdotool(target, "mouseup", "1");
        Await(target, () => target.ReleasesSeen > releases, $"the game did not read the release at ({windowX}, {windowY})");
    }

    static void Await(IClickable target, Func<bool> seen, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!seen())
        {
            if (clock.Elapsed > Patience)
            {
                // Leave the button up for whatever runs next.
                Run("mouseup", "1").WaitForExit(5000);
                Assert.Fail(failure);
            }
            target.Pump();
        }
    }

    /// <summary>The visible window of a process (the window system library marks each window with its process id).</summary>
    public static long FindWindow(IClickable target, int processId)
    {
        var found = Xdotool(target, "search", "--sync", "--onlyvisible", "--pid", processId.ToString());
        var first = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        Assert.True(long.TryParse(first, out long id), $"no window of process {processId}");
        return id;
    }

    /// <summary>Runs xdotool to its end while the game goes on.</summary>
    public static string Xdotool(IClickable target, params string[] args)
    {
        using var p = Run(args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (!p.HasExited)
        {
            if (clock.Elapsed > Patience)
            {
                p.Kill();
                Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
            }
            target.Pump();
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {stderr.Result}");
        return stdout.Result;
    }

    static Process Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("xdotool could not be started");
    }
}
