/*
 * Exercises the watch that measures the frame rate in town and proposes low graphics after slow
 * play. Frames of a chosen length are fed to a running game; uiFPS counts half-second windows and
 * the slow ones among them, and its verdict raises a prompt in the tip window and stores a flag in
 * the preferences. InTownWithTestOn builds the shared starting state, and RunSlowUntil feeds slow
 * frames until a result appears. Order matters in the setup: a proposal shows at once when level
 * selection is open, and closing that dialog switches the test off.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiFPSTests
{
    /// <summary>Frames of 1/20 s: 20 frames a second, below the slow mark.</summary>
    private const float SlowFrame = 1f / 20f;

    /// <summary>Long enough for ten half-second windows.</summary>
    private const int FiveSeconds = 100;

    /// <summary>A returning hero in town with level selection open and the test switched on.</summary>
    private static GameScope InTownWithTestOn(DataFolder? data = null)
    {
        var scope = new GameScope(shippedContent: true, data: data);
        scope.LoadConfiguration();
        // Marks the hero as returning, and has to come before the login: without this step the
        // login opens the story dialog, as the story test at the end relies on.
        DataManager.Instance!.GetUserData()!.GetPlayer()._uNewFlag = 1;
        scope.LogInAtHome();
        scope.Ui.ShowDialog(eUIGameWndType.eDialogSelectLevelType);
        // This frame runs before the test is switched on, which starts the counts at zero, so the
        // opening of the dialog does not enter the measurement.
        scope.Runtime.RunFrame(1f / 30f);
        scope.Ui.SetTestFPS(true);
        return scope;
    }

    private static uiFPS Watch(GameScope scope) => scope.Ui._uiFPS ?? throw new InvalidOperationException("no frame-rate watch");

    /// <summary>
    /// The tip window is shared with other prompts, such as the relive prompt, so being shown is
    /// not enough; its current type must match too.
    /// </summary>
    private static bool ProposalShown(GameScope scope) =>
        scope.Ui.GetTipWnd() is { IsShow: true } tip && tip.GetCommonTipType() == eCommonTipType.eCommonTipsChangeLowGraphic;

    /// <summary>Runs slow frames until the condition holds; ten seconds of them are more than enough.</summary>
    private static void RunSlowUntil(GameScope scope, Func<bool> condition, string what)
    {
        // The condition is checked before a frame runs, so the loop stops on the first frame that
        // meets it and the caller sees that state untouched. The limit is 200 frames of 1/20 s,
        // which is ten seconds.
        for (int i = 0; i < 200 && !condition(); i++)
        {
            scope.Runtime.RunFrame(SlowFrame);
        }

        Assert.True(condition(), $"Waited ten seconds of slow frames for {what}.");
    }

    [Fact]
    public void ARunOfSlowFramesProposesLowGraphicsOnceAndRemembersIt()
    {
        using var scope = InTownWithTestOn();
        RunSlowUntil(scope, () => ProposalShown(scope), "the low-graphics proposal after slow frames");
        // The flag is checked in both places: the stored preference survives a restart, while the
        // field holds the watch's own copy for this run.
        Assert.Equal(1, scope.Runtime.Preferences.GetInt(uiFPS.NotifySettingLowKey));
        Assert.Equal(1, Watch(scope)._nNotifySettingLowFlag);

        // Closed, the proposal does not come back however slow the game stays, also on a new measurement.
        scope.Ui.GetTipWnd()!.OnClickCancel();
        // Starts a second measurement, so the silence that follows comes from the remembered flag
        // and not from a test that has ended.
        scope.Ui.SetTestFPS(true);
        scope.Runtime.Step(FiveSeconds, SlowFrame);
        Assert.False(ProposalShown(scope));
        Assert.False(scope.Ui.GetSelectLevelWnd()!._bNeedShowChangeLowGraphicFlag);
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void AcceptingTheProposalSwitchesToTheFastestGraphics()
    {
        using var scope = InTownWithTestOn();
        RunSlowUntil(scope, () => ProposalShown(scope), "the low-graphics proposal after slow frames");
        // Goes through the button itself rather than its handler, so the path in the scene and the
        // button's wiring are covered as well.
        new UiProbe(scope.Runtime).Tap("UI/Wnd(22)/Common/Button(buy)");

        Assert.False(scope.Ui.GetTipWnd()!.IsShow);
        Assert.Equal(GameApplication.FastestGraphic, scope.App.GetGraphicName());
        Assert.Equal(GameApplication.FastestGraphic, scope.Runtime.Preferences.GetText("Graphic"));
    }

    [Theory]
    [InlineData(1f / 30f)] // 30 frames a second
    [InlineData(1f / 60f)]
    [InlineData(0.3f)] // each window ends on a long frame (a load) and is not counted
    public void FramesThatAreNotSlowNeverPropose(float frameSeconds)
    {
        using var scope = InTownWithTestOn();
        // FiveSeconds is a number of frames, so the time covered depends on the case: 100 frames
        // last about 3.3 s at 1/30, 1.7 s at 1/60 and 30 s at 0.3.
        scope.Runtime.Step(FiveSeconds, frameSeconds);

        Assert.False(ProposalShown(scope));
        Assert.Equal(0u, Watch(scope)._uLowFPSTime);
        Assert.False(scope.Runtime.Preferences.HasKey(uiFPS.NotifySettingLowKey));
    }

    [Fact]
    public void WithTheTestOffSlowFramesAreCountedButNeverPropose()
    {
        using var scope = InTownWithTestOn();
        scope.Ui.SetTestFPS(false);
        scope.Runtime.Step(FiveSeconds, SlowFrame);

        // Two slow windows out of two would pass the verdict, so the missing proposal below is due
        // to the switch and not to a lack of samples.
        Assert.True(Watch(scope)._uLowFPSTime >= 2);
        Assert.False(ProposalShown(scope));
        Assert.Equal(0, Watch(scope)._nNotifySettingLowFlag);
    }

    [Fact]
    public void FramesWithTimeStoppedLeaveTheSlowWindowsSlow()
    {
        using var scope = InTownWithTestOn();
        scope.Runtime.Step(5, SlowFrame);
        scope.Runtime.Times.TimeScale = 0f;
        // The pause falls in the middle of a window: five slow frames make 0.25 s of the 0.5 s.
        // Were the ten stopped frames counted, that window would hold 20 frames in 0.5 s, or 40 a
        // second, and would no longer be slow.
        scope.Runtime.Step(10, SlowFrame);
        scope.Runtime.Times.TimeScale = 1f;
        scope.Runtime.Step(30, SlowFrame);

        var watch = Watch(scope);
        Assert.True(watch._uTotalFPSTimes >= 2);
        Assert.Equal(watch._uTotalFPSTimes, watch._uLowFPSTime);
    }

    [Fact]
    public void AfterARestartAProposalAlreadyMadeIsNotMadeAgain()
    {
        var data = DataFolder.CreateTemporary();
        try
        {
            // The first game is disposed before the second opens the same data folder, as in a
            // real restart. The second is declared inside the try block, so it too is disposed
            // before the folder is deleted.
            using (var scope = InTownWithTestOn(data))
            {
                RunSlowUntil(scope, () => ProposalShown(scope), "the low-graphics proposal after slow frames");
            }

            using var again = InTownWithTestOn(data);
            // Holds before a single slow frame has run, so the value can come only from the saved
            // data.
            Assert.Equal(1, Watch(again)._nNotifySettingLowFlag);
            again.Runtime.Step(FiveSeconds, SlowFrame);
            Assert.False(ProposalShown(again));
        }
        finally
        {
            data.DeleteFolder();
        }
    }

    /// <summary>Windows counted, slow ones among them, and whether the verdict proposes.</summary>
    [Theory]
    [InlineData(3u, 3u, true)]
    [InlineData(10u, 8u, true)]
    [InlineData(10u, 7u, false)] // exactly 70 %
    [InlineData(1u, 1u, false)] // one window is not enough
    [InlineData(0u, 0u, false)]
    public void TheVerdictNeedsMoreThanSeventyPercentOfAtLeastTwoWindows(uint total, uint low, bool proposes)
    {
        using var scope = InTownWithTestOn();
        var watch = Watch(scope);
        // The counts are written straight into the watch and the verdict is called by hand, which
        // gives exact ratios without timing frames. With 10 windows, 8 slow ones are 80 % and
        // propose, while 7 are exactly 70 % and do not.
        watch._uTotalFPSTimes = total;
        watch._uLowFPSTime = low;
        watch.TestLowFPS();

        Assert.Equal(proposes, ProposalShown(scope));
        Assert.Equal(proposes ? 1 : 0, watch._nNotifySettingLowFlag);
    }

    [Fact]
    public void AProposalWhileLevelSelectionIsClosedWaitsForItsOpening()
    {
        using var scope = InTownWithTestOn();
        scope.Ui.HideDialog(eUIGameWndType.eDialogSelectLevelType);
        // Hiding the dialog on the line above switched the test off, so it is switched on again
        // here to let the verdict fire with level selection closed.
        scope.Ui._bTestFPS = true;
        // Waits for the flag and not for the prompt, because the verdict is reached here while
        // nothing is shown yet.
        RunSlowUntil(scope, () => Watch(scope)._nNotifySettingLowFlag == 1, "the verdict to fire");
        Assert.False(ProposalShown(scope));

        scope.Ui.ShowDialog(eUIGameWndType.eDialogSelectLevelType);
        Assert.True(ProposalShown(scope));
    }

    [Fact]
    public void AWatchWithoutItsTextNeverSamples()
    {
        using var scope = new GameScope();
        // The node carries the watch and no text for it to write to; the watch must then disable
        // itself, which keeps its window count at zero through 100 frames.
        var watch = scope.Runtime.Scene.CreateNode("Watch").AddComponent<uiFPS>();
        scope.Runtime.Step(FiveSeconds, SlowFrame);

        Assert.False(watch.Enabled);
        Assert.Equal(0u, watch._uTotalFPSTimes);
    }

    [Fact]
    public void FinishingTheStorySwitchesTheTestOnAfreshAndClosingLevelSelectionOff()
    {
        // Built without InTownWithTestOn, since the hero must still be new for the login to open
        // the story.
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        scope.LogInAtHome();
        var story = (uiStory)scope.Ui.GetWnd(eUIGameWndType.eDialogStoryType)!;
        Assert.True(story.IsShow);
        scope.Runtime.Step(30, SlowFrame);
        Assert.False(scope.Ui._bTestFPS);

        // The first tap only jumps ahead; the second closes the story and starts the measurement.
        story.OnClickFinish();
        Assert.False(scope.Ui._bTestFPS);
        story.OnClickFinish();
        Assert.False(story.IsShow);
        Assert.True(scope.Ui._bTestFPS);
        // The 1.5 s of slow frames played during the story must not weigh on the verdict, so the
        // count has to be zero when the measurement starts.
        Assert.Equal(0u, Watch(scope)._uTotalFPSTimes);

        scope.Ui.ShowDialog(eUIGameWndType.eDialogSelectLevelType);
        Assert.True(scope.Ui._bTestFPS);
        scope.Ui.HideDialog(eUIGameWndType.eDialogSelectLevelType);
        Assert.False(scope.Ui._bTestFPS);
    }
}
