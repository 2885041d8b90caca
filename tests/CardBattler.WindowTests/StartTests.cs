using System.Diagnostics;

namespace CardBattler.WindowTests;

/// <summary>The game's own executable started as a player starts it, and how it ends.</summary>
public class StartTests
{
    static string Game => typeof(CardBattler.Program).Assembly.Location;

    static (int Code, string Err) Run(string program, IEnumerable<string> args, IDictionary<string, string?>? env = null, int seconds = 120)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["CARDBATTLER_DATA_DIR"] = Directory.CreateTempSubdirectory("cardbattler-start-").FullName;
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            p.Kill(true);
            Assert.Fail($"{program} did not end within {seconds} s");
        }
        p.WaitForExit();
        return (p.ExitCode, err.Result);
    }

    // An X server started without -noreset (as a plain xvfb-run starts it) resets when its last client
    // leaves and refuses connections meanwhile: the game's display probe used to be that last client.
    [Fact]
    public void Starts_in_a_row_on_a_server_that_resets_between_clients_all_open_their_window()
    {
        var script = "for i in 1 2 3 4 5 6; do CARDBATTLER_DATA_DIR=$(mktemp -d) dotnet \"$0\" --frames 2 || exit $?; done";
        var (code, err) = Run("xvfb-run", new[] { "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", script, Game });
        Assert.True(code == 0, $"a start failed with exit {code}: {err.Trim()}");
    }

    [Fact]
    public void A_start_without_a_usable_display_ends_with_one_line_and_exit_code_2()
    {
        var (code, err) = Run("dotnet", new[] { Game }, new Dictionary<string, string?> { ["DISPLAY"] = ":1999", ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("cannot be opened", lines[0]);
        Assert.Contains("xvfb-run", lines[0]);
    }
}
