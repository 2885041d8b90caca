using System.Text.Json;
using System.Text.Json.Serialization;
using CardBattler.Engine.Core;
using CardBattler.Engine.Storage;

namespace CardBattler.Engine.Platform;

public enum NotificationImportance { None, Min, Low, Default, High }

public sealed class NotificationChannel
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public string Description { get; set; } = "";
    public NotificationImportance Importance { get; set; } = NotificationImportance.Default;
}

public sealed class Notification
{
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public string SmallIcon { get; set; } = "";
    public string LargeIcon { get; set; } = "";
    public int Number { get; set; }
    /// <summary>Local time at which it is due.</summary>
    public DateTime FireTime { get; set; }
    public string ChannelId { get; set; } = "";
}

/// <summary>
/// The desktop stand-in for the system's notification service: it keeps the channels and the scheduled
/// notifications in "notifications.json" in the data folder, so they outlast the game as they would on a phone.
/// A notification whose time has come counts as displayed.
/// </summary>
public sealed class LocalNotifications
{
    public const string FileName = "notifications.json";

    sealed class Document
    {
        public int Format { get; set; } = 1;
        public List<NotificationChannel> Channels { get; set; } = new();
        public List<Notification> Scheduled { get; set; } = new();
    }

    static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: true) },
    };

    static LocalNotifications? shared;

    readonly object gate = new();
    Document doc = new();
    bool writeFailing;
    bool tempsCleared;

    public string FilePath { get; }

    /// <summary>The local clock; tests may replace it.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    LocalNotifications(string folder) => FilePath = Path.Combine(Path.GetFullPath(folder), FileName);

    /// <summary>The one the game uses, opened in the default data folder on first use; tests may set their own.</summary>
    public static LocalNotifications Shared
    {
        get => shared ??= Open();
        set => shared = value;
    }

    public static LocalNotifications Open(string? folder = null)
    {
        var n = new LocalNotifications(folder ?? SaveStore.DefaultFolder());
        n.Read();
        return n;
    }

    public IReadOnlyList<NotificationChannel> Channels
    {
        get { lock (gate) return doc.Channels.ToArray(); }
    }

    /// <summary>Scheduled notifications whose time has not come yet.</summary>
    public IReadOnlyList<Notification> Pending
    {
        get { lock (gate) { var now = Now(); return doc.Scheduled.Where(n => n.FireTime > now).ToArray(); } }
    }

    /// <summary>Notifications whose time has come and that nobody has cancelled.</summary>
    public IReadOnlyList<Notification> Displayed
    {
        get { lock (gate) { var now = Now(); return doc.Scheduled.Where(n => n.FireTime <= now).ToArray(); } }
    }

    /// <summary>Registers the channel, replacing one with the same id.</summary>
    public void RegisterChannel(string id, string name, string description, NotificationImportance importance)
    {
        lock (gate)
        {
            doc.Channels.RemoveAll(c => c.Id == id);
            doc.Channels.Add(new NotificationChannel { Id = id, Name = name, Description = description, Importance = importance });
            Write();
        }
    }

    public void CancelAllScheduled()
    {
        lock (gate)
        {
            var now = Now();
            if (doc.Scheduled.RemoveAll(n => n.FireTime > now) > 0) Write();
        }
    }

    public void CancelAllDisplayed()
    {
        lock (gate)
        {
            var now = Now();
            if (doc.Scheduled.RemoveAll(n => n.FireTime <= now) > 0) Write();
        }
    }

    /// <summary>Adds the notification to the schedule (earlier ones stay unless cancelled).</summary>
    public void Schedule(Notification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        lock (gate)
        {
            if (!doc.Channels.Exists(c => c.Id == notification.ChannelId))
                Log.Warning($"Notification \"{notification.Title}\" is scheduled on the unregistered channel \"{notification.ChannelId}\".");
            doc.Scheduled.Add(Copy(notification));
            Write();
        }
    }

    // A copy, so a caller changing its object later does not change what is scheduled.
    static Notification Copy(Notification n) => new()
    {
        Title = n.Title, Text = n.Text, SmallIcon = n.SmallIcon, LargeIcon = n.LargeIcon,
        Number = n.Number, FireTime = n.FireTime, ChannelId = n.ChannelId,
    };

    void Read()
    {
        var file = AtomicFile.ReadRegular(FilePath);
        switch (file.Kind)
        {
            case AtomicFile.ReadKind.Missing:
                return;
            case AtomicFile.ReadKind.Damaged:
                // Only reminders live here, nothing the player owns; the next write replaces the entry.
                Log.Warning($"{FilePath} is {file.Reason}; it is not read and no notifications are scheduled.");
                return;
            case AtomicFile.ReadKind.Unreadable:
                Log.Warning($"Cannot read {FilePath} ({file.Reason}); no notifications are scheduled.");
                return;
        }
        byte[] bytes = file.Bytes!;
        try
        {
            var read = JsonSerializer.Deserialize<Document>(bytes, Options);
            if (read == null) throw new JsonException("empty document");
            // "null" lists are possible in a hand-edited file.
            read.Channels ??= new();
            read.Scheduled ??= new();
            read.Channels.RemoveAll(c => c == null);
            read.Scheduled.RemoveAll(n => n == null);
            doc = read;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            // Only reminders live here, nothing the player owns: start afresh.
            Log.Warning($"{FilePath} is damaged ({e.Message}); starting with no notifications.");
        }
    }

    void Write()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            if (!tempsCleared)
            {
                AtomicFile.RemoveStaleTemps(FilePath);
                tempsCleared = true;
            }
            AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(doc, Options));
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!writeFailing) Log.Warning($"Cannot write {FilePath} ({e.Message}); notifications are kept in memory only.");
            writeFailing = true;
        }
    }
}
