using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using CardBattler.Engine.Backends.Raylib;
using CardBattler.Engine.Platform;
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

/// <summary>
/// The game as a player starts it: its own program in its own process, on a data folder of its
/// own, with its window found on the screen, clicked by the real mouse and read back from the X
/// server. The game writes every press and release it reads to its output, and a click holds the
/// button down until that line has come.
/// </summary>
sealed class GameProcess : IClickable, IDisposable
{
    readonly ITestOutputHelper output;
    readonly Process process;
    readonly List<string> lines = new();
    readonly List<string> errors = new();
    readonly TempDataFolder data;
    long windowId;
    int presses, releases;

    public string DataDir => data.Path;
    public int ProcessId => process.Id;

    public GameProcess(ITestOutputHelper output, string? dataDir = null, IReadOnlyDictionary<string, string>? environment = null,
        params string[] args)
    {
        this.output = output;
        VirtualScreen.Require();
        data = new TempDataFolder(dataDir);

        var dir = AppContext.BaseDirectory;
        var apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "CardBattler.exe" : "CardBattler");
        var info = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { Path.Combine(dir, "CardBattler.dll") } };
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["CARDBATTLER_DATA_DIR"] = DataDir;
        info.Environment[EventSystem.TraceVariable] = "1";
        info.Environment.TryAdd(SystemLanguage.OverrideVariable, "en");
        if (environment != null)
            foreach (var (k, v) in environment) info.Environment[k] = v;

        process = Process.Start(info) ?? throw new InvalidOperationException("the game could not be started");
        process.OutputDataReceived += (_, e) => { if (e.Data != null) Heard(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    void Heard(string line)
    {
        lock (lines)
        {
            lines.Add(line);
            if (line.StartsWith("input: down ", StringComparison.Ordinal)) presses++;
            else if (line.StartsWith("input: up ", StringComparison.Ordinal)) releases++;
        }
    }

    /// <summary>What the game has written to its standard output so far.</summary>
    public List<string> Lines
    {
        get { lock (lines) return lines.ToList(); }
    }

    public string Errors
    {
        get { lock (errors) return string.Join('\n', errors); }
    }

    public bool HasExited => process.HasExited;

    /// <summary>Waits until the game has written a line that matches; a guard of real seconds against a game that hangs.</summary>
    public string WaitForLine(Func<string, bool> match, string what, double seconds = 120)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var found = Lines.FirstOrDefault(match);
            if (found != null) return found;
            Pump();
        }
        Assert.Fail($"{what}: no such line from the game; it wrote:\n{string.Join('\n', Lines.TakeLast(30))}");
        return "";
    }

    // ----- the mouse -----

    public long WindowId => windowId != 0 ? windowId : windowId = RealMouse.FindWindow(this, process.Id);
    int IClickable.PressesSeen { get { lock (lines) return presses; } }
    int IClickable.ReleasesSeen { get { lock (lines) return releases; } }

    /// <summary>The game runs by itself; the harness only looks up now and then, and notices when it died.</summary>
    public void Pump()
    {
        if (process.HasExited)
            Assert.Fail($"the game exited with code {process.ExitCode}:\n{Errors}\n{string.Join('\n', Lines.TakeLast(20))}");
        Thread.Sleep(5);
    }

    /// <summary>The letterbox of the game's window as it is now.</summary>
    public Letterbox Letterbox
    {
        get
        {
            var (w, h) = X11.Size(WindowId);
            return new Letterbox(w, h);
        }
    }

    /// <summary>A real click at a canvas point: pressed, held until the game wrote that it read it, released.</summary>
    public void ClickAt(Vector2 canvasPoint)
    {
        var lb = Letterbox;
        Assert.True(lb.InsideCanvas(canvasPoint), $"{canvasPoint} lies outside the canvas");
        var p = lb.CanvasToWindow(canvasPoint);
        RealMouse.Click(this, (int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    // ----- pictures -----

    /// <summary>The window as the X server shows it now, saved under artifacts/screenshots.</summary>
    public ScreenPixels Screenshot(string name)
    {
        var (w, h, rgba) = X11.Capture(WindowId);
        var path = WindowSession.ScreenshotPath(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Png(w, h, rgba));
        output.WriteLine($"screenshot: {path}");
        return new ScreenPixels(w, h, rgba);
    }

    /// <summary>The player closes the window by its close box; the game's exit code.</summary>
    public int Quit(double seconds = 60)
    {
        if (!process.HasExited) X11.RequestClose(WindowId);
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(seconds)), "the game did not end after its window was closed");
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            process.WaitForExit(10000);
        }
        else output.WriteLine($"the game exited with code {process.ExitCode}");
        process.Dispose();
        data.Dispose();
    }

    /// <summary>An RGBA picture as a PNG file: unfiltered rows, deflated.</summary>
    internal static byte[] Png(int w, int h, byte[] rgba)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < h; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * w * 4, w * 4);
            }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        s.Write(word);
    }

    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
