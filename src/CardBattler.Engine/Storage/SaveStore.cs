using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using CardBattler.Engine.Core;

namespace CardBattler.Engine.Storage;

/// <summary>What the store found wrong that the player should hear of.</summary>
public enum StoreProblemKind
{
    /// <summary>The save (or one value of it) was taken from the backup.</summary>
    RestoredBackup,
    /// <summary>A damaged file was moved out of the way; File is where it now is.</summary>
    MovedAside,
    /// <summary>A value that did not read whole was copied beside the save; File is the copy.</summary>
    KeptAside,
    /// <summary>Neither the save nor its backup could be read: the game starts from the defaults.</summary>
    NoSaveFound,
    /// <summary>Saves do not reach the disk; File is the data folder.</summary>
    NotSaving,
}

public sealed record StoreProblem(StoreProblemKind Kind, string? File, string Text);

/// <summary>What a value was found to be when read member by member.</summary>
public enum ValueState { Absent, Read, Unreadable }

/// <summary>
/// A stored value read member by member: Read with the problems that cost single members, or Unreadable
/// when it could not be used as a whole (not the right shape, or a required member missing or unreadable).
/// </summary>
public sealed record ValueRead<T>(ValueState State, T? Value, IReadOnlyList<ValueProblem> Problems, string Reason)
{
    public static ValueRead<T> Absent { get; } = new(ValueState.Absent, default, Array.Empty<ValueProblem>(), "");
}

/// <summary>
/// The typed key-value save store: one JSON document in the data folder, read once when opened
/// and written whole (atomically) at every save.
/// <para>
/// On disk: {"format": 1, "checksum": "&lt;SHA-256 hex&gt;", "payload": {key: value, ...}}; the checksum
/// covers the exact bytes of the payload object as they stand in the file.
/// </para>
/// </summary>
public sealed class SaveStore
{
    public const int FormatVersion = 1;
    public const string FileName = "save.json";
    public const string AppFolderName = "CardBattler";
    public const string DataDirVariable = "CARDBATTLER_DATA_DIR";

    /// <summary>How values are written: public fields included, enums by name, NaN and infinities allowed.</summary>
    public static JsonSerializerOptions SerializerOptions { get; } = CreateOptions();

    static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 128 };
    static readonly byte[] EnvelopeHead = Encoding.UTF8.GetBytes("{\n  \"format\": " + FormatVersion + ",\n  \"checksum\": \"");
    static readonly byte[] EnvelopeMid = Encoding.UTF8.GetBytes("\",\n  \"payload\": ");
    static readonly byte[] EnvelopeTail = Encoding.UTF8.GetBytes("\n}\n");

    /// <summary>Clock for the names of moved-aside files; tests may pin it.</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    readonly object gate = new();
    // Each value is kept as its JSON text, so a save serialises only the value that changed.
    readonly Dictionary<string, byte[]> values = new();
    readonly List<string> warnings = new();
    readonly List<StoreProblem> problems = new();
    readonly HashSet<string> rescuedKeys = new();
    bool readOnlyWarned;
    bool writeFailing;
    bool backupFailing;
    bool tempsCleared;
    // The values came from the backup already: it has nothing more to give.
    bool readFromBackup;
    readonly ArrayBufferWriter<byte> document = new(4096);
    Utf8JsonWriter? payloadWriter;
    const int ChecksumLength = 64;

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath => FilePath + AtomicFile.BackupSuffix;

    /// <summary>
    /// True when the file on disk must not be overwritten (it comes from a newer build, or it could
    /// not be read at all): saves then live in memory only.
    /// </summary>
    public bool ReadOnly { get; private set; }

    /// <summary>What the store found wrong, in order: damaged files, fallbacks, unwritable folder.</summary>
    public IReadOnlyList<string> Warnings
    {
        get { lock (gate) return warnings.ToArray(); }
    }

    /// <summary>The problems the player should hear of, in order.</summary>
    public IReadOnlyList<StoreProblem> Problems
    {
        get { lock (gate) return problems.ToArray(); }
    }

    /// <summary>Raised for each new problem, on the thread that met it.</summary>
    public event Action<StoreProblem>? ProblemFound;

    public IReadOnlyCollection<string> Keys
    {
        get { lock (gate) return values.Keys.ToArray(); }
    }

    /// <summary>
    /// Raised after a save of the key has reached the file, before Save returns. Lets a checker compare
    /// what is on disk with the live state at the very moment it was written.
    /// </summary>
    public event Action<string>? Saved;

    SaveStore(string folder)
    {
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
    }

    /// <summary>The data folder: $CARDBATTLER_DATA_DIR, else the platform's per-user data folder.</summary>
    public static string DefaultFolder()
    {
        string? overridden = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.GetFullPath(Path.Combine(home, ".local", "share", AppFolderName));
    }

    /// <summary>Opens the store in the folder (default: <see cref="DefaultFolder"/>) and reads its document once.</summary>
    public static SaveStore Open(string? folder = null)
    {
        var store = new SaveStore(folder ?? DefaultFolder());
        store.ReadFromDisk();
        return store;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    /// <summary>The stored value, or the default when the key is absent or its value does not read as T.</summary>
    public T Load<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[]? raw;
        lock (gate)
        {
            if (!values.TryGetValue(key, out raw)) return defaultValue;
        }
        try
        {
            T? value = JsonSerializer.Deserialize<T>(raw, SerializerOptions);
            return value is null ? defaultValue : value;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            Warn($"Save key \"{key}\" does not read as {typeof(T).Name} ({e.Message}); using the default.");
            Rescue(key, raw);
            return defaultValue;
        }
    }

    /// <summary>
    /// The stored value read member by member: one member that does not read costs only itself (a field keeps
    /// its default, an element is left out, a number is clamped), each with a warning, and the value as it
    /// stood is kept beside the save. It is Unreadable when it cannot be used as a whole: not of the right
    /// shape, or one of the required members (dotted paths such as "playerData.Coin") missing or unreadable.
    /// </summary>
    public ValueRead<T> Read<T>(string key, params string[] required)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[]? raw;
        lock (gate)
        {
            if (!values.TryGetValue(key, out raw)) return ValueRead<T>.Absent;
        }
        var read = Decode<T>(raw, required);
        Report(key, read, "");
        if (read.State == ValueState.Unreadable || read.Problems.Count > 0) Rescue(key, raw);
        return read;
    }

    /// <summary>
    /// The same value as the backup holds it, for a value that is Unreadable in the save. When it reads, it
    /// becomes the stored value (the next save writes it) and the restore is reported.
    /// </summary>
    public ValueRead<T> ReadBackup<T>(string key, params string[] required)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (readFromBackup) return ValueRead<T>.Absent;
        var bak = Read(BackupPath);
        if (bak.Kind is not (FileState.Good or FileState.Newer) || bak.Values == null || !bak.Values.TryGetValue(key, out var raw))
            return ValueRead<T>.Absent;
        var read = Decode<T>(raw, required);
        Report(key, read, " in the backup");
        if (read.State == ValueState.Read)
        {
            lock (gate) values[key] = raw;
            Problem(StoreProblemKind.RestoredBackup, BackupPath, $"Restored \"{key}\" from the backup {BackupPath}.");
        }
        return read;
    }

    void Report<T>(string key, ValueRead<T> read, string where)
    {
        // A long run of bad elements is summed up, so the log stays readable.
        const int shown = 12;
        for (int i = 0; i < read.Problems.Count && i < shown; i++) Warn($"Save key \"{key}\"{where}: {read.Problems[i]}");
        if (read.Problems.Count > shown) Warn($"Save key \"{key}\"{where}: {read.Problems.Count - shown} more problems like these.");
        if (read.State == ValueState.Unreadable) Warn($"Save key \"{key}\"{where} does not read as {typeof(T).Name} ({read.Reason}).");
    }

    static ValueRead<T> Decode<T>(byte[] raw, string[] required)
    {
        // Nearly always the whole value reads as it is; member by member only when it does not.
        try
        {
            T? whole = JsonSerializer.Deserialize<T>(raw, SerializerOptions);
            if (whole is not null && MissingParts(raw, required).Count == 0)
                return new ValueRead<T>(ValueState.Read, whole, Array.Empty<ValueProblem>(), "");
        }
        catch (Exception e) when (IsReadFailure(e)) { }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(raw, DocumentOptions);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return Unreadable<T>($"not valid JSON: {e.Message}", Array.Empty<ValueProblem>());
        }
        using (doc)
        {
            var missing = MissingParts(raw, required).Select(path => new ValueProblem(path, "missing")).ToList();
            var reader = new ValueReader(SerializerOptions);
            bool ok = reader.TryRead(doc.RootElement, typeof(T), "", out var value);
            var found = reader.Problems;
            var lost = missing.Concat(found.Where(p => !p.Adjusted && required.Contains(p.Path))).ToList();
            if (!ok || value is not T t || lost.Count > 0)
            {
                var why = (!ok ? found.FirstOrDefault() : null) ?? lost.FirstOrDefault() ?? found.FirstOrDefault();
                return Unreadable<T>(why?.ToString() ?? "null", missing.Concat(found).ToList());
            }
            return new ValueRead<T>(ValueState.Read, t, found, "");
        }
    }

    /// <summary>The required dotted paths (members of members, never inside lists) that the JSON lacks or holds as null, in one pass.</summary>
    static List<string> MissingParts(byte[] raw, string[] required)
    {
        var missing = new List<string>(required);
        if (required.Length == 0) return missing;
        try
        {
            var reader = new Utf8JsonReader(raw, new JsonReaderOptions { MaxDepth = DocumentOptions.MaxDepth });
            // The path of each open object ("" for the root), or null inside a list.
            var open = new List<string?>();
            string? name = null;
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        name = reader.GetString();
                        continue;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        open.RemoveAt(open.Count - 1);
                        continue;
                }
                string? parent = open.Count == 0 ? null : open[^1];
                string? path = name == null || parent == null ? null : parent.Length == 0 ? name : parent + "." + name;
                if (path != null && reader.TokenType != JsonTokenType.Null) missing.Remove(path);
                if (reader.TokenType == JsonTokenType.StartObject) open.Add(open.Count == 0 ? "" : path);
                else if (reader.TokenType == JsonTokenType.StartArray) open.Add(null);
                name = null;
            }
        }
        catch (JsonException) { }
        return missing;
    }

    static ValueRead<T> Unreadable<T>(string reason, IReadOnlyList<ValueProblem> problems) =>
        new(ValueState.Unreadable, default, problems, reason);

    /// <summary>What the serializer throws at a value that does not read as the type asked for.</summary>
    internal static bool IsReadFailure(Exception e) =>
        e is JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException or ArgumentException;

    /// <summary>Sets the key and writes the whole document before returning.</summary>
    public void Save<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[] raw;
        try
        {
            raw = JsonSerializer.SerializeToUtf8Bytes(value, SerializerOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Warn($"Save key \"{key}\": a {typeof(T).Name} could not be written ({e.Message}); the stored value is kept.");
            return;
        }
        bool written;
        lock (gate)
        {
            values[key] = raw;
            written = Persist();
        }
        if (written) Saved?.Invoke(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key)) _ = Persist();
        }
    }

    // ---- writing ----

    /// <summary>Writes the document; false when it stays in memory only.</summary>
    bool Persist()
    {
        if (ReadOnly)
        {
            if (!readOnlyWarned)
            {
                readOnlyWarned = true;
                Problem(StoreProblemKind.NotSaving, Folder, $"{FilePath} is kept as it is; changes stay in memory until the game closes.");
            }
            return false;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            if (!tempsCleared)
            {
                // What a killed save left behind; the folder is ours alone while the game runs.
                AtomicFile.RemoveStaleTemps(FilePath);
                tempsCleared = true;
            }
            string? backupProblem = AtomicFile.Write(FilePath, BuildDocument(), BackupPath);
            if (backupProblem != null && !backupFailing) Warn($"The backup {BackupPath} could not be made ({backupProblem}); the save itself was written.");
            backupFailing = backupProblem != null;
            if (writeFailing)
            {
                writeFailing = false;
                Log.Info($"Saving to {FilePath} works again.");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // One warning per run of failures, not one per save.
            if (!writeFailing)
            {
                writeFailing = true;
                Problem(StoreProblemKind.NotSaving, Folder, $"Cannot write {FilePath} ({e.Message}); progress is kept in memory only.");
            }
            return false;
        }
    }

    /// <summary>
    /// The whole document, built in one buffer that every save reuses (a save of a large record would
    /// otherwise allocate it three times over): envelope, a place for the checksum, the payload, and then
    /// the payload's checksum written into its place.
    /// </summary>
    ReadOnlySpan<byte> BuildDocument()
    {
        document.ResetWrittenCount();
        document.Write(EnvelopeHead);
        int checksumAt = document.WrittenCount;
        document.GetSpan(ChecksumLength)[..ChecksumLength].Fill((byte)'0');
        document.Advance(ChecksumLength);
        document.Write(EnvelopeMid);
        int payloadAt = document.WrittenCount;
        payloadWriter ??= new Utf8JsonWriter(document, new JsonWriterOptions { Indented = true });
        payloadWriter.Reset(document);
        payloadWriter.WriteStartObject();
        foreach (var (key, raw) in values)
        {
            payloadWriter.WritePropertyName(key);
            payloadWriter.WriteRawValue(raw, skipInputValidation: true);
        }
        payloadWriter.WriteEndObject();
        payloadWriter.Flush();
        int payloadEnd = document.WrittenCount;
        document.Write(EnvelopeTail);

        var doc = MemoryMarshal.AsMemory(document.WrittenMemory).Span;
        Encoding.ASCII.GetBytes(Checksum(doc[payloadAt..payloadEnd]), doc.Slice(checksumAt, ChecksumLength));
        return doc;
    }

    static string Checksum(ReadOnlySpan<byte> payload) => Convert.ToHexStringLower(SHA256.HashData(payload));

    /// <summary>Keeps a value that this build cannot read beside the save, so a later save of the default cannot lose it.</summary>
    void Rescue(string key, byte[] raw)
    {
        lock (gate)
        {
            if (!rescuedKeys.Add(key)) return;
        }
        var safe = new StringBuilder(key.Length);
        foreach (char c in key) safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        string stamp = UtcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(Folder, $"{FileName}.unreadable-{safe}-{stamp}");
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(path, raw);
            Problem(StoreProblemKind.KeptAside, path, $"The value of \"{key}\" as it was stored is kept in {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Warn($"The unreadable value of \"{key}\" could not be kept aside ({e.Message}).");
        }
    }

    // ---- reading ----

    /// <summary>What a save file on disk was found to be.</summary>
    public enum FileState { Missing, Good, Newer, Damaged, Unreadable }

    /// <summary>A save file as read from disk: its state, its values (as JSON) and, when bad, why.</summary>
    public readonly record struct SavedFile(FileState Kind, Dictionary<string, byte[]>? Values, string Reason)
    {
        /// <summary>The file's bytes, when it was read.</summary>
        public byte[]? Bytes { get; init; }

        /// <summary>A value of the file as T, or the default when absent or not readable whole.</summary>
        public T? Load<T>(string key)
        {
            if (Values == null || !Values.TryGetValue(key, out var raw)) return default;
            try { return JsonSerializer.Deserialize<T>(raw, SerializerOptions); }
            catch (Exception e) when (IsReadFailure(e)) { return default; }
        }
    }

    /// <summary>Reads one save file as the store would, touching nothing: for checkers of what is on disk.</summary>
    public static SavedFile Inspect(string path) => Read(path);

    void ReadFromDisk()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            writeFailing = true;
            Problem(StoreProblemKind.NotSaving, Folder, $"Cannot create the save folder {Folder} ({e.Message}); progress is kept in memory only.");
        }

        var main = Read(FilePath);
        switch (main.Kind)
        {
            case FileState.Good:
                Adopt(main.Values!);
                if (!ReadOnly) CheckBackup(main.Bytes!);
                return;
            case FileState.Newer:
                ReadOnly = true;
                Warn($"{FilePath} was written by a newer version of the game (format {main.Reason}); it will not be overwritten.");
                if (main.Values != null)
                {
                    Adopt(main.Values);
                    return;
                }
                break;
            case FileState.Unreadable:
                // The file may be fine and only locked or denied: never write over what we could not read.
                ReadOnly = true;
                Warn($"Cannot read {FilePath} ({main.Reason}); it will not be overwritten.");
                break;
            case FileState.Damaged:
                MoveAside(FilePath, main.Reason);
                break;
            case FileState.Missing:
                break;
        }

        var bak = Read(BackupPath);
        switch (bak.Kind)
        {
            case FileState.Good:
            case FileState.Newer when bak.Values != null:
                Adopt(bak.Values!);
                readFromBackup = true;
                if (bak.Kind == FileState.Newer) ReadOnly = true;
                Problem(StoreProblemKind.RestoredBackup, BackupPath, main.Kind == FileState.Missing
                    ? $"{FilePath} is missing; restored the backup {BackupPath}."
                    : $"Restored the backup {BackupPath}.");
                return;
            case FileState.Damaged:
                MoveAside(BackupPath, bak.Reason);
                break;
            case FileState.Unreadable:
                Warn($"Cannot read the backup {BackupPath} ({bak.Reason}).");
                break;
        }
        if (main.Kind is FileState.Damaged or FileState.Unreadable)
            Problem(StoreProblemKind.NoSaveFound, null, "No readable save was found; starting from the defaults.");
    }

    /// <summary>
    /// Beside a good save, a backup that a crash or a hand left damaged is made anew as a copy of the save,
    /// so the next damage to the save still has a good copy to fall back to.
    /// </summary>
    void CheckBackup(byte[] saveBytes)
    {
        var bak = Read(BackupPath);
        if (bak.Kind != FileState.Damaged) return;
        try
        {
            // A folder there cannot be renamed over: it goes aside like any damaged entry. One that will not
            // move only costs the backup (the catch below), never the saves of a good file.
            if (AtomicFile.IsRealFolder(BackupPath))
            {
                string aside = AtomicFile.MoveAside(BackupPath, FilePath, UtcNow());
                Problem(StoreProblemKind.MovedAside, aside, $"{BackupPath} is damaged ({bak.Reason}); moved aside as {aside}.");
            }
            AtomicFile.Write(BackupPath, saveBytes);
            Warn($"The backup {BackupPath} was damaged ({bak.Reason}); it is made anew from {FilePath}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Warn($"The backup {BackupPath} is damaged ({bak.Reason}) and could not be made anew ({e.Message}).");
        }
    }

    void Adopt(Dictionary<string, byte[]> found)
    {
        foreach (var (k, v) in found) values[k] = v;
    }

    void MoveAside(string path, string reason)
    {
        try
        {
            string aside = AtomicFile.MoveAside(path, FilePath, UtcNow());
            Problem(StoreProblemKind.MovedAside, aside, $"{path} is damaged ({reason}); moved aside as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Could not move it: leave it untouched rather than overwrite it later.
            ReadOnly = true;
            Warn($"{path} is damaged ({reason}) and could not be moved aside ({e.Message}); it will not be overwritten.");
        }
    }

    static SavedFile Read(string path)
    {
        var file = AtomicFile.ReadRegular(path);
        return file.Kind switch
        {
            AtomicFile.ReadKind.Missing => new SavedFile(FileState.Missing, null, ""),
            AtomicFile.ReadKind.Damaged => Damaged(file.Reason),
            AtomicFile.ReadKind.Unreadable => new SavedFile(FileState.Unreadable, null, file.Reason),
            _ => Parse(file.Bytes!) with { Bytes = file.Bytes },
        };
    }

    static SavedFile Damaged(string why) => new(FileState.Damaged, null, why);

    static SavedFile Parse(byte[] bytes)
    {
        if (bytes.Length == 0) return Damaged("empty file");
        if (bytes.AsSpan().IndexOfAnyExcept((byte)0) < 0) return Damaged("zero-filled");
        if (ParseOwnLayout(bytes) is { } own) return own;

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, DocumentOptions);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return Damaged($"not valid JSON: {e.Message}");
        }
        using (doc)
        {
            try
            {
                return Inspect(doc.RootElement);
            }
            catch (InvalidOperationException e)
            {
                // Bytes that are not UTF-8 inside a string only show when the string is read.
                return Damaged($"not valid text: {e.Message}");
            }
        }
    }

    static SavedFile Inspect(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return Damaged("not a save document");
        if (!root.TryGetProperty("format", out var formatEl) || formatEl.ValueKind != JsonValueKind.Number
            || !formatEl.TryGetInt32(out int format) || format < 1)
            return Damaged("no format number");

        bool shaped = root.TryGetProperty("payload", out var payload) && payload.ValueKind == JsonValueKind.Object
                      && root.TryGetProperty("checksum", out var sumEl) && sumEl.ValueKind == JsonValueKind.String;
        bool intact = shaped && string.Equals(root.GetProperty("checksum").GetString(),
            Checksum(JsonMarshal.GetRawUtf8Value(payload)), StringComparison.OrdinalIgnoreCase);

        if (format > FormatVersion)
        {
            // Best effort: if the newer document still has our shape, its values are shown (never written).
            var newer = intact ? Collect(payload) : null;
            return new SavedFile(FileState.Newer, newer, format.ToString(CultureInfo.InvariantCulture));
        }
        if (!shaped) return Damaged("no payload or checksum");
        if (!intact) return Damaged("checksum mismatch");
        return new SavedFile(FileState.Good, Collect(payload), "");
    }

    /// <summary>
    /// A document in exactly the layout this build writes is checked and split without building a tree of
    /// it (a start reads the save and its backup). Anything else, or anything odd in it, takes the full way.
    /// </summary>
    static SavedFile? ParseOwnLayout(byte[] bytes)
    {
        var span = bytes.AsSpan();
        int midAt = EnvelopeHead.Length + ChecksumLength, payloadAt = midAt + EnvelopeMid.Length;
        if (span.Length < payloadAt + EnvelopeTail.Length + 2 || !span.StartsWith(EnvelopeHead) ||
            !span[midAt..].StartsWith(EnvelopeMid) || !span.EndsWith(EnvelopeTail)) return null;
        var payload = span[payloadAt..^EnvelopeTail.Length];
        if (!string.Equals(Encoding.ASCII.GetString(span.Slice(EnvelopeHead.Length, ChecksumLength)), Checksum(payload), StringComparison.OrdinalIgnoreCase))
            return Damaged("checksum mismatch");
        try
        {
            var found = new Dictionary<string, byte[]>();
            var reader = new Utf8JsonReader(payload, new JsonReaderOptions { MaxDepth = DocumentOptions.MaxDepth });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                reader.Read();
                int start = (int)reader.TokenStartIndex;
                reader.Skip();
                found[name] = payload[start..(int)reader.BytesConsumed].ToArray();
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return null;
            return new SavedFile(FileState.Good, found, "");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    static Dictionary<string, byte[]> Collect(JsonElement payload)
    {
        var found = new Dictionary<string, byte[]>();
        foreach (var p in payload.EnumerateObject())
            found[p.Name] = JsonMarshal.GetRawUtf8Value(p.Value).ToArray();
        return found;
    }

    void Warn(string text)
    {
        lock (gate) warnings.Add(text);
        Log.Warning(text);
    }

    void Problem(StoreProblemKind kind, string? file, string text)
    {
        var problem = new StoreProblem(kind, file, text);
        lock (gate) problems.Add(problem);
        Warn(text);
        ProblemFound?.Invoke(problem);
    }

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            // A NaN in a record must not make the whole save unwritable.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Converters = { new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: true) },
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
