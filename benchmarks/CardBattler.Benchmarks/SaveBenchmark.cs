/*
 * Measures saving and loading a record of 1,000 cards, with a plain write, flush and rename of the
 * same bytes as the floor for the save. One lazily built setup holds the record, the store and the
 * saved bytes, and the save, floor and load trials share it. Its constructor must save before it
 * can read those bytes, and must have them before the floor can run. Loading reads the file the
 * saves left behind.
 */
using System.Diagnostics;
using CardBattler.Engine.Backends.Headless;
using CardBattler.Engine.Core;
using CardBattler.Engine.Storage;

namespace CardBattler.Benchmarks;

/// <summary>
/// Saving a game record that holds 1,000 owned cards, against the durable floor: the very bytes of that
/// save written to a fresh temporary file, flushed to the disk and renamed into place. Then loading it.
/// </summary>
public sealed class SaveBenchmark : IFigures
{
    public int Order => 50;

    const int SavesPerRun = 20;

    public void Register(Bench bench)
    {
        Setup? made = null;
        // Built on the first call and then reused, so the two warm-up loops run once; S() is
        // evaluated before Median starts its clock, which keeps the setup out of the timings.
        Setup S() => made ??= new Setup(bench.TempFolder("cardbattler-bench-save-"));
        bench.Add($"save of a record with 1,000 cards (median of {SavesPerRun} saves a run)", "ms",
            Trial.InProcess("save", () => S().Median(SavesPerRun, s => s.Save())),
            Trial.InProcess("save floor", () => S().Median(SavesPerRun, s => s.Floor())),
            target: "ratio ≤ 1.5", note: "floor: the same bytes to a new temporary file, flushed to the disk, renamed", runs: 10);
        var load = Trial.InProcess("load", () => S().Load());
        bench.Add("load of a record with 1,000 cards (median of 30)", "ms", load["load_ms"]);
        bench.Add("save file size with 1,000 cards", "KiB", load["size_kib"]);
    }

    sealed class Setup
    {
        readonly GameParam record;
        readonly SaveStore store;
        readonly string gameDir;
        readonly byte[] bytes;
        readonly string floorTarget;

        public Setup(string dir)
        {
            // The catalogues are needed only to build the record; a save needs no host.
            using (var host = new GameHost(new HeadlessBackend()))
            {
                host.Scenes.Register("Bench", s => s.CreateRoot("db").AddComponent<GameDB>().GenerateDB());
                host.Scenes.Load("Bench", LoadSceneMode.Single);
                host.RunFrame();
                record = new GameParam();
                var monsters = GameDB.Instance!.monsterDB.Monsters;
                record.playerData.OwnedCards.Clear();
                // Monsters repeat once the catalogue is used up, and levels cycle from 1 to 9:
                // card 0 has level 1 and is in the deck, card 10 has level 2 and is not. Every
                // third card is assigned, 334 in all.
                for (int i = 0; i < 1000; i++)
                    record.playerData.OwnedCards.Add(new CardData(monsters[i % monsters.Length]) { lv = 1 + i % 9, isAssignedDeck = i % 3 == 0 });
            }
            gameDir = Directory.CreateDirectory(Path.Combine(dir, "game")).FullName;
            store = SaveStore.Open(gameDir);
            // A second of each first, past the JIT's quick first tiers; the floor writes exactly what the game wrote.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed < TimeSpan.FromSeconds(1)) Save();
            // The file exists only because the loop above has saved; Floor needs both this array
            // and the target path, so its own warm-up comes after them.
            bytes = File.ReadAllBytes(store.FilePath);
            floorTarget = Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "floor")).FullName, SaveStore.FileName);
            warm.Restart();
            while (warm.Elapsed < TimeSpan.FromSeconds(1)) Floor();
        }

        public void Save()
        {
            store.Save("GameParamData", record);
            if (store.Warnings.Count > 0) throw new TrialFailed("the save warned: " + store.Warnings[0]);
        }

        public void Floor()
        {
            // The unique name lets CreateNew succeed on every call, and sharing the target's
            // folder keeps the move a rename within one volume.
            string temp = floorTarget + ".tmp-" + Guid.NewGuid().ToString("N");
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(bytes);
                // The flush reaches the disk before the rename, so the target's name is not given
                // to bytes still waiting in the system's cache.
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, floorTarget, overwrite: true);
        }

        /// <summary>
        /// Times each call separately and returns the middle value, so one slow disk flush among 20
        /// saves hardly moves the result.
        /// </summary>
        public double Median(int n, Action<Setup> action)
        {
            var times = new double[n];
            for (int i = 0; i < n; i++)
            {
                long t = Stopwatch.GetTimestamp();
                action(this);
                times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            return Stats.Median(times);
        }

        public Dictionary<string, double> Load()
        {
            var loads = new List<double>();
            for (int i = 0; i < 30; i++)
            {
                var sw = Stopwatch.StartNew();
                // A new store is opened on each pass, so the time covers opening as well as
                // reading.
                var again = SaveStore.Open(gameDir).Read<GameParam>("GameParamData");
                loads.Add(sw.Elapsed.TotalMilliseconds);
                // Checked after the time is taken. A null Value also fails, since null differs
                // from 1000.
                if (again.Value?.playerData.OwnedCards.Count != 1000) throw new TrialFailed("round trip lost cards");
            }
            return new Dictionary<string, double> { ["load_ms"] = Stats.Median(loads), ["size_kib"] = bytes.Length / 1024.0 };
        }
    }
}

