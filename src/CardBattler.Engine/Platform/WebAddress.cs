using System.ComponentModel;
using System.Diagnostics;
using CardBattler.Engine.Core;

namespace CardBattler.Engine.Platform;

/// <summary>Opens a web page in the player's browser. Only absolute http(s) addresses, and never through a shell.</summary>
public static class WebAddress
{
    static readonly List<string> opened = new();

    /// <summary>Replaces starting the browser (tests never open one). Gets the checked address; returns whether it opened.</summary>
    public static Func<string, bool>? Opener { get; set; }

    /// <summary>Every address that was handed on to be opened, in order.</summary>
    public static IReadOnlyList<string> Opened
    {
        get { lock (opened) return opened.ToArray(); }
    }

    public static void ClearOpened()
    {
        lock (opened) opened.Clear();
    }

    /// <summary>Opens the address; returns false (with a warning) when it is refused or cannot be opened. Never throws.</summary>
    public static bool Open(string url)
    {
        if (!TryCheck(url, out string checkedUrl))
        {
            Log.Warning($"Refused to open \"{ForLog(url)}\": only absolute http or https addresses are opened.");
            return false;
        }
        lock (opened) opened.Add(checkedUrl);
        try
        {
            if (Opener != null) return Opener(checkedUrl);
            var info = StartInfo(checkedUrl);
            if (info == null)
            {
                Log.Warning($"Cannot open \"{ForLog(checkedUrl)}\": no known way to open a browser on this system.");
                return false;
            }
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Warning($"Cannot open \"{ForLog(checkedUrl)}\": {ForLog(e.Message)}");
            return false;
        }
    }

    /// <summary>Longest address a log line shows.</summary>
    public const int LogLength = 120;

    /// <summary>
    /// An address as a log line may show it: no user name or password, no query or fragment (they may hold
    /// keys), no control characters (a newline would forge a line), and at most <see cref="LogLength"/> characters.
    /// </summary>
    public static string ForLog(string? url)
    {
        if (url == null) return "";
        string text;
        if (Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) && !uri.IsFile && !string.IsNullOrEmpty(uri.Host))
        {
            text = uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
            if (uri.Query.Length > 1 || uri.Fragment.Length > 1) text += "?…";
        }
        else
        {
            // Not an address we can take apart: at least drop what stands before an "@" of its authority.
            text = System.Text.RegularExpressions.Regex.Replace(url, @"^([A-Za-z][A-Za-z0-9+.\-]*:/*)[^/@\s]*@", "$1");
        }
        var b = new System.Text.StringBuilder(Math.Min(text.Length, LogLength + 1));
        foreach (char c in text)
        {
            if (b.Length >= LogLength)
            {
                b.Append('…');
                break;
            }
            if (char.IsControl(c) || c is '\u2028' or '\u2029' || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format) continue;
            b.Append(c);
        }
        return b.ToString();
    }

    /// <summary>Accepts only absolute http(s) addresses with a host; gives back the parsed, escaped form.</summary>
    internal static bool TryCheck(string? url, out string checkedUrl)
    {
        checkedUrl = "";
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        checkedUrl = uri.AbsoluteUri;
        return true;
    }

    /// <summary>How the address is handed to the system: one program, the address as its single argument.</summary>
    internal static ProcessStartInfo? StartInfo(string url)
    {
        string? program =
            OperatingSystem.IsWindows() ? "explorer.exe" :
            OperatingSystem.IsMacOS() ? "open" :
            OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open" : null;
        if (program == null) return null;
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url);
        return info;
    }
}
