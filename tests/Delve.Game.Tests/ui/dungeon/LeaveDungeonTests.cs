/*
 * Checks how a run is left through the result dialog: the totals it shows, the return to town by a
 * cooled stone or for gems, and the requests and prompts that follow. Each test starts from
 * OpenDialog, which prepares a run with known gains, and then taps the button or calls the
 * dialog's handlers. OnClickReturnCity goes through the stone's cool-down, while ReturnCity is
 * called where only the return itself matters. Flags, times and settings have to be in place
 * before that call, because the prompts are checked straight after it.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class LeaveDungeonTests
{
    private static uiLevelComplete Dialog(RunFixture run) => run.Scope.Game.Ui.GetLevelCompleteWnd()!;

    /// <summary>
    /// The cast relies on the fixture running with a FixedLocalClock, which moves only when a test
    /// advances it; that is why cool-down times can be compared exactly.
    /// </summary>
    private static FixedLocalClock Clock(RunFixture run) => (FixedLocalClock)run.Scope.Game.Runtime.LocalClock;

    private static UiLabel BackLabel(RunFixture run) => Dialog(run)._btnBack!.FindChild("txt")!.GetComponent<UiLabel>()!;

    /// <summary>The hero as the save file on disk holds it now.</summary>
    private static Player SavedHero(RunFixture run) =>
        new UserData(SavedObject.ReadFrom(run.Scope.Game.Runtime.Data, DataManager.UserDataFileName, UserData.SavedKind)).GetPlayer();

    /// <summary>A run entered as level selection does: the snapshot taken, some gains made; the dialog opened from the run's button.</summary>
    private static RunFixture OpenDialog()
    {
        var run = HudRun.Enter();
        run.Scope.Game.Runtime.RunFrame(1f / 30f);
        // The snapshot is taken before the gains, as the return is later expected to drop it.
        DataManager.Instance!.GetUserData()!.SetRollBackPoint();
        var result = run.Hero.GetCurrentGameResult();
        // Emptied first, so the dialog's totals come only from the calls below.
        result.Clear();
        result.OnAddExp(120);
        result.OnAddGold(4321);
        result.OnKill(80);
        result.OnKill(83);
        result.OnOpenChest(2);
        result.OnGetRune(GameResult.FirstRune + 4);
        run.EndGuide();

        // The first town guide is done, so no town guide is due at a return and the prompts can follow.
        var data = DataManager.Instance!;
        data.SetLearnFlag(data.GetLearnFlag() | (uint)eLearnFlagType.eLearnStorage);
        run.Wnd.OnClickReturnCity();
        for (int i = 0; i < 20; i++)
        {
            run.Scope.Game.Runtime.RunFrame(1f / 30f); // the dialog's pop-in
        }

        return run;
    }

    [Fact]
    public void TheDialogShowsTheRunSoFar()
    {
        using var run = OpenDialog();
        var dialog = Dialog(run);

        Assert.True(dialog.IsShow);
        Assert.Equal("EXP:120", dialog._uiExp!.text);
        Assert.Equal("Gold:" + GameApplication.GetKMBTxt(4321), dialog._uiGold!.text);
        // Each array has one counter per kind. Kills 80 and 83 fall in the first and fourth, chest
        // 2 in the second, and FirstRune + 4 in the fifth; a shifted index would move a 1 to a
        // neighbour.
        Assert.Equal(new[] { "1", "0", "0", "1", "0" }, dialog._arrKill.Select(l => l.text));
        Assert.Equal(new[] { "0", "1", "0", "0", "0" }, dialog._arrChest.Select(l => l.text));
        Assert.Equal(new[] { "0", "0", "0", "0", "1" }, dialog._arrRune.Select(l => l.text));
        Assert.Empty(run.Scope.Errors);
    }

    [Fact]
    public void ReturningToTownEndsTheRunDropsTheSnapshotAndSavesTheLoggedRun()
    {
        using var run = OpenDialog();
        var userData = DataManager.Instance!.GetUserData()!;
        Assert.NotEmpty(userData.GetRollBackData());

        var probe = new UiProbe(run.Scope.Game.Runtime);
        var back = probe.Find("UI/Wnd(23)/Panel/Back")!;
        // Tapping goes by screen position, so the button must be visible first; the snapshot in
        // the message tells what was on screen if it is not.
        Assert.True(probe.IsVisible(back), probe.Snapshot());
        probe.Tap(back);

        var app = run.App;
        Assert.False(app.IsInGame());
        Assert.Null(app.GetGameMap());
        Assert.Empty(userData.GetRollBackData());
        Assert.False(Dialog(run).IsShow);
        Assert.True(run.Scope.Game.Ui.GetHomeWnd()!.IsShow);
        Assert.False(run.Wnd.IsShow);
        Assert.Equal(1, run.Hero.GetGameResultLogAmount());
        var logged = run.Hero.GetGameResultLog(0)!;
        // The log keeps its date as text in the current culture's short form, so the expected text
        // is built the same way and the test passes under any culture.
        Assert.Equal(new DateTime(2026, 1, 1).ToString("d", System.Globalization.CultureInfo.CurrentCulture), logged.GetDate());
        Assert.Equal(120, logged.GetExp());

        // Saved after the entry was made: a stop right now keeps it.
        var saved = SavedHero(run);
        // Read back from the save file and not from the hero in memory, so a save made before the
        // log entry would show 0 here.
        Assert.Equal(1, saved.GetGameResultLogAmount());
        Assert.Equal(logged.GetDate(), saved.GetGameResultLog(0)!.GetDate());
        Assert.Equal(4321, saved.GetGameResultLog(0)!.GetGold());
    }

    [Theory]
    [InlineData(false, 1200)]
    [InlineData(true, 600)]
    public void AFreeReturnStartsTheStoneCoolDownOfTheHerosKind(bool vip, int coolSeconds)
    {
        using var run = OpenDialog();
        if (vip)
        {
            // VIP is judged by an expiry time, so the server time is set and the expiry put at the
            // largest uint, which no current time can pass. The cool-down then drops from 1200 to
            // 600 seconds.
            run.App.SetServerTime(run.App.GetLocalTime());
            run.Hero._uVIPExpiryDate = uint.MaxValue;
        }

        // Read before the click, because the expected end is counted from the moment of the
        // return.
        uint now = run.App.GetLocalTime();
        Dialog(run).OnClickReturnCity();

        Assert.Equal(now + (uint)coolSeconds, run.Hero.GetReturnCityStoneCoolTime());
        Assert.False(run.App.IsInGame());
        Assert.Equal(1, run.Hero.GetGameResultLogAmount());
    }

    [Fact]
    public void WhileTheStoneCoolsTheButtonShowsTheTimeLeftAndATapOffersToPay()
    {
        using var run = OpenDialog();
        var hero = run.Hero;
        hero.ResetReturnCityStoneCoolTime(run.App.GetLocalTime() + 754);
        // The label is written by the dialog's frame update, so one frame has to run before it
        // shows the new time.
        run.Scope.Game.Runtime.RunFrame(1f / 30f);
        Assert.Equal("12:34", BackLabel(run).text);

        // With the stone still cooling the click must not end the run: it swaps the dialog for the
        // gem offer and the hero stays in the dungeon.
        Dialog(run).OnClickReturnCity();

        var tip = run.Scope.Game.Ui.GetTipWnd()!;
        Assert.False(Dialog(run).IsShow);
        Assert.True(tip.IsShow);
        Assert.Equal(eCommonTipType.eCommonTipsReturnCityCostGem, tip.GetCommonTipType());
        Assert.True(run.App.IsInGame());

        // Paid, the same return follows; the stone's cool-down is left as it was.
        hero._nGem = 80;
        tip.onClickCommonAction();
        // The price comes from the game config, so the test follows a changed price as long as 80
        // gems cover it.
        Assert.Equal(80 - DataManager.Instance!.GetGameConfig()._uReturnCityCostGem, hero.GetGem());
        Assert.False(run.App.IsInGame());
        Assert.Equal(1, hero.GetGameResultLogAmount());
        Assert.Equal(1, SavedHero(run).GetGameResultLogAmount());
    }

    [Fact]
    public void OnceTheStoneHasCooledTheButtonShowsItsOwnLabelAgain()
    {
        using var run = OpenDialog();
        run.Hero.ResetReturnCityStoneCoolTime(run.App.GetLocalTime() + 10);
        run.Scope.Game.Runtime.RunFrame(1f / 30f);
        Assert.Equal("00:10", BackLabel(run).text);

        // Exactly ten seconds leave 0 on the count, which already counts as ready; "00:00" must
        // not stay on the button.
        Clock(run).Advance(TimeSpan.FromSeconds(10));
        run.Scope.Game.Runtime.RunFrame(1f / 30f);

        Assert.Equal(Dialog(run)._btnBack!.FindChild("txt")!.GetComponent<languageSwitch>()!.GetORGTxt(), BackLabel(run).text);
    }

    [Fact]
    public void TheCloseButtonOnlyClosesTheDialog()
    {
        using var run = OpenDialog();

        Dialog(run).OnClickLeave();

        Assert.False(Dialog(run).IsShow);
        Assert.True(run.App.IsInGame());
        // No log entry is made, because closing the dialog does not end the run.
        Assert.Equal(0, run.Hero.GetGameResultLogAmount());
    }

    /// <summary>
    /// A rated value of -1 writes no preference at all. A stored 4 still asks and a stored 5 does
    /// not, so an older rating does not silence the prompt. Floor 20 is the lowest that asks; 19 is
    /// refused even when never rated.
    /// </summary>
    [Theory]
    [InlineData(20u, -1, true)]
    [InlineData(25u, 4, true)]
    [InlineData(20u, 5, false)]
    [InlineData(19u, -1, false)]
    public void TheRatePromptFollowsAReturnFromFloor20UntilThisVersionIsRated(uint bestFloor, int rated, bool asked)
    {
        using var run = OpenDialog();
        GameSettings.Instance.Store.AndroidRateUrl = "https://example.org/store/delve/rate";
        run.Hero.SetMaxMapLev(bestFloor);
        if (rated >= 0)
        {
            run.Scope.Game.Runtime.Preferences.SetInt(uiTip.RateGameKey, rated);
        }

        Dialog(run).OnClickReturnCity();

        var tip = run.Scope.Game.Ui.GetTipWnd()!;
        Assert.Equal(asked, tip.IsShow && tip.GetCommonTipType() == eCommonTipType.eCommonTipsRate);
    }

    [Fact]
    public void WithoutAStorePageToRateOnNoRatePromptFollowsAReturn()
    {
        using var run = OpenDialog();
        // The rate test writes an address into the same settings, and one left over would defeat
        // this case, so the empty value is checked first.
        Assert.Empty(GameSettings.Instance.Store.AndroidRateUrl);
        // Floor 25 with no stored rating would otherwise ask, so only the missing address can stop
        // the prompt.
        run.Hero.SetMaxMapLev(25);

        Dialog(run).OnClickReturnCity();

        var tip = run.Scope.Game.Ui.GetTipWnd()!;
        Assert.False(tip.IsShow && tip.GetCommonTipType() == eCommonTipType.eCommonTipsRate);
    }

    [Theory]
    [InlineData(20u, false, 0u, true)]
    [InlineData(19u, false, 0u, false)]
    [InlineData(20u, true, 0u, false)]
    [InlineData(20u, false, 1u, false)]
    public void AReturnAsksForTheDailyArenaListWhileTheArenaGuideIsNotDone(uint level, bool arenaLearned, uint sinceLastDays, bool asked)
    {
        using var run = OpenDialog();
        var transport = new RecordingTransport();
        run.App.GetNetwork().Transport = transport;
        run.App.GetNetwork().SetServerBaseUrl("http://127.0.0.1:9/delve/1_5_3/server_1_1");
        uint now = 2_000_000_000;
        run.App.SetServerTime(now);
        run.Hero._uLevel = level;
        // The parameter only picks one of two ages: 0 gives a list exactly 86400 seconds old, a
        // full day and due again, and any other value gives 86399, one second too fresh.
        run.Hero.SetLastFlashPVPTargetListTime(sinceLastDays == 0 ? now - 86400 : now - 86399);
        var data = DataManager.Instance!;
        if (arenaLearned)
        {
            data.SetLearnFlag(data.GetLearnFlag() | (uint)eLearnFlagType.eLearnArena);
        }

        Dialog(run).OnClickReturnCity();

        Assert.Equal(asked, transport.Posts.Any(p => p.Text.Contains("\"rc\":\"pvp\"", StringComparison.Ordinal)));
        // The request also stamps the hero with the current server time, which keeps a second
        // return on that day from asking again.
        Assert.Equal(asked, run.Hero.GetLastFlashPVPTargetListTime() == now);
    }

    /// <summary>
    /// An advert window that reports itself built and ready, and counts how often it is shown while
    /// still opening as the base class does.
    /// </summary>
    private sealed class ReadySelfAD : uiSelfAD
    {
        public int Opened { get; private set; }

        public override bool IsBuilt => true;

        public override bool IsADReady() => true;

        public override void Show()
        {
            Opened++;
            base.Show();
        }
    }

    [Theory]
    [InlineData(1u, true)]
    [InlineData(0u, false)]
    public void AfterAHouseAdvertTheNextReturnWithin600SecondsInvitesToTheSocialLoginOncePerAppStart(uint language, bool invited)
    {
        using var run = OpenDialog();
        var ui = run.Scope.Game.Ui;
        var advert = ui.GetWnd(eUIGameWndType.eDialogSelfAD)!.Node.AddComponent<ReadySelfAD>();
        // The new component sits on the existing window's node and is registered in its place, so
        // the return opens this one and the count is real.
        ui.SetWnd(eUIGameWndType.eDialogSelfAD, advert);
        DataManager.Instance!.SaveLanguageCode(language);
        var tip = ui.GetTipWnd()!;
        bool Invitation() => tip.IsShow && tip.GetCommonTipType() == eCommonTipType.eCommonTipsLoginFB;

        Dialog(run).ReturnCity();
        Assert.Equal(1, advert.Opened);
        Assert.False(Invitation());

        // The second return comes within 600 seconds of the advert, so no new advert opens;
        // language 1 gets the invitation instead and language 0 gets nothing.
        Dialog(run).ReturnCity();
        Assert.Equal(invited, Invitation());
        // Hidden again so that a tip left open cannot be taken for a second invitation.
        ui.HideDialog(eUIGameWndType.eDialogTipsType);

        Dialog(run).ReturnCity();
        Assert.False(Invitation());
        Assert.Equal(1, advert.Opened);

        // One frame of 601 seconds passes the 600-second limit, so the next return shows the
        // advert again.
        run.Scope.Game.Runtime.RunFrame(601f);
        Dialog(run).ReturnCity();
        Assert.Equal(2, advert.Opened);
        // Four calls of ReturnCity leave four log entries: each call logs, even with the hero
        // already in town.
        Assert.Equal(4, run.Hero.GetGameResultLogAmount());
    }

    [Fact]
    public void WithNoAdvertPictureNoPromptFollowsTheFirstReturn()
    {
        using var run = OpenDialog();

        Dialog(run).ReturnCity();
        // The invitation depends on an advert having been shown. None was, so this second return
        // stays silent where the test above would invite.
        Dialog(run).ReturnCity();

        Assert.False(run.Scope.Game.Ui.GetTipWnd()!.IsShow);
    }
}
