/*
 * Writes damaged saves into a temporary folder, starts the game on that folder and checks what
 * opens, which notices the player gets and which files are left beside the save. A case takes the
 * payload from GoodPayload, lets a Damage change it and puts the resulting bytes where the game
 * looks for its save. Envelope computes the checksum after the change, so a damaged record still
 * sits in a sound document; damage to the document itself has to cut or bypass the envelope.
 * InFolder owns the folder, and ReachPlay drives the game to a playable point before the
 * assertions run.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using CardBattler.Engine.Storage;
using CardBattler.Tests.Support;
using CardBattler.TestSupport;
using Told = CardBattler.Engine.Storage.StoreProblemKind;

namespace CardBattler.Tests.Robustness;

/// <summary>
/// Damaged save files on disk, each launched through the real scenes: the game must reach a battle or the
/// home screen, say what it found (in the log and to the player), keep whatever it could not read beside
/// the save, and keep every value of the player's progress that it could read.
/// </summary>
public class DamagedSaveFileTests
{
    /// <summary>
    /// What must lie beside the save afterwards: nothing, one save.json.corrupt-* file with the
    /// bytes of the whole file, or one save.json.unreadable-* file with only the game record.
    /// </summary>
    public enum Aside { None, Corrupt, Unreadable }

    /// <summary>
    /// A damage to the saved document: the payload of a good save in, the bytes of the file out. Keeps: the
    /// progress survives (coins and the Bear card of the good save); Told: what the player's notice reports.
    /// </summary>
    public sealed record Damage(string Name, Func<JsonObject, byte[]> Make, Aside Aside, string Warning, bool Keeps, Told[] Told,
        Action<PlayerData>? Then = null)
    {
        /// <summary>
        /// Replaces the record's generated listing of all its properties, so that a theory row
        /// shows under its short name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Both helpers return live nodes of the payload, so an assignment through them changes the
    /// payload itself. FirstCard needs a card list with at least one entry.
    /// </summary>
    static JsonObject Player(JsonObject payload) => payload["GameParamData"]!["playerData"]!.AsObject();
    static JsonObject FirstCard(JsonObject payload) => Player(payload)["OwnedCards"]![0]!.AsObject();

    /// <summary>
    /// Returns a function that runs later, on the payload handed to it by the test. Because the
    /// checksum is made from the changed text, the file passes the document check and the damage is
    /// met only when the record is read.
    /// </summary>
    static Func<JsonObject, byte[]> Record(Action<JsonObject> change) => payload =>
    {
        change(payload);
        return Envelope(payload.ToJsonString());
    };

    /// <summary>
    /// Compared in order with the notices: first what became of the damaged data, then what was
    /// opened instead. KeptAside on its own means the record was still used, apart from the values
    /// that could not be read.
    /// </summary>
    static readonly Told[] NewGameAfterDamage = { Told.MovedAside, Told.NoSaveFound };
    static readonly Told[] NewGameKeptAside = { Told.KeptAside, Told.NoSaveFound };
    static readonly Told[] KeptAside = { Told.KeptAside };
    static readonly Told[] Nothing = Array.Empty<Told>();

    /// <summary>
    /// Type and range are separate hurdles. A stage of 1e308 does not fit an integer, is read as
    /// 2147483647 and then clamped to 4, so the record is kept aside. Coins of 1e308 do read as a
    /// number and are only clamped, so nothing is put aside. Keeps is false in some clamped rows
    /// because the damaged value is itself the coins or the card list that the Keeps check looks
    /// at; for the two coin rows Then checks the replacement instead.
    /// </summary>
    public static TheoryData<Damage> Damages => new()
    {
        // The document itself is damaged: moved aside whole, a new game, both said.
        new Damage("truncated", p => Envelope(p.ToJsonString())[..200], Aside.Corrupt, "is damaged", false, NewGameAfterDamage),
        new Damage("random bytes", _ => RandomBytes(3000), Aside.Corrupt, "is damaged", false, NewGameAfterDamage),
        new Damage("no checksum", p => Encoding.UTF8.GetBytes($"{{\"format\": 1, \"payload\": {p.ToJsonString()}}}"), Aside.Corrupt, "no payload or checksum", false, NewGameAfterDamage),
        new Damage("nested 100,000 deep", _ => Encoding.UTF8.GetBytes(new string('[', 100_000)), Aside.Corrupt, "is damaged", false, NewGameAfterDamage),

        // The record has lost a part it cannot do without: kept aside, and a new game that is said to be one.
        new Damage("a string where the coins are", Record(p => Player(p)["Coin"] = "lots"), Aside.Unreadable, "does not read as", false, NewGameKeptAside),
        new Damage("a number where the card list is", Record(p => Player(p)["OwnedCards"] = 5), Aside.Unreadable, "does not read as", false, NewGameKeptAside),
        new Damage("a null player record", Record(p => p["GameParamData"]!["playerData"] = null), Aside.Unreadable, "playerData: missing", false, NewGameKeptAside),
        new Damage("no player record", Record(p => p["GameParamData"]!.AsObject().Remove("playerData")), Aside.Unreadable, "playerData: missing", false, NewGameKeptAside),
        new Damage("no card list", Record(p => Player(p).Remove("OwnedCards")), Aside.Unreadable, "playerData.OwnedCards: missing", false, NewGameKeptAside),
        new Damage("no coins", Record(p => Player(p).Remove("Coin")), Aside.Unreadable, "playerData.Coin: missing", false, NewGameKeptAside),
        new Damage("a record that is a list", Record(p => p["GameParamData"] = new JsonArray(1, 2)), Aside.Unreadable, "does not read as", false, NewGameKeptAside),

        // One value this build cannot read costs only that value.
        new Damage("a card of an unknown monster", Record(p => FirstCard(p)["monster"] = "Dragon"), Aside.Unreadable, "OwnedCards[0]: could not be read", true, KeptAside,
            d => Assert.Equal(9 - 1, d.OwnedCards.Count)),
        new Damage("a card level of the wrong type", Record(p => FirstCard(p)["lv"] = "high"), Aside.Unreadable, "OwnedCards[0]: could not be read", true, KeptAside,
            d => Assert.Equal(9 - 1, d.OwnedCards.Count)),
        new Damage("an unknown item in the bag", Record(p => Player(p)["OwnedItems"] = new JsonArray("Apple", "Sword")), Aside.Unreadable, "OwnedItems[1]: could not be read", true, KeptAside,
            d => Assert.Equal(new[] { Item.Apple }, d.OwnedItems)),
        new Damage("an unknown buff", Record(p => Player(p)["Buffs"] = new JsonArray(new JsonObject { ["BuffType"] = "Glow", ["Value"] = 1, ["TurnLife"] = 2 })),
            Aside.Unreadable, "Buffs[0]: could not be read", true, KeptAside, d => Assert.Empty(d.Buffs)),
        new Damage("an unknown monster in the collection", Record(p => Player(p)["ifUnrockMonsterDic"]!["Dragon"] = true), Aside.Unreadable, "the key does not read as Mon", true, KeptAside,
            d => Assert.True(d.ifUnrockMonsterDic[Mon.Fang])),
        new Damage("an unknown game state", Record(p => p["GameParamData"]!["currentState"] = "Flying"), Aside.Unreadable, "currentState: \"Flying\" does not read as GameState", true, KeptAside),
        new Damage("a run count beyond any integer", Record(p => Player(p)["RetryCount"] = 1e20), Aside.Unreadable, "does not fit Int32", true, KeptAside,
            d => Assert.Equal(int.MaxValue, d.RetryCount)),
        new Damage("a stage beyond any integer", Record(p => Player(p)["Stage"] = 1e308), Aside.Unreadable, "saved stage 2147483647 is out of range; 4 is used", true, KeptAside,
            d => Assert.Equal(4, d.Stage)),

        // Values the build reads but that lie outside the game: clamped, with a warning.
        new Damage("coins of 1e308", Record(p => Player(p)["Coin"] = 1e308), Aside.None, "saved coins 1E+308 is out of range", false, Nothing,
            d => Assert.Equal(RecordRepair.CoinLimit, d.Coin)),
        new Damage("coins of -1000", Record(p => Player(p)["Coin"] = -1000), Aside.None, "saved coins -1000 is out of range; 0 is used", false, Nothing,
            d => Assert.Equal(0, d.Coin)),
        new Damage("stages beyond the last", Record(p => { Player(p)["Stage"] = 7; Player(p)["StageHigh"] = 99; }), Aside.None, "saved highest stage 99 is out of range; 4 is used", true, Nothing,
            d => Assert.Equal((4, 4), (d.Stage, d.StageHigh))),
        new Damage("a mana of 500", Record(p => Player(p)["MaxMana"] = 500), Aside.None, "saved mana 500 is out of range; 99 is used", true, Nothing,
            d => Assert.Equal(99, d.MaxMana)),
        new Damage("a bag of a million", Record(p => Player(p)["itemLimit"] = 1_000_000), Aside.None, "saved bag size 1000000 is out of range; 99 is used", true, Nothing,
            d => Assert.Equal(99, d.itemLimit)),
        new Damage("a card of level 999", Record(p => FirstCard(p)["lv"] = 999), Aside.None, "has level 999; level 10 is used", true, Nothing,
            d => Assert.Equal(10, d.OwnedCards[0].lv)),
        new Damage("an enemy party with its lists missing", Record(p => p["GameParamData"]!["enemyData"] = new JsonObject { ["enemyCount"] = 2 }),
            Aside.None, "saved enemy party is damaged", true, Nothing),
        new Damage("HP not a number", Record(p => Player(p)["CurrentHP"] = "NaN"), Aside.None, "saved HP is not a number", true, Nothing),
        new Damage("maximum HP of minus infinity", Record(p => Player(p)["MaxHP"] = "-Infinity"), Aside.None, "saved maximum HP", true, Nothing),
        new Damage("HP of 1e308 over a maximum of 100", Record(p => Player(p)["CurrentHP"] = 1e308), Aside.None, "saved HP", true, Nothing),
        new Damage("a level far out of range", Record(p => Player(p)["SubStage"] = int.MaxValue), Aside.None, "out of range", true, Nothing),
        new Damage("an empty card list", Record(p => Player(p)["OwnedCards"] = new JsonArray()), Aside.None, "card list is empty", false, Nothing),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_file_opens_a_playable_game_with_a_warning_and_keeps_the_damage_aside(Damage damage) => InFolder(folder =>
    {
        // Held in memory because the game may move or rewrite the file, and the copy set aside is
        // compared with these bytes.
        byte[] bad = damage.Make(GoodPayload());
        File.WriteAllBytes(Path.Combine(folder, SaveStore.FileName), bad);

        using var game = new HeadlessGame(seed: 2, dataDir: folder);
        var sm = game.WaitForSetUp();
        Assert.True(ReachPlay(game, sm), $"no battle and no home screen: {sm.CurrentGameState}, {sm.CurrentTurn}");

        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(damage.Warning, StringComparison.Ordinal));
        Assert.Equal(0, Log.Count(LogLevel.Error));
        var d = game.Player;
        // The upper bound is the loaded maximum, so a bad maximum fails too: one below 1 leaves no
        // valid HP, and NaN sorts below every number in .NET comparisons.
        Assert.InRange(d.CurrentHP, 1, d.MaxHP);
        Assert.InRange(d.SubStage, 1, 10);
        Assert.NotEmpty(d.OwnedCards);
        // The coins and the level 2 Bear are the marks of the good save; a new game has neither.
        if (damage.Keeps)
        {
            Assert.Equal(GoodCoins, d.Coin);
            Assert.Contains(d.OwnedCards, c => c.monster == Mon.Bear && c.lv == 2);
        }
        // Looks at the one value this row damaged; rows without such a check leave it null.
        damage.Then?.Invoke(d);
        // An exact sequence, so an extra, missing or reordered notice fails, and a value that was
        // merely clamped must produce none.
        Assert.Equal(damage.Told, SaveLoadManager.Instance!.Notices.Select(n => n.Kind));

        var corrupt = Directory.GetFiles(folder, "save.json.corrupt-*");
        var unreadable = Directory.GetFiles(folder, "save.json.unreadable-*");
        switch (damage.Aside)
        {
            case Aside.Corrupt:
                // Moved aside whole, byte for byte.
                Assert.Equal(bad, File.ReadAllBytes(Assert.Single(corrupt)));
                break;
            case Aside.Unreadable:
                // The document was sound, only the record did not read whole: the record as stored is kept beside it.
                var kept = JsonNode.Parse(File.ReadAllBytes(Assert.Single(unreadable)));
                // Only the record is set aside, not the whole payload. It is compared as a JSON
                // tree, since whitespace may differ between the stored record and the kept file.
                var original = JsonNode.Parse(bad)!["payload"]!["GameParamData"];
                Assert.True(JsonNode.DeepEquals(original, kept), "the kept value is not the one that could not be read");
                break;
            // These values were readable and only out of range, so the repair must leave no file
            // behind.
            case Aside.None:
                Assert.Empty(corrupt);
                Assert.Empty(unreadable);
                break;
        }
    });

    [Fact]
    public void A_damaged_save_beside_a_good_backup_opens_the_backup_and_keeps_the_damaged_file() => InFolder(folder =>
    {
        var good = Envelope(GoodPayload().ToJsonString());
        // Half the bytes end in the middle of the JSON, so the document cannot be parsed at all.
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
        // The same first notice as for a damaged file without a backup, but the second now names
        // the backup instead of a new game.
        Assert.Equal(new[] { Told.MovedAside, Told.RestoredBackup }, SaveLoadManager.Instance!.Notices.Select(n => n.Kind));
    });

    /// <summary>
    /// Each entry must equal the Name of a row in Damages. The rows named here lose the record as a
    /// whole, which is the case where the backup's record steps in.
    /// </summary>
    public static TheoryData<string> LostParts => new() { "no player record", "no card list", "no coins", "a string where the coins are", "a record that is a list" };

    [Theory]
    [MemberData(nameof(LostParts))]
    public void A_record_that_lost_a_part_gives_way_to_the_backups_record(string name)
    {
        // TheoryData yields its rows as object arrays, so the Damage is element 0. Single throws
        // if a name matches no row or more than one, which exposes a renamed row.
        var damage = ((IEnumerable<object[]>)Damages).Select(row => (Damage)row[0]).Single(d => d.Name == name);
        InFolder(folder =>
        {
            // The save reads as a document; only its record is broken. The backup holds the save before it.
            var before = GoodPayload();
            // The backup holds 300 coins against 345 in the save, so the coins alone tell which of
            // the two was opened.
            Player(before)["Coin"] = GoodCoins - 45;
            File.WriteAllBytes(Path.Combine(folder, SaveStore.FileName), damage.Make(GoodPayload()));
            File.WriteAllBytes(Path.Combine(folder, SaveStore.FileName + ".bak"), Envelope(before.ToJsonString()));

            using var game = new HeadlessGame(seed: 2, dataDir: folder);
            var sm = game.WaitForSetUp();
            Assert.True(ReachPlay(game, sm));
            Assert.Equal(GoodCoins - 45, game.Player.Coin);
            Assert.Contains(game.Player.OwnedCards, c => c.monster == Mon.Bear && c.lv == 2);
            // KeptAside rather than MovedAside: the document was sound, and only the record in it
            // was given up.
            Assert.Equal(new[] { Told.KeptAside, Told.RestoredBackup }, SaveLoadManager.Instance!.Notices.Select(n => n.Kind));
            Assert.Single(Directory.GetFiles(folder, "save.json.unreadable-*"));

            // The next save writes the restored record.
            SaveLoadManager.Instance.SaveGameParamData();
            Assert.Equal(GoodCoins - 45, SaveStore.Inspect(Path.Combine(folder, SaveStore.FileName)).Load<GameParam>("GameParamData")!.playerData.Coin);
        });
    }

    [Fact]
    public void A_new_game_in_place_of_an_unreadable_record_is_not_saved_over_it_until_played_on() => InFolder(folder =>
    {
        var payload = GoodPayload();
        // A record without coins counts as lost, and with no backup in the folder the game has to
        // start a new one.
        Player(payload).Remove("Coin");
        byte[] bad = Envelope(payload.ToJsonString());
        string save = Path.Combine(folder, SaveStore.FileName);
        File.WriteAllBytes(save, bad);
        var original = JsonNode.Parse(bad)!["payload"]!["GameParamData"];
        // Reads the file from disk at each call and compares only the record, so other values in
        // the payload may change without affecting the answer.
        bool StillThere() => JsonNode.DeepEquals(original,
            JsonNode.Parse(SaveStore.Inspect(save).Values!["GameParamData"]));

        using var game = new HeadlessGame(seed: 2, dataDir: folder);
        var sm = game.WaitForSetUp();
        Assert.True(ReachPlay(game, sm));
        // Shows that a new game is running, not the old record with its 345 coins.
        Assert.Equal(0, game.Player.Coin);

        // Leaving the app writes the store; a save with nothing played writes no record over the old one.
        game.Host.Quit();
        SaveLoadManager.Instance!.SaveLastDateTime(DateTime.UtcNow);
        SaveLoadManager.Instance.SaveGameParamData();
        // The save was asked for explicitly just above and still must not replace the old record,
        // which the player might yet get back.
        Assert.True(StillThere(), "the new game was saved over the unreadable record before anything was played");

        // Once the player has played on, the new game is saved; the old record stays beside it.
        sm.playerStatus.ChangeCoin(30);
        // The same call that wrote no record before must write one now, because the coin change
        // counts as play. The new game had 0 coins, so 30 are stored.
        SaveLoadManager.Instance.SaveGameParamData();
        Assert.False(StillThere());
        Assert.Equal(30, SaveStore.Inspect(save).Load<GameParam>("GameParamData")!.playerData.Coin);
        // Single also shows that the repeated saves made no second copy of the old record.
        var kept = JsonNode.Parse(File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "save.json.unreadable-*"))));
        Assert.True(JsonNode.DeepEquals(original, kept));
    });

    [Theory]
    [InlineData(Entries.Kind.Folder)]
    [InlineData(Entries.Kind.LinkToEndlessStream)]
    [InlineData(Entries.Kind.Oversized)]
    public void Something_other_than_a_save_file_is_set_aside_and_the_backup_opens(Entries.Kind entry) => InFolder(folder =>
    {
        string save = Path.Combine(folder, SaveStore.FileName);
        // The entry sits at the save's own path, so the game meets it where it expects a regular
        // file. Reading an endless stream to its end would never return, which is why the loads
        // below go through WithinSeconds.
        Entries.Make(entry, save);
        File.WriteAllBytes(save + ".bak", Envelope(GoodPayload().ToJsonString()));
        // Settings and notifications get the same reading.
        Entries.Make(entry, Path.Combine(folder, GameSettings.FileName));
        Entries.Make(entry, Path.Combine(folder, Engine.Platform.LocalNotifications.FileName));

        // Without this, a warning left from earlier could satisfy the check for the settings file.
        Log.Clear();
        var settings = Entries.WithinSeconds(10, () => GameSettings.Load(folder));
        Assert.Equal("", settings.StorePageUrl);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(GameSettings.FileName));
        Entries.WithinSeconds(10, () => Engine.Platform.LocalNotifications.Open(folder));
        using var game = Entries.WithinSeconds(20, () => new HeadlessGame(seed: 2, dataDir: folder));
        Assert.True(ReachPlay(game, game.WaitForSetUp()));
        Assert.Equal(GoodCoins, game.Player.Coin);
        // The same notices as for a corrupt file with a good backup: the player is not told of a
        // special case.
        Assert.Equal(new[] { Told.MovedAside, Told.RestoredBackup }, SaveLoadManager.Instance!.Notices.Select(n => n.Kind));
    });

    /// <summary>Runs the case in a data folder of its own, removed afterwards.</summary>
    static void InFolder(Action<string> body)
    {
        // A fresh folder for each call keeps the searches for files set aside from finding those
        // of another case.
        var folder = Directory.CreateTempSubdirectory("cardbattler-damaged-").FullName;
        try { body(folder); }
        finally
        {
            // Runs after the body has returned and so after its game is disposed. An IOException
            // here is swallowed, because a folder that cannot be deleted must not fail the case or
            // hide its real failure.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Plays on as a player would, closing the tutorial's talks, until a turn is open or the home screen shows.</summary>
    static bool ReachPlay(HeadlessGame game, StageManager sm)
    {
        // At most 40 rounds of half a second, so a game that gets stuck is given up after 20 game
        // seconds and the caller's assertion reports it.
        for (int i = 0; i < 40; i++)
        {
            if (sm.CurrentTurn == Turn.Player || sm.stageUI.homePanel.panelObj.ActiveSelf) return true;
            var close = sm.stageUI.talkPanel.closeBtn;
            // A hidden or not yet interactable button is left alone; the next round tries again
            // once the game has moved on.
            if (close.GameObject.ActiveInHierarchy && close.Interactable) game.Tap(close.GameObject);
            game.RunSeconds(0.5);
        }
        return false;
    }

    /// <summary>
    /// Differs from a new game's 0 and from the 300 of the older backup, so finding it proves that
    /// the good save was read.
    /// </summary>
    const double GoodCoins = 345;
    /// <summary>
    /// Kept as text rather than as a node tree, because callers edit the tree they are given.
    /// </summary>
    static string? goodPayload;

    /// <summary>The payload of a real save of a game in progress, written by the game itself.</summary>
    internal static JsonObject GoodPayload()
    {
        // The game is run only for the first caller; later ones reuse the stored text.
        if (goodPayload == null)
        {
            using var game = new HeadlessGame(seed: 1, prepare: r =>
            {
                r.playerData.step = 10;
                r.playerData.Coin = GoodCoins;
                // Added to the starting cards, which makes nine in all. That is why the rows that
                // lose one unreadable card expect 9 - 1.
                r.playerData.OwnedCards.Add(new CardData(Mon.Bear) { lv = 2 });
            });
            game.WaitForSetUp();
            SaveLoadManager.Instance!.SaveGameParamData();
            var doc = JsonNode.Parse(File.ReadAllBytes(Path.Combine(game.DataDir, SaveStore.FileName)))!;
            goodPayload = doc["payload"]!.ToJsonString();
        }
        // Parsed anew at each call, so the damage done in one case cannot reach the next.
        return JsonNode.Parse(goodPayload)!.AsObject();
    }

    /// <summary>The store's document around a payload: format, the SHA-256 of the payload's exact bytes, payload.</summary>
    internal static byte[] Envelope(string payload)
    {
        string sum = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(payload)));
        // The string that was hashed is pasted in unchanged. Parsing or reindenting it between the
        // two steps would alter the bytes, and each record case would turn into a checksum
        // failure.
        return Encoding.UTF8.GetBytes($"{{\"format\": {SaveStore.FormatVersion}, \"checksum\": \"{sum}\", \"payload\": {payload}}}");
    }

    static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        // The fixed seed gives the same bytes on each run, so a failure can be reproduced.
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
