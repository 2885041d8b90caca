using System.Diagnostics;
using CardBattler.Engine.Backends.Headless;
using CardBattler.Engine.Core;
using CardBattler.Engine.Storage;

namespace CardBattler.Benchmarks;

/// <summary>Saving and loading a game record that holds 1,000 owned cards.</summary>
public static class SaveBenchmark
{
    public static void Run(Action<string, double, string> report)
    {
        var dir = Directory.CreateTempSubdirectory("cardbattler-bench-").FullName;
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
            if (again?.playerData.OwnedCards.Count != 1000) throw new InvalidOperationException("round trip lost cards");
        }
        report("save record with 1000 cards", Stats.Median(saves), "ms");
        report("load record with 1000 cards", Stats.Median(loads), "ms");
        report("save file size with 1000 cards", new FileInfo(store.FilePath).Length / 1024.0, "KiB");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
