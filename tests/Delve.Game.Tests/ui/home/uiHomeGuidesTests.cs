/*
 * Checks the guides that point a hero at the town's buildings after a run, and the first one that
 * points at the entrance after login. AllDue prepares a hero for whom the town guides are due,
 * marks the earlier ones as learned, and ReturnToTown then makes the home window pick the first
 * one left. The guide turns the town to its building and cuts a hole in the help window's mask
 * over it. OnClickGuide stores the guide's bit in the learn flags, opens its dialog where it has
 * one, and may start a follow-up guide.
 */
namespace Delve.Game.Tests;

public class uiHomeGuidesTests
{
    /// <summary>
    /// These names shorten the tables below. Their values are bits, so several can be joined with |
    /// into one learn flag number.
    /// </summary>
    private const eLearnFlagType Storage = eLearnFlagType.eLearnStorage;
    private const eLearnFlagType Blacksmith = eLearnFlagType.eLearnBlacksmith;
    private const eLearnFlagType Mine = eLearnFlagType.eLearnMine;
    private const eLearnFlagType Rule = eLearnFlagType.eLearnRule;
    private const eLearnFlagType Arena = eLearnFlagType.eLearnArena;
    private const eLearnFlagType Tower = eLearnFlagType.eLearnAboutPveTower;

    /// <summary>The town guides in the order a return to town tries them.</summary>
    private static readonly eLearnFlagType[] Order = { Storage, Blacksmith, Mine, Rule, Arena, Tower };

    /// <summary>A hero in a run for whom every town guide is due, with the guides before <paramref name="first"/> already learned.</summary>
    private static RunFixture AllDue(eLearnFlagType first)
    {
        // The caller disposes the returned run. The statements that follow meet the conditions of
        // the guides one by one, so that the learned bits alone decide which guide comes first.
        var run = HudRun.EnterClear();
        var hero = run.Hero;
        var config = DataManager.Instance!.GetGameConfig();
        // One level has to satisfy two guides, so the higher requirement is used: with 10 for one
        // and 15 for the other the hero gets level 15.
        hero._uLevel = (uint)Math.Max(config._uRuleOpenLevel, config._uArenaOpenLevel);
        // The tower goes by the highest map reached and not by hero level; the mine guide needs a
        // mine field, and the blacksmith guide its item in the bag.
        hero.SetMaxMapLev((uint)config._uPVETowerOpenLevel);
        hero.GetMine(0)!._uMineFieldAmount = 1;
        var stone = new Item();
        stone.Create(uiLevelComplete.BlacksmithGuideItem);
        hero.GetItemPackage().SetItem(0, stone);
        // TakeWhile stops at the guide asked for, so the bits before it are joined: for Mine that
        // is Storage | Blacksmith, and for Storage it is 0.
        uint learned = Order.TakeWhile(f => f != first).Aggregate(0u, (bits, f) => bits | (uint)f);
        // The entrance guide is marked as learned too, otherwise it could appear at home in place
        // of a town guide.
        DataManager.Instance!.SetLearnFlag(learned | (uint)eLearnFlagType.eLearnEnterMap);
        return run;
    }

    /// <summary>
    /// Leaves through the level complete window, the step that looks for a due guide on the way
    /// home.
    /// </summary>
    private static void ReturnToTown(RunFixture run) => run.Scope.Game.Ui.GetLevelCompleteWnd()!.ReturnCity();

    /// <summary>
    /// Columns are the guide, the face the town turns to, the node under the hole and whether a
    /// "know" button shows. The tower row expects face 0 and no such button.
    /// </summary>
    [Theory]
    [InlineData(eLearnFlagType.eLearnStorage, uiHome.StorageFace, "LearnStorageArea", true)]
    [InlineData(eLearnFlagType.eLearnBlacksmith, uiHome.BlacksmithFace, "LearnNpcArea", true)]
    [InlineData(eLearnFlagType.eLearnMine, uiHome.MineFace, "LearnNpcArea", true)]
    [InlineData(eLearnFlagType.eLearnRule, uiHome.RuleFace, "LearnNpcArea", true)]
    [InlineData(eLearnFlagType.eLearnArena, uiHome.ArenaFace, "LearnNpcArea", true)]
    [InlineData(eLearnFlagType.eLearnAboutPveTower, 0, "Tower", false)]
    public void AReturnToTownShowsTheFirstDueGuideInOrderTurnedToItsBuilding(eLearnFlagType flag, int face, string focus, bool know)
    {
        using var run = AllDue(flag);
        var ui = run.Scope.Game.Ui;
        var help = ui.GetLearnHelp()!;

        ReturnToTown(run);

        var home = ui.GetHomeWnd()!;
        Assert.True(home.IsShow);
        Assert.True(help.IsGuideShowing);
        Assert.Equal(flag, help._uLearnFlagType);
        Assert.Equal(face, home._homeBuild!.CurrentFace);
        Assert.Equal(know, help._arrKnowBtn.Any(b => b.Node.ActiveSelf));
        var hole = help._mask!.GetComponent<Delve.Platform.UiHoleMask>()!;
        run.Scope.Game.Runtime.RunFrame(1f / 30f);
        // The hole has to cover exactly the box of the node the guide points at; a frame is run
        // before the two are compared.
        Assert.Equal(run.Scope.Game.Runtime.Ui.GetBox(home.Node.FindChild(focus)!), hole.hole);
        Assert.False(ui.GetTipWnd()!.IsShow);
    }

    /// <summary>
    /// A null in the second column means the tap opens no dialog, and in the third that no further
    /// guide follows. The blacksmith row has both, so its tap just ends the guide.
    /// </summary>
    [Theory]
    [InlineData(eLearnFlagType.eLearnStorage, eUIGameWndType.eDialogStorePackageType, eLearnFlagType.eLearnStorageSell)]
    [InlineData(eLearnFlagType.eLearnMine, eUIGameWndType.eDialogMineType, eLearnFlagType.eLearnMineEmpoly)]
    [InlineData(eLearnFlagType.eLearnRule, eUIGameWndType.eDialogRuledType, eLearnFlagType.eLearnRuleOnce)]
    [InlineData(eLearnFlagType.eLearnArena, eUIGameWndType.eDialogArenaType, null)]
    [InlineData(eLearnFlagType.eLearnAboutPveTower, eUIGameWndType.eDialogTowerPve, null)]
    [InlineData(eLearnFlagType.eLearnBlacksmith, null, null)]
    public void ATapOnATownGuideSetsItsBitAndDoesItsStep(eLearnFlagType flag, eUIGameWndType? opens, eLearnFlagType? next)
    {
        using var run = AllDue(flag);
        var ui = run.Scope.Game.Ui;
        var help = ui.GetLearnHelp()!;
        ReturnToTown(run);

        help.OnClickGuide();

        Assert.True(DataManager.Instance!.HasLearnFlag(flag));
        if (opens is { } wnd)
        {
            Assert.True(ui.GetWnd(wnd)!.IsShow);
        }
        else
        {
            // For the row without a dialog, the one that might be expected, the blacksmith's, must
            // stay closed.
            Assert.False(ui.GetWnd(eUIGameWndType.eDialogBlacksmithType)!.IsShow);
        }

        Assert.Equal(next != null, help.IsGuideShowing);
        if (next is { } following)
        {
            Assert.Equal(following, help._uLearnFlagType);
        }
    }

    [Fact]
    public void ALearnedTownGuideDoesNotShowAgainAndTheNextDueOneFollows()
    {
        using var run = AllDue(Storage);
        var ui = run.Scope.Game.Ui;
        var help = ui.GetLearnHelp()!;
        ReturnToTown(run);
        Assert.Equal(Storage, help._uLearnFlagType);
        help.OnClickGuide();
        // The tap opened the storage dialog and started the selling guide. Both are put away by
        // hand, so that a guide seen after the next return really comes from that return.
        ui.HideDialog(eUIGameWndType.eDialogStorePackageType);
        help._mask!.SetActive(false);

        ReturnToTown(run);
        Assert.True(help.IsGuideShowing);
        Assert.Equal(Blacksmith, help._uLearnFlagType);

        var data = DataManager.Instance!;
        // The remaining bits are added to those already set, so with nothing left to teach the
        // third return must show no guide.
        data.SetLearnFlag(data.GetLearnFlag() | (uint)(Blacksmith | Mine | Rule | Arena | Tower));
        help._mask.SetActive(false);
        ReturnToTown(run);
        Assert.False(help.IsGuideShowing);
    }

    [Fact]
    public void ANewHeroAtHomeIsPointedAtTheEntranceOnceTheStoryIsToldAndItsTapOpensTheLevelSelection()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        scope.App.OnLoginSuccess(0);
        var ui = scope.Ui;
        var help = ui.GetLearnHelp()!;
        var home = ui.GetHomeWnd()!;
        // The story dialog covers the home window after a first login, and the guide waits for it.
        Assert.True(ui.GetWnd(eUIGameWndType.eDialogStoryType)!.IsShow);
        Assert.False(help.IsGuideShowing);

        // Closing the story is enough to bring up the guide; the home window is not shown again.
        ui.HideDialog(eUIGameWndType.eDialogStoryType);
        Assert.True(help.IsGuideShowing);
        Assert.Equal(eLearnFlagType.eLearnEnterMap, help._uLearnFlagType);
        Assert.False(help._bEXFlag);
        Assert.Equal(0, home._homeBuild!.CurrentFace);
        Assert.DoesNotContain(help._arrKnowBtn, b => b.Node.ActiveSelf);
        scope.Runtime.RunFrame(1f / 30f);
        var hole = help._mask!.GetComponent<Delve.Platform.UiHoleMask>()!;
        Assert.Equal(scope.Runtime.Ui.GetBox(home.Node.FindChild("LearnEnterMapArea")!), hole.hole);
        // Two empty boxes would also pass the comparison above, so the hole's size is checked
        // separately.
        Assert.True(hole.hole.Width > 0 && hole.hole.Height > 0);

        // Taps the mask's focus node through the probe, so the input path is tested as well as the
        // handler.
        new Delve.Platform.UiProbe(scope.Runtime).Tap(help._mask.FindChild("Focus")!);

        Assert.False(help.IsGuideShowing);
        Assert.True(DataManager.Instance!.HasLearnFlag(eLearnFlagType.eLearnEnterMap));
        Assert.True(ui.GetWnd(eUIGameWndType.eDialogSelectLevelType)!.IsShow);
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void AHeroWhoLearnedTheWayInSeesNoGuideAtHome()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        scope.App.OnLoginSuccess(0);
        scope.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
        var help = scope.Ui.GetLearnHelp()!;
        // Takes the entrance guide that closing the story brought up, which stores its bit and
        // opens the level selection; that dialog is closed before the home window is shown again.
        help.OnClickGuide();
        scope.Ui.HideDialog(eUIGameWndType.eDialogSelectLevelType);

        scope.Ui.ShowWnd(eUIGameWndType.eUIHomeType);

        Assert.True(scope.Ui.GetHomeWnd()!.IsShow);
        Assert.False(help.IsGuideShowing);
    }
}
