/*
 * Checks what the application object does frame by frame: start-up, staged loading, login, the
 * fixed-step timers, pausing and delayed quitting. A GameScope supplies a runtime whose frames the
 * tests advance by hand, so elapsed time is the number of frames times the length passed in. The
 * application is ready after the first frame; LoadConfiguration takes it to the point of waiting
 * for a login, and OnLoginSuccess then provides the hero. Tests of the fixed-step hooks use
 * CountingApplication, whose counters are compared before and after a known number of steps.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class GameApplicationLoopTests
{
    [Fact]
    public void StartInstallsTheDataManagerAppliesTheGraphicsAndKeepsTheScreenAwake()
    {
        using var scope = new GameScope(shippedContent: true);
        Assert.Null(GameApplication.Instance);

        // Instance is still null once the scope is built; this first frame sets it and creates the
        // data manager, which is why other tests run a frame before using either.
        scope.Runtime.RunFrame(1f / 30f);

        Assert.Same(scope.App, GameApplication.Instance);
        Assert.NotNull(DataManager.Instance);
        Assert.True(scope.Runtime.App.NeverSleep);
        Assert.Equal("Fantastic", scope.Runtime.App.QualityName);
        // No quality was stored beforehand, so the default is both applied and written back to the
        // preferences.
        Assert.Equal("Fantastic", scope.Runtime.Preferences.GetText("Graphic"));
        Assert.Equal(30, scope.Runtime.App.TargetFrameRate);
    }

    [Fact]
    public void ConfigurationLoadsOneStepPerFrameThenShowsTheStartWindowOnTheNextFrame()
    {
        using var scope = new GameScope(shippedContent: true);
        var start = scope.Ui.GetWnd(eUIGameWndType.eUICreatePlayerType)!;

        // Frame 1 ends the archive request (there is no archive); loading starts with frame 2.
        scope.Runtime.RunFrame(1f / 30f);
        Assert.True(scope.App.IsLoadAssetBundlesFinish());
        Assert.Equal(0u, DataManager.Instance!.GetLoadStep());

        for (uint step = 1; step <= 23; step++)
        {
            scope.Runtime.RunFrame(1f / 30f);
            Assert.Equal(step, DataManager.Instance.GetLoadStep());
            // The percentage is the step over 23: step 1 gives about 0.043 and step 23 gives 1.
            // Even at 1 the window stays hidden, because the finished flag is set one frame later.
            Assert.Equal(step / 23f, scope.App.GetLoadingPercent(), 5);
            Assert.False(start.IsShow);
        }

        Assert.True(DataManager.Instance.IsLoadingFinish());
        Assert.False(scope.App.IsLoadingCfgFinish());

        scope.Runtime.RunFrame(1f / 30f);
        Assert.True(scope.App.IsLoadingCfgFinish());
        Assert.True(start.IsShow);
        // Only these three messages fail the test; other entries in the error list are tolerated
        // here.
        Assert.DoesNotContain(scope.Errors, e => e is "LoadGameConfigData failed!" or "LoadBadNameData failed!" or "LoadGameText failed!");

        // Waiting for the login: nothing more loads.
        scope.Runtime.Step(5, 1f / 30f);
        Assert.Equal(23u, DataManager.Instance.GetLoadStep());
    }

    [Theory]
    [InlineData("ChineseSimplified", false)]
    [InlineData("English", false)]
    [InlineData("ChineseTraditional", true)]
    [InlineData("Russian", true)]
    public void TheTextStepSwitchesTheLabelsToArialForTraditionalChineseAndRussian(string language, bool arial)
    {
        using var scope = new GameScope(shippedContent: true, systemLanguage: language);

        scope.LoadConfiguration();

        Assert.Equal(arial, scope.Ui.IsArialFont);
    }

    [Fact]
    public void LoadingPercentIsZeroOnceLoadingHasFinished()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        Assert.Equal(1f, scope.App.GetLoadingPercent());

        scope.App.OnLoginSuccess(0);

        Assert.True(scope.App.IsLoadingFinish());
        // The percentage falls from 1 back to 0 once the login completes loading, so 0 does not
        // mean that loading has yet to begin. IsLoadingFinish tells the two apart.
        Assert.Equal(0f, scope.App.GetLoadingPercent());
        Assert.True(scope.Ui.GetWnd(eUIGameWndType.eUIHomeType)!.IsShow);
        Assert.False(scope.Ui.GetWnd(eUIGameWndType.eUICreatePlayerType)!.IsShow);
    }

    [Fact]
    public void ServerTimeAdvancesWithFixedStepsAndStopsAtThePingInterval()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);
        var app = scope.App;
        // One-second frames hold two fixed steps of 0.5 s. The raised catch-up limit lets both
        // run, so 100 frames pass about 100 s.
        scope.Runtime.Times.FixedDeltaTime = 0.5f;
        scope.Runtime.Times.MaximumCatchUp = 10f;

        // No interval yet: the time since the last reply grows without limit.
        scope.Runtime.Step(100, 1f);
        Assert.True(app.GetServerLastTimePass() >= 99f);
        Assert.Equal(0u, app.GetServerTime());

        app.SetPingTime(60);
        // Setting the server time also sets the passed time back to 0, so the 100 s gathered above
        // do not count towards the new clock.
        app.SetServerTime(1_000_000);
        Assert.Equal(0f, app.GetServerLastTimePass());
        scope.Runtime.Step(30, 1f);
        Assert.InRange(app.GetServerTime(), 1_000_029u, 1_000_030u);

        // 30 s and 70 s make 100 s since the reply, but the passed time stops at the interval of
        // 60, and the server clock stops with it at 1,000,060.
        scope.Runtime.Step(70, 1f);
        Assert.Equal(60f, app.GetServerLastTimePass());
        Assert.Equal(1_000_060u, app.GetServerTime());
    }

    [Theory]
    [InlineData(0u, 60u)]
    [InlineData(30u, 60u)]
    [InlineData(60u, 60u)]
    [InlineData(90u, 90u)]
    public void PingIntervalIsNeverBelowSixtySeconds(uint seconds, uint expected)
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);

        scope.App.SetPingTime(seconds);

        Assert.Equal(expected, scope.App.GetPingTime());
        // Setting the interval also refills the countdown to the next heartbeat, using the raised
        // value: 30 gives 60 in both.
        Assert.Equal(expected, scope.App.GetPingLeaveTime());
    }

    [Fact]
    public void HeartbeatCountdownRestartsFromTheFullIntervalWithoutCarryingTheOvershoot()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);
        var network = scope.App.GetNetwork();
        // Each frame of 25 s is exactly one fixed step, and the catch-up limit of 100 s keeps it
        // from being cut short.
        scope.Runtime.Times.FixedDeltaTime = 25f;
        scope.Runtime.Times.MaximumCatchUp = 100f;

        // Before the login reply sets an interval no heartbeat goes out.
        scope.Runtime.Step(10, 25f);
        Assert.Equal(0u, network.GetHeartbeatIndex());

        scope.App.SetPingTime(60);
        var sentAfter = new List<int>();
        for (int step = 1; step <= 9; step++)
        {
            var before = network.GetHeartbeatIndex();
            scope.Runtime.RunFrame(25f);
            // A changed index means a heartbeat went out in this step. Had the 15 s overshoot been
            // carried over, the second would come at step 5 instead of 6.
            if (network.GetHeartbeatIndex() != before)
            {
                sentAfter.Add(step);
            }
        }

        // 75 s reach the first heartbeat; the next one needs 60 s again, not 45 s.
        Assert.Equal(new[] { 3, 6, 9 }, sentAfter);
    }

    /// <summary>A logged-in hero, then frames without fixed steps up to a frame number that is a multiple of 30.</summary>
    private static CountingApplication LoggedInAtFrameMultipleOf30(out GameScope scope)
    {
        // The scope's constructor runs the callback that fills this variable, so it is set by the
        // time the login needs it.
        CountingApplication? app = null;
        scope = new GameScope(shippedContent: true, makeApp: node => app = node.AddComponent<CountingApplication>());
        scope.LoadConfiguration();
        app!.OnLoginSuccess(0);
        while (scope.Runtime.Times.FrameCount % 30 != 0)
        {
            // A frame of zero length raises the frame count without a fixed step, so aligning the
            // count does not advance the game.
            scope.Runtime.RunFrame(0f);
        }

        // Loading and login may already have recorded frames; the callers' expectations start from
        // an empty list.
        app.TimeEventFrames.Clear();
        return app;
    }

    [Fact]
    public void TimeEventsRunInEveryFixedStepOfEachThirtiethFrameOnly()
    {
        var app = LoggedInAtFrameMultipleOf30(out var scope);
        using var _ = scope;
        var runtime = scope.Runtime;
        runtime.Times.FixedDeltaTime = 0.02f;
        // With a count of 60, first is 61. The zero-length frame is 61, the single-step frames are
        // 62 to 90, and the frame with three steps is 91.
        int first = runtime.Times.FrameCount + 1;
        var heroSteps = app.HeroFixSteps;

        runtime.RunFrame(0f); // no fixed step in this frame
        for (int i = 1; i < 30; i++)
        {
            runtime.RunFrame(0.02f); // one fixed step each
        }

        runtime.RunFrame(0.06f); // three fixed steps
        for (int i = 1; i < 30; i++)
        {
            runtime.RunFrame(0.02f);
        }

        runtime.RunFrame(0f); // none again

        // The frame number appears three times because the hook runs per fixed step, not per
        // frame. Frames first and first + 60 have no fixed step, so nothing is recorded for them.
        Assert.Equal(new[] { first + 30, first + 30, first + 30 }, app.TimeEventFrames);
        Assert.Equal(heroSteps + 29 + 3 + 29, app.HeroFixSteps);
    }

    [Fact]
    public void WithoutAHeroNeitherTheHeroUpdatesNorTheTimeEventsRun()
    {
        CountingApplication? app = null;
        using var scope = new GameScope(makeApp: node => app = node.AddComponent<CountingApplication>());

        // 61 frames span two thirtieth frames, so the empty list is due to the missing hero and
        // not to timing.
        scope.Runtime.Step(61, 0.02f);

        Assert.Null(app!.GetPlayer());
        Assert.Equal(0, app.HeroFixSteps);
        Assert.Empty(app.TimeEventFrames);
    }

    [Fact]
    public void DuringARunTimeEventsStopAndTheRunUpdatesOnlyWhenLoadedAndNotPaused()
    {
        var app = LoggedInAtFrameMultipleOf30(out var scope);
        using var _ = scope;
        var runtime = scope.Runtime;
        runtime.Times.FixedDeltaTime = 0.02f;
        var hero = app.GetPlayer()!;

        app.SetRunState(bGameStatus: true, loadingFinish: false);
        // 60 frames also contain thirtieth frames, which shows that the run itself holds the time
        // events back, even while its level is still loading.
        runtime.Step(60, 0.02f);
        Assert.Empty(app.TimeEventFrames);
        Assert.Equal(0, app.RunSteps);

        app.SetRunState(bGameStatus: true, loadingFinish: true);
        // Pausing with false leaves fixed steps running: the hero still gets its 10 updates and 10
        // × 0.02 = 0.2 s of play time, and only the run update is held.
        app.PasueGame(false);
        var heroSteps = app.HeroFixSteps;
        var played = hero.GetGameTime();
        runtime.Step(10, 0.02f);
        Assert.Equal(0, app.RunSteps);
        Assert.Equal(heroSteps + 10, app.HeroFixSteps);
        Assert.Equal(played + 0.2, hero.GetGameTime(), 4);

        app.ResumeGame();
        runtime.Step(10, 0.02f);
        Assert.Equal(10, app.RunSteps);
        Assert.Empty(app.TimeEventFrames);
    }

    [Fact]
    public void TheFirstLoginOfANewHeroClearsTheGuidesAndShowsHomeAndTheStory()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        var data = DataManager.Instance!;
        // Non-zero flags are set first, so the zeros checked below can only come from the login.
        data.SetLearnFlag(3);
        data.SetLearnFlagEX(5);

        scope.App.OnLoginSuccess(1_700_000_000);

        var hero = scope.App.GetPlayer()!;
        Assert.Same(data.GetUserData()!.GetPlayer(), hero);
        Assert.False(hero.IsNewPlayer());
        Assert.Equal(1_700_000_000u, hero._uLastLoginServerTime);
        Assert.Equal(0u, data.GetLearnFlag());
        Assert.Equal(0u, data.GetLearnFlagEX());
        Assert.True(scope.Ui.GetWnd(eUIGameWndType.eUIHomeType)!.IsShow);
        Assert.True(scope.Ui.GetWnd(eUIGameWndType.eDialogStoryType)!.IsShow);
        Assert.False(scope.Ui.GetWnd(eUIGameWndType.eUICreatePlayerType)!.IsShow);
    }

    [Fact]
    public void ALaterLoginKeepsTheGuidesAndShowsOnlyHome()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        var data = DataManager.Instance!;
        // Clearing the flag by hand makes this login count as a later one, without a first login
        // that would reset the guides.
        data.GetUserData()!.GetPlayer().ClearNewPlayerFlag();
        data.SetLearnFlag(3);

        scope.App.OnLoginSuccess(0);

        Assert.Equal(3u, data.GetLearnFlag());
        Assert.True(scope.Ui.GetWnd(eUIGameWndType.eUIHomeType)!.IsShow);
        Assert.False(scope.Ui.GetWnd(eUIGameWndType.eDialogStoryType)!.IsShow);
    }

    [Fact]
    public void PauseWithTimeScaleStopsTimeAndResumeRestartsIt()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);

        scope.App.PasueGame(true);
        Assert.True(scope.App.IsGamePause());
        Assert.Equal(0f, scope.Runtime.Times.TimeScale);

        scope.App.ResumeGame();
        Assert.False(scope.App.IsGamePause());
        Assert.Equal(1f, scope.Runtime.Times.TimeScale);
    }

    [Fact]
    public void ResumeShowsTheNetworkWaitAndClosesThePromptOneSecondLater()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);
        var tip = scope.Ui.GetTipWnd()!;
        // The prompt has to be open beforehand, or finding it closed at the end would prove
        // nothing.
        scope.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);

        scope.Runtime.SetAppPaused(true);
        Assert.False(tip.IsNetworkLoadingShown);
        scope.Runtime.SetAppPaused(false);

        Assert.True(tip.IsNetworkLoadingShown);
        Assert.False(tip.IsMaskInteractable);
        // 27 frames are 0.9 s, just short of the delay; the 6 that follow bring it to 1.1 s.
        scope.Runtime.Step(27, 1f / 30f);
        Assert.True(tip.IsShow);

        scope.Runtime.Step(6, 1f / 30f);
        Assert.False(tip.IsShow);
    }

    [Fact]
    public void ASecondVerdictWhileAQuitIsPendingIsIgnored()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        var data = DataManager.Instance!;
        data.SetLearnFlag(7);

        scope.App.OnBadboy(0);
        scope.Runtime.Step(30, 0.1f);
        scope.App.OnBadboy(GameApplication.BadCodeClear);
        // 30 and 19 frames of 0.1 s are 4.9 s after the first verdict, and two more pass the 5 s
        // delay. If the second verdict restarted the delay, the quit would not come before 8 s.
        scope.Runtime.Step(19, 0.1f);
        Assert.False(scope.Runtime.App.QuitRequested);

        scope.Runtime.Step(2, 0.1f);
        Assert.True(scope.Runtime.App.QuitRequested);
        // The flag is still 7, so the ignored wipe verdict had no side effect either.
        Assert.Equal(7u, data.GetLearnFlag());
    }

    [Fact]
    public void TheWipeVerdictClearsTheLearnFlagsBeforeQuitting()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        var data = DataManager.Instance!;
        data.SetLearnFlag(7);
        data.SetLearnFlagEX(9);

        scope.App.OnBadboy(GameApplication.BadCodeClear);
        scope.Runtime.Step(51, 0.1f);

        Assert.True(scope.Runtime.App.QuitRequested);
        Assert.Equal(0u, data.GetLearnFlag());
        Assert.Equal(0u, data.GetLearnFlagEX());
    }

    [Fact]
    public void TipGameMapLevelShowsTheLevelAsAGreenHint()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();

        scope.App.TipGameMapLevel();

        var notify = scope.Ui.GetNotify()!;
        Assert.Equal(DataManager.Instance!.GetGameText(1083, DataManager.Instance.GetLanguageCode(), "第{0}层地牢!").Replace("{0}", "1"), notify.TipText);
        // Replace leaves a text without a placeholder unchanged, and the comparison above would
        // still pass; this makes sure the level number is really shown.
        Assert.Contains("1", notify.TipText);
        Assert.Equal(new System.Numerics.Vector4(0f, 1f, 0f, 1f), notify.TipColor);
    }

    [Fact]
    public void PurchasesGoToThePurchaseManagerOnTheApplicationNode()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);

        scope.App.IAPBuy("gem_pack_1");

        Assert.Equal("gem_pack_1", scope.App.Node.GetComponent<MyIAPManager>()!.BuyingProductId);
    }
}
