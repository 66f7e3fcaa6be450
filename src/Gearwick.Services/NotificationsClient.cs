/*
 * Turns notification calls into JSON requests on the shared ServiceConnection, which it neither
 * creates nor disposes. Requests pass false for asUser, so they carry the installation token and
 * work with nobody signed in. No schedule is cached here: the caller keeps the id from scheduling
 * if it wants to cancel later. Refusals and time-outs surface as ServiceException.
 */
using System.Text.Json.Nodes;

namespace Gearwick.Services;

/// <summary>A notification channel: id, name and description.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description);

/// <summary>One notification to schedule; the delivery time is Unix seconds.</summary>
public sealed record LocalNotification(string Title, string Body, string Group, long DeliverAt, int? BadgeNumber = null,
    string? SmallIcon = null, string? LargeIcon = null, bool Reschedule = false);

/// <summary>The local-notification service: channels, schedule, cancel, and the schedule as it stands. Thread-safe.</summary>
public sealed class NotificationsClient(ServiceConnection connection)
{
    /// <summary>
    /// Not async itself, so the sequence is enumerated before the method returns and an error in it
    /// reaches the caller directly, not through the task.
    /// </summary>
    public Task RegisterChannelsAsync(IEnumerable<NotificationChannel> channels, CancellationToken cancel = default)
    {
        var list = new JsonArray();
        foreach (var c in channels) list.Add(new JsonObject { ["id"] = c.Id, ["name"] = c.Name, ["description"] = c.Description });
        return connection.SendAsync(HttpMethod.Post, "v1/notifications/channels", new JsonObject { ["channels"] = list }, false, cancel);
    }

    /// <summary>Schedules it; the id the schedule gave it.</summary>
    public async Task<int> ScheduleAsync(LocalNotification n, CancellationToken cancel = default)
    {
        var body = new JsonObject { ["title"] = n.Title, ["body"] = n.Body, ["channel"] = n.Group, ["deliverAt"] = n.DeliverAt, ["reschedule"] = n.Reschedule };
        // Optional keys are left out when null; a badge of 0 is not null, so it is sent.
        if (n.BadgeNumber is int badge) body["badge"] = badge;
        if (n.SmallIcon != null) body["smallIcon"] = n.SmallIcon;
        if (n.LargeIcon != null) body["largeIcon"] = n.LargeIcon;
        var a = await connection.SendAsync(HttpMethod.Post, "v1/notifications", body, false, cancel).ConfigureAwait(false);
        // A successful answer without an id gives -1, which CancelAsync would put into its path
        // unchecked.
        return (int?)a["id"] ?? -1;
    }

    public Task CancelAsync(int id, CancellationToken cancel = default) =>
        connection.SendAsync(HttpMethod.Delete, "v1/notifications/" + id, null, false, cancel);

    public Task CancelAllAsync(CancellationToken cancel = default) => connection.SendAsync(HttpMethod.Delete, "v1/notifications", null, false, cancel);

    /// <summary>{"channels": [...], "scheduled": [...], "delivered": [...]} of this installation.</summary>
    public Task<JsonObject> ScheduleStateAsync(CancellationToken cancel = default) => connection.SendAsync(HttpMethod.Get, "v1/notifications", null, false, cancel);
}
