using CardBattler.Engine.Platform;
using CardBattler.Engine.Tests.Storage;

namespace CardBattler.Engine.Tests.Platform;

public class LocalNotificationsTests : IDisposable
{
    readonly TempDataFolder dir = new();
    DateTime now = new(2030, 6, 1, 12, 0, 0, DateTimeKind.Local);

    public void Dispose() => dir.Dispose();

    LocalNotifications Open()
    {
        var n = LocalNotifications.Open(dir.Path);
        n.Now = () => now;
        return n;
    }

    Notification Reminder(double delaySeconds) => new()
    {
        Title = "ポルメリア！",
        Text = "ひと狩りいきませんか？",
        SmallIcon = "small_icon",
        LargeIcon = "large_icon",
        Number = 1,
        FireTime = now.AddSeconds(delaySeconds),
        ChannelId = "channelId",
    };

    /// <summary>What leaving the app does: register, clear everything, schedule one day ahead.</summary>
    void Leave(LocalNotifications n)
    {
        n.RegisterChannel("channelId", "channelName", "description", NotificationImportance.High);
        n.CancelAllScheduled();
        n.CancelAllDisplayed();
        n.Schedule(Reminder(86400));
    }

    [Fact]
    public void Leaving_twice_keeps_one_reminder_due_a_day_after_the_second_time()
    {
        var n = Open();
        Leave(n);
        now = now.AddSeconds(40);
        Leave(n);

        var pending = Assert.Single(n.Pending);
        Assert.Equal(now.AddDays(1), pending.FireTime);
        Assert.Single(n.Channels);

        // And it outlasts the game.
        var reopened = Open();
        var kept = Assert.Single(reopened.Pending);
        Assert.Equal(("ポルメリア！", "ひと狩りいきませんか？", "small_icon", "large_icon", 1, "channelId"),
            (kept.Title, kept.Text, kept.SmallIcon, kept.LargeIcon, kept.Number, kept.ChannelId));
        Assert.Equal(now.AddDays(1), kept.FireTime);
        var channel = Assert.Single(reopened.Channels);
        Assert.Equal(("channelId", "channelName", "description", NotificationImportance.High),
            (channel.Id, channel.Name, channel.Description, channel.Importance));
    }

    [Fact]
    public void Schedule_appends_and_each_cancel_removes_only_its_kind()
    {
        var n = Open();
        n.RegisterChannel("channelId", "channelName", "description", NotificationImportance.High);
        n.Schedule(Reminder(10));
        n.Schedule(Reminder(86400));
        Assert.Equal(2, n.Pending.Count);

        now = now.AddSeconds(60); // the first one is on display now
        Assert.Single(n.Displayed);
        n.CancelAllScheduled();
        Assert.Empty(n.Pending);
        Assert.Single(Open().Displayed);
        n.CancelAllDisplayed();
        Assert.Empty(Open().Displayed);
    }

    [Theory]
    [InlineData("{ not json", true)]
    [InlineData("null", true)]
    [InlineData("\0\0\0\0", true)]
    [InlineData("{\"channels\": null, \"scheduled\": [null]}", false)]
    public void A_damaged_file_starts_empty(string content, bool warns)
    {
        File.WriteAllText(dir.File(LocalNotifications.FileName), content);
        var n = Open();
        Assert.Equal(warns, Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.Contains(LocalNotifications.FileName)));
        Assert.Empty(n.Pending);
        Assert.Empty(n.Channels);
        Leave(n);
        Assert.Single(Open().Pending);
    }
}
