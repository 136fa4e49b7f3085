using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

public class RunButtonTests
{
    /// <summary>A run on a floor strip with a normal monster block at (11, 12).</summary>
    private static RunFixture Run()
    {
        var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (11, 12, Cell(1, 80, 0))));
        run.UntilMaskHidden();
        run.EndGuide();
        return run;
    }

    /// <summary>The fight of the monster block, the hero aiming at its first monster.</summary>
    private static Monster Fight(RunFixture run)
    {
        var block = run.Block(11, 12);
        run.App.EnterFighting(block);
        var monster = block.GetMonsterByIdx(0)!;
        run.Hero.SetAttackTarget(monster);
        return monster;
    }

    private static uiTip Tip(RunFixture run) => run.Scope.Game.Ui.GetTipWnd()!;

    private static string UiSound() => AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI);

    [Fact]
    public void RunningAwayFromALiveFightStopsTimeAsksAndOnConfirmLeavesTheFightAsALoss()
    {
        using var run = Run();
        var monster = Fight(run);
        var block = run.Block(11, 12);

        run.Wnd.OnClickRunaway();

        var tip = Tip(run);
        Assert.True(tip.IsShow);
        Assert.Equal(eCommonTipType.eCommonTipsRunwayConfirm, tip.GetCommonTipType());
        Assert.True(run.App.IsGamePause());
        Assert.Equal(0f, run.Scope.Game.Runtime.Times.TimeScale);
        Assert.True(run.App.IsFightStatus());

        tip.onClickCommonAction();

        Assert.False(run.App.IsFightStatus());
        Assert.False(tip.IsShow);
        Assert.False(run.App.IsGamePause());
        Assert.Equal(1f, run.Scope.Game.Runtime.Times.TimeScale);
        Assert.True(run.Hero._bRunwayFlag);
        Assert.Null(run.Hero.GetAttackTarget());
        Assert.Equal(run.Hero.GetSafeBlockIDX(), run.HeroBlock);
        Assert.True(block.GetMonsterAmount() > 0); // the monsters wait on their block again
        Assert.True(monster.GetHp() > 0);
        Assert.True(run.Wnd.IsMapStageShown);
    }

    [Fact]
    public void CancellingTheRunawayPromptResumesTheFight()
    {
        using var run = Run();
        Fight(run);
        run.Wnd.OnClickRunaway();

        Tip(run).OnClickCancel();

        Assert.True(run.App.IsFightStatus());
        Assert.False(run.App.IsGamePause());
        Assert.Equal(1f, run.Scope.Game.Runtime.Times.TimeScale);
    }

    [Fact]
    public void TheRunawayButtonWithoutALivingTargetOnlyClicks()
    {
        using var run = Run();
        var monster = Fight(run);
        monster.AddHp(-monster.GetHp());

        run.Wnd.OnClickRunaway();

        Assert.Equal("uiclick", UiSound());
        Assert.False(Tip(run).IsShow);
        Assert.False(run.App.IsGamePause());
    }

    [Fact]
    public void TheReturnToTownButtonOpensTheLeaveDungeonDialogOnlyOutOfAFight()
    {
        using var run = Run();
        var dialog = run.Scope.Game.Ui.GetLevelCompleteWnd()!;
        Fight(run);

        run.Wnd.OnClickReturnCity();
        Assert.Equal("uiclick", UiSound());
        Assert.False(dialog.IsShow);

        Tip(run).ShowCommonTips(eCommonTipType.eCommonTipsRunwayConfirm, 0, string.Empty);
        Tip(run).onClickCommonAction();
        run.Wnd.OnClickReturnCity();
        Assert.True(dialog.IsShow);
    }

    [Theory]
    [InlineData(nameof(uiGame.OnClickOpenSetting), eUIGameWndType.eDialogSettingType)]
    [InlineData(nameof(uiGame.OnClickShowMinMap), eUIGameWndType.eDialogMapType)]
    public void TheSettingsAndMapButtonsOpenTheirDialogs(string handler, eUIGameWndType dialog)
    {
        using var run = Run();

        typeof(uiGame).GetMethod(handler)!.Invoke(run.Wnd, null);

        Assert.True(run.Scope.Game.Ui.GetWnd(dialog)!.IsShow);
        Assert.Equal("uiclick", UiSound());
    }

    [Fact]
    public void ThePetTipSaysWhereTheFirstPetComes()
    {
        using var run = Run();

        run.Wnd.OnClickPetTip();

        Assert.Equal(DataManager.Instance!.GetGameText(uiGame.TextFirstPet, DataManager.Instance.GetLanguageCode(), string.Empty), run.Hint);
    }

    [Fact]
    public void WithNoVideoReadyTheVideoOfferStaysHiddenAndTheGiftBoxOfferAsItWas()
    {
        using var run = Run();
        var wnd = run.Wnd;
        var group = wnd._btnGiftBox!.Parent!;
        group.SetActive(true);

        wnd.ShowVideoRewardBtn();

        Assert.False(wnd.IsVideoRewardBtnShown);
        Assert.True(group.ActiveSelf);
    }

    [Fact]
    public void AGiftBoxOfferHidesTheVideoButtonsAndGoesWhenNothingIsRecommended()
    {
        using var run = Run();
        var wnd = run.Wnd;
        wnd._tfVideo!.SetActive(true);
        run.App.SetServerTime(run.App.GetLocalTime());
        run.Hero.SetMaxMapLev(1);
        uint recommended = run.Hero.GetGiftBoxRecommend(out _, false);
        Assert.NotEqual(0u, recommended);

        wnd.ShowGiftBoxBtn();

        Assert.True(wnd.IsGiftBoxBtnShown);
        Assert.False(wnd._tfVideo.ActiveSelf);
        Assert.Equal(recommended, wnd.uLastRecommendId);

        run.App.SetServerTime(0);
        wnd.ShowGiftBoxBtn();
        Assert.False(wnd.IsGiftBoxBtnShown);
    }
}
