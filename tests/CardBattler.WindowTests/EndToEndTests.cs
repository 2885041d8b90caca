using System.Diagnostics;
using CardBattler.Engine.Backends.Raylib;
using CardBattler.Engine.Platform;
using CardBattler.Engine.Storage;
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

/// <summary>
/// A first stage played from a first launch to the boss, in the real window, by real mouse clicks
/// sent through the X server; the game is closed halfway as a player closes it and launched again
/// on the same data folder.
/// </summary>
public sealed class EndToEndTests : IDisposable
{
    const string Title = "Card Battler end to end";
    // Four times the stock HP, set in the new record before the battle scene reads it: the tutorial
    // and every screen stay as they are, while the stock player's usual defeat at the boss is ruled out.
    const double SturdyHP = 400;

    readonly ITestOutputHelper output;
    // The whole run's data folder, seed and logged errors; each launch runs on it.
    readonly TestRig rig = new(seed: 6, language: "en");
    readonly string shots = Path.Combine(WindowSession.RepoRoot, "artifacts", "screenshots");
    GameWindow? window;
    int shotCount;

    public EndToEndTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(shots);
        foreach (var old in Directory.GetFiles(shots, "e2e-*.png")) File.Delete(old);
    }

    public void Dispose()
    {
        try { window?.Dispose(); }
        finally { rig.Dispose(); }
    }

    [Fact]
    public void A_first_run_of_stage_one_is_played_by_clicks_to_its_boss_through_a_relaunch_and_reaches_stage_two()
    {
        var clock = Stopwatch.StartNew();
        Assert.Empty(Directory.GetFileSystemEntries(rig.DataDir));

        window = Launch(record =>
        {
            // A first launch: the game made a new record, with the tutorial at its start.
            var d = record.playerData;
            Assert.Equal((1, 1, 0, 8, 0.0), (d.Stage, d.SubStage, d.step, d.OwnedCards.Count, d.Coin));
            d.MaxHP = d.CurrentHP = SturdyHP;
        });
        var player = new EndToEndPlayer(window);
        player.Seen = name => Shot(name, player);
        // Each won battle adds its captured card, and only that one.
        player.Captured = before =>
        {
            Assert.Equal(before + 1, Player.OwnedCards.Count);
            Assert.Equal(before + 1, Player.getCardsSum);
        };

        bool relaunched = false;
        // A guard against a run that no longer moves on, not a measure of speed.
        while (!player.HasSeen("2-01-battle") && player.Taps < 1000 && clock.Elapsed < TimeSpan.FromMinutes(10))
        {
            if (!relaunched && Player.SubStage == 4 && player.Stage is { IsSetUp: true } sm && player.HandReady(sm))
            {
                Relaunch(player);
                relaunched = true;
                continue;
            }
            player.Step();
            Assert.True(Player.Coin >= 0, $"coins went negative: {Player.Coin}");
            Assert.InRange(Player.CurrentHP, 0, Player.MaxHP);
        }
        foreach (var line in player.Moves) output.WriteLine(line);
        output.WriteLine($"{clock.Elapsed.TotalSeconds:0.0} s, {player.Taps} taps");

        Assert.True(relaunched, "the run never reached level 4");
        Assert.True(player.HasSeen("2-01-battle"), $"the run did not reach the first battle of stage 2: it is on {Player.Stage}-{Player.SubStage}");

        // Every level of the tutorial plan, in order (the random level 8 as a battle or a shop), then
        // level 1 of stage 2 after the boss, through a save and a reload, with full HP.
        Assert.Equal(Enumerable.Range(1, 10).Select(l => (1, l)).Append((2, 1)), player.LevelsEntered);
        // The scene was built at the launch, the relaunch and the change of stage, and never in between.
        Assert.Equal(new[] { (1, 1), (1, 4), (2, 1) }, player.SceneStarts);
        Assert.Equal(2, Player.StageHigh);
        var saved = SaveStore.Open(rig.DataDir).Load<GameParam?>("GameParamData", null);
        Assert.NotNull(saved);
        Assert.Equal((2, 1, SturdyHP), (saved!.playerData.Stage, saved.playerData.SubStage, saved.playerData.CurrentHP));

        Assert.InRange(player.BattlesWon, 7, 8);
        Assert.Equal(8 + player.BattlesWon, Player.OwnedCards.Count);

        Assert.NotEmpty(player.Purchases);
        foreach (var (item, cost, before, after) in player.Purchases)
        {
            Assert.Equal(before - cost, after);
            Assert.Contains(item, Player.OwnedItems);
        }
        var (hpBefore, hpAfter) = Assert.Single(player.Heals);
        Assert.Equal(Math.Min(SturdyHP, hpBefore + SturdyHP * 0.2), hpAfter);

        Assert.Empty(rig.Errors.All);
    }

    static PlayerData Player => SaveLoadManager.Instance!.GameParamData.playerData;

    /// <summary>Game seconds per real second.</summary>
    const float GameSpeed = 2f;

    /// <summary>
    /// The game on the test's data folder. Frames as fast as the machine draws them (no cap, and no
    /// multisampling, which halves the frame rate under software GL), and the game clock at twice the
    /// wall clock: every wait and motion of the game runs on game time, so the run is the same, only
    /// shorter. The random source runs on from the first launch.
    /// </summary>
    GameWindow Launch(Action<GameParam> prepare) => new(output, prepare, new GameOptions
    {
        DataDir = rig.DataDir,
        Seed = null,
        Window = new RaylibWindowOptions { Title = Title, TargetFps = 0, Msaa = false },
        TimeScale = GameSpeed,
    });

    /// <summary>
    /// Level 4 has been reached and saved on the way: the player closes the window in the middle of
    /// its battle and starts the game again, which must find the run where the save left it.
    /// </summary>
    void Relaunch(EndToEndPlayer player)
    {
        var d = Player;
        var before = Run(d);
        // The level advance saved the run on its way here; nothing of it has changed since.
        var onDisk = SaveStore.Open(rig.DataDir).Load<GameParam?>("GameParamData", null);
        Assert.NotNull(onDisk);
        Assert.Equal(before, Run(onDisk!.playerData));
        Shot("1-04-before-quit", player);

        window!.CloseAsPlayer();
        window.Dispose();
        window = Launch(_ => { });
        player.Relaunched(window);

        Assert.Equal(before, Run(Player));
        Assert.Equal(SturdyHP, Player.MaxHP);
        var sm = player.WaitForSetUp();
        Assert.True(player.RunUntil(() => player.HandReady(sm), 10), "the battle of level 4 did not start again after the relaunch");
        Shot("1-04-relaunch", player);
    }

    /// <summary>What makes a run the same run: where it is, what it owns, how far the tutorial and the plan go.</summary>
    static (int stage, int level, double coins, int cards, int step, string plan) Run(PlayerData d) =>
        (d.Stage, d.SubStage, d.Coin, d.OwnedCards.Count, d.step, string.Join(",", d.eventList));

    void Shot(string name, EndToEndPlayer player)
    {
        // A level's screen shows its level ("1-04-shop": "Lv.1-4"; the boss level is "Lv.1-X").
        var level = System.Text.RegularExpressions.Regex.Match(name, @"^(\d)-(\d\d)-");
        if (level.Success && player.Stage is { } sm)
        {
            int stage = int.Parse(level.Groups[1].Value), sub = int.Parse(level.Groups[2].Value);
            Assert.Equal(sub == 10 ? $"Lv.{stage}-X" : $"Lv.{stage}-{sub}", sm.stageUI.lvText.Value);
        }
        var file = Path.Combine(shots, $"e2e-{++shotCount:00}-{name}.png");
        var px = window!.Backend.TakeScreenshot(file);
        output.WriteLine($"screenshot: {file}");
        Assert.True(File.Exists(file), $"screenshot not written: {file}");
        // A frame that is nearly all black means nothing was drawn.
        Assert.True(WindowSession.ShareOfWindow(px, 0, 0, px.Width, px.Height, p => !WindowSession.Dark(p)) > 0.1f,
            $"the screen {name} is blank");
    }
}
