/*
 * Turns the hero's mine state and the local clock into two local notifications. A pause runs
 * SetupNotificationEvents, which sends both reminders through NotificationMessage, where the delay
 * is worked out and handed to the platform. Creation and resume both run CleanNotification.
 * Scheduling and cancelling share two fixed ids, so a reminder added under another id must be
 * cancelled there too.
 */
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Reminders while the game is in the background: once when the gold mine will be full, and each
/// day at 12:00. Scheduled when the app goes to the background, withdrawn when it comes back.
/// Delays are 64-bit milliseconds, so a mine full in more than 24.8 days is still told right.
/// </summary>
public class NotificationManager : NodeComponent
{
    public const int MineFullId = 1;
    public const int DailyId = 2;
    public const long DayMs = 86_400_000L;
    public const int DailyHour = 12;

    private static readonly byte[] Color = { 255, 68, 68, 255 };

    private GameContext? _context;

    public static NotificationManager? Instance => GameContext.Current?.Notifications;

    protected override void OnCreated()
    {
        _context = GameContext.Require(nameof(NotificationManager));
        _context.Notifications = this;
        // Reminders left pending by an earlier run are withdrawn here, as a fresh start need not
        // bring a resume.
        CleanNotification();
    }

    protected override void OnDestroyed()
    {
        // Clears the slot only while it still holds this instance, so a manager registered later
        // stays in place.
        if (_context?.Notifications == this)
        {
            _context.Notifications = null;
        }
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            SetupNotificationEvents();
        }
        else
        {
            CleanNotification();
        }
    }

    public void SetupNotificationEvents()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null)
        {
            return;
        }

        // 0 means no mine or no production; the mine reminder is then left out, while the daily
        // one is still set.
        uint s = hero.GetMine(0)?.GetFullNeedSeconds() ?? 0;
        if (s != 0)
        {
            NotificationMessage(Text(1145, "你不在的时侯,金矿已经满了喔!"), Text(1144, "金矿满了"), Device().LocalClock.Now.AddSeconds(s), false);
        }

        NotificationMessage(Text(1147, "吃好午餐才有力气打怪!"), Text(1146, "超大鸡腿来咯"), DailyHour, true);
    }

    public void CleanNotification()
    {
        var notifications = Device().Notifications;
        notifications.Cancel(MineFullId);
        notifications.Cancel(DailyId);
    }

    /// <summary>At hour:00:00 of today's local date.</summary>
    public void NotificationMessage(string message, string title, int hour, bool isRepeatDay) =>
        NotificationMessage(message, title, Device().LocalClock.Now.Date.AddHours(hour), isRepeatDay);

    public void NotificationMessage(string message, string title, DateTime newDate, bool isRepeatDay)
    {
        var now = Device().LocalClock.Now;
        var notifications = Device().Notifications;
        if (newDate < now && !isRepeatDay)
        {
            return;
        }

        long seconds = (long)Math.Truncate((newDate - now).TotalSeconds);
        // A daily time already past moves on by one day: at 15:00, noon lies -10800 s away, and
        // adding 86400 gives 75600 s, noon tomorrow. This holds for times less than a day past.
        if (newDate < now)
        {
            seconds = (long)Math.Truncate((newDate - now).TotalSeconds + 86400d);
        }

        // The repeat flag alone picks the id, so every one-time message shares MineFullId and
        // every repeating one DailyId.
        var notification = new LocalNotification(isRepeatDay ? DailyId : MineFullId, seconds * 1000L, title, message, Color, true, true, true, string.Empty);
        if (isRepeatDay)
        {
            notifications.ScheduleRepeating(notification with { RepeatMs = DayMs });
        }
        else
        {
            notifications.ScheduleOnce(notification);
        }
    }

    private PlatformRuntime Device() => _context?.Runtime ?? GameContext.RequireRuntime(nameof(NotificationManager));

    private static string Text(uint id, string fallback) =>
        DataManager.Instance is { } data ? data.GetGameText(id, data.GetLanguageCode(), fallback) : fallback;
}
