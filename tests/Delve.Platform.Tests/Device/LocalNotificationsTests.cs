/*
 * Checks local notifications and screen capture without a device. The notification tests build
 * input with Reminder, call a LocalNotifications directly and read back its pending table, call
 * record, events and log lines. The capture test needs a whole runtime, because the picture asked
 * for arrives only once a frame has run.
 */
using Delve.Platform;

namespace Delve.Platform.Tests;

public class LocalNotificationsTests
{
    private static LocalNotification Reminder(int id, long delayMs, long repeatMs = 0) =>
        new(id, delayMs, "title", "message", new byte[] { 255, 68, 68, 255 }, true, true, true, string.Empty, repeatMs);

    [Fact]
    public void ASchedulePerIdIsKeptUntilCancelledAndEveryCallIsRecordedAndTold()
    {
        var log = new PlatformLog();
        var lines = new List<string>();
        log.Subscribe(e => lines.Add(e.Text));
        var notifications = new LocalNotifications(log);
        var told = new List<string>();
        notifications.Scheduled += n => told.Add("+" + n.Id);
        notifications.Cancelled += id => told.Add("-" + id);

        // The delay is above int.MaxValue (2,147,483,647), so the value and its log line come out
        // right only while milliseconds stay 64-bit.
        notifications.ScheduleOnce(Reminder(1, 3_000_000_000L, repeatMs: 5));
        notifications.ScheduleRepeating(Reminder(2, 1000, 86_400_000L));
        // Id 1 again replaces the pending entry, so 60,000 ms remains, while the call record keeps
        // both calls.
        notifications.ScheduleOnce(Reminder(1, 60_000));
        notifications.Cancel(2);

        Assert.Equal(60_000, notifications.Pending[1].DelayMs);
        Assert.False(notifications.Pending[1].Repeats);
        Assert.False(notifications.Pending.ContainsKey(2));
        Assert.Equal(new[] { "schedule 1", "schedule 2", "schedule 1", "cancel 2" }, notifications.Calls);
        Assert.Equal(new[] { "+1", "+2", "+1", "-2" }, told);
        Assert.Contains("Notifications: scheduled 1 in 3000000000 ms", lines);
    }

    [Fact]
    public void ANegativeDelayIsNotScheduled()
    {
        var notifications = new LocalNotifications(new PlatformLog());
        notifications.ScheduleOnce(Reminder(1, -1));
        Assert.Empty(notifications.Pending);
        Assert.Empty(notifications.Calls);
    }

    [Fact]
    public void APictureOfTheScreenIsAPngOfItsSizeAndAnythingElseCountsAsNone()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        runtime.Ui.SetScreenSize(30, 20);
        // bad starts as a non-null array, so finding null later proves that its callback ran and
        // was handed null.
        byte[]? blank = null, bad = Array.Empty<byte>();
        runtime.Screen.Capture(p => blank = p);
        runtime.Screen.Source = done => done(new byte[] { 1, 2, 3 });
        runtime.Screen.Capture(p => bad = p);
        Assert.Null(blank);

        runtime.RunFrame(1f / 30f);
        Assert.True(PngEncoder.IsPng(blank!));
        // A PNG has an 8-byte signature, then a 4-byte length and a 4-byte chunk type, so the
        // big-endian width starts at byte 16.
        Assert.Equal(30, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(blank.AsSpan(16)));
        Assert.Null(bad);
    }
}
