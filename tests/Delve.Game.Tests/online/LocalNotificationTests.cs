/*
 * Checks the reminders scheduled when the app goes to the background and withdrawn when it
 * returns: a daily one for noon and one for a full gold mine. Fixture sets a fixed local clock and
 * switches the paused state, and tests read the pending notifications and the recorded calls. Mine
 * values must be set before Background, because the delay is worked out at that moment.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class LocalNotificationTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture(int hour, bool loggedIn = true)
        {
            // A logged-in fixture borrows the game of a PromptScope; otherwise it creates a bare
            // GameScope and owns it.
            Scope = loggedIn ? new PromptScope() : null;
            Game = Scope?.Game ?? new GameScope(shippedContent: true);
            Clock.Now = new DateTime(2026, 3, 10, hour, 0, 0, DateTimeKind.Local);
        }

        public PromptScope? Scope { get; }

        public GameScope Game { get; }

        public FixedLocalClock Clock => (FixedLocalClock)Game.Runtime.LocalClock;

        public LocalNotifications Notifications => Game.Runtime.Notifications;

        public Mine GoldMine => Game.App.GetPlayer()!.GetMine(0)!;

        public void Background() => Game.Runtime.SetAppPaused(true);

        public void Foreground() => Game.Runtime.SetAppPaused(false);

        public void Dispose()
        {
            // Only the owner is disposed: the PromptScope takes its game with it, and a bare game
            // is disposed directly.
            if (Scope != null)
            {
                Scope.Dispose();
            }
            else
            {
                Game.Dispose();
            }
        }
    }

    /// <summary>
    /// At 11 noon is one hour away, or 3,600,000 ms. At 15 it is 21 hours away, or 75,600,000 ms.
    /// At exactly 12 the delay is 0, not a full day.
    /// </summary>
    [Theory]
    [InlineData(11, 3_600_000L)]
    [InlineData(15, 75_600_000L)]
    [InlineData(12, 0L)]
    public void TheDailyReminderIsForTheNextNoonAndRepeatsEveryDay(int hour, long delayMs)
    {
        using var f = new Fixture(hour);
        // With no workers the mine does not fill, so only the daily reminder is expected.
        f.GoldMine._uWokers = 0;
        f.Background();

        var daily = f.Notifications.Pending[NotificationManager.DailyId];
        Assert.Equal(delayMs, daily.DelayMs);
        Assert.Equal(NotificationManager.DayMs, daily.RepeatMs);
        Assert.Equal(DataManager.Instance!.GetGameText(1146, DataManager.Instance.GetLanguageCode(), string.Empty), daily.Title);
        Assert.Equal(new byte[] { 255, 68, 68, 255 }, daily.Color);
        Assert.True(daily.Sound && daily.Vibrate && daily.Lights);
        Assert.False(f.Notifications.Pending.ContainsKey(NotificationManager.MineFullId));
    }

    [Fact]
    public void AGoldMineFullInMoreThan25DaysIsRemindedAtTheRightTimeAndWithdrawnOnReturn()
    {
        using var f = new Fixture(9);
        var mine = f.GoldMine;
        mine._uWokers = 1;
        mine._fEmployAddRate = 0f;
        mine._uProductValue = 0;
        // Sets the store to 40,000 minutes of one worker's output, nearly 28 days, with the mine
        // empty and the added rate at zero.
        mine.GetData()!._arrMineMaxStoreValue[mine.GetLevel() - 1] = mine.GetData()!._uPerWorkPerMinuteProductValue * 40_000;
        uint seconds = mine.GetFullNeedSeconds();
        Assert.True(seconds > 25u * 86400u, "the mine fills in more than 25 days");

        f.Background();
        var full = f.Notifications.Pending[NotificationManager.MineFullId];
        Assert.Equal(seconds * 1000L, full.DelayMs);
        // An int holds about 24.8 days in milliseconds, so this delay would overflow it; DelayMs
        // has to stay a long.
        Assert.True(full.DelayMs > int.MaxValue);
        Assert.False(full.Repeats);
        Assert.Equal(DataManager.Instance!.GetGameText(1145, DataManager.Instance.GetLanguageCode(), string.Empty), full.Message);

        f.Foreground();
        Assert.Empty(f.Notifications.Pending);
        // Both ids are cancelled on return, whichever of them was pending.
        Assert.Equal(new[] { "cancel 1", "cancel 2" }, f.Notifications.Calls.TakeLast(2));
    }

    [Fact]
    public void EachTripToTheBackgroundTakesTheMineAsItIsThen()
    {
        using var f = new Fixture(9);
        var mine = f.GoldMine;
        mine._uWokers = 1;
        // Half full first, then empty: the second delay must be longer, which shows that the first
        // one is not reused.
        mine._uProductValue = mine.GetStoreValueMax() / 2;
        f.Background();
        long halfFull = f.Notifications.Pending[NotificationManager.MineFullId].DelayMs;

        f.Foreground();
        mine._uProductValue = 0;
        f.Background();
        long empty = f.Notifications.Pending[NotificationManager.MineFullId].DelayMs;
        Assert.Equal(mine.GetFullNeedSeconds() * 1000L, empty);
        Assert.True(empty > halfFull);
    }

    [Fact]
    public void GoingToTheBackgroundBeforeTheFirstLoginSchedulesNothing()
    {
        using var f = new Fixture(11, loggedIn: false);
        // The configuration is loaded but nobody has logged in, so there is no mine to read.
        f.Game.LoadConfiguration();
        f.Background();
        Assert.Empty(f.Notifications.Pending);
        // Also looks at the calls, since a reminder scheduled and then cancelled would leave
        // Pending empty.
        Assert.DoesNotContain(f.Notifications.Calls, c => c.StartsWith("schedule", StringComparison.Ordinal));
    }
}
