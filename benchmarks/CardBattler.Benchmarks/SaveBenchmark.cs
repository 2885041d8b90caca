using System.Diagnostics;
using System.Globalization;
using CardBattler.Engine.Backends.Headless;
using CardBattler.Engine.Core;
using CardBattler.Engine.Storage;

namespace CardBattler.Benchmarks;

/// <summary>
/// Saving a game record that holds 1,000 owned cards, against the durable floor: the very bytes of that
/// save written to a fresh temporary file, flushed to the disk and renamed into place. Runs alternate game
/// and floor (and which goes first), so a busy machine weighs on both alike.
/// </summary>
public static class SaveBenchmark
{
    const int Runs = 10;
    const int SavesPerRun = 20;

    public static void Run(Action<string, double, string> report)
    {
        var dir = Directory.CreateTempSubdirectory("cardbattler-bench-").FullName;
        try
        {
            using var host = new GameHost(new HeadlessBackend());
            host.Scenes.Register("Bench", s => s.CreateRoot("db").AddComponent<GameDB>().GenerateDB());
            host.Scenes.Load("Bench", LoadSceneMode.Single);
            host.RunFrame();

            var record = new GameParam();
            var monsters = GameDB.Instance!.monsterDB.Monsters;
            record.playerData.OwnedCards.Clear();
            for (int i = 0; i < 1000; i++)
                record.playerData.OwnedCards.Add(new CardData(monsters[i % monsters.Length]) { lv = 1 + i % 9, isAssignedDeck = i % 3 == 0 });

            var gameDir = Directory.CreateDirectory(Path.Combine(dir, "game")).FullName;
            var floorDir = Directory.CreateDirectory(Path.Combine(dir, "floor")).FullName;
            var store = SaveStore.Open(gameDir);
            // Warm both paths up (past the JIT's first tiers); the floor writes exactly what the game wrote.
            for (int i = 0; i < 60; i++) store.Save("GameParamData", record);
            byte[] bytes = File.ReadAllBytes(store.FilePath);
            string target = Path.Combine(floorDir, SaveStore.FileName);
            for (int i = 0; i < 60; i++) Floor(bytes, target);

            var game = new List<double>();
            var floor = new List<double>();
            for (int run = 0; run < Runs; run++)
            {
                double g = 0, f = 0;
                if (run % 2 == 0)
                {
                    g = Median(SavesPerRun, () => store.Save("GameParamData", record));
                    f = Median(SavesPerRun, () => Floor(bytes, target));
                }
                else
                {
                    f = Median(SavesPerRun, () => Floor(bytes, target));
                    g = Median(SavesPerRun, () => store.Save("GameParamData", record));
                }
                game.Add(g);
                floor.Add(f);
            }
            if (store.Warnings.Count > 0) throw new InvalidOperationException("the benchmark's saves warned: " + store.Warnings[0]);
            var ratios = game.Zip(floor, (g, f) => g / f).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"save record with 1000 cards: game {game.Min():0.000} / {Stats.Median(game):0.000} ms, floor {floor.Min():0.000} / {Stats.Median(floor):0.000} ms, " +
                $"ratio {ratios.Min():0.00} / {Stats.Median(ratios):0.00} (min / median over {Runs} alternating runs of {SavesPerRun} saves)"));

            var loads = new List<double>();
            for (int i = 0; i < 30; i++)
            {
                var sw = Stopwatch.StartNew();
                var again = SaveStore.Open(gameDir).Read<GameParam>("GameParamData");
                loads.Add(sw.Elapsed.TotalMilliseconds);
                if (again.Value?.playerData.OwnedCards.Count != 1000) throw new InvalidOperationException("round trip lost cards");
            }
            report("load record with 1000 cards", Stats.Median(loads), "ms");
            report("save file size with 1000 cards", bytes.Length / 1024.0, "KiB");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The durable floor: a fresh temporary file, the bytes, a flush to the disk, one rename.</summary>
    static void Floor(byte[] bytes, string target)
    {
        string temp = target + ".tmp-" + Guid.NewGuid().ToString("N");
        using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, target, overwrite: true);
    }

    static double Median(int n, Action action)
    {
        var times = new double[n];
        for (int i = 0; i < n; i++)
        {
            long t = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        return Stats.Median(times);
    }

    /// <summary>Only this figure: dotnet run -c Release --project benchmarks/CardBattler.Benchmarks -- --save</summary>
    public static bool Only(string[] args) => args.Length == 1 && args[0] == "--save";
}

