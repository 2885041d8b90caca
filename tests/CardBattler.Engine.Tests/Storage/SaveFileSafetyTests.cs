/*
 * Exercises the save store, the notification file and the data folder lock on a real temporary
 * folder. Tests plant links, folders, pipes, endless streams, cut files or read-only modes at the
 * names the engine uses, then check what remains on disk. The usual path is to save through one
 * store, disturb the files, open a second store on the same folder and assert on its values,
 * warnings and problems. Reopening matters because a store also answers from memory. A second
 * group writes hand-made JSON under a valid checksum, so that single values fail while the
 * document itself passes.
 */
using System.Text;
using CardBattler.Engine.Platform;
using CardBattler.Engine.Storage;
using CardBattler.TestSupport;

namespace CardBattler.Engine.Tests.Storage;

/// <summary>
/// Covers the files themselves: what may stand at a name the engine reads or writes, and what must
/// survive. Each test gets a fresh folder and a fresh outside file, because the constructor runs
/// once per test case.
/// </summary>
public class SaveFileSafetyTests : IDisposable
{
    readonly TempDataFolder dir = new();
    readonly string victim;

    public SaveFileSafetyTests()
    {
        // What a planted link points at: a file outside the folder that the game must never touch.
        victim = Path.Combine(Directory.CreateTempSubdirectory("cardbattler-victim-").FullName, "system.conf");
        File.WriteAllText(victim, "keep me");
    }

    public void Dispose()
    {
        dir.Dispose();
        // The outside file has a temporary folder of its own, so its parent is what gets deleted.
        // A failed delete is swallowed, since leftovers in the temp directory say nothing about
        // the test.
        try { Directory.Delete(Path.GetDirectoryName(victim)!, true); } catch (IOException) { }
    }

    /// <summary>
    /// Every call builds a new store from the disk, so Open().Load(...) shows what was really
    /// written and not what an earlier store still holds in memory.
    /// </summary>
    SaveStore Open() => SaveStore.Open(dir.Path);

    [Theory]
    [InlineData("save.json.bak")]
    [InlineData("save.json.tmp")]
    [InlineData("save.json.corrupt-none")]
    [InlineData("notifications.json.tmp")]
    public void A_link_planted_at_a_name_the_game_writes_is_replaced_never_written_through(string name)
    {
        var first = Open();
        first.Save("run", "first");
        // The link comes after a first save, so save.json already exists and the following saves
        // have something to back up. A write that followed the link would change the outside file.
        File.CreateSymbolicLink(dir.File(name), victim);

        var store = Open();
        store.Save("run", "second");
        // Two saves are needed to tell the copies apart: the file must end with "third" and the
        // backup with "second", even where the backup's name was a link.
        store.Save("run", "third");
        var notes = LocalNotifications.Open(dir.Path);
        notes.RegisterChannel("channelId", "channelName", "description", NotificationImportance.High);
        // Registering the same channel again gives the notification file a second chance to be
        // written, and must still leave one channel after reopening.
        notes.RegisterChannel("channelId", "channelName", "description", NotificationImportance.High);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal("third", Open().Load("run", "default"));
        Assert.Equal("second", SaveStore.Inspect(store.BackupPath).Load<string>("run"));
        Assert.Single(LocalNotifications.Open(dir.Path).Channels);
    }

    [Fact]
    public void Two_writers_never_share_a_temporary_file()
    {
        // Puts a file in place before the race, so both writers open the same existing state and
        // have a previous file to back up.
        Open().Save("run", 0);
        var a = Open();
        var b = Open();
        // The writers save distinct ranges, 0 to 59 for the first store and 1000 to 1059 for the
        // second, so the surviving value tells which one wrote last.
        var writers = new[] { a, b }.Select((store, k) => new Thread(() =>
        {
            for (int i = 0; i < 60; i++) store.Save("run", k * 1000 + i);
        })).ToList();
        writers.ForEach(t => t.Start());
        writers.ForEach(t => t.Join());

        // Every save reached the disk (racing for the backup's name is no failure of the save).
        Assert.DoesNotContain(a.Problems.Concat(b.Problems), p => p.Kind == StoreProblemKind.NotSaving);
        var last = Open();
        Assert.Empty(last.Warnings);
        // The last write on disk belongs to whichever thread finished last, and that thread's
        // final value has i = 59. So only 59 or 1059 can remain; anything else means a save was
        // lost or mixed.
        Assert.Contains(last.Load("run", -1), new[] { 59, 1059 });
    }

    [Fact]
    public void A_backup_that_cannot_be_made_is_a_warning_and_the_save_is_still_written()
    {
        var store = Open();
        store.Save("run", "first");
        // Nothing can be renamed over a folder that holds something.
        Entries.Make(Entries.Kind.Folder, store.BackupPath);

        store.Save("run", "second");
        store.Save("run", "third");

        Assert.Equal("third", Open().Load("run", "default"));
        // Two saves failed to make their backup, yet one warning is expected: a repeated failure
        // is reported once per store.
        var warning = Assert.Single(store.Warnings);
        Assert.Contains(store.BackupPath, warning);
        Assert.Contains("the save itself was written", warning);
        Assert.DoesNotContain(store.Problems, p => p.Kind == StoreProblemKind.NotSaving);
    }

    /// <summary>
    /// The attribute tells the platform analyzer that the Unix mode calls below are meant for
    /// systems other than Windows, where they throw.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_backup_is_the_previous_file_itself_whatever_its_mode()
    {
        var store = Open();
        store.Save("run", "first");
        byte[] before = File.ReadAllBytes(store.FilePath);
        // The owner may now read the file but not write it. Replacing it by a rename needs write
        // permission on the folder only, so the save has to succeed without opening the old file
        // for writing.
        File.SetUnixFileMode(store.FilePath, UnixFileMode.UserRead);
        store.Save("run", "second");
        File.SetUnixFileMode(store.FilePath, UnixFileMode.UserRead);
        store.Save("run", "third");

        Assert.Empty(store.Warnings);
        Assert.Equal("third", Open().Load("run", "default"));
        Assert.Equal("second", SaveStore.Inspect(store.BackupPath).Load<string>("run"));
        // The saves made now are plain writable files, not copies of an old file's mode.
        Assert.True(File.GetUnixFileMode(store.FilePath).HasFlag(UnixFileMode.UserWrite));
        // The bytes were taken when the file held "first". The backup has since moved on to
        // "second", so equality would mean that it was stuck at the first save.
        Assert.NotEqual(before, File.ReadAllBytes(store.BackupPath));
    }

    /// <summary>
    /// These names are matched literally by the switch in the test below; a new name needs a case
    /// there, or no bad backup is made.
    /// </summary>
    public static TheoryData<string> BadBackups => new() { "empty", "truncated", "zero-filled", "folder", "endless stream", "named pipe" };

    [Theory]
    [MemberData(nameof(BadBackups))]
    public void A_bad_backup_beside_a_good_save_is_made_anew_at_the_start(string how)
    {
        var store = Open();
        store.Save("run", "first");
        store.Save("run", "second");
        byte[] good = File.ReadAllBytes(store.FilePath);
        // The name must be free before a folder, link or pipe can be made there. The save itself
        // stays good and holds "second".
        File.Delete(store.BackupPath);
        switch (how)
        {
            case "empty": File.WriteAllBytes(store.BackupPath, Array.Empty<byte>()); break;
            case "truncated": File.WriteAllBytes(store.BackupPath, good[..(good.Length / 2)]); break;
            case "zero-filled": File.WriteAllBytes(store.BackupPath, new byte[good.Length]); break;
            case "folder": Directory.CreateDirectory(store.BackupPath); break;
            case "endless stream": Entries.Make(Entries.Kind.LinkToEndlessStream, store.BackupPath); break;
            case "named pipe": Entries.Make(Entries.Kind.NamedPipe, store.BackupPath); break;
        }

        // An endless stream never reaches its end and a pipe without a writer can block on
        // opening, so a careless read would hang. The time limit keeps that from stalling the run.
        var again = Entries.WithinSeconds(10, Open);
        Assert.Equal("second", again.Load("run", "default"));
        Assert.Contains(again.Warnings, w => w.Contains(store.BackupPath) && w.Contains("made anew"));
        // No save has happened since reopening, so the backup was rebuilt by Open. It therefore
        // equals the current save, "second", and not the one before it.
        Assert.Equal("second", SaveStore.Inspect(store.BackupPath).Load<string>("run"));

        // So a save damaged later still finds a good copy.
        File.WriteAllBytes(store.FilePath, good[..10]);
        Assert.Equal("second", Open().Load("run", "default"));
    }

    [Theory]
    [InlineData(Entries.Kind.Folder)]
    [InlineData(Entries.Kind.LinkToEndlessStream)]
    [InlineData(Entries.Kind.NamedPipe)]
    [InlineData(Entries.Kind.LinkToNothing)]
    [InlineData(Entries.Kind.LinkLoop)]
    [InlineData(Entries.Kind.Oversized)]
    public void Only_a_regular_file_of_sane_size_is_read_anything_else_is_damaged_and_set_aside(Entries.Kind kind)
    {
        var first = Open();
        first.Save("run", "first");
        first.Save("run", "second");
        // Only the main file is replaced by the odd entry. The backup still holds "first", which
        // is the value the reopened store must show.
        File.Delete(first.FilePath);
        Entries.Make(kind, first.FilePath);

        var store = Entries.WithinSeconds(10, Open);
        Assert.Equal("first", store.Load("run", "default"));
        var moved = Assert.Single(store.Problems, p => p.Kind == StoreProblemKind.MovedAside);
        // LinkTarget is read from the link itself, so the second half accepts a link that points
        // to nothing or back to itself, as long as it was kept under the new name.
        Assert.True(Path.Exists(moved.File) || new FileInfo(moved.File!).LinkTarget != null, "the entry was not kept aside");
        Assert.Contains(store.Problems, p => p.Kind == StoreProblemKind.RestoredBackup);

        store.Save("run", "third");
        Assert.Equal("third", Open().Load("run", "default"));
        // A null LinkTarget shows that the save put a plain file at the name and did not leave a
        // link there.
        Assert.Null(new FileInfo(store.FilePath).LinkTarget);
    }

    [Theory]
    [InlineData(Entries.Kind.Folder)]
    [InlineData(Entries.Kind.LinkToEndlessStream)]
    [InlineData(Entries.Kind.NamedPipe)]
    [InlineData(Entries.Kind.Oversized)]
    public void Notifications_read_only_from_a_regular_file(Entries.Kind kind)
    {
        string path = dir.File(LocalNotifications.FileName);
        Entries.Make(kind, path);

        var notes = Entries.WithinSeconds(10, () => LocalNotifications.Open(dir.Path));
        Assert.Empty(notes.Channels);
        // The log is static, so the search is narrowed by this test's own path and does not depend
        // on what else was logged.
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(path));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_save_go_at_the_next_save_and_only_they()
    {
        var store = Open();
        store.Save("run", "first");
        File.WriteAllText(dir.File("save.json.tmp-0a1b2c"), "half a save");
        File.WriteAllText(dir.File("save.json.bak.tmp-0a1b2c"), "half a link");
        // This name shares the ".tmp" beginning but goes on without the hyphen, so it checks that
        // the cleanup does not match by a loose prefix.
        File.WriteAllText(dir.File("save.json.tmpx-mine"), "not ours");
        File.CreateSymbolicLink(dir.File("save.json.tmp"), victim);

        var next = Open();
        next.Save("run", "second");

        // The three temporary names are gone, including the link, whose target stays intact. The
        // backup is there because "second" replaced an earlier save.
        Assert.Equal(new[] { "save.json", "save.json.bak", "save.json.tmpx-mine" }, dir.Names());
        Assert.Equal("keep me", File.ReadAllText(victim));
    }
}

/// <summary>
/// Covers values inside a sound document: which members are dropped, clamped or defaulted, when the
/// whole value counts as unreadable, and how the backup's value takes its place.
/// </summary>
public class ValueByValueTests : IDisposable
{
    readonly TempDataFolder dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>A store holding one value written as the given JSON, as another build could have left it.</summary>
    SaveStore With(string key, string json)
    {
        string payload = "{\"" + key + "\": " + json + "}";
        // The checksum is taken over the very text placed in the document, spaces included. The
        // store therefore accepts the file as whole, and any complaint comes from the value.
        string sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(payload)));
        File.WriteAllText(dir.File(SaveStore.FileName), $"{{\"format\": 1, \"checksum\": \"{sum}\", \"payload\": {payload}}}");
        return SaveStore.Open(dir.Path);
    }

    /// <summary>
    /// The bad cases are made from this text by exact string replacement, so spacing matters: a
    /// replacement that finds nothing leaves the record sound and its case fails.
    /// </summary>
    const string Good = """
        {"Stage": 3, "CurrentHP": 50, "name": "kept",
         "OwnedCards": [{"mon": "Fang", "lv": 2}, {"mon": "Stone", "lv": 3}],
         "unlocked": {"Fang": true, "Tide": false},
         "buffs": [[{"type": "Wing", "turns": 2, "value": 1}], []]}
        """;

    public static TheoryData<string, string, string> OneBadMember => new()
    {
        // what is wrong, the record's JSON, what the warning says
        { "an unknown name in a list", Good.Replace("\"Stone\"", "\"Dragon\""), "OwnedCards[1]: could not be read" },
        { "a wrong type in an element", Good.Replace("\"lv\": 3", "\"lv\": \"high\""), "OwnedCards[1]: could not be read" },
        { "an unknown map key", Good.Replace("\"Tide\"", "\"Dragon\""), "unlocked[Dragon]: the key does not read" },
        { "an unknown name deep inside", Good.Replace("\"Wing\"", "\"Glow\""), "buffs[0][0]: could not be read" },
        { "a text where a number is", Good.Replace("\"CurrentHP\": 50", "\"CurrentHP\": \"lots\""), "CurrentHP: \"lots\" does not read as Double; the default is kept" },
        { "an integer beyond its type", Good.Replace("\"Stage\": 3", "\"Stage\": 1e308"), "Stage: 1e308 does not fit Int32; 2147483647 is used" },
    };

    [Theory]
    [MemberData(nameof(OneBadMember))]
    public void One_bad_member_costs_only_itself_with_a_warning_and_the_value_is_kept_aside(string what, string json, string warning)
    {
        var store = With("run", json);
        var read = store.Read<RunRecord>("run");

        Assert.True(read.State == ValueState.Read, what);
        var r = read.Value!;
        Assert.Equal("kept", r.name);
        Assert.Contains(store.Warnings, w => w.Contains(warning, StringComparison.Ordinal));
        // The file kept aside holds the complete JSON of the value, not just the bad member, so
        // nothing is lost when the repaired record is saved.
        Assert.Contains(store.Problems, p => p.Kind == StoreProblemKind.KeptAside && File.ReadAllText(p.File!) == json);
        // Everything that was sound is there.
        Assert.Equal(what.Contains("list") || what.Contains("element") ? 1 : 2, r.OwnedCards.Count);
        Assert.Equal(Beast.Fang, r.OwnedCards[0].mon);
        Assert.Equal(2, r.OwnedCards[0].lv);
        Assert.True(r.unlocked[Beast.Fang]);
        // The outer list keeps both entries even when buffs[0][0] is dropped, since only the inner
        // list gets shorter.
        Assert.Equal(2, r.buffs.Count);
    }

    [Theory]
    [InlineData("[1, 2, 3]", "a list where a RunRecord is expected")]
    [InlineData("""{"Stage": 2}""", "OwnedCards: missing")]
    [InlineData("""{"Stage": 2, "OwnedCards": 7, "name": "x"}""", "OwnedCards: a number where a list is expected")]
    [InlineData("""{"OwnedCards": [], "name": null}""", "name: missing")]
    public void A_value_without_its_required_parts_is_unreadable_and_kept_aside(string json, string reason)
    {
        var store = With("run", json);
        // The extra arguments name members that must be present and of the right kind. The cases
        // show that null counts as missing and that a wrong root kind fails before any member is
        // looked at.
        var read = store.Read<RunRecord>("run", "OwnedCards", "name");

        Assert.Equal(ValueState.Unreadable, read.State);
        Assert.Contains(reason, read.Reason);
        Assert.Contains(store.Warnings, w => w.Contains("does not read as RunRecord"));
        Assert.Contains(store.Problems, p => p.Kind == StoreProblemKind.KeptAside);
    }

    [Fact]
    public void An_unreadable_value_gives_way_to_the_backups_which_the_next_save_writes()
    {
        var store = SaveStore.Open(dir.Path);
        store.Save("run", new RunRecord { Stage = 2, name = "from the backup" });
        store.Save("run", new RunRecord { Stage = 3, name = "latest" });
        // The save reads whole, but its record has lost a required part; the backup still holds the one before.
        var bad = With("run", """{"Stage": 3}""");

        var read = bad.ReadBackup<RunRecord>("run", "OwnedCards", "name");
        Assert.Equal(ValueState.Read, read.State);
        Assert.Equal("from the backup", read.Value!.name);
        Assert.Contains(bad.Problems, p => p.Kind == StoreProblemKind.RestoredBackup);

        // Saving an unrelated key writes the whole payload, so this proves that ReadBackup put the
        // recovered value into the store and did not merely return it.
        bad.Save("other", 1);
        Assert.Equal("from the backup", SaveStore.Open(dir.Path).Load<RunRecord?>("run", null)!.name);
    }

    [Fact]
    public void A_whole_value_reads_without_a_word()
    {
        var store = With("run", Good);
        var read = store.Read<RunRecord>("run", "OwnedCards");
        Assert.Equal(ValueState.Read, read.State);
        Assert.Empty(read.Problems);
        Assert.Empty(store.Warnings);
        // A key that was never stored is reported as Absent, which callers can tell apart from
        // Unreadable.
        Assert.Equal(ValueState.Absent, store.Read<RunRecord>("nothing").State);
    }
}

/// <summary>
/// Checks that the lock excludes a second holder, even within one process, and is free again after
/// Dispose.
/// </summary>
public class DataFolderLockTests : IDisposable
{
    readonly TempDataFolder dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void One_holder_at_a_time_and_the_next_once_it_is_gone()
    {
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(dir.Path, out var first, out _));
        Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryAcquire(dir.Path, out var second, out _));
        Assert.Null(second);
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(dir.Path, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_link_at_the_lock_file_is_not_followed()
    {
        string outside = Path.Combine(Directory.CreateTempSubdirectory("cardbattler-victim-").FullName, "other");
        File.WriteAllText(outside, "keep me");
        File.CreateSymbolicLink(Path.Combine(dir.Path, DataFolderLock.FileName), outside);

        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(dir.Path, out var held, out _));
        held!.Dispose();
        Assert.Equal("keep me", File.ReadAllText(outside));
        // The link was replaced and not opened: the outside text is unchanged and no link stands
        // at the lock's name any more.
        Assert.Null(new FileInfo(Path.Combine(dir.Path, DataFolderLock.FileName)).LinkTarget);
    }
}
