using System.Diagnostics;
using System.Runtime.InteropServices;
using CardBattler.Engine.Platform;

namespace CardBattler.WindowTests;

/// <summary>
/// The display every window test draws on. With no display at all and an Xvfb on the PATH, one
/// virtual screen is started for the whole run; with neither, each window test fails at once with
/// one line saying what to install. One connection is held open for the run: a virtual screen
/// started without -noreset starts over whenever its last client leaves, and a window opened
/// during that reset fails.
/// </summary>
static class VirtualScreen
{
    static readonly Lazy<string?> problem = new(Prepare);
    static Process? server;
    static IntPtr held;

    /// <summary>Null once a display answers; otherwise the one line that says what is missing.</summary>
    public static string? Problem => problem.Value;

    /// <summary>Fails the calling test at once when no window can be opened.</summary>
    public static void Require()
    {
        Assert.True(Problem == null, Problem);
        foreach (var tool in new[] { "xdotool" })
            Assert.True(OnPath(tool), $"{tool} is needed to send real clicks to the window: install {tool}");
    }

    static string? Prepare()
    {
        bool none = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
                    string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (none)
        {
            if (!OnPath("Xvfb"))
                return "No display and no Xvfb to make one: install xvfb (the window tests then start their own virtual screen), or run them on a desktop";
            var started = StartServer();
            if (started != null) return started;
        }
        var check = Display.Check();
        if (check != null) return check;
        held = X11.XOpenDisplay(null);
        return null;
    }

    /// <summary>Starts Xvfb on a free display number it picks itself, and points this process and its children at it.</summary>
    static string? StartServer()
    {
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd 1: the server picks a free number and writes it to its standard output once it takes connections.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-noreset", "-nolisten", "tcp" })
            info.ArgumentList.Add(a);
        try { server = Process.Start(info); }
        catch (System.ComponentModel.Win32Exception e) { return $"Xvfb could not be started: {e.Message}"; }
        if (server == null) return "Xvfb could not be started";
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            return "Xvfb started but gave no display number";
        }
        var display = ":" + line.Result.Trim();
        Environment.SetEnvironmentVariable("DISPLAY", display);
        // The native libraries (GLFW, Xlib) read the C environment, which the line above does not change.
        setenv("DISPLAY", display, 1);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => StopServer();
        Console.WriteLine($"window tests: started a virtual screen on {display}");
        return null;
    }

    static void StopServer()
    {
        if (held != IntPtr.Zero) X11.XCloseDisplay(held);
        held = IntPtr.Zero;
        try { server?.Kill(); } catch (InvalidOperationException) { }
    }

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);
}
