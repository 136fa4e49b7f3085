/*
 * Checks the dungeon screen's readouts against the hero's state: bars, labels, portrait, tips,
 * learn guides and the opponent panel of a duel. Apart from the theories on plain rules such as
 * uiGame.BagNearlyFull, a test enters a run through HudRun, changes the hero, the learn flags or
 * the windows, and then calls UpdateUIInfo or steps frames. That refresh has to come before the
 * asserts, since changing the hero is not what rewrites the labels. Learn flags and guides are
 * reached through the shared DataManager and uiManager instances, so tests that depend on a flag
 * set or clear its bit themselves.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class HeroReadoutTests
{
    /// <summary>
    /// Leaves the new hero's story and guide as they are; tests that need taps to land or a guide
    /// to appear use HudRun.EnterClear instead.
    /// </summary>
    private static RunFixture Run() => HudRun.Enter();

    private static string Text(UiLabel? label) => label!.text;

    [Fact]
    public void HitPointsAndManaShowTheirValueAndShareAfterDamageAndManaUse()
    {
        using var run = Run();
        var hero = run.Hero;
        var wnd = run.Wnd;
        int maxHp = hero.GetMaxHp();
        int maxMp = hero.GetMaxMp();
        // Keeps the integer divisions below from giving 0: 4 / 4 and 2 / 2 both take 1 point. With
        // smaller maximums nothing would be lost, and a bar stuck at full would still pass.
        Assert.True(maxHp >= 4 && maxMp >= 2);

        hero.AddHp(-(maxHp / 4));
        hero.AddMp(-(maxMp / 2));
        wnd.UpdateUIInfo();

        Assert.Equal(hero.GetHp().ToString(), Text(wnd._SelfHpTxt));
        // The cast comes before the division because int / int would give 0 for a partly filled
        // bar.
        Assert.Equal((float)hero.GetHp() / maxHp, wnd._SelfHpBar!.fillAmount, 4);
        Assert.Equal(hero.GetMp().ToString(), Text(wnd._SelfMpTxt));
        Assert.Equal((float)hero.GetMp() / maxMp, wnd._SelfMpBar!.fillAmount, 4);
        Assert.Equal(hero.GetName(), Text(wnd._SelfNameTxt));
        Assert.Equal(hero.GetLevel().ToString(), Text(wnd._SelfLevelTxt));
        Assert.Equal(hero.GetEnergy() + "/" + DataManager.Instance!.GetGameConfig()._uEnergyMax, Text(wnd._txtEngery));
        Assert.Equal(GameApplication.GetKMBTxt(hero.GetMoney()), Text(wnd._txtCoin));
        Assert.Equal("Floor " + run.App.GetCurrentMapLevel(), Text(wnd._txtCurrentFloor));
        // A quarter of the hit points lost is not yet low enough for the warning.
        Assert.False(wnd._imgLowHP!.ActiveSelf);
    }

    [Theory]
    [InlineData(null, "00:00", false)] // a new hero's stone was never used: its end is 0
    [InlineData(-60, "00:00", false)]
    [InlineData(0, "00:00", false)] // ending this second the stone is ready
    [InlineData(1, "00:01", true)]
    [InlineData(754, "12:34", true)]
    public void TheReturnButtonIsGreyedAndCountsDownWhileTheStoneCools(int? endFromNow, string shown, bool grey)
    {
        using var run = Run();
        // A null row stores 0, the value of a stone never used. Otherwise uint plus int is worked
        // out as long, so -60 really gives a time one minute back before the cast. 754 seconds
        // ahead reads 12 * 60 + 34, shown as "12:34".
        run.Hero.ResetReturnCityStoneCoolTime(endFromNow is { } s ? (uint)(run.App.GetLocalTime() + s) : 0u);
        run.Wnd.UpdateUIInfo();

        var button = run.Wnd._btnReturnCity!;
        var txt = button.FindChild(uiGame.ReturnCityCoolTimeName)!.GetComponent<UiLabel>()!;
        Assert.Equal(shown, txt.text);
        Assert.Equal(grey, button.GetComponent<UiImage>()!.grey);
        // The text colour runs opposite to the button: uiGame.Grey belongs to the ready button,
        // PaleYellow to the greyed one that is counting down.
        Assert.Equal(grey ? uiGame.PaleYellow : uiGame.Grey, txt.color);
    }

    [Fact]
    public void LowHitPointsTurnTheWarningOnAndZeroMaximumGivesAnEmptyBar()
    {
        using var run = Run();
        var hero = run.Hero;
        var wnd = run.Wnd;
        // Multiplying before dividing keeps the loss near nine tenths in whole numbers: of 100
        // points 90 go and 10 stay. The exact warning threshold is not pinned here, only that
        // about a tenth is below it.
        hero.AddHp(-(hero.GetMaxHp() * 9 / 10));
        wnd.UpdateUIInfo();
        Assert.True(wnd._imgLowHP!.ActiveSelf);

        // Healing by the whole maximum is enough from whatever was left, so the next refresh has
        // to turn the warning off.
        hero.AddHp(hero.GetMaxHp());
        wnd.UpdateUIInfo();
        Assert.False(wnd._imgLowHP.ActiveSelf);
        // Float division of 5 by 0 would give infinity, so Share has to treat a zero maximum as a
        // case of its own.
        Assert.Equal(0f, uiGameFightStage.Share(5f, 0f));
    }

    [Fact]
    public void ExperienceShowsItsShareOfTheNextLevelAndAnEmptyFillAtTheLevelCap()
    {
        using var run = Run();
        var hero = run.Hero;
        var wnd = run.Wnd;
        wnd.UpdateUIInfo();
        uint need = hero.GetNeedExp();
        Assert.Equal(hero.GetExp() + "/" + need, Text(wnd._SelfExpTxt));
        Assert.Equal((float)hero.GetExp() / need, wnd._SelfExpBar!.fillAmount, 4);

        // Puts the hero straight at the configured cap. Experience is then added so that the empty
        // fill can only come from the cap and not from having none; the check that GetExp is above
        // 0 proves it.
        hero._uLevel = (uint)DataManager.Instance!.GetGameConfig()._maxPlayerLevel;
        hero.AddExp(5000);
        wnd.UpdateUIInfo();
        Assert.True(hero.GetExp() > 0);
        Assert.Equal(0f, wnd._SelfExpBar.fillAmount);
    }

    /// <summary>
    /// What counts is the number of free slots, not the share filled: 40 - 35 leaves 5 and is red,
    /// 40 - 34 leaves 6 and is not. In a bag of 5 even 3 filled slots leave only 2, so it is red
    /// too.
    /// </summary>
    [Theory]
    [InlineData(35u, 40u, true)]
    [InlineData(34u, 40u, false)]
    [InlineData(3u, 5u, true)]
    public void TheBagTurnsRedFromFiveSlotsShortOfFull(uint fill, uint size, bool red) =>
        Assert.Equal(red, uiGame.BagNearlyFull(fill, size));

    [Fact]
    public void TheBagReadOutShowsFilledOverOpenedSlots()
    {
        using var run = Run();
        run.Wnd.UpdateUIInfo();
        var hero = run.Hero;
        // The filled count is taken with both arguments true, so the label has to count slots in
        // that same way.
        Assert.Equal(hero.GetItemPackage().GetFillItemSlotAmount(true, true) + "/" + hero.GetPackageSize(), Text(run.Wnd._txtPackageCap));
    }

    /// <summary>
    /// Unspent attribute or skill points are enough by themselves: the last two rows have the 5
    /// active skills that suffice at level 12 and still show the mark. Without points the level
    /// decides: at level 9, 3 skills are too few and 4 suffice, while at level 12, 4 are too few.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u, 3u, 9u, true)]
    [InlineData(0u, 0u, 4u, 9u, false)]
    [InlineData(0u, 0u, 4u, 12u, true)]
    [InlineData(0u, 0u, 5u, 12u, false)]
    [InlineData(4u, 0u, 5u, 12u, true)]
    [InlineData(0u, 1u, 5u, 12u, true)]
    public void ThePortraitMarkShowsForPointsToSpendOrTooFewActiveSkills(uint attr, uint skill, uint active, uint level, bool shown) =>
        Assert.Equal(shown, uiGame.HeadTipWanted(attr, skill, active, level));

    [Fact]
    public void TheDoorKeyIconFollowsTheKeyAndHidesTheFirstPetTip()
    {
        using var run = Run();
        var hero = run.Hero;
        var wnd = run.Wnd;
        // A best floor of 3 is low enough for the pet tip, so in the steps that follow only the
        // key can hide it.
        hero._uMaxMapLevel = 3;
        wnd.UpdateUIInfo();
        Assert.False(wnd._imgLockdoorKey!.ActiveSelf);
        Assert.True(wnd._tfNewPet!.ActiveSelf);

        hero.OnGetLockDoorKey();
        wnd.UpdateUIInfo();
        Assert.True(wnd._imgLockdoorKey.ActiveSelf);
        Assert.False(wnd._tfNewPet.ActiveSelf);

        hero.ClearLockDoorKey();
        wnd.UpdateUIInfo();
        Assert.False(wnd._imgLockdoorKey.ActiveSelf);
        Assert.True(wnd._tfNewPet.ActiveSelf);

        // No key is held at this point, so the tip now goes away because of the floor alone.
        hero._uMaxMapLevel = uiGame.PetBallFloor;
        wnd.UpdateUIInfo();
        Assert.False(wnd._tfNewPet.ActiveSelf);
    }

    [Fact]
    public void TheHealingTipShowsBelowHalfHitPointsAtLevelOneWhileNoGuideShows()
    {
        using var run = Run();
        var hero = run.Hero;
        var wnd = run.Wnd;
        var mask = uiManager.Instance!.GetLearnHelp()!._mask!;
        hero._uLevel = 1;
        // The guide's mask is switched by hand to play a guide on screen. The test then changes
        // one condition at a time: healthy, wounded under a guide, wounded with no guide, and last
        // the same wound at level 2.
        mask.SetActive(false);
        wnd.UpdateUIInfo();
        Assert.False(wnd._txtTipUseItemRecoveryHP!.ActiveSelf);

        // Six tenths lost leaves about 40 percent, clearly under the half at which the tip starts.
        hero.AddHp(-(hero.GetMaxHp() * 6 / 10));
        mask.SetActive(true);
        wnd.UpdateUIInfo();
        Assert.False(wnd._txtTipUseItemRecoveryHP.ActiveSelf);

        mask.SetActive(false);
        wnd.UpdateUIInfo();
        Assert.True(wnd._txtTipUseItemRecoveryHP.ActiveSelf);

        hero._uLevel = 2;
        wnd.UpdateUIInfo();
        Assert.False(wnd._txtTipUseItemRecoveryHP.ActiveSelf);
    }

    [Fact]
    public void TheSkillTipShowsUntilTheFirstSkillIsUsed()
    {
        using var run = Run();
        var hero = run.Hero;
        var wnd = run.Wnd;
        var data = DataManager.Instance!;
        // Clears only this guide's bit with the inverted mask; the other learn flags keep their
        // values.
        data.SetLearnFlag(data.GetLearnFlag() & ~(uint)eLearnFlagType.eLearnFirstSkill);
        wnd.UpdateUIInfo();
        // A hero without an active skill has nothing to be told about, so the expected value
        // follows the skill count instead of being a fixed true.
        Assert.Equal(hero.GetPlayerSkill().GetActiveSkillAmount() > 0, wnd._txtTipUseSkill!.ActiveSelf);

        data.SetLearnFlag(data.GetLearnFlag() | (uint)eLearnFlagType.eLearnFirstSkill);
        wnd.UpdateUIInfo();
        Assert.False(wnd._txtTipUseSkill.ActiveSelf);
    }

    [Fact]
    public void TheFirstPetTextOnlyInformsATapOnItGoesToTheWorldUnderIt()
    {
        using var run = HudRun.EnterClear();
        var wnd = run.Wnd;
        wnd.UpdateUIInfo();
        Assert.True(wnd._tfNewPet!.ActiveSelf);
        var ui = run.Scope.Game.Runtime.Ui;
        // The hit test at the middle of the text has to end at the uiTouch node. If the text took
        // hits itself, taps there would be lost to the map. The story and guide must be gone
        // first, as they lie over the screen.
        Assert.NotNull(ui.HitTest(ui.GetBox(wnd._tfNewPet).Center)?.GetComponent<uiTouch>());
    }

    [Theory]
    [InlineData(true, 9u, 85, true)]
    [InlineData(false, 9u, 85, false)]
    [InlineData(true, 10u, 85, false)]
    [InlineData(true, 9u, 100, false)]
    public void TheRunawayGuideShowsOnceToAWeakLowLevelLivingHeroInAFight(bool fighting, uint level, int lostPercent, bool shown)
    {
        using var run = HudRun.EnterClear();
        var hero = run.Hero;
        var wnd = run.Wnd;
        var data = DataManager.Instance!;
        // The flag starts cleared, so finding it set later proves that this refresh showed the
        // guide.
        data.SetLearnFlag(data.GetLearnFlag() & ~(uint)eLearnFlagType.eLearnAboutRunaway);
        hero._uLevel = level;
        // 85 percent lost leaves a weak but living hero; 100 percent takes the whole maximum,
        // which is the dead hero of the last row. The other two refusing rows are no fight, and
        // level 10 where 9 still qualifies.
        hero.AddHp(-(hero.GetMaxHp() * lostPercent / 100));
        if (fighting)
        {
            // The fight stage with its runaway button, as a fight shows them.
            wnd._uiGameFightStage!.Show();
            wnd._btnRunaway!.SetActive(true);
        }

        wnd.UpdateUIInfo();
        var help = uiManager.Instance!.GetLearnHelp()!;
        // The guide type is compared as well, since another guide on screen would also make
        // IsGuideShowing true. Showing this one sets its flag at once, which is what limits it to
        // one time, and pauses the game.
        Assert.Equal(shown, help.IsGuideShowing && help._uLearnFlagType == eLearnFlagType.eLearnAboutRunaway);
        Assert.Equal(shown, data.HasLearnFlag(eLearnFlagType.eLearnAboutRunaway));
        Assert.Equal(shown, run.App.IsGamePause());
    }

    [Fact]
    public void TheLevelUpGuideWaitsUnderAnOpenWindowAndEndsWhenTheDungeonScreenCloses()
    {
        using var run = HudRun.EnterClear();
        var ui = run.Scope.Game.Ui;
        var help = ui.GetLearnHelp()!;
        var data = DataManager.Instance!;
        data.SetLearnFlag(data.GetLearnFlag() & ~(uint)eLearnFlagType.eLearnFirstLevelUpgrade);
        ui.ShowDialog(eUIGameWndType.eDialogArenaType);

        // The request is made while the arena window is open, so it must be held back and not
        // dropped: no guide after ten frames, then the guide once the window is hidden.
        run.Wnd.ShowLearnHelpAboutLevelUpgrade();
        run.Scope.Game.Runtime.Step(10, 1f / 30f);
        Assert.False(help.IsGuideShowing, "the guide dims the screen over the arena window");

        ui.HideDialog(eUIGameWndType.eDialogArenaType);
        run.Scope.Game.RunUntil(() => help.IsGuideShowing, 30, "the guide once the arena window closed");
        // The hole in the mask has to match the portrait button's box, or the guide would light up
        // the wrong place.
        Assert.Equal(run.Scope.Game.Runtime.Ui.GetBox(run.Wnd._btnPlayerInfo!), help._mask!.GetComponent<UiHoleMask>()!.hole);

        // After an arena duel the town and the arena window come back: the portrait is gone, and so is its guide.
        ui.ShowWnd(eUIGameWndType.eUIHomeType);
        ui.ShowDialog(eUIGameWndType.eDialogArenaType);
        ui.HideDialog(eUIGameWndType.eDialogArenaType);
        // Coming back to the dungeon screen must not bring the ended guide back by itself.
        ui.ShowWnd(eUIGameWndType.eUIGameType);
        run.Scope.Game.Runtime.Step(10, 1f / 30f);
        Assert.False(help.IsGuideShowing);
        // Unlike the runaway guide, this one does not set its flag merely by showing, so being cut
        // short leaves it due again.
        Assert.False(data.HasLearnFlag(eLearnFlagType.eLearnFirstLevelUpgrade));
    }

    [Fact]
    public void TheDungeonGuidesPointAtTheRuneBarTheDoorKeyAndTheHeroSheetButton()
    {
        using var run = HudRun.EnterClear();
        var wnd = run.Wnd;
        var data = DataManager.Instance!;
        var help = uiManager.Instance!.GetLearnHelp()!;

        // The door-key icon shows while the hero holds a key.
        run.Hero.OnGetLockDoorKey();
        wnd.UpdateUIInfo();
        foreach (var (show, flag) in new (Action, eLearnFlagType)[]
        {
            (wnd.ShowLearnHelpAboutRune, eLearnFlagType.eLearnKnowBlockRune),
            (wnd.ShowLearnHelpAboutGetDoorKey, eLearnFlagType.eLearnKnowKey),
            (wnd.ShowLearnHelpAboutLevelUpgrade, eLearnFlagType.eLearnFirstLevelUpgrade),
        })
        {
            // Each round clears the guide's own flag and hides the mask left by the round before,
            // so a guide already seen or still up does not affect the next call.
            data.SetLearnFlag(data.GetLearnFlag() & ~(uint)flag);
            help._mask!.SetActive(false);
            show();
            Assert.True(help.IsGuideShowing);
            Assert.Equal(flag, help._uLearnFlagType);
        }

        Assert.NotNull(wnd._tfRune);
        Assert.NotNull(wnd._imgLockdoorKey);
        Assert.NotNull(wnd._btnPlayerInfo);
    }

    [Fact]
    public void ThePortraitLoadsOncePerFaceAndAMissingPictureKeepsThePreviousOne()
    {
        using var run = Run();
        var hero = run.Hero;
        var wnd = run.Wnd;
        var assets = wnd.Runtime!.Assets;
        hero._uFace = 2;
        wnd.UpdateUIInfo();
        Assert.Equal(2, wnd.nLastFACE);
        string shown = wnd._head!.sprite;
        // The picture is compared only if the assets hold one for this face; the once-per-face
        // rule below is tested either way.
        if (assets.GetBuiltIn<PictureAsset>(hero.GetFaceUrl()) != null)
        {
            Assert.Equal(hero.GetFaceUrl(), shown);
        }

        // A marker name no load would produce: if the refresh for the same face assigned the
        // sprite again, the marker would be overwritten.
        wnd._head.sprite = "kept";
        wnd.UpdateUIInfo();
        Assert.Equal("kept", wnd._head.sprite);

        hero._uFace = 987654;
        Assert.Null(assets.GetBuiltIn<PictureAsset>(hero.GetFaceUrl()));
        wnd.UpdateUIInfo();
        // The face is remembered even though its picture is missing, so later refreshes do not
        // search for it again, and the old sprite stays.
        Assert.Equal(987654, wnd.nLastFACE);
        Assert.Equal("kept", wnd._head.sprite);
    }
    [Fact]
    public void ADuelFillsTheOpponentPanelAndEachMonsterShowsItsOwnPicture()
    {
        using var run = Run();
        var wnd = run.Wnd;
        var runtime = run.Scope.Game.Runtime;
        // Answers yes for names under "icons/", the prefix of the monster and status sprites
        // asserted below.
        runtime.Assets.BuiltIn.DrawnPictures = name => name.StartsWith("icons/", StringComparison.Ordinal);
        var data = DataManager.Instance!;
        var pvp = run.App.GetGamePvp()!;

        pvp.StartPve(data.GetMonsterData(1001)!, true);
        for (int i = 0; i < 3; i++)
        {
            runtime.RunFrame(1f / 30f);
        }

        var target = pvp.GetPVPTarget()!;
        target.AddHp(-(target.GetHp() / 4));
        // The status goes on the opponent only. It has to appear in the first debuff place of the
        // opponent's row, while the hero's own row stays empty.
        target.GetRoleStatus().AddStatus(40201, 0);
        wnd.UpdateUIInfo();

        Assert.True(wnd.IsPvpPanelShown);
        Assert.Equal(target.GetName(), Text(wnd._PVPTargetNameTxt));
        Assert.Equal(target.GetHp().ToString(System.Globalization.CultureInfo.InvariantCulture), Text(wnd._PVPTargetHpTxt));
        Assert.Equal(target.GetMp().ToString(System.Globalization.CultureInfo.InvariantCulture), Text(wnd._PVPTargetMpTxt));
        Assert.Equal("1", Text(wnd._PVPTargetLevelTxt));
        Assert.Equal((float)target.GetHp() / target.GetMaxHp(), wnd._PVPTargetHpBar!.fillAmount, 3);
        Assert.Equal("icons/monster/1001", wnd._PVPTargetHead!.sprite);
        var row = wnd._uiTargetStatusSlots;
        Assert.Equal(10, row.Length);
        Assert.Equal("icons/status/40201", row[uiGame.DebuffFirstPlace]!.FindChild("Icon")!.GetComponent<UiImage>()!.sprite);
        Assert.DoesNotContain(wnd._uiStatusSlots, s => s!.ActiveSelf);

        // Every monster has face 0: the next monster's picture still replaces the first one's.
        pvp.OnPvpFightingFinish(false);
        // The first duel is finished before this one starts, so the panel is refilled for a new
        // opponent.
        pvp.StartPve(data.GetMonsterData(1002)!, true);
        for (int i = 0; i < 3; i++)
        {
            runtime.RunFrame(1f / 30f);
        }

        wnd.UpdateUIInfo();
        Assert.Equal("icons/monster/1002", wnd._PVPTargetHead.sprite);
    }
}
