using System.Diagnostics;
using CardBattler.Engine.Backends.Headless;
using CardBattler.Engine.Core;
using CardBattler.Engine.Storage;

namespace CardBattler.Benchmarks;

/// <summary>Saving and loading a game record that holds 1,000 owned cards.</summary>
public sealed class SaveBenchmark : IFigures
{
    public int Order => 50;

    public void Register(Bench bench)
    {
        var trial = Trial.InProcess("save-load", () => Measure(bench.TempFolder("cardbattler-bench-save-")));
        bench.Add("save of a record with 1,000 cards (median of 30)", "ms", trial["save_ms"]);
        bench.Add("load of a record with 1,000 cards (median of 30)", "ms", trial["load_ms"]);
        bench.Add("save file size with 1,000 cards", "KiB", trial["size_kib"]);
    }

    static Dictionary<string, double> Measure(string dir)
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

        var store = SaveStore.Open(dir);
        store.Save("GameParamData", record); // warm-up
        var saves = new List<double>();
        var loads = new List<double>();
        for (int i = 0; i < 30; i++)
        {
            var sw = Stopwatch.StartNew();
            store.Save("GameParamData", record);
            saves.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            var again = SaveStore.Open(dir).Load<GameParam?>("GameParamData", null);
            loads.Add(sw.Elapsed.TotalMilliseconds);
            if (again?.playerData.OwnedCards.Count != 1000) throw new TrialFailed("round trip lost cards");
        }
        return new Dictionary<string, double>
        {
            ["save_ms"] = Stats.Median(saves),
            ["load_ms"] = Stats.Median(loads),
            ["size_kib"] = new FileInfo(store.FilePath).Length / 1024.0,
        };
    }
}
