namespace Delve.Platform;

/// <summary>
/// The device's local notifications: schedule once, schedule repeating, cancel by id. A new
/// schedule of an id replaces the old one. Each call is logged and kept; a front end that shows
/// notifications listens to the two events.
/// </summary>
public sealed class LocalNotifications
{
    private readonly PlatformLog _log;
    private readonly Dictionary<int, LocalNotification> _pending = new();
    private readonly List<string> _calls = new();

    public LocalNotifications(PlatformLog log) => _log = log;

    /// <summary>The notifications scheduled and not cancelled, by id.</summary>
    public IReadOnlyDictionary<int, LocalNotification> Pending => _pending;

    /// <summary>Every call in order: "schedule ID" or "cancel ID".</summary>
    public IReadOnlyList<string> Calls => _calls;

    public event Action<LocalNotification>? Scheduled;

    public event Action<int>? Cancelled;

    public void ScheduleOnce(LocalNotification notification) => Schedule(notification with { RepeatMs = 0 });

    public void ScheduleRepeating(LocalNotification notification)
    {
        if (notification.RepeatMs <= 0)
        {
            _log.Warning($"Notifications: {notification.Id} has no repeat interval; scheduled once.");
        }

        Schedule(notification);
    }

    public void Cancel(int id)
    {
        _calls.Add("cancel " + id);
        if (_pending.Remove(id))
        {
            _log.Message($"Notifications: cancelled {id}");
        }

        Cancelled?.Invoke(id);
    }

    private void Schedule(LocalNotification notification)
    {
        if (notification.DelayMs < 0)
        {
            _log.Warning($"Notifications: {notification.Id} has a negative delay; not scheduled.");
            return;
        }

        _pending[notification.Id] = notification;
        _calls.Add("schedule " + notification.Id);
        _log.Message(notification.Repeats
            ? $"Notifications: scheduled {notification.Id} in {notification.DelayMs} ms, every {notification.RepeatMs} ms"
            : $"Notifications: scheduled {notification.Id} in {notification.DelayMs} ms");
        Scheduled?.Invoke(notification);
    }
}
