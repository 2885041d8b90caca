using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using CardBattler.Engine.Storage;
using CardBattler.Tests.Support;

namespace CardBattler.Tests.Robustness;

/// <summary>
/// Damaged save files on disk, each launched through the real scenes: the game must reach a battle or the
/// home screen, say what it found, and keep whatever it could not read beside the save.
/// </summary>
public class DamagedSaveFileTests
{
    public enum Aside { None, Corrupt, Unreadable }

    /// <summary>A damage to the saved document: the payload of a good save in, the bytes of the file out.</summary>
    public sealed record Damage(string Name, Func<JsonObject, byte[]> Make, Aside Aside, string Warning)
    {
        public override string ToString() => Name;
    }

    static JsonObject Player(JsonObject payload) => payload["GameParamData"]!["playerData"]!.AsObject();

    static Func<JsonObject, byte[]> Record(Action<JsonObject> change) => payload =>
    {
        change(payload);
        return Envelope(payload.ToJsonString());
    };

    public static TheoryData<Damage> Damages => new()
    {
        new Damage("truncated", p => Envelope(p.ToJsonString())[..200], Aside.Corrupt, "is damaged"),
        new Damage("random bytes", _ => RandomBytes(3000), Aside.Corrupt, "is damaged"),
        new Damage("no checksum", p => Encoding.UTF8.GetBytes($"{{\"format\": 1, \"payload\": {p.ToJsonString()}}}"), Aside.Corrupt, "no payload or checksum"),
        new Damage("a string where a number is", Record(p => Player(p)["Coin"] = "lots"), Aside.Unreadable, "does not read as"),
        new Damage("a number where the card list is", Record(p => Player(p)["OwnedCards"] = 5), Aside.Unreadable, "does not read as"),
        new Damage("a stage beyond any integer", Record(p => Player(p)["Stage"] = 1e308), Aside.Unreadable, "does not read as"),
        new Damage("an enemy party with its lists missing", Record(p => p["GameParamData"]!["enemyData"] = new JsonObject { ["enemyCount"] = 2 }),
            Aside.None, "saved enemy party is damaged"),
        new Damage("HP not a number", Record(p => Player(p)["CurrentHP"] = "NaN"), Aside.None, "saved HP is not a number"),
        new Damage("maximum HP of minus infinity", Record(p => Player(p)["MaxHP"] = "-Infinity"), Aside.None, "saved maximum HP"),
        new Damage("HP of 1e308 over a maximum of 100", Record(p => Player(p)["CurrentHP"] = 1e308), Aside.None, "saved HP"),
        new Damage("a level far out of range", Record(p => Player(p)["SubStage"] = int.MaxValue), Aside.None, "out of range"),
        new Damage("a null player record", Record(p => p["GameParamData"]!["playerData"] = null), Aside.None, "no player data"),
        new Damage("an empty card list", Record(p => Player(p)["OwnedCards"] = new JsonArray()), Aside.None, "card list is empty"),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_file_opens_a_playable_game_with_a_warning_and_keeps_the_damage_aside(Damage damage)
    {
        var folder = Directory.CreateTempSubdirectory("cardbattler-damaged-").FullName;
        try
        {
            byte[] bad = damage.Make(GoodPayload());
            File.WriteAllBytes(Path.Combine(folder, SaveStore.FileName), bad);

            using var game = new HeadlessGame(seed: 2, dataDir: folder);
            var sm = game.WaitForSetUp();
            Assert.True(ReachPlay(game, sm), $"no battle and no home screen: {sm.CurrentGameState}, {sm.CurrentTurn}");

            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(damage.Warning, StringComparison.Ordinal));
            Assert.Equal(0, Log.Count(LogLevel.Error));
            var d = game.Player;
            Assert.InRange(d.CurrentHP, 1, d.MaxHP);
            Assert.InRange(d.SubStage, 1, 10);
            Assert.NotEmpty(d.OwnedCards);

            var corrupt = Directory.GetFiles(folder, "save.json.corrupt-*");
            var unreadable = Directory.GetFiles(folder, "save.json.unreadable-*");
            switch (damage.Aside)
            {
                case Aside.Corrupt:
                    // Moved aside whole, byte for byte.
                    Assert.Equal(bad, File.ReadAllBytes(Assert.Single(corrupt)));
                    break;
                case Aside.Unreadable:
                    // The document was sound, only the record could not be read: that value is kept beside it.
                    var kept = JsonNode.Parse(File.ReadAllBytes(Assert.Single(unreadable)));
                    var original = JsonNode.Parse(bad)!["payload"]!["GameParamData"];
                    Assert.True(JsonNode.DeepEquals(original, kept), "the kept value is not the one that could not be read");
                    break;
                case Aside.None:
                    Assert.Empty(corrupt);
                    Assert.Empty(unreadable);
                    break;
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_damaged_save_beside_a_good_backup_opens_the_backup_and_keeps_the_damaged_file()
    {
        var folder = Directory.CreateTempSubdirectory("cardbattler-damaged-").FullName;
        try
        {
            var good = Envelope(GoodPayload().ToJsonString());
            var bad = good[..(good.Length / 2)];
            File.WriteAllBytes(Path.Combine(folder, SaveStore.FileName), bad);
            File.WriteAllBytes(Path.Combine(folder, SaveStore.FileName + ".bak"), good);

            using var game = new HeadlessGame(seed: 2, dataDir: folder);
            var sm = game.WaitForSetUp();
            Assert.True(ReachPlay(game, sm));
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Restored the backup", StringComparison.Ordinal));
            Assert.Equal(GoodCoins, game.Player.Coin);
            Assert.Contains(game.Player.OwnedCards, c => c.monster == Mon.Bear && c.lv == 2);
            Assert.Equal(bad, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "save.json.corrupt-*"))));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Plays on as a player would, closing the tutorial's talks, until a turn is open or the home screen shows.</summary>
    static bool ReachPlay(HeadlessGame game, StageManager sm)
    {
        for (int i = 0; i < 40; i++)
        {
            if (sm.CurrentTurn == Turn.Player || sm.stageUI.homePanel.panelObj.ActiveSelf) return true;
            var close = sm.stageUI.talkPanel.closeBtn;
            if (close.GameObject.ActiveInHierarchy && close.Interactable) game.Tap(close.GameObject);
            game.RunSeconds(0.5);
        }
        return false;
    }

    const double GoodCoins = 345;
    static string? goodPayload;

    /// <summary>The payload of a real save of a game in progress, written by the game itself.</summary>
    static JsonObject GoodPayload()
    {
        if (goodPayload == null)
        {
            using var game = new HeadlessGame(seed: 1, prepare: r =>
            {
                r.playerData.step = 10;
                r.playerData.Coin = GoodCoins;
                r.playerData.OwnedCards.Add(new CardData(Mon.Bear) { lv = 2 });
            });
            game.WaitForSetUp();
            SaveLoadManager.Instance!.SaveGameParamData();
            var doc = JsonNode.Parse(File.ReadAllBytes(Path.Combine(game.DataDir, SaveStore.FileName)))!;
            goodPayload = doc["payload"]!.ToJsonString();
        }
        return JsonNode.Parse(goodPayload)!.AsObject();
    }

    /// <summary>The store's document around a payload: format, the SHA-256 of the payload's exact bytes, payload.</summary>
    static byte[] Envelope(string payload)
    {
        string sum = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(payload)));
        return Encoding.UTF8.GetBytes($"{{\"format\": {SaveStore.FormatVersion}, \"checksum\": \"{sum}\", \"payload\": {payload}}}");
    }

    static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
