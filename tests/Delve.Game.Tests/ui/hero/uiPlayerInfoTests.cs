/*
 * Drives the hero sheet by showing it through the UI manager, calling its click handlers or tabs
 * directly, and reading back labels, active flags and hero fields. Most tests take a fresh
 * PromptScope, which supplies the hero, the UI and the common prompt, then set up the hero and
 * call Open. Points pass through two stages: the sheet holds staged ones in its _n fields, and a
 * commit moves them into the hero's _u fields, so tests compare both sides. Prompts, the slot
 * picker and the learn guides are followed through the same scope, back to the sheet. The test
 * over a dungeon run uses a shipped level instead, because there the sheet also has to pause the
 * game and put the hero back.
 */
using System.Globalization;
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>The hero sheet: attribute read-outs, staged points with commit and reset, equipment replace and the prompts that route back to it.</summary>
public class uiPlayerInfoTests
{
    private const uint Sword = 101001;   // equipment slot 0
    private const uint Armour = 102001;  // equipment slot 1, worn by a new hero
    /// <summary>
    /// Slot numbers of the item package run on past _packageSize, and this is the first of them.
    /// Equipment is placed at Store0 + 5, and the picker reports the same number back in its item
    /// list.
    /// </summary>
    private const uint Store0 = CommonDefine._packageSize;
    private const uint AssignTask = 50;  // counts attribute commits

    /// <summary>
    /// Goes through the manager so that the sheet's opening steps run. Hero state that the sheet
    /// draws or counts from, such as unspent points or constellations, has to be set before this
    /// call.
    /// </summary>
    private static uiPlayerInfo Open(PromptScope scope)
    {
        scope.Ui.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
        return scope.Ui.GetPlayerInfoWnd()!;
    }

    /// <summary>
    /// Reuses the slot's item object: Clear drops what it held before Create gives it the new id,
    /// and the count is then 1. The item is returned so that a caller can change it further, as the
    /// worn slot test does with its strengthen level.
    /// </summary>
    private static Item Put(Player hero, uint slot, uint id)
    {
        var item = hero.GetItemPackage().GetItemBySlot(slot)!;
        item.Clear();
        item.Create(id);
        item.SetCount(1);
        return item;
    }

    /// <summary>
    /// The cast cuts the fraction off instead of rounding, so 12.9 is expected as "12". A sheet
    /// that rounded would fail against it.
    /// </summary>
    private static string I(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void ThePropertyPageShowsTheAttributesTheHeroComputes()
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        Put(hero, Store0 + 5, Sword);
        hero.SpawnItem(false, (int)(Store0 + 5), true, 0);
        var sheet = Open(scope);
        sheet.ShowPropertypage();

        // Expected texts are computed from the hero's attributes and not written as constants, so
        // changed balance data does not break them. The 150% and 95% below are the exceptions,
        // with fixed expected values.
        hero.CalaculatePlayerAttr();
        var attr = hero.GetAttr();
        Assert.Equal(hero.GetMaxHp().ToString(CultureInfo.InvariantCulture), sheet._uiHpTxt!.text);
        Assert.Equal(hero.GetMaxMp().ToString(CultureInfo.InvariantCulture), sheet._uiMpTxt!.text);
        Assert.Equal(I(attr.GetVal(eRoleAttr.eRAAttackMinVal)) + "-" + I(attr.GetVal(eRoleAttr.eRAAttackMaxVal)), sheet._uiAttackValTxt!.text);
        Assert.Equal(I(attr.GetVal(eRoleAttr.eRADefenseVal)), sheet._uiDefValTxt!.text);
        Assert.Equal(I(attr.GetVal(eRoleAttr.eRAMagicVal)), sheet._uiMagicTxt!.text);
        Assert.Equal("150%", sheet._uiDuntPercentTxt!.text);
        Assert.Equal("95%", sheet._uiHitRatePercentTxt!.text);
        Assert.Matches(@"^\d+(\.\d+)?s$", sheet._uiAttackSpeedTxt!.text); // seconds as every screen writes them
        Assert.True(sheet.Node.FindChild(uiPlayerInfo.PropertyPage)!.ActiveSelf);
        Assert.False(sheet.Node.FindChild(uiPlayerInfo.RolePage)!.ActiveSelf);
    }

    [Fact]
    public void StagingStopsAtTheUnspentPointsAndACommitMovesThemToTheHeroAndReportsTheTask()
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        // Two points against three presses: the third finds nothing left, so the staged strength
        // stays at 2 and the sheet's count at 0.
        hero._uLeaveAttrPoints = 2;
        var task = hero.GetTask();
        // The task list and the counter list run in parallel, so a task needs its counter added at
        // the same position. The counter starts at 0 and is read back by task id after the commit.
        task._listCurrentTask.Add(DataManager.Instance!.GetTaskData(AssignTask)!);
        task._listCurrentTaskData.Add(0);
        var sheet = Open(scope);
        sheet.ShowPropertypage();
        // Read before the commit, because the check below is on the difference: one strength and
        // one vitality point together raise the maximum by 10.
        int hp = hero.GetMaxHp();

        sheet.OnClickStrengChange(1);
        sheet.OnClickStrengChange(1);
        sheet.OnClickStrengChange(1);
        Assert.Equal(2, sheet._nStrVal);
        Assert.Equal(0, sheet._nLeaveAttrPoints);
        // Staged points show as a green bonus behind the value before they belong to the hero; two
        // strength points give +2.
        Assert.Contains("<color=#00ff00>+2</color>", sheet._uiAttackValTxt!.text);
        Assert.True(sheet._btnAssignAttr!.ActiveSelf);
        // The add button has no field of its own here, so it is reached from the value label
        // through their shared parent. With no point left to stage it must not be pressable.
        Assert.False(sheet._uiStrengthValTxt!.Node.Parent!.FindChild("Button (add)")!.GetComponent<UiButton>()!.interactable);

        // Taking one strength point back frees it for vitality. The staged counts go from 2 and 0
        // to 1 and 1, which uses both points and leaves the hero with 0.
        sheet.OnClickStrengChange(-1);
        sheet.OnClickVitalityChange(1);
        sheet.OnClickAssignAttrPoints();

        Assert.Equal(1u, hero._uStrVal);
        Assert.Equal(1u, hero._uVitVal);
        Assert.Equal(0u, hero._uLeaveAttrPoints);
        Assert.Equal(hp + 10, hero.GetMaxHp());
        // Two points went over in one commit and the counter reads 1, so the task counts commits
        // and not points.
        Assert.Equal(1u, task.GetCurrentTaskDataByID(AssignTask));
        Assert.False(sheet._btnAssignAttr.ActiveSelf);
        Assert.True(sheet._btnResetAttr!.ActiveSelf);
    }

    [Fact]
    public void ACommitOfMorePointsThanTheHeroHoldsChangesNothing()
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        hero._uLeaveAttrPoints = 3;
        var sheet = Open(scope);
        sheet.OnClickAgillityChange(3);
        // Lowered behind the sheet's back after three points were staged. The commit has to
        // measure against the hero's present count, and it refuses the whole amount instead of
        // taking the one point that would fit.
        hero._uLeaveAttrPoints = 1;

        sheet.OnClickAssignAttrPoints();

        Assert.Equal(0u, hero._uAgiVal);
        Assert.Equal(1u, hero._uLeaveAttrPoints);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchingTabsWithStagedPointsRaisesThePromptWhoseAnswerKeepsOrDropsThem(bool keep)
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        hero._uLeaveAttrPoints = 4;
        var sheet = Open(scope);
        sheet.ShowPropertypage();
        // Two of four points are staged. Keeping them ends with intellect 2 and 2 unspent;
        // dropping them ends with 0 and 4.
        sheet.OnClickIntellectChange(1);
        sheet.OnClickIntellectChange(1);

        sheet._tabRole!.SetIsOn(true);
        Assert.True(scope.Tip.IsShow);
        Assert.Equal(eCommonTipType.eCommonTipsLeaveWithoutAssignAttrPoint, scope.Tip.GetCommonTipType());
        // The page has already turned while the prompt is still up; the answer decides about the
        // points, not about the tab.
        Assert.True(sheet.Node.FindChild(uiPlayerInfo.RolePage)!.ActiveSelf);

        if (keep)
        {
            scope.Tip.onClickCommonAction();
        }
        else
        {
            scope.Tip.OnClickCancel();
        }

        Assert.Equal(keep ? 2u : 0u, hero._uIntVal);
        Assert.Equal(keep ? 2u : 4u, hero._uLeaveAttrPoints);
        // Whichever answer was given, nothing may stay staged, and the sheet's count has to agree
        // with the hero's again. Otherwise the same points could be staged a second time.
        Assert.Equal(0, sheet._nIntVal);
        Assert.Equal((int)hero._uLeaveAttrPoints, sheet._nLeaveAttrPoints);
    }

    [Fact]
    public void TheResetPromptTakesTheGemsAndGivesEveryAssignedPointBack()
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        hero._uLevel = 5;
        hero._uStrVal = 10;
        hero._uVitVal = 6;
        hero._uLeaveAttrPoints = 0;
        hero.AddGem(1000);
        // Taken after the gift, since the hero may have held gems already. The later check asks
        // just for fewer gems than this, so it does not depend on the price of a reset.
        int gems = hero.GetGem();
        var sheet = Open(scope);
        sheet.ShowPropertypage();

        sheet.OnClickResetAttrPoints();
        Assert.Equal(eCommonTipType.eCommonTipsResetAttrPoint, scope.Tip.GetCommonTipType());
        scope.Tip.onClickCommonAction();

        Assert.Equal(0u, hero.GetAttrAssignPoint());
        // The 10 strength and 6 vitality points come back as 16 unspent, on the hero and on the
        // sheet alike.
        Assert.Equal(16u, hero._uLeaveAttrPoints);
        Assert.Equal(16, sheet._nLeaveAttrPoints);
        Assert.True(hero.GetGem() < gems);
        Assert.False(sheet._btnResetAttr!.ActiveSelf);
    }

    [Fact]
    public void AnEmptySlotOpensThePickerWhoseSelectDressesTheHeroAndRedrawsTheSheet()
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        Put(hero, Store0 + 5, Sword);
        var sheet = Open(scope);
        uint before = hero.GetFightVaule();
        // Node names count from one, so "Equip1" is equipment slot 0, where the sword belongs.
        var slot = sheet.Node.FindDeep("Equip1")!;

        sheet.OnClickEquipmentSlot(slot);
        var picker = scope.Ui.GetSlotSelectFilterWnd()!;
        Assert.True(picker.IsShow);
        // The list holds package slot numbers, not item ids. The sword's slot alone passes the
        // filter for this equipment slot.
        Assert.Equal(new[] { Store0 + 5 }, picker.GetItemList());
        // The list may keep inactive cells, so the first active one is taken. Clicking it marks
        // the choice, and OnSelect then puts the item on.
        var cell = picker.Node.Find(uiSlotSelectFilter.SlotsPath)!.GetComponent<UiList>()!.Cells.First(c => c.ActiveSelf);
        picker.OnClickItemSlot(cell);
        picker.OnSelect();

        Assert.Equal(Sword, hero.GetEquipPackage().GetItemBySlot(0)!.GetID());
        Assert.True(hero.GetFightVaule() > before);
        Assert.Equal(hero.GetFightVaule().ToString(CultureInfo.InvariantCulture), sheet._uiFightValueTxt!.text);
        Assert.False(slot.FindChild("bg")!.ActiveSelf);
    }

    [Fact]
    public void AWornSlotOpensTheItemDialogWithReplaceThatLeadsToThePicker()
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        // A new hero already wears armour of this id, so the id could not tell the two apart.
        // Level 4 marks the stored one, and finding it in slot 1 at the end proves the exchange.
        Put(hero, Store0 + 5, Armour).SetStrengthenLevel(4);
        var sheet = Open(scope);

        sheet.OnClickEquipmentSlot(sheet.Node.FindDeep("Equip2")!);
        var dlg = scope.Ui.GetItemDescInfoDlg()!;
        Assert.True(dlg.IsShow);
        Assert.Equal(eUIGameWndType.eUIHomeType, dlg.actionWndType);
        // Button 0 is the replace action of a worn item; clicking it leads to the picker that an
        // empty slot opens directly.
        dlg.GetButton(0)!.Click();
        var picker = scope.Ui.GetSlotSelectFilterWnd()!;
        var cell = picker.Node.Find(uiSlotSelectFilter.SlotsPath)!.GetComponent<UiList>()!.Cells.First(c => c.ActiveSelf);
        picker.OnClickItemSlot(cell);
        picker.OnSelect();

        Assert.Equal(4u, hero.GetEquipPackage().GetItemBySlot(1)!.GetStrengthenLevel());
    }

    /// <summary>
    /// "Equip10" leaves "10", which less one is index 9, the last slot. "Equip0" would fall below
    /// the first, "Equip11" would be index 10, past the last, and "Equip" has no number, so these
    /// three give null instead of a bad index.
    /// </summary>
    [Theory]
    [InlineData("Equip1", 0u)]
    [InlineData("Equip10", 9u)]
    [InlineData("Equip0", null)]
    [InlineData("Equip11", null)]
    [InlineData("Equip", null)]
    public void TheSlotIndexIsTheNumberAfterTheFifthCharacterLessOne(string name, uint? slot) =>
        Assert.Equal(slot, uiPlayerInfo.SlotIndexOf(name));

    [Fact]
    public void AConstellationSlotWithoutAConstellationGivesTheWitchHint()
    {
        using var scope = new PromptScope();
        var sheet = Open(scope);
        // The hero has no constellation installed, so neither the first slot nor index 7 may open
        // the info window.
        sheet.OnClickConstellationInfo(0);
        Assert.False(sheet._wndInfo!.ActiveSelf);
        sheet.OnClickConstellationInfo(7);
        Assert.False(sheet._wndInfo.ActiveSelf);
    }

    [Fact]
    public void AnInstalledConstellationShowsItsBonusInTheSlotAndItsLevelsInThePopUp()
    {
        using var scope = new PromptScope();
        var ruled = scope.Hero.GetRuled();
        // Open flag, type and level share the slot index and are set before Open, because the
        // slots are drawn as the sheet opens. Slot 1 is left alone and must still show its lock.
        ruled._arrConstellationSlotOpenFlag[0] = 1;
        ruled._arrConstellationSlotType[0] = 0;
        ruled._arrConstellationLevel[0] = 1;  // health +30 and +0.5 %, next level +60 and +1 %
        var sheet = Open(scope);

        var slot = sheet._arrConstellationSlots[0].Node;
        Assert.False(slot.FindChild("lock")!.ActiveSelf);
        Assert.True(slot.FindChild("Icon")!.ActiveSelf);
        Assert.Equal("+30  +0.5%", slot.FindChild("Text (add)")!.GetComponent<UiLabel>()!.text);
        Assert.True(sheet._arrConstellationSlots[1].Node.FindChild("lock")!.ActiveSelf);

        sheet.OnClickConstellationInfo(0);
        Assert.True(sheet._wndInfo!.ActiveSelf);
        Assert.Equal("LV.1", sheet._txtWndInfoLevel!.text);
        // The label starts with other text and a colour tag, so just the bonus at its end is
        // compared.
        Assert.EndsWith("+30  +0.5%</color>", sheet._txtWndInfoCurrentLevAttr!.text);
        Assert.EndsWith("+60  +1%</color>", sheet._txtWndInfoNextLevAttr!.text);
        sheet.HideConstellationInfoWnd();
        Assert.False(sheet._wndInfo.ActiveSelf);
    }

    [Fact]
    public void ClosingAtHomeDropsTheSheetsModel()
    {
        using var scope = new PromptScope();
        var sheet = Open(scope);
        // Both are checked while the sheet is open, so that finding null afterwards shows that
        // closing removed them.
        Assert.NotNull(scope.Hero.GetModel());
        Assert.NotNull(sheet.PreviewStage.Figure);

        scope.Ui.HideDialog(eUIGameWndType.eDialogPlayerInfoType);

        Assert.Null(scope.Hero.GetModel());
        Assert.Null(sheet.PreviewStage.Figure);
    }

    [Fact]
    public void OverARunTheSheetPausesItAndClosingPutsTheHeroBackWhereItStoodFacingAsBefore()
    {
        using var game = DungeonWorldViewTests.ShippedLevel1();
        var app = game.App;
        var hero = app.GetPlayer()!;
        game.Runtime.RunFrame(1f / 30f);
        var position = hero.GetPosition();
        // A quarter turn gives a facing that a plain reset to zero would not bring back.
        hero.SetRotation(new System.Numerics.Vector3(0f, 90f, 0f));
        var facing = hero.GetEulerAngles();

        game.Ui.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
        Assert.True(app.IsGamePause());
        Assert.False(GameMap.GetMapNode()!.ActiveSelf);
        // The sheet moves the hero itself to the origin to show it, hence the need to restore
        // position and facing on closing.
        Assert.Equal(System.Numerics.Vector3.Zero, hero.GetPosition());

        game.Ui.HideDialog(eUIGameWndType.eDialogPlayerInfoType);
        Assert.False(app.IsGamePause());
        Assert.True(GameMap.GetMapNode()!.ActiveSelf);
        Assert.Equal(position, hero.GetPosition());
        // Compared to three decimals, which leaves room for float rounding in the angles.
        Assert.Equal(facing.Y, hero.GetEulerAngles().Y, 3);
        Assert.NotNull(hero.GetModel());
    }

    [Fact]
    public void LeavingWithStagedPointsClosesTheSheetAndTheConfirmCommitsThemAndReopensItForTheSkillGuide()
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        var data = DataManager.Instance!;
        // Clears this one bit and leaves the other learn flags as they are, so the skill page
        // guide counts as not yet shown and can appear after the commit.
        data.SetLearnFlag(data.GetLearnFlag() & ~(uint)eLearnFlagType.eLearnTipSkillPageBtnAfterAssignAttrPoint);
        hero._uLeaveAttrPoints = 1;
        var sheet = Open(scope);
        sheet.OnClickVitalityChange(1);

        // Leaving closes the sheet first and raises the prompt after. The tab also turns itself
        // off again, so that it is not still selected when the sheet comes back.
        sheet._tabLeave!.SetIsOn(true);
        Assert.False(sheet.IsShow);
        Assert.False(sheet._tabLeave.isOn);
        Assert.Equal(eCommonTipType.eCommonTipsLeaveWithoutAssignAttrPoint, scope.Tip.GetCommonTipType());

        scope.Tip.onClickCommonAction();
        Assert.Equal(1u, hero._uVitVal);
        Assert.True(sheet.IsShow);
        Assert.True(scope.Ui.GetLearnHelp()!.IsGuideShowing);
        Assert.Equal(eLearnFlagType.eLearnTipSkillPageBtnAfterAssignAttrPoint, scope.Ui.GetLearnHelp()!._uLearnFlagType);
    }

    [Fact]
    public void TheLevelUpGuideOpensTheSheetOnThePropertyPageWithTheAddButtonsPulsing()
    {
        using var scope = new PromptScope();
        scope.Hero._uLeaveAttrPoints = 4;
        var help = scope.Ui.GetLearnHelp()!;
        help.ShowGuide(eLearnFlagType.eLearnFirstLevelUpgrade, null, false, false);

        // Tapping the level-up guide opens the sheet and moves the help on to the assign guide.
        // The buttons pulse until the first point is staged.
        help.OnClickGuide();

        var sheet = scope.Ui.GetPlayerInfoWnd()!;
        Assert.True(sheet.IsShow);
        Assert.True(sheet._tabProperty!.isOn);
        Assert.True(sheet.Node.FindChild(uiPlayerInfo.PropertyPage)!.ActiveSelf);
        Assert.True(sheet.IsAssignEffectOn);
        Assert.True(help.IsGuideShowing);
        Assert.Equal(eLearnFlagType.eLearnTipAssignAttrPoint, help._uLearnFlagType);

        sheet.OnClickStrengChange(1);
        Assert.False(sheet.IsAssignEffectOn);
    }

    /// <summary>
    /// Covers a portrait screen, the same shape at half the size, and a landscape one, since the
    /// guide and the buttons may be laid out differently on each.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void UnderTheAssignGuideTheAddAndConfirmButtonsTakeTheirTaps(int width, int height)
    {
        using var scope = new PromptScope();
        scope.Runtime.Ui.SetScreenSize(width, height);
        scope.Hero._uLeaveAttrPoints = 4;
        var sheet = Open(scope);
        sheet.OnSelectPropertyTab(true);
        // Staging one point brings up the confirm button, and the three points left keep the four
        // add buttons in use. That makes the five targets counted below.
        sheet.OnClickStrengChange(1);
        scope.Ui.GetLearnHelp()!.ShowGuide(eLearnFlagType.eLearnTipAssignAttrPoint, sheet._tfAssignArea, true, false);
        // Twenty steps of a thirtieth of a second, about 0.67 s, let the layout and the guide
        // settle before boxes are measured.
        scope.Runtime.Step(20, 1f / 30f);

        var property = sheet.Node.FindChild(uiPlayerInfo.PropertyPage)!;
        // The "or" joins the two names inside the pattern, so the active check applies to both of
        // them.
        var targets = property.Descendants().Where(n => n.Name is "Button (add)" or "Button (Confirm)" && n.ActiveInHierarchy).ToList();
        Assert.Equal(5, targets.Count);
        // The hit test must return the button itself at its centre; a guide layer that covered it
        // would be returned instead and would swallow the tap.
        Assert.All(targets, button => Assert.Same(button, scope.Runtime.Ui.HitTest(scope.Runtime.Ui.GetBox(button).Center)));
    }

    [Fact]
    public void TheSkillTabGuideWhenTappedTurnsTheSheetToItsSkillPageAndShowsTheLearnSkillGuide()
    {
        using var scope = new PromptScope();
        var sheet = Open(scope);
        var help = scope.Ui.GetLearnHelp()!;
        // Calls the guide step directly, without staging or committing points first. The tap then
        // has to switch the tab as well as the page, and bring up the next guide.
        sheet.ShowLearnHelpAboutAfterAssignAttrPoint();

        help.OnClickGuide();

        Assert.True(sheet._tabSkill!.isOn);
        Assert.False(sheet._tabRole!.isOn);
        Assert.True(sheet.Node.FindChild(uiPlayerInfo.SkillPage)!.ActiveSelf);
        Assert.True(help.IsGuideShowing);
        Assert.Equal(eLearnFlagType.eLearnTipLearnSkill, help._uLearnFlagType);
    }
}
