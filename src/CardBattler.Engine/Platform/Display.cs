using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CardBattler.Engine.Platform;

/// <summary>
/// Whether a window can be opened at all. Raylib dies with a segmentation fault when its window
/// system cannot be reached, so this runs before any window is made and says what is missing instead.
/// </summary>
/// <remarks>
/// An X server started without -noreset (a plain xvfb-run, for one) resets itself each time its
/// last client leaves, and refuses connections for a moment while it does. So the probe tries again
/// for a short while before it gives up, and <see cref="Hold"/> keeps its connection open while the
/// window opens: with one client still there, the server cannot reset between the probe and GLFW.
/// </remarks>
public static partial class Display
{
    const string Hint = "Run the game on a desktop, or under a virtual screen: xvfb-run -a dotnet run --project src/CardBattler";

    /// <summary>How long a refused X connection is tried again: a reset takes milliseconds, more on a loaded machine.</summary>
    static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(4);

    /// <summary>Null when a display is usable, otherwise what is wrong and how to run the game.</summary>
    public static string? Check()
    {
        using var hold = Hold(out var problem);
        return problem;
    }

    /// <summary>
    /// Probes the display like <see cref="Check"/> and keeps the X connection open until the result is
    /// disposed (null when there is nothing to keep). Open the window while holding it.
    /// </summary>
    public static IDisposable? Hold(out string? problem)
    {
        IntPtr connection = IntPtr.Zero;
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // Where Wayland is there too, a refused X connection changes nothing: one try, no wait for a reset.
        var retryFor = string.IsNullOrEmpty(wayland) ? RetryFor : TimeSpan.Zero;
        problem = Check(Environment.GetEnvironmentVariable("DISPLAY"), wayland, _ => TryOpenX11(out connection, retryFor));
        return connection == IntPtr.Zero ? null : new Connection(connection);
    }

    /// <summary>The same decision with the environment and the X11 probe given (for tests).</summary>
    internal static string? Check(string? display, string? wayland, Func<string, string?> openX11)
    {
        // Windows and macOS always have their own window system.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        bool hasX = !string.IsNullOrEmpty(display), hasWayland = !string.IsNullOrEmpty(wayland);
        if (!hasX && !hasWayland)
            return $"No display found: DISPLAY and WAYLAND_DISPLAY are not set. {Hint}";
        if (!hasX) return null;
        var problem = openX11(display!);
        if (problem == null || hasWayland) return null;
        return $"The display \"{display}\" cannot be opened: {problem}. {Hint}";
    }

    static string? TryOpenX11(out IntPtr connection, TimeSpan retryFor)
    {
        connection = IntPtr.Zero;
        try
        {
            connection = OpenRetrying(() => XOpenDisplay(null), retryFor, Thread.Sleep);
            return connection == IntPtr.Zero ? "no X server answers there" : null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not usable";
        }
    }

    /// <summary>Opens, and on a refusal tries again with growing pauses until the time is up; zero when it never opened.</summary>
    internal static IntPtr OpenRetrying(Func<IntPtr> open, TimeSpan retryFor, Action<int> sleep)
    {
        var clock = Stopwatch.StartNew();
        int pause = 10;
        while (true)
        {
            var connection = open();
            if (connection != IntPtr.Zero || clock.Elapsed >= retryFor) return connection;
            sleep(pause);
            pause = Math.Min(pause * 2, 200);
        }
    }

    sealed class Connection : IDisposable
    {
        IntPtr display;

        public Connection(IntPtr display) => this.display = display;

        public void Dispose()
        {
            if (display == IntPtr.Zero) return;
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

/// <summary>The game window cannot be had: no display, or the window system refused the window. The message says why.</summary>
public sealed class WindowUnavailableException : InvalidOperationException
{
    public WindowUnavailableException(string message) : base(message) { }
}
