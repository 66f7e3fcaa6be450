using Gearwick.Engine;
using Gearwick.Services;

/// <summary>
/// The local-notification library's manager on this machine: the service host's notification
/// schedule. Scheduling waits for the service's answer (a loopback call). Main thread.
/// </summary>
public class GameNotificationsManager : Behaviour
{
    public bool Initialized { get; private set; }

    public void Initialize(params NotificationChannel[] channels)
    {
        Initialized = true;
        ServiceTasks.Start(() => ServiceHub.Clients.Notifications.RegisterChannelsAsync(channels)).OnWorker(t =>
        {
            if (t.IsFaulted) EngineLog.LogWarning("[Notifications] channels not registered: " + ServiceTasks.Inner(t));
        });
    }

    /// <summary>A new notification to fill in; null before the manager is initialised.</summary>
    public PendingNotificationDraft? CreateNotification() => Initialized ? new PendingNotificationDraft() : null;

    /// <summary>Schedules it; the pending entry with the id the schedule gave, or null when the service refused.</summary>
    public PendingNotification? ScheduleNotification(PendingNotificationDraft n)
    {
        try
        {
            var local = new LocalNotification(n.Title, n.Body, n.Group, new DateTimeOffset(n.DeliveryTime).ToUnixTimeSeconds(),
                n.BadgeNumber, n.SmallIcon, n.LargeIcon);
            int id = ServiceHub.Clients.Notifications.ScheduleAsync(local).ConfigureAwait(false).GetAwaiter().GetResult();
            return new PendingNotification(id, n);
        }
        catch (Exception e)
        {
            EngineLog.LogWarning("[Notifications] not scheduled: " + e.Message);
            return null;
        }
    }

    public void CancelNotification(int id) => Forget(ServiceTasks.Start(() => ServiceHub.Clients.Notifications.CancelAsync(id)));

    public void CancelAllNotifications() => Forget(ServiceTasks.Start(() => ServiceHub.Clients.Notifications.CancelAllAsync()));

    static void Forget(Task task) => task.OnWorker(t =>
    {
        if (t.IsFaulted) EngineLog.LogWarning("[Notifications] cancel failed: " + ServiceTasks.Inner(t));
    });
}

/// <summary>A notification being filled in before it is scheduled.</summary>
public sealed class PendingNotificationDraft
{
    public string Title = "";
    public string Body = "";
    public string Group = "";
    public DateTime DeliveryTime;
    public int? BadgeNumber;
    public string? SmallIcon;
    public string? LargeIcon;
}

/// <summary>A scheduled notification: its id and whether it is scheduled again after the app restarts.</summary>
public sealed class PendingNotification(int id, PendingNotificationDraft notification)
{
    public int Id { get; } = id;
    public PendingNotificationDraft Notification { get; } = notification;
    public bool Reschedule;
}

/// <summary>
/// Local notifications for Lua: three channels, and one call that turns text ids (or texts), a Unix
/// time, an optional badge and icon names into a scheduled notification. Scene component; main thread.
/// </summary>
public class QvNotifycationConsole : Behaviour
{
    public const string ChannelId = "game_channel0";
    public const string ReminderChannelId = "reminder_channel1";
    public const string NewsChannelId = "news_channel2";

    public GameNotificationsManager? manager;

    public static QvNotifycationConsole? Instance;

    protected override void OnCreated() => Instance = this;

    protected override void OnStart()
    {
        manager ??= GetComponent<GameNotificationsManager>();
        manager?.Initialize(
            new NotificationChannel(ChannelId, "Default Game Channel", "Generic notifications"),
            new NotificationChannel(NewsChannelId, "News Channel", "News feed notifications"),
            new NotificationChannel(ReminderChannelId, "Reminder Channel", "Reminder notifications"));
    }

    /// <summary>1970-01-01 00:00 universal time in the device's local time, plus the seconds.</summary>
    public static DateTime toDateTime(long timestamp) =>
        new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToLocalTime().AddSeconds(timestamp);

    public int SendNotification(int titleSid, int bodySid, long deliveryTimestamp, int? badgeNumber = null, bool reschedule = false,
        string? channelId = null, string? smallIcon = null, string? largeIcon = null) =>
        Send(LuaHelper.getTextStr(titleSid), LuaHelper.getTextStr(bodySid), deliveryTimestamp, badgeNumber, reschedule, channelId, smallIcon, largeIcon);

    public int SendNotificationS(string title, string body, long deliveryTimestamp, int? badgeNumber = null, bool reschedule = false,
        string? channelId = null, string? smallIcon = null, string? largeIcon = null) =>
        Send(title, body, deliveryTimestamp, badgeNumber, reschedule, channelId, smallIcon, largeIcon);

    int Send(string title, string body, long deliveryTimestamp, int? badgeNumber, bool reschedule, string? channelId, string? smallIcon, string? largeIcon)
    {
        var n = manager?.CreateNotification();
        if (n is null) return -1;
        n.Title = title;
        n.Body = body;
        n.Group = string.IsNullOrEmpty(channelId) ? ChannelId : channelId;
        n.DeliveryTime = toDateTime(deliveryTimestamp);
        n.SmallIcon = smallIcon;
        n.LargeIcon = largeIcon;
        if (badgeNumber.HasValue) n.BadgeNumber = badgeNumber.Value;
        var pending = manager!.ScheduleNotification(n);
        if (pending is null) return -1;
        pending.Reschedule = reschedule;
        return pending.Id;
    }

    public void CancelPendingNotification(int notificationId) => manager?.CancelNotification(notificationId);

    public void CancelAllNotifications() => manager?.CancelAllNotifications();
}
