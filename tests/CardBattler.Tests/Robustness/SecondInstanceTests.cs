using System.Diagnostics;
using CardBattler.Engine.Storage;

namespace CardBattler.Tests.Robustness;

/// <summary>
/// One game per data folder: the real executable, started on a folder that a running game holds, says so
/// in one line, exits with code 2 and changes nothing; the lock of a killed game blocks nobody.
/// </summary>
public sealed class SecondInstanceTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("cardbattler-twice-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    Process StartGame(int frames)
    {
        string dir = AppContext.BaseDirectory;
        string apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "CardBattler.exe" : "CardBattler");
        var psi = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { Path.Combine(dir, "CardBattler.dll") } };
        psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add(frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.Environment[SaveStore.DataDirVariable] = folder;
        return Process.Start(psi)!;
    }

    static (int exit, string stderr) Finish(Process p)
    {
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        return (p.ExitCode, err.Result);
    }

    /// <summary>Every entry of the folder with its bytes and time (the held lock file, which cannot be read, by size and time).</summary>
    Dictionary<string, string> Contents() => Directory.GetFileSystemEntries(folder).ToDictionary(f => Path.GetFileName(f), f =>
        !File.Exists(f) ? "folder" :
        Path.GetFileName(f) == DataFolderLock.FileName ? $"{new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks}" :
        Convert.ToBase64String(File.ReadAllBytes(f)) + File.GetLastWriteTimeUtc(f).Ticks);

    [Fact]
    public void A_second_game_on_a_held_folder_says_so_exits_with_2_and_changes_nothing()
    {
        // A game that has played and saved, still running: here the test holds the folder as it would.
        var (firstExit, _) = Finish(StartGame(frames: 200));
        Assert.Equal(0, firstExit);
        var before = Contents();
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(folder, out var held, out _));
        using (held)
        {
            var (exit, stderr) = Finish(StartGame(frames: 200));

            Assert.Equal(2, exit);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("already running", line);
            Assert.Contains(folder, line);
            Assert.Equal(before, Contents());
        }
    }

    [Fact]
    public void The_lock_of_a_killed_game_blocks_no_start()
    {
        using (var first = StartGame(frames: 10_000_000))
        {
            // Running once its lock is taken.
            var watch = Stopwatch.StartNew();
            while (DataFolderLock.TryAcquire(folder, out var probe, out _) != DataFolderLock.Outcome.HeldElsewhere)
            {
                probe?.Dispose();
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60) && !first.HasExited, "the first game did not start");
                Thread.Sleep(50);
            }
            first.Kill();
            first.WaitForExit();
        }
        var (exit, stderr) = Finish(StartGame(frames: 50));
        Assert.True(exit == 0, stderr);
    }
}
