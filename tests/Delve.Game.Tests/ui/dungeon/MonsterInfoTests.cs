/*
 * Drives the dungeon window of a real run over a small built level and reads the texts back from
 * its scene nodes. One test goes through touch input, while others call the window's methods
 * directly on a block, which leaves out the press timing. Expected texts come mostly from the same
 * data and attribute calls on the monster, so those checks cover which value lands in which label
 * rather than its wording. The last tests use the same window for the bag button and the guides,
 * where the order of calls decides what a click does.
 */
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

/// <summary>The monster panel: shown on a long press in place of the mission panel, with its values' signs.</summary>
public sealed class MonsterInfoTests
{
    /// <summary>Row 10 from column 5 to 20 with the spawn at (10, 5) and a monster block of the given function at (10, 9).</summary>
    private static (int, int, string)[] Level(int func = 80) =>
        Strip(10, 5, 20, (10, 5, Cell(0, 1, 1)), (10, 9, Cell(1, func, 0))).ToArray();

    /// <summary>
    /// The path is relative to the panel. A missing node or label ends the test with a null
    /// reference, so a renamed node shows up as an exception and not as a failed comparison.
    /// </summary>
    private static string Text(SceneNode panel, string path) => panel.Find(path)!.GetComponent<UiLabel>()!.text;

    [Fact]
    public void ALongPressShowsTheMonsterInPlaceOfTheMissionsAndTheReleaseHidesIt()
    {
        using var touch = new TouchFixture(learned: true, Level());
        var wnd = touch.Run.Wnd;
        var block = touch.Run.Map.GetGameMapBlock(10, 9)!;
        var monster = block.GetMonsterByIdx(0)!;
        // Checked before the press, so the later true can only come from the hold.
        Assert.False(wnd.IsMonsterInfoShown);

        touch.Down(10, 9);
        touch.Hold(10, 9, 17); // past the long-press time
        var panel = wnd._tfMonsterInfo!;
        Assert.True(wnd.IsMonsterInfoShown);
        Assert.False(wnd._tfMission!.ActiveSelf);
        Assert.Equal(monster.GetMonsterData().getName(), Text(panel, "title"));
        var data = DataManager.Instance!;
        Assert.Equal(data.GetGameText(uiGame.TextMonsterNormal, data.GetLanguageCode(), "?"), Text(panel, "Frame/val"));
        // The two flags passed to GetDesc differ by label: the "attr" label expects true, true and
        // the "val" label false, false. Swapping them changes the expected text, not the panel.
        var attr = monster.GetAttr();
        Assert.Equal(attr.GetDesc(eRoleAttr.eRAHpVal, true, true), Text(panel, "line (1)/attr (0)"));
        Assert.Equal(attr.GetDesc(eRoleAttr.eRAAttackSpeedMS, false, false), Text(panel, "line (1)/val (3)"));
        Assert.Equal(attr.GetBaseAttackDesc(false, false, null), Text(panel, "line (1)/val (2)"));

        touch.Up(10, 9);
        Assert.False(wnd.IsMonsterInfoShown);
        Assert.True(wnd._tfMission.ActiveSelf);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(86)]
    public void OtherMonsterFunctionsShowTheNormalKind(int func)
    {
        using var run = new RunFixture(Level(func));
        var block = run.Block(10, 9);
        Assert.True(block.GetMonsterAmount() > 0, "the block holds monsters");

        run.Wnd.ShowMonsterInfo(block);
        var data = DataManager.Instance!;
        Assert.Equal(data.GetGameText(uiGame.TextMonsterNormal, data.GetLanguageCode(), "?"), Text(run.Wnd._tfMonsterInfo!, "Frame/val"));
    }

    [Fact]
    public void PositiveValuesLoseTheirPlusAndNegativeValuesKeepTheirSign()
    {
        using var run = new RunFixture(Level());
        var block = run.Block(10, 9);
        var attr = block.GetMonsterByIdx(0)!.GetAttr();
        // The values go straight into the attribute array before the panel is opened, because the
        // labels are read right after ShowMonsterInfo with no frame in between.
        attr._arrAttrVal[(int)eRoleAttr.eRAHpVal] = 1200f;
        attr._arrAttrVal[(int)eRoleAttr.eRAFireDef] = -20f;
        attr._arrAttrVal[(int)eRoleAttr.eRAIceDamage] = 15f;

        run.Wnd.ShowMonsterInfo(block);
        var panel = run.Wnd._tfMonsterInfo!;
        Assert.Equal("1200", Text(panel, "line (1)/val (0)"));
        Assert.Equal("15", Text(panel, "line (2)/attr (1)"));
        // StartsWith pins the sign and the number and leaves open what follows them in the label.
        Assert.StartsWith("-20", Text(panel, "line (2)/attr (4)"));
        // Unsigned drops a leading plus, so "+5" gives "5", and hands "-5" back as it is.
        Assert.Equal("-5", uiGame.Unsigned("-5"));
        Assert.Equal("5", uiGame.Unsigned("+5"));
    }

    [Fact]
    public void ABlockWithoutMonstersShowsNothing()
    {
        using var run = new RunFixture(Level());
        // Column 7 lies on the strip between the spawn at column 5 and the monsters at column 9,
        // so the block exists but holds no monster.
        run.Wnd.ShowMonsterInfo(run.Block(10, 7));
        Assert.False(run.Wnd.IsMonsterInfoShown);
        Assert.Null(run.Wnd.MonsterInfoBlock);
    }

    [Fact]
    public void TheBagButtonOpensTheBagOutsideAFightAndClearsTheFullBagHint()
    {
        using var run = new RunFixture(Level());
        var wnd = run.Wnd;
        var bag = run.Scope.Game.Ui.GetWnd(eUIGameWndType.eDialogBackPackageType)!;
        wnd.TipExtendPackage();
        Assert.True(wnd.IsTipExtendPackageShown);

        // In a fight the click is refused and the flag stays set, so the reminder to clear the bag
        // is not lost. The same click after LeaveFighting opens the bag and clears both the flag
        // and the hint.
        run.App.EnterFighting(run.Block(10, 9));
        wnd.OnClickShowBackpackage();
        Assert.False(bag.IsShow);
        Assert.True(wnd._bShowClearBackpackage);

        run.App.LeaveFighting(true);
        wnd.OnClickShowBackpackage();
        Assert.True(bag.IsShow);
        Assert.False(wnd._bShowClearBackpackage);
        Assert.False(wnd.IsTipExtendPackageShown);
    }

    [Fact]
    public void TappedDungeonGuidesPutTheMonsterPanelAwayAndOpenTheBag()
    {
        using var run = new RunFixture(Level());
        run.Scope.Game.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
        var wnd = run.Wnd;
        var help = run.Scope.Game.Ui.GetLearnHelp()!;
        wnd.ShowLearnHelpAboutMonsterInfo();
        Assert.True(wnd._tfMonsterInfo!.ActiveSelf);

        // OnClickGuide acts on the guide shown last, so each click has to follow its own
        // ShowLearnHelp call. The first click closes the monster panel, the second opens the bag
        // and records the learn flag.
        help.OnClickGuide();
        Assert.False(wnd._tfMonsterInfo.ActiveSelf);
        Assert.True(wnd._tfMission!.ActiveSelf);

        wnd.ShowLearnHelpAboutClearBackpackage();
        help.OnClickGuide();
        Assert.True(run.Scope.Game.Ui.GetWnd(eUIGameWndType.eDialogBackPackageType)!.IsShow);
        Assert.True(DataManager.Instance!.HasLearnFlag(eLearnFlagType.eLearnKnowClearBackpackage));
    }
}
