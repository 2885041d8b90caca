using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using CardBattler.Engine.Core;

namespace CardBattler.Engine.Storage;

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
    readonly HashSet<string> rescuedKeys = new();
    bool readOnlyWarned;
    bool writeFailing;
    int lastPayloadSize = 1024;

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
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException
                                      or FormatException or OverflowException or ArgumentException)
        {
            Warn($"Save key \"{key}\" does not read as {typeof(T).Name} ({e.Message}); using the default.");
            Rescue(key, raw);
            return defaultValue;
        }
    }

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
                Warn($"{FilePath} is kept as it is; changes stay in memory until the game closes.");
            }
            return false;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(FilePath, BuildDocument(), keepBackup: true);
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
                Warn($"Cannot write {FilePath} ({e.Message}); progress is kept in memory only.");
            }
            return false;
        }
    }

    byte[] BuildDocument()
    {
        var payload = new ArrayBufferWriter<byte>(lastPayloadSize + 256);
        using (var w = new Utf8JsonWriter(payload, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, raw) in values)
            {
                w.WritePropertyName(key);
                w.WriteRawValue(raw, skipInputValidation: true);
            }
            w.WriteEndObject();
        }
        lastPayloadSize = payload.WrittenCount;
        ReadOnlySpan<byte> body = payload.WrittenSpan;
        byte[] checksum = Encoding.ASCII.GetBytes(Checksum(body));

        var doc = new byte[EnvelopeHead.Length + checksum.Length + EnvelopeMid.Length + body.Length + EnvelopeTail.Length];
        var span = doc.AsSpan();
        EnvelopeHead.CopyTo(span); span = span[EnvelopeHead.Length..];
        checksum.CopyTo(span); span = span[checksum.Length..];
        EnvelopeMid.CopyTo(span); span = span[EnvelopeMid.Length..];
        body.CopyTo(span); span = span[body.Length..];
        EnvelopeTail.CopyTo(span);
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
            AtomicFile.Write(path, raw, keepBackup: false);
            Warn($"The unreadable value of \"{key}\" is kept in {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Warn($"The unreadable value of \"{key}\" could not be kept aside ({e.Message}).");
        }
    }

    // ---- reading ----

    enum Found { Missing, Good, Newer, Damaged, Unreadable }

    readonly record struct Candidate(Found Kind, Dictionary<string, byte[]>? Values, string Reason);

    void ReadFromDisk()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            writeFailing = true;
            Warn($"Cannot create the save folder {Folder} ({e.Message}); progress is kept in memory only.");
        }

        var main = Read(FilePath);
        switch (main.Kind)
        {
            case Found.Good:
                Adopt(main.Values!);
                return;
            case Found.Newer:
                ReadOnly = true;
                Warn($"{FilePath} was written by a newer version of the game (format {main.Reason}); it will not be overwritten.");
                if (main.Values != null)
                {
                    Adopt(main.Values);
                    return;
                }
                break;
            case Found.Unreadable:
                // The file may be fine and only locked or denied: never write over what we could not read.
                ReadOnly = true;
                Warn($"Cannot read {FilePath} ({main.Reason}); it will not be overwritten.");
                break;
            case Found.Damaged:
                MoveAside(FilePath, main.Reason);
                break;
            case Found.Missing:
                break;
        }

        var bak = Read(BackupPath);
        switch (bak.Kind)
        {
            case Found.Good:
            case Found.Newer when bak.Values != null:
                Adopt(bak.Values!);
                if (bak.Kind == Found.Newer) ReadOnly = true;
                Warn(main.Kind == Found.Missing
                    ? $"{FilePath} is missing; restored the backup {BackupPath}."
                    : $"Restored the backup {BackupPath}.");
                return;
            case Found.Damaged:
                MoveAside(BackupPath, bak.Reason);
                break;
            case Found.Unreadable:
                Warn($"Cannot read the backup {BackupPath} ({bak.Reason}).");
                break;
        }
        if (main.Kind is Found.Damaged or Found.Unreadable)
            Warn("No readable save was found; starting from the defaults.");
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
            Warn($"{path} is damaged ({reason}); moved aside as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Could not move it: leave it untouched rather than overwrite it later.
            ReadOnly = true;
            Warn($"{path} is damaged ({reason}) and could not be moved aside ({e.Message}); it will not be overwritten.");
        }
    }

    static Candidate Read(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return new Candidate(Found.Missing, null, "");
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException) { return new Candidate(Found.Missing, null, ""); }
        catch (DirectoryNotFoundException) { return new Candidate(Found.Missing, null, ""); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Candidate(Found.Unreadable, null, e.Message);
        }
        return Parse(bytes);
    }

    static Candidate Damaged(string why) => new(Found.Damaged, null, why);

    static Candidate Parse(byte[] bytes)
    {
        if (bytes.Length == 0) return Damaged("empty file");
        if (bytes.AsSpan().IndexOfAnyExcept((byte)0) < 0) return Damaged("zero-filled");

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

    static Candidate Inspect(JsonElement root)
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
            return new Candidate(Found.Newer, newer, format.ToString(CultureInfo.InvariantCulture));
        }
        if (!shaped) return Damaged("no payload or checksum");
        if (!intact) return Damaged("checksum mismatch");
        return new Candidate(Found.Good, Collect(payload), "");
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
