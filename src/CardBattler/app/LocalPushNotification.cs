/*
 * Schedules a local reminder notification and opens the store page for a rating.
 * SettingPushNotification drives the static controller, which registers the channel, clears
 * earlier notifications and schedules a new one. The controller keeps no state and opens the
 * notification service anew for each operation. Both components claim their static Instance in
 * Awake, so callers can reach them only after that.
 */
using CardBattler.Engine.Platform;

namespace CardBattler.App;

/// <summary>The device's notification service: channel, cancelling, sending.</summary>
public static class LocalPushNotificationController
{
    /// <summary>Opened per call, so the folder follows the data folder in use.</summary>
    static LocalNotifications Service => LocalNotifications.Open();

    public static void RegisterChannel(string channelId, string title, string description) =>
        Service.RegisterChannel(channelId, title, description, NotificationImportance.High);

    public static void AllClear()
    {
        var s = Service;
        s.CancelAllScheduled();
        s.CancelAllDisplayed();
    }

    public static void AddSchedule(string title, string message, int badgeCount, int elapsedTime, string channelId) =>
        SetAndroidNotification(title, message, badgeCount, elapsedTime, channelId);

    /// <summary>
    /// FireTime is the service's own clock plus elapsedTime in seconds, so 3600 fires one hour
    /// after this call.
    /// </summary>
    internal static void SetAndroidNotification(string title, string message, int badgeCount, int elapsedTime, string cannelId)
    {
        var s = Service;
        s.Schedule(new Notification
        {
            Title = title,
            Text = message,
            SmallIcon = "small_icon",
            LargeIcon = "large_icon",
            Number = badgeCount,
            FireTime = s.Now().AddSeconds(elapsedTime),
            ChannelId = cannelId,
        });
    }
}

/// <summary>Keeps exactly one reminder pending: each time the app is left, one day ahead.</summary>
public class LocalPushNotificationManager : Component
{
    public static LocalPushNotificationManager? Instance { get; private set; }

    protected override void Awake()
    {
        // A duplicate loses its whole game object and must leave Instance alone; a destroyed
        // holder is replaced.
        if (SingleInstance.IsDuplicate(Instance, this)) return;
        Instance = this;
    }

    /// <summary>
    /// The caller chooses the delay t, in seconds: 86400 gives one day.
    /// </summary>
    public void SettingPushNotification(int t)
    {
        LocalPushNotificationController.RegisterChannel("channelId", "channelName", "description");
        // Clearing has to come before scheduling, or the new reminder would be cancelled with the
        // old ones.
        LocalPushNotificationController.AllClear();
        LocalPushNotificationController.SetAndroidNotification("ポルメリア！", "ひと狩りいきませんか？", 1, t, "channelId");
    }
}

/// <summary>Opens the game's own store page so the player can rate it.</summary>
public class ReviewRequest : Component
{
    public static ReviewRequest? Instance { get; private set; }

    protected override void Awake()
    {
        if (SingleInstance.IsDuplicate(Instance, this)) return;
        Instance = this;
    }

    public void SendReviewRequest()
    {
        var url = GameSettings.Current.StorePageUrl;
        // A null or blank address ends the request with only a log entry.
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Info("no store page address is set; nothing to open");
            return;
        }
        WebAddress.Open(GameSettings.WithJapaneseListing(url));
    }
}
