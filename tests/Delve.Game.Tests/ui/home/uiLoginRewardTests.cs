/*
 * Checks the rules by which the login reward dialog grants daily rewards and rewards for days in a
 * row. Each test makes a Fixture, which owns the running game and gathers hint texts from its log,
 * then sets the hero's counters or the reward tables directly. Open sets the server's time before
 * it shows the dialog, and that order matters because a broken run is detected at showing. Claims
 * are made by calling the click handlers, and the outcome is read from the hero, the hints and the
 * buttons.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiLoginRewardTests
{
    private const string Window = "UI/Wnd(37)";
    /// <summary>
    /// Seconds in a day; day numbers such as 20000 times this give server time.
    /// </summary>
    private const uint Day = 86400;

    // Noon of a UTC+8 day, as server time.
    private static uint Noon(uint day) => (day * Day) + (12 * 3600) - (uint)CommonDefine._nTimeZoneOffsetSecond;

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Scope and Hints are set by their initialisers, which run before this body, so both are
        /// ready for the subscription.
        /// </summary>
        public Fixture()
        {
            Scope.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
            Scope.Runtime.Log.Subscribe(e =>
            {
                // Hints are caught by the way they are logged: "Hint: abc" is stored as "abc", and
                // other log lines are passed over.
                if (e.Text.StartsWith("Hint: ", StringComparison.Ordinal))
                {
                    Hints.Add(e.Text["Hint: ".Length..]);
                }
            });
        }

        public PromptScope Scope { get; } = new();

        public List<string> Hints { get; } = new();

        public Player Hero => Scope.Hero;

        public GameConfig Config => DataManager.Instance!.GetGameConfig();

        public uiLoginReward Wnd => Scope.Ui.GetLoginRewardWnd()!;

        public void Open(uint day)
        {
            // For day 20000 this is 1,728,043,200 less the time zone offset. Noon keeps the time
            // well away from the change of day.
            Scope.Game.App.SetServerTime(Noon(day));
            Scope.Ui.ShowDialog(eUIGameWndType.eDialogLoginReward);
        }

        /// <summary>
        /// Tells whether the button can be pressed, not whether it is visible.
        /// </summary>
        public bool Live(string button) => Scope.Probe.Find(Window + "/" + button)!.GetComponent<UiButton>()!.interactable;

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void MissedClaimsAreTakenOnOneDayAndOnlyTheFirstStartsTheRun()
    {
        using var f = new Fixture();
        // Three login days and nothing claimed yet leave three daily rewards open.
        f.Hero._uLoginDays = 3;
        f.Open(20000);
        Assert.Equal(0u, f.Hero._uContinueLoginDays);
        Assert.True(f.Live("Button (Day)"));

        for (int k = 0; k < 3; k++)
        {
            f.Wnd.OnClickGetDayReward();
        }

        Assert.Equal(3u, f.Hero._uLoginDaysRewardDays);
        // All three claims fall on one day, so the run stands at 1 and not at 3.
        Assert.Equal(1u, f.Hero._uContinueLoginDays);
        Assert.False(f.Live("Button (Day)"));
        Assert.False(uiLoginReward.IsNew());

        // The next day's claim grows the run; a fourth press on the same day grants nothing.
        f.Hero._uLoginDays = 4;
        f.Open(20001);
        f.Wnd.OnClickGetDayReward();
        f.Wnd.OnClickGetDayReward();
        Assert.Equal(4u, f.Hero._uLoginDaysRewardDays);
        Assert.Equal(2u, f.Hero._uContinueLoginDays);
        Assert.Equal("Days in a row: 2", f.Scope.Probe.Find(Window + "/ContinueDays/Text")!.GetComponent<UiLabel>()!.text);
    }

    /// <summary>
    /// A gap of 2 leaves out one day, 20001, and is the smallest that breaks a run; 5 stands for a
    /// longer absence.
    /// </summary>
    [Theory]
    [InlineData(2u)]
    [InlineData(5u)]
    public void AMissedDayBreaksTheRunAtShowingAndTheNextClaimRestartsIt(uint gap)
    {
        using var f = new Fixture();
        f.Open(20000);
        f.Wnd.OnClickGetDayReward();
        // A run of 7 makes the reset plain to see, and the second login day leaves a reward for
        // the later claim.
        f.Hero._uContinueLoginDays = 7;
        f.Hero._uLoginDays = 2;

        f.Open(20000 + gap);
        Assert.Equal(0u, f.Hero._uContinueLoginDays);
        f.Wnd.OnClickGetDayReward();
        Assert.Equal(1u, f.Hero._uContinueLoginDays);
    }

    [Fact]
    public void WithoutTheServersTimeNoClaimIsMadeAndAHintSaysWhy()
    {
        using var f = new Fixture();
        f.Hero._uContinueLoginDays = 5;
        // Shown without Open, which would set a time; the zero set next stands for the server's
        // time being unknown.
        f.Scope.Ui.ShowDialog(eUIGameWndType.eDialogLoginReward);
        f.Scope.Game.App.SetServerTime(0);
        int gems = (int)f.Hero.GetGem();

        f.Wnd.OnClickGetDayReward();
        f.Wnd.OnClickGetContinueReward();

        Assert.Equal(0u, f.Hero._uLoginDaysRewardDays);
        Assert.Equal(0u, f.Hero._uLoginDaysRewardLastGetTime);
        Assert.Equal(0u, f.Hero._uContinueLoginDaysRewardStep);
        Assert.Equal(gems, (int)f.Hero.GetGem());
        // One hint for each of the two refused presses.
        Assert.Equal(2, f.Hints.Count(h => h.Contains("server", StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void ARewardNeedsASlotPerStackAndNoneForGems()
    {
        using var f = new Fixture();
        var package = f.Hero.GetItemPackage();
        // Leaves two slots free. Each filler is raised to its full stack, so that it takes a slot
        // and has no room to spare; the assert below catches a loop that ended early.
        while (package.GetEmptySlotAmount() > 2 && package.CreateNewItem(201034, -1) is { } filler)
        {
            filler.SetCount(filler.GetItemData()!._uOverlayCnt);
        }

        Assert.Equal(2u, package.GetEmptySlotAmount());

        // Three pieces of equipment need three slots: refused with the hint, nothing granted.
        f.Config._arrLoginRewardMixID[0, 0] = 101013;
        f.Config._arrLoginRewardMixCnt[0, 0] = 3;
        f.Open(20000);
        f.Wnd.OnClickGetDayReward();
        Assert.Equal(0u, f.Hero._uLoginDaysRewardDays);
        Assert.Equal(2u, package.GetEmptySlotAmount());
        Assert.Contains(f.Hints, h => h.Contains("slots", StringComparison.OrdinalIgnoreCase));

        // Gems need no slot, even with the bag full.
        while (package.CreateNewItem(201034, -1) is { } filler)
        {
            // Here the loop runs until no further item can be created, which means the bag is
            // full.
            filler.SetCount(filler.GetItemData()!._uOverlayCnt);
        }

        f.Config._arrLoginRewardMixID[0, 0] = 1;
        f.Config._arrLoginRewardMixCnt[0, 0] = 30;
        long gems = f.Hero.GetGem();
        // The refused claim left the day open, so the same reward can be asked for again with its
        // new content.
        f.Wnd.OnClickGetDayReward();
        Assert.Equal(1u, f.Hero._uLoginDaysRewardDays);
        Assert.Equal(gems + 30, f.Hero.GetGem());
    }

    [Fact]
    public void ARunOfSixteenDaysPaysTheThreeRunRewardsAndStartsTheCycleAgain()
    {
        using var f = new Fixture();
        f.Hero._uContinueLoginDays = 16;
        // 100 seconds into day 20000 is 08:01 in UTC+8, the same day as the noon set by Open, so
        // showing the dialog does not break the run.
        f.Hero._uLoginDaysRewardLastGetTime = (20000 * Day) + 100;
        f.Open(20000);
        Assert.True(f.Live("Button (Get)"));
        Assert.True(f.Scope.Probe.Find(Window + "/ContinueSlot (2)/effect")!.ActiveSelf);
        Assert.False(f.Scope.Probe.Find(Window + "/ContinueSlot (0)/effect")!.ActiveSelf);

        // One press more than there are run rewards: three pay, and the fourth finds the cycle
        // started again with step 0 and a run of 1, too short for any reward.
        for (int k = 0; k < 4; k++)
        {
            f.Wnd.OnClickGetContinueReward();
        }

        Assert.Equal(0u, f.Hero._uContinueLoginDaysRewardStep);
        Assert.Equal(1u, f.Hero._uContinueLoginDays);
        Assert.False(f.Live("Button (Get)"));
    }
}
