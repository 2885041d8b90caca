/*
 * Checks the save store from end to end: exact round trips, defaults, damaged files, newer
 * formats, backups, the document layout and the choice of folder. Most tests save through one
 * store, alter the file's bytes if needed, and then open another store on the same folder to see
 * what the disk gives back. The record types at the top supply the awkward shapes, such as enum
 * keys, nested lists, non-finite numbers and cycles. The clock is pinned for every test, so the
 * names of files set aside can be predicted, and it is put back afterwards.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using CardBattler.Engine.Storage;

namespace CardBattler.Engine.Tests.Storage;

/// <summary>
/// The order matters: numbers are read as positions, so a stored 2 must give Wing, and SampleRun
/// casts 0 to 3 to these members.
/// </summary>
public enum Beast { Fang, Stone, Wing, Tide }

/// <summary>
/// Used as a dictionary key, which JSON can only hold as a property name; the tests expect the
/// member's name there.
/// </summary>
public enum Counter { Try, Show, Alternative }

/// <summary>
/// The data sits in public fields, which System.Text.Json skips unless told otherwise, so the round
/// trips also prove that the store includes fields.
/// </summary>
public sealed class CardRecord
{
    public Beast mon = Beast.Fang;
    public int lv = 1;
    public bool isUsedThisBattle;
    public double power = 10;
}

public sealed class BuffRecord
{
    public Beast type;
    public int turns;
    public double value;
}

/// <summary>
/// Gathers the shapes that are hard to store exactly. Initial values serve as the defaults for
/// members that the JSON lacks.
/// </summary>
public sealed class RunRecord
{
    public int Stage = 1;
    public double CurrentHP = 100;
    public float volume = 0.2f;
    public double precise;
    public double broken;
    public List<CardRecord> OwnedCards = new();
    /// <summary>
    /// The default already holds one empty inner list, so a reader that appended to it instead of
    /// replacing it would give the wrong count.
    /// </summary>
    public List<List<BuffRecord>> buffs = new() { new() };
    public Dictionary<Beast, bool> unlocked = new();
    public Dictionary<Counter, int> rewardCount = new() { [Counter.Try] = 0, [Counter.Show] = 0, [Counter.Alternative] = 0 };
    public string name = "";
    public DateTime when;

    // A run-time link back to a live object: would loop forever if it were written.
    [JsonIgnore] public RunRecord? self;
}

/// <summary>The same record as an older build knew it: no volume, no buffs.</summary>
public sealed class OldSettings
{
    public bool bgmOn = true;
}

/// <summary>
/// Shares only bgmOn with OldSettings; the other members must keep their initial values when an
/// older record is read.
/// </summary>
public sealed class NewSettings
{
    public bool bgmOn = true;
    public float seVolume = 0.8f;
    /// <summary>
    /// A non-empty default, so that keeping it can be told apart from creating an empty list.
    /// </summary>
    public List<int> extra = new() { 7 };
}

/// <summary>
/// Unlike RunRecord.self, this link is not ignored by the serializer, so an object pointing at
/// itself cannot be written as JSON.
/// </summary>
public sealed class Looping
{
    public Looping? next;
}

public class SaveStoreTests : IDisposable
{
    static readonly DateTime Pinned = new(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    /// <summary>
    /// Pinned written as year, month, day, hour, minute and second: 2030-01-02 03:04:05 becomes
    /// 20300102030405. It has to change together with Pinned.
    /// </summary>
    const string Stamp = "20300102030405";

    readonly TempDataFolder dir = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the clock before it is
    /// pinned. The clock is static, and Dispose must restore it for other tests.
    /// </summary>
    readonly Func<DateTime> previousClock = SaveStore.UtcNow;

    public SaveStoreTests() => SaveStore.UtcNow = () => Pinned;

    public void Dispose()
    {
        SaveStore.UtcNow = previousClock;
        dir.Dispose();
    }

    SaveStore Open() => SaveStore.Open(dir.Path);

    static RunRecord SampleRun()
    {
        // The numbers break if digits are lost: 0.1 + 0.2 is 0.30000000000000004 as a double, and
        // NaN has no plain JSON number. The text mixes non-ASCII letters with characters that need
        // escaping.
        var run = new RunRecord
        {
            Stage = 3,
            CurrentHP = 21.600000858306885,
            volume = 0.2f,
            precise = 0.1 + 0.2,
            broken = double.NaN,
            name = "ポルメリア \"quoted\" \\ \n",
            when = new DateTime(2024, 5, 6, 7, 8, 9, 123, DateTimeKind.Utc),
        };
        // Five cards over four beasts, so the last wraps round to Fang at level 5. Widening 1.2f
        // to double gives powers with long fractions.
        for (int i = 0; i < 5; i++)
            run.OwnedCards.Add(new CardRecord { mon = (Beast)(i % 4), lv = i + 1, isUsedThisBattle = i % 2 == 0, power = 10 * Math.Pow(1.2f, i) });
        run.buffs = new() { new() { new BuffRecord { type = Beast.Wing, turns = 2, value = double.PositiveInfinity } }, new() };
        // The keys are deliberately out of enum order, so the later check on key order would
        // notice sorting.
        run.unlocked = new() { [Beast.Tide] = false, [Beast.Fang] = true, [Beast.Stone] = true };
        run.rewardCount[Counter.Show] = 4;
        run.self = run;
        return run;
    }

    static void AssertSameRun(RunRecord expected, RunRecord actual)
    {
        Assert.Equal(expected.Stage, actual.Stage);
        // Comparing the bits allows no tolerance, so a value that only prints the same does not
        // pass.
        Assert.Equal(BitConverter.DoubleToInt64Bits(expected.CurrentHP), BitConverter.DoubleToInt64Bits(actual.CurrentHP));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.volume), BitConverter.SingleToInt32Bits(actual.volume));
        Assert.Equal(BitConverter.DoubleToInt64Bits(expected.precise), BitConverter.DoubleToInt64Bits(actual.precise));
        Assert.True(double.IsNaN(actual.broken));
        Assert.Equal(expected.name, actual.name);
        Assert.Equal(expected.when, actual.when);
        // DateTime equality compares ticks and ignores Kind, so a lost UTC mark would go unnoticed
        // without this line.
        Assert.Equal(expected.when.Kind, actual.when.Kind);
        // The record classes have no value equality, so their members are compared as tuples.
        Assert.Equal(
            expected.OwnedCards.Select(c => (c.mon, c.lv, c.isUsedThisBattle, c.power)),
            actual.OwnedCards.Select(c => (c.mon, c.lv, c.isUsedThisBattle, c.power)));
        Assert.Equal(expected.buffs.Count, actual.buffs.Count);
        Assert.Equal(double.PositiveInfinity, actual.buffs[0].Single().value);
        Assert.Equal(Beast.Wing, actual.buffs[0][0].type);
        Assert.Empty(actual.buffs[1]);
        Assert.Equal(expected.unlocked, actual.unlocked);
        Assert.Equal(expected.unlocked.Keys, actual.unlocked.Keys); // order kept as well
        Assert.Equal(expected.rewardCount, actual.rewardCount);
        Assert.Null(actual.self);
    }

    [Fact]
    public void Records_read_back_exactly_after_reopening()
    {
        var run = SampleRun();
        var store = Open();
        store.Save("GameParamData", run);
        store.Save("seVolume", 0.8f);
        store.Save("lastDateTime", new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        store.Save("ifGotIdleBonus", true);
        store.Save("userId", "ユーザー");

        // Even before reopening, self must come back null although the saved object had it set.
        // The store thus hands out a value read from its stored form, not the caller's object.
        AssertSameRun(run, store.Load("GameParamData", new RunRecord()));

        var again = Open();
        Assert.Empty(again.Warnings);
        Assert.False(again.ReadOnly);
        AssertSameRun(run, again.Load("GameParamData", new RunRecord()));
        Assert.Equal(0.8f, again.Load("seVolume", 0f));
        Assert.Equal(new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc), again.Load("lastDateTime", DateTime.MinValue));
        Assert.True(again.Load("ifGotIdleBonus", false));
        Assert.Equal("ユーザー", again.Load("userId", ""));
    }

    [Fact]
    public void Enums_are_written_by_name_and_numbers_still_read()
    {
        var store = Open();
        store.Save("run", SampleRun());
        string text = File.ReadAllText(store.FilePath);
        Assert.Contains("\"Wing\"", text);
        Assert.Contains("\"Alternative\":0", text);

        var fresh = Open();
        // The card is written with a bare number for the enum, where the store itself would write
        // a name; 2 must read as Wing.
        WriteRaw(fresh, "card", """{"mon":2,"lv":4}""");
        var card = Open().Load("card", new CardRecord());
        Assert.Equal(Beast.Wing, card.mon);
        Assert.Equal(4, card.lv);
    }

    [Fact]
    public void Absent_keys_give_the_default_and_deleted_keys_stay_deleted()
    {
        var store = Open();
        var fallback = new RunRecord();
        // With nothing stored, the caller's own fallback instance comes back, not a copy.
        Assert.Same(fallback, store.Load("GameParamData", fallback));
        Assert.Equal("", store.Load("userId", ""));
        Assert.False(store.HasKey("userId"));

        store.Save("userId", "abc");
        store.Save("keep", 1);
        Assert.True(store.HasKey("userId"));
        store.DeleteKey("userId");
        // Deleting a key that does not exist must pass quietly, without an exception or a later
        // warning.
        store.DeleteKey("never-there");

        var again = Open();
        Assert.False(again.HasKey("userId"));
        Assert.Equal("none", again.Load("userId", "none"));
        Assert.Equal(1, again.Load("keep", 0));
        Assert.Empty(again.Warnings);
    }

    [Fact]
    public void A_record_from_an_older_build_reads_with_the_new_fields_defaults()
    {
        var store = Open();
        store.Save("ConfigData", new OldSettings { bgmOn = false });
        // A member that this build no longer knows is ignored, not an error.
        WriteRaw(store, "Other", """{"bgmOn":false,"removedLongAgo":[1,2,3]}""");

        var again = Open();
        var loaded = again.Load("ConfigData", new NewSettings());
        Assert.False(loaded.bgmOn);
        Assert.Equal(0.8f, loaded.seVolume);
        Assert.Equal(new[] { 7 }, loaded.extra);
        Assert.False(again.Load("Other", new NewSettings()).bgmOn);
        // Missing and unknown members are normal between builds, so neither may log anything above
        // Info.
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_value_that_does_not_read_gives_the_default_with_a_warning_and_is_kept_aside()
    {
        var store = Open();
        // Both members have the wrong kind, a text for a bool and a list for a number. Load then
        // returns the fallback instance itself.
        WriteRaw(store, "ConfigData", """{"bgmOn":"loud","seVolume":[1]}""");
        var again = Open();

        var fallback = new NewSettings();
        Assert.Same(fallback, again.Load("ConfigData", fallback));
        Assert.Contains(again.Warnings, w => w.Contains("\"ConfigData\""));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("\"ConfigData\""));

        // Saving the default over it must not lose what the player had.
        again.Save("ConfigData", fallback);
        // The name carries the key and the pinned time, and the content must be the exact JSON
        // text that failed to read.
        string aside = dir.File($"save.json.unreadable-ConfigData-{Stamp}");
        Assert.Equal("""{"bgmOn":"loud","seVolume":[1]}""", File.ReadAllText(aside));
        Assert.Contains(again.Warnings, w => w.Contains(aside));
    }

    [Fact]
    public void A_value_that_cannot_be_written_keeps_the_stored_one()
    {
        var store = Open();
        store.Save("chain", 5);
        var loop = new Looping();
        loop.next = loop;
        // The failure must show as a warning and not as an exception, and must happen before the
        // stored 5 is replaced.
        store.Save("chain", loop);

        Assert.Contains(store.Warnings, w => w.Contains("\"chain\""));
        Assert.Equal(5, Open().Load("chain", 0));
    }

    /// <summary>
    /// Each member is one way to spoil a file; Damaged turns it into bytes, and its default branch
    /// serves Empty.
    /// </summary>
    public enum Damage { CorruptBytes, Truncated, ZeroFilled, BadChecksum, UnparsableJson, NotADocument, Empty }

    static byte[] Damaged(byte[] good, Damage how)
    {
        // Works on a copy, so callers can still compare with or restore the good bytes.
        var bytes = (byte[])good.Clone();
        switch (how)
        {
            case Damage.CorruptBytes:
                // The byte 0xFF never occurs in valid UTF-8, so the text itself is broken. The
                // loop needs at least 32 bytes to stay within the array.
                for (int i = bytes.Length / 2; i < bytes.Length / 2 + 16; i++) bytes[i] = 0xFF;
                return bytes;
            case Damage.Truncated:
                // Keeps the first two thirds: 150 bytes would become 100.
                return bytes[..(bytes.Length * 2 / 3)];
            case Damage.ZeroFilled:
                return new byte[bytes.Length];
            case Damage.BadChecksum:
                // Still valid JSON, one value changed by hand.
                return Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("\"second\"", "\"sec0nd\""));
            case Damage.UnparsableJson:
                return Encoding.UTF8.GetBytes("{\"format\": 1, \"checksum\": \"00\", \"payload\": {\"run\": ");
            case Damage.NotADocument:
                // Valid JSON, but an array at the root where an object is expected.
                return Encoding.UTF8.GetBytes("[1, 2, 3]");
            default:
                return Array.Empty<byte>();
        }
    }

    /// <summary>Two saves: the file holds "second", its backup "first".</summary>
    SaveStore TwoSaves()
    {
        var store = Open();
        store.Save("run", "first");
        store.Save("run", "second");
        return store;
    }

    [Theory]
    [InlineData(Damage.CorruptBytes)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.ZeroFilled)]
    [InlineData(Damage.BadChecksum)]
    [InlineData(Damage.UnparsableJson)]
    [InlineData(Damage.NotADocument)]
    [InlineData(Damage.Empty)]
    public void A_damaged_file_falls_back_to_the_backup_and_is_moved_aside(Damage how)
    {
        var first = TwoSaves();
        byte[] bad = Damaged(File.ReadAllBytes(first.FilePath), how);
        File.WriteAllBytes(first.FilePath, bad);

        var store = Open();
        Assert.Equal("first", store.Load("run", "default"));
        Assert.False(store.ReadOnly);

        string aside = dir.File($"save.json.corrupt-{Stamp}");
        // The damaged file is moved with its bytes unchanged, so whatever it still holds can be
        // examined later.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Contains(store.Warnings, w => w.Contains(aside));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(aside));

        // The next save starts a healthy file again and keeps the backup good.
        store.Save("run", "third");
        Assert.Equal("third", Open().Load("run", "default"));
        // Opening also checks the backup, so an empty list means that both files are sound after
        // the save.
        Assert.Empty(Open().Warnings);
    }

    [Theory]
    [InlineData(Damage.Truncated, false)]
    [InlineData(Damage.BadChecksum, false)]
    [InlineData(Damage.ZeroFilled, true)]
    [InlineData(Damage.UnparsableJson, true)]
    public void With_no_good_backup_the_store_starts_from_the_defaults(Damage how, bool backupDamagedToo)
    {
        var first = TwoSaves();
        byte[] good = File.ReadAllBytes(first.FilePath);
        File.WriteAllBytes(first.FilePath, Damaged(good, how));
        // Either the backup is spoiled in the same way or it is absent, which decides whether two
        // files or one are set aside.
        if (backupDamagedToo) File.WriteAllBytes(first.BackupPath, Damaged(File.ReadAllBytes(first.BackupPath), how));
        else File.Delete(first.BackupPath);

        var store = Open();
        Assert.Equal("default", store.Load("run", "default"));
        Assert.False(store.HasKey("run"));

        var moved = dir.Names().Where(n => n.StartsWith("save.json.corrupt-" + Stamp, StringComparison.Ordinal)).ToArray();
        // With the clock pinned, both damaged files get the same stamp, so they need distinct
        // names beyond it. That is why the search uses only the common prefix.
        Assert.Equal(backupDamagedToo ? 2 : 1, moved.Length);
        foreach (var name in moved) Assert.Contains(store.Warnings, w => w.Contains(dir.File(name)));
        // Opening alone writes no new save; the file appears again only when something is saved.
        Assert.DoesNotContain("save.json", dir.Names());
    }

    [Fact]
    public void A_file_from_a_newer_format_is_read_but_never_overwritten()
    {
        var first = TwoSaves();
        // A newer build that kept our layout: its values are shown, the file stays as it is.
        string text = File.ReadAllText(first.FilePath).Replace("\"format\": 1", "\"format\": 2");
        // The checksum covers the payload alone, so raising the format number leaves it valid and
        // the values can still be read.
        File.WriteAllText(first.FilePath, text);

        var store = Open();
        Assert.True(store.ReadOnly);
        Assert.Contains(store.Warnings, w => w.Contains("newer") && w.Contains(store.FilePath));
        Assert.Equal("second", store.Load("run", "default"));

        int warningsBefore = Log.Count(LogLevel.Warning);
        store.Save("run", "mine");
        store.Save("run", "mine again");
        // Two refused saves add exactly one warning, while the new value remains available from
        // memory below.
        Assert.Equal(warningsBefore + 1, Log.Count(LogLevel.Warning));
        Assert.Equal("mine again", store.Load("run", "default"));
        Assert.Equal(text, File.ReadAllText(store.FilePath));
        Assert.DoesNotContain(dir.Names(), n => n.Contains("corrupt"));
    }

    [Fact]
    public void A_newer_file_we_cannot_read_shows_the_backup_and_stays_untouched()
    {
        var first = TwoSaves();
        // A newer format without checksum or payload. It cannot be read, but it must not be
        // treated as damage and moved away.
        const string future = """{"format": 7, "chunks": ["zstd:..."]}""";
        File.WriteAllText(first.FilePath, future);

        var store = Open();
        Assert.True(store.ReadOnly);
        Assert.Equal("first", store.Load("run", "default"));
        store.Save("run", "x");
        Assert.Equal(future, File.ReadAllText(store.FilePath));
    }

    [Fact]
    public void The_backup_holds_the_previous_good_copy()
    {
        var store = TwoSaves();
        // The backup is opened as a copy in another folder, so that looking at it cannot alter the
        // files under test.
        Assert.Equal("first", OpenCopyOf(store.BackupPath).Load("run", "default"));
        store.Save("run", "third");
        Assert.Equal("second", OpenCopyOf(store.BackupPath).Load("run", "default"));
        Assert.Equal("third", Open().Load("run", "default"));
    }

    [Fact]
    public void A_missing_file_with_a_backup_restores_the_backup()
    {
        var first = TwoSaves();
        File.Delete(first.FilePath);
        var store = Open();
        Assert.Equal("first", store.Load("run", "default"));
        Assert.Contains(store.Warnings, w => w.Contains(store.BackupPath));
    }

    [Fact]
    public void A_write_cut_off_before_the_rename_keeps_the_old_state()
    {
        var first = TwoSaves();
        byte[] old = File.ReadAllBytes(first.FilePath);
        // What a crash leaves: the new document half written beside the old one.
        first.Save("run", "lost in the crash");
        byte[] next = File.ReadAllBytes(first.FilePath);
        // The extra save was made only to obtain the real bytes of a next document. Putting the
        // old bytes back recreates the moment before the rename.
        File.WriteAllBytes(first.FilePath, old);
        File.WriteAllBytes(first.FilePath + ".tmp", next[..(next.Length / 2)]);

        var store = Open();
        Assert.Equal("second", store.Load("run", "default"));
        // A leftover temporary file is no sign of damage, so opening says nothing; the next save
        // removes it.
        Assert.Empty(store.Warnings);

        store.Save("run", "after");
        Assert.Equal("after", Open().Load("run", "default"));
        Assert.DoesNotContain("save.json.tmp", dir.Names());
    }

    [Fact]
    public void An_unwritable_folder_warns_once_and_keeps_working_in_memory()
    {
        // A plain file where the folder should be: no folder can be made there, whoever runs the test.
        string blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var store = SaveStore.Open(Path.Combine(blocker, "CardBattler"));

        store.Save("run", "one");
        store.Save("run", "two");
        Assert.Equal("two", store.Load("run", "default"));
        // Both saves fail to reach the disk, but only one warning is given, and it names the
        // folder.
        Assert.Single(store.Warnings);
        Assert.Contains(store.Folder, store.Warnings[0]);
    }

    [Fact]
    public void The_file_is_one_document_with_a_format_and_a_checksum_of_its_payload()
    {
        var store = Open();
        store.Save("ConfigData", new NewSettings());
        Assert.Equal(Path.Combine(dir.Path, "save.json"), store.FilePath);

        using var doc = JsonDocument.Parse(File.ReadAllBytes(store.FilePath));
        Assert.Equal(1, doc.RootElement.GetProperty("format").GetInt32());
        var payload = doc.RootElement.GetProperty("payload");
        // Hashes the payload's bytes exactly as they stand in the file. Serializing it again could
        // change spacing or number text and give another sum.
        string expected = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(
            System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(payload)));
        Assert.Equal(expected, doc.RootElement.GetProperty("checksum").GetString());
        // Compared to six decimals, because the stored value began as a float and is read here as
        // a double.
        Assert.Equal(0.8, payload.GetProperty("ConfigData").GetProperty("seVolume").GetDouble(), 6);
    }

    [Fact]
    public void A_thousand_cards_round_trip()
    {
        var run = new RunRecord();
        for (int i = 0; i < 1000; i++) run.OwnedCards.Add(new CardRecord { mon = (Beast)(i % 4), lv = i % 9 + 1, power = i * 1.2 });
        var store = Open();
        store.Save("GameParamData", run);
        var back = Open().Load("GameParamData", new RunRecord());
        Assert.Equal(run.OwnedCards.Select(c => (c.mon, c.lv, c.power)), back.OwnedCards.Select(c => (c.mon, c.lv, c.power)));
    }

    /// <summary>
    /// The third row shows two rules at once: an empty override counts as unset, and a relative
    /// XDG_DATA_HOME is passed over in favour of HOME.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Folders => new()
    {
        // CARDBATTLER_DATA_DIR, XDG_DATA_HOME, HOME -> expected
        { "/data/override", "/xdg", "/home/p", "/data/override" },
        { null, "/xdg", "/home/p", "/xdg/CardBattler" },
        { "", "relative/xdg", "/home/p", "/home/p/.local/share/CardBattler" },
        { null, null, "/home/p", "/home/p/.local/share/CardBattler" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_default_folder_follows_the_environment(string? dataDir, string? xdg, string? home, string expected)
    {
        // The expected paths are Unix paths, so on Windows the test ends without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string? oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            // Setting null removes the variable, which is how the rows express an unset one. These
            // variables belong to the whole process, hence the finally block.
            Environment.SetEnvironmentVariable(SaveStore.DataDirVariable, dataDir);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(expected, SaveStore.DefaultFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
            // Points the variable at this test's folder again, so that a store opened without a
            // path lands there.
            Environment.SetEnvironmentVariable(SaveStore.DataDirVariable, dir.Path);
        }
    }

    [Fact]
    public void Opening_with_no_folder_uses_the_data_dir_variable()
    {
        // Relies on the data folder variable already naming the test's folder, and would otherwise
        // write to another place.
        var store = SaveStore.Open();
        store.Save("k", 1);
        Assert.Equal(dir.File("save.json"), store.FilePath);
        Assert.True(File.Exists(dir.File("save.json")));
    }

    SaveStore OpenCopyOf(string file)
    {
        // A new name for each call lets one test open several copies, and being inside the test
        // folder they are removed with it.
        string other = Path.Combine(dir.Path, "copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(other);
        File.Copy(file, Path.Combine(other, "save.json"));
        return SaveStore.Open(other);
    }

    /// <summary>Puts a value's JSON text straight into the store's file, as another build would have written it.</summary>
    static void WriteRaw(SaveStore store, string key, string json)
    {
        // Makes sure that a file with this key exists to edit. The store goes on holding 0 in
        // memory, so callers must open a new one to see the raw value.
        store.Save(key, 0);
        string text = File.ReadAllText(store.FilePath);
        using var doc = JsonDocument.Parse(text);
        var payload = new Dictionary<string, JsonElement>();
        // The other keys are carried over, so values saved earlier survive the edit. Clone
        // detaches each element from the document that it was parsed from.
        foreach (var p in doc.RootElement.GetProperty("payload").EnumerateObject()) payload[p.Name] = p.Value.Clone();
        payload[key] = JsonDocument.Parse(json).RootElement.Clone();
        byte[] body = JsonSerializer.SerializeToUtf8Bytes(payload);
        string sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(body));
        // The hashed bytes are joined in untouched; building the document by serializing again
        // could make the checksum wrong.
        var full = Encoding.UTF8.GetBytes($"{{\"format\":1,\"checksum\":\"{sum}\",\"payload\":").Concat(body).Append((byte)'}').ToArray();
        File.WriteAllBytes(store.FilePath, full);
    }
}
