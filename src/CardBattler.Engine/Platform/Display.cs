using System.Runtime.InteropServices;

namespace CardBattler.Engine.Platform;

/// <summary>
/// Whether a window can be opened at all. Raylib dies with a segmentation fault when there is
/// no display, so this runs before any window is made and says what is missing instead.
/// </summary>
public static partial class Display
{
    const string Hint = "Run the game on a desktop, or under a virtual screen: xvfb-run -a dotnet run --project src/CardBattler";

    /// <summary>Null when a display is usable, otherwise what is wrong and how to run the game.</summary>
    public static string? Check() =>
        Check(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), TryOpenX11);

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

    static string? TryOpenX11(string display)
    {
        try
        {
            var d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return "no X server answers there";
            XCloseDisplay(d);
            return null;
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

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
