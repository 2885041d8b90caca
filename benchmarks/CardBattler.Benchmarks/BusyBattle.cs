using System.Diagnostics;
using CardBattler.App;
using CardBattler.Battle;
using CardBattler.Engine.Core;
using CardBattler.Engine.Platform;

namespace CardBattler.Benchmarks;

/// <summary>
/// A battle on the real scenes that keeps going: three enemies and a player too strong to fall, the
/// player's turn open with a full hand, and damage numbers popping over every figure.
/// </summary>
public sealed class BusyBattle : IDisposable
{
    readonly GameHost host;
    readonly string folder;
    StageManager sm = null!;

    public GameHost Host => host;

    BusyBattle(IBackend backend)
    {
        folder = Directory.CreateTempSubdirectory("cardbattler-bench-battle-").FullName;
        Environment.SetEnvironmentVariable("CARDBATTLER_DATA_DIR", folder);
        GameSettings.Current = new GameSettings();
        WebRequest.Transport = WebRequest.Offline;
        GameRandom.Seed(9);
        CosmeticRandom.Seed(9);
        host = new GameHost(backend);
    }

    public static BusyBattle Open(IBackend backend)
    {
        var battle = new BusyBattle(backend);
        battle.Start();
        return battle;
    }

    void Start()
    {
        GameScenes.Register(host.Scenes);
        host.Scenes.Load(GameScenes.Manager, LoadSceneMode.Single);
        host.RunFrames(2);
        Records.EndlessBattle(SaveLoadManager.Instance!.GameParamData);

        for (int i = 0; i < 100_000; i++)
        {
            host.RunFrame();
            if (Stage() is { IsSetUp: true, CurrentTurn: Turn.Player } s && s.deckController.hands.Count == 5)
            {
                sm = s;
                return;
            }
        }
        throw new InvalidOperationException("the battle did not reach the player's turn");
    }

    StageManager? Stage() => host.StageManager();

    public void WarmUp()
    {
        for (int i = 0; i < 120; i++) Frame(i, withNumbers: true);
    }

    /// <summary>One frame; every eighth a damage number pops over each figure.</summary>
    public void Frame(int i, bool withNumbers)
    {
        if (withNumbers && i % 8 == 0)
        {
            for (int slot = 0; slot < 3; slot++) sm.damageTextGenerator.GenerateDamageText(slot, 100 + i % 900, i % 16 == 0);
            sm.damageTextGenerator.GeneratePlayerDamageText(7 + i % 50, false);
        }
        host.RunFrame();
    }

    /// <summary>The median frame while numbers fly.</summary>
    public double TimeFrames(int frames)
    {
        var times = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame(i, withNumbers: true);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return Stats.Median(times);
    }

    /// <summary>Bytes allocated on this thread per frame of the open turn, nothing being tapped.</summary>
    public long AllocatedPerFrame(int frames)
    {
        // Let the last numbers land and go back to their pool first.
        for (int i = 0; i < 90; i++) Frame(i, withNumbers: false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Frame(i, withNumbers: false);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
