/*
 * Drives the in-dungeon window through its stages: map, fight, loading mask, arena duel and tower
 * duel, and checks which panels, bars, buttons, sounds and camera settings go with them. Run gives
 * a small test level with one monster block, Entered starts a floor of the shipped levels with its
 * loading still to come, and DuelGame prepares the scene nodes a duel needs. Time passes only when
 * a test runs frames, so a check made straight after a call sees what that call did by itself.
 * Where a refresh runs on certain frames, the tests either run enough of them or call the refresh
 * directly.
 */
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

public class uiGameStageTests
{
    private const float Frame = 1f / 30f;

    /// <summary>An active skill of the shipped table: 6 s of cool-down, 2 mana per level.</summary>
    private const uint ActiveSkill = 110101;

    /// <summary>A run on a floor strip with a monster block of the given function at (11, 12).</summary>
    private static RunFixture Run() =>
        new(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (11, 12, Cell(1, 80, 0))));

    private static uiGameFightStage Stage(RunFixture run) => run.Wnd.GetFightStage()!;

    private static void Frames(RunFixture run, int n)
    {
        for (int i = 0; i < n; i++)
        {
            run.Scope.Game.Runtime.RunFrame(Frame);
        }
    }

    /// <summary>The node's turn about the vertical axis, 0 to 360 degrees.</summary>
    private static float Yaw(SceneNode node)
    {
        var forward = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, node.Rotation);
        // Atan2 gives -180 to 180 degrees, with 0 along +Z; adding 360 and taking the remainder
        // folds that to 0 up to 360, so -90 becomes 270.
        return (MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI + 360f) % 360f;
    }

    private static string Playing(_eAudioLayer layer) => AudioManager.Instance.GetPlaying(layer);

    [Fact]
    public void EnteringAFightShowsTheFightStageWithOneBarPerMonsterAndLeavingShowsTheMapStage()
    {
        using var run = Run();
        var wnd = run.Wnd;
        Assert.True(wnd.IsMapStageShown);
        Assert.False(wnd.IsFightStageShown);

        Frames(run, 1);
        var yaw = run.App.GetGameCamera()!.GetControler()!; // the rig's pivot, made when the camera starts
        var block = run.Block(11, 12);
        run.App.EnterFighting(block);
        var stage = Stage(run);
        // No frame has run since EnterFighting, so the turn to the fight's angle is immediate and
        // not eased in.
        Assert.Equal(uiGameFightStage.FightYaw, Yaw(yaw), 2);
        Assert.True(wnd.IsFightStageShown);
        Assert.False(wnd.IsMapStageShown);
        Assert.True(wnd.IsRunawayShown);
        Assert.False(wnd.IsReturnCityShown);
        Assert.True(wnd.IsShortcutPanelShown);
        Assert.False(wnd.IsPvpPanelShown);
        Assert.Equal("fight", Playing(_eAudioLayer.AudioBackground));
        // Height 0 and depth 1 are the fight ends of the sliders; leaving swaps them to 1 and 0.
        // The sliders change at once, while the camera's own values are read only after frames
        // have run.
        Assert.Equal(0f, stage.heightSlider!.value);
        Assert.Equal(1f, stage.depthSlider!.value);

        Frames(run, 11);
        var camera = run.App.GetGameCamera()!;
        Assert.Equal((24f, 22f), (camera.height, camera.depth)); // the sliders' fight ends
        int monsters = block.GetMonsterAmount();
        Assert.True(monsters > 0);
        // Counts the active bars only, since the array may hold more bars than the block has
        // monsters.
        Assert.Equal(monsters, stage._arrMonsterHPBar.Count(b => b.Node.ActiveSelf));
        var monster = block.GetMonsterByIdx(0)!;
        var bar = stage._arrMonsterHPBar[0].Node;
        Assert.Equal(monster.GetHp() + "/" + monster.GetMaxHp(), bar.FindChild("Text")!.GetComponent<UiLabel>()!.text);
        Assert.Equal(monster.GetName(), bar.FindChild("Name")!.GetComponent<UiLabel>()!.text);
        Assert.True(bar.FindChild("Name")!.ActiveSelf);
        Assert.False(bar.FindChild("img1")!.ActiveSelf);

        run.App.LeaveFighting(true);
        Assert.False(wnd.IsFightStageShown);
        Assert.True(wnd.IsMapStageShown);
        Assert.True(wnd.IsReturnCityShown);
        Assert.False(wnd.IsRunawayShown);
        Assert.Equal("explore", Playing(_eAudioLayer.AudioBackground));
        Assert.Equal("torch", Playing(_eAudioLayer.AudioAmbient));
        Assert.Equal(1f, stage.heightSlider.value);
        Assert.Equal(0f, stage.depthSlider.value);
        Assert.Equal(uiGameFightStage.MapYaw, Yaw(yaw), 2);
        // One frame lets the camera take over the sliders' map ends, which give height 30 and
        // depth 17 instead of 24 and 22.
        Frames(run, 1);
        Assert.Equal((30f, 17f), (camera.height, camera.depth));
        Assert.Empty(run.Scope.Errors);
    }

    /// <summary>
    /// Function 80 gives the plain bar, 81 and 82 the elite frame img0, and 83 and 12 the boss
    /// frame img1 with its mask. A boss bar also hides the plain Name node.
    /// </summary>
    [Theory]
    [InlineData(80, false, false)]
    [InlineData(81, true, false)]
    [InlineData(82, true, false)]
    [InlineData(83, false, true)]
    [InlineData(12, false, true)]
    public void ABarsFrameFollowsTheKindOfTheMonsterBlock(int func, bool elite, bool boss)
    {
        using var run = Run();
        run.Block(11, 12).GetMapBlockInfo()!._funcType = (eBlockFuncType)func; // the test level spawns normal monsters only
        run.App.EnterFighting(run.Block(11, 12));
        Stage(run).UpdateMonsterInfo();
        var bar = Stage(run)._arrMonsterHPBar[0].Node;
        Assert.Equal(elite, bar.FindChild("img0")!.ActiveSelf);
        Assert.Equal(boss, bar.FindChild("img1")!.ActiveSelf);
        Assert.Equal(boss, bar.FindChild("img1mask")!.ActiveSelf);
        Assert.Equal(!boss, bar.FindChild("Name")!.ActiveSelf);
    }

    [Fact]
    public void ALostShareOfHitPointsStaysOnThePreviousFillWhileTheBarShowsTheNewOne()
    {
        using var run = Run();
        var block = run.Block(11, 12);
        run.App.EnterFighting(block);
        var stage = Stage(run);
        var monster = block.GetMonsterByIdx(0)!;
        // This first refresh records the full bar; without it there would be no earlier fill for
        // PreFill to hold.
        stage.UpdateMonsterInfo();
        var bar = stage._arrMonsterHPBar[0];
        Assert.Equal(1f, bar.fillAmount);

        // The halving is an integer division, so an odd maximum keeps a little more than half: 101
        // loses 50 and keeps 51. The expected fill is therefore worked out from the hit points
        // left and not written as 0.5.
        monster.AddHp(-monster.GetMaxHp() / 2);
        stage.UpdateMonsterInfo();
        float expected = monster.GetHp() / (float)monster.GetMaxHp();
        Assert.Equal(expected, bar.fillAmount, 5);
        var pre = bar.Node.FindChild("PreFill")!;
        Assert.True(pre.ActiveSelf);
        // No frame has run since the hit, so the previous fill has had no time to shrink.
        Assert.Equal(1f, pre.GetComponent<UiImage>()!.fillAmount);
    }

    [Fact]
    public void ZeroDivisorsFromTheTablesGiveAnEmptyFillNeverNaN()
    {
        using var run = Run();
        var block = run.Block(11, 12);
        var skill = run.Hero.GetPlayerSkill().LearnSkill(ActiveSkill)!;
        // With 2 s left of a cool-down of 0 s, a plain float division would give infinity.
        skill.GetData()!._fCoolTimeSecond = 0f;
        skill.SetCoolLeaveTime(2f);
        run.App.EnterFighting(block);
        var monster = block.GetMonsterByIdx(0)!;
        // Zeroes the attribute behind the bar's divisor; zero hit points over a zero maximum would
        // be NaN as a float.
        monster.GetAttr()._arrAttrVal[(int)eRoleAttr.eRAHpVal] = 0f;

        var stage = Stage(run);
        stage.UpdateMonsterInfo();
        // The cool-down covers are redrawn as frames run, so a few must pass before they are read.
        Frames(run, 4);
        Assert.Equal(0f, stage._arrMonsterHPBar[0].fillAmount);
        Assert.Equal(0f, stage._uiSkillCoolTimeImg[0].fillAmount);
        Assert.Equal(0f, uiGameFightStage.Share(1f, 0f));
    }

    [Fact]
    public void SkillButtonsHoldTheActiveSkillsThenLockAndTheLastHidesWithoutAPet()
    {
        using var run = Run();
        // Learnt before the fight starts, so that entering it already finds a skill for the first
        // button.
        var skill = run.Hero.GetPlayerSkill().LearnSkill(ActiveSkill)!;
        run.App.EnterFighting(run.Block(11, 12));
        var stage = Stage(run);
        Assert.Equal(ActiveSkill, stage._uiSkillSlots[0].Info!._idItem);
        Assert.False(stage._uiSkillSlots[0].Node.FindChild("lock")!.ActiveSelf);
        Assert.Equal(0f, stage._uiSkillCoolTimeImg[0].fillAmount);
        Assert.True(stage._uiSkillSlots[1].Node.FindChild("lock")!.ActiveSelf);
        // A button without a skill is locked and keeps its cover full, whereas the ready skill in
        // place 0 has an empty one.
        Assert.Equal(1f, stage._uiSkillCoolTimeImg[1].fillAmount);
        Assert.False(stage._uiSkillSlots[^1].Node.ActiveSelf);

        // Short of mana the button is fully covered whatever its cool-down.
        run.Hero.AddMp(-run.Hero.GetMp());
        Frames(run, 3);
        Assert.Equal(1f, stage._uiSkillCoolTimeImg[0].fillAmount);
        // The cool-down is still zero, which proves that the full cover above comes from the
        // missing mana.
        Assert.Equal(0f, skill.GetCoolLeaveTime());
    }

    [Fact]
    public void TappingASkillButtonCastsTheSkillAtTheTargetAndASecondTapSaysItIsCooling()
    {
        using var run = Run();
        var skill = run.Hero.GetPlayerSkill().LearnSkill(ActiveSkill)!;
        var block = run.Block(11, 12);
        run.App.EnterFighting(block);
        // The target is set by hand because no attack has been made that would choose one.
        run.Hero.SetAttackTarget(block.GetMonsterByIdx(0));
        run.Scope.Game.Ui.HideDialog(eUIGameWndType.eDialogStoryType); // the new hero's story would lie over the stage
        // The loading mask and the walk guide must be gone before the tap, because the probe goes
        // through the page's input and would hit whatever lies on top. The visibility check below
        // confirms that the button can be reached.
        run.UntilMaskHidden();
        run.EndGuide();
        var probe = new UiProbe(run.Scope.Game.Runtime);
        var button = Stage(run)._uiSkillSlots[0].Node;
        Assert.True(probe.IsVisible(button));

        probe.Tap(button);
        Assert.True(skill.IsInCoolTime());
        Assert.True(DataManager.Instance!.HasLearnFlag(eLearnFlagType.eLearnFirstSkill));

        // Counted before the second tap, so that hints shown earlier, while entering or casting,
        // can't satisfy the check.
        int hints = run.Hints.Count;
        probe.Tap(button);
        // One frame is far shorter than the skill's 6 s of cool-down, so the second tap is sure to
        // find it cooling.
        Frames(run, 1);
        Assert.Contains(run.Hints.Skip(hints), h => h.Contains("cool", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void WithNoSkillButtonTheSkillRefreshDoesNothing()
    {
        using var run = Run();
        run.Hero.GetPlayerSkill().LearnSkill(ActiveSkill);
        var stage = Stage(run);
        // The arrays are emptied before the fight starts, so entering it, the direct refresh and
        // the refreshes during the frames all work on zero buttons, although the hero has learnt a
        // skill.
        stage._uiSkillSlots = Array.Empty<uiItemSlot>();
        stage._uiSkillCoolTimeImg = Array.Empty<UiImage>();
        run.App.EnterFighting(run.Block(11, 12));
        stage.UpdateSkillUIInfo();
        Frames(run, 4);
        Assert.True(run.Wnd.IsFightStageShown);
        Assert.Empty(run.Scope.Errors);
    }

    /// <summary>
    /// Rounding up keeps a started second on show: 2.1 reads 3 and 0.5 reads 1, while an exact 3
    /// stays 3.
    /// </summary>
    [Theory]
    [InlineData(2.1f, "3")]
    [InlineData(3f, "3")]
    [InlineData(0.5f, "1")]
    public void TheDuelCountdownShowsWholeSecondsRoundedUpAndHidesAtZero(float seconds, string shown)
    {
        using var run = Run();
        run.App.EnterFighting(run.Block(11, 12));
        var stage = Stage(run);
        stage.ShowCountDown(seconds);
        // Writes the text without running a frame, so the label shows the starting value before
        // any time is taken off.
        stage.UpdateCountDownText();
        Assert.True(stage._txtCountDown!.Node.ActiveSelf);
        Assert.Equal(shown, stage._txtCountDown.text);

        int frames = 0;
        // At most 150 frames, or 5 s, which is more than the longest case of 3 s needs.
        while (stage._txtCountDown.Node.ActiveSelf && frames++ < 150)
        {
            Frames(run, 1);
        }

        Assert.False(stage._txtCountDown.Node.ActiveSelf, "the countdown was still up after 5 s");
        // The last frame may take off more time than was left, so the value can end below zero.
        Assert.True(stage.CountDown <= 0f);

        stage.ShowCountDown(3f);
        // Hiding the stage with 3 s still to go must clear the countdown, or it would carry over
        // to the next fight.
        stage.Hide();
        Assert.Equal(0f, stage.CountDown);
    }

    /// <summary>
    /// The second flag chooses the picture: index 0 for a claw, index 1 otherwise. With the first
    /// flag false neither shows, whatever the second one says.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ACriticalHitFlashesThePictureOfTheAttackersKind(bool bD, bool bClaw)
    {
        using var run = Run();
        run.App.EnterFighting(run.Block(11, 12));
        var stage = Stage(run);
        stage.ShowDamageImage(bD, bClaw);
        Assert.Equal(bD && bClaw, stage._arrDamageImg[0].Node.ActiveSelf);
        Assert.Equal(bD && !bClaw, stage._arrDamageImg[1].Node.ActiveSelf);
    }

    [Fact]
    public void TheRunawayHintShowsALowLevelHeroBelowAFifthOfItsHitPoints()
    {
        using var run = Run();
        run.App.EnterFighting(run.Block(11, 12));
        var stage = Stage(run);
        // AddHp takes a change, not a new value: taking off all hit points and adding 19% of the
        // maximum leaves the hero just below a fifth.
        run.Hero.AddHp(-run.Hero.GetHp() + (int)(run.Hero.GetMaxHp() * 0.19f));
        Frames(run, 11);
        // The hint is meant for levels up to 9, so the expected state follows the level the test
        // hero happens to have.
        Assert.Equal(run.Hero.GetLevel() <= 9, stage._txtTipRunaway!.Node.ActiveSelf);

        run.Hero.AddHp(run.Hero.GetMaxHp());
        Frames(run, 10);
        Assert.False(stage._txtTipRunaway.Node.ActiveSelf);
    }

    [Fact]
    public void LeavingAMapFightDeadKeepsTheOpenRelivePromptAndLeavingADuelDeadOpensNone()
    {
        using var run = Run();
        var tip = run.Scope.Game.Ui.GetTipWnd()!;
        // The hero is dead for the rest of the test, so only the kind of fight being left decides
        // whether the prompt opens.
        run.Hero.AddHp(-run.Hero.GetHp());
        // True stands for a duel here and false for a fight on the map; leaving with true opens no
        // relive prompt.
        run.Wnd.OnEnterFightingScene(true);
        run.Wnd.OnLeavelFightingScene(true);
        Assert.False(tip.IsShow);

        run.App.EnterFighting(run.Block(11, 12));
        run.Wnd.OnLeavelFightingScene(false);
        Assert.True(tip.IsShow);
        Assert.Equal(eCommonTipType.eCommonTipsRelive, tip.GetCommonTipType());

        // A second leave finds the prompt up and leaves it as it is.
        var title = tip.Node.Find("Common/title")!.GetComponent<UiLabel>()!;
        // The changed title serves as a marker: opening the prompt again would write its own title
        // over it.
        title.text = "kept";
        run.Wnd.OnLeavelFightingScene(false);
        Assert.Equal("kept", title.text);
    }

    [Fact]
    public void EnteringAFightClosesTheDialogsOfTheMapAndNoOther()
    {
        using var run = Run();
        var ui = run.Scope.Game.Ui;
        ui.ShowDialog(eUIGameWndType.eDialogSettingType);
        ui.ShowDialog(eUIGameWndType.eDialogMapType);
        // The store is the counterexample: it stays open, so entering a fight closes chosen
        // dialogs and not whatever is up.
        ui.ShowDialog(eUIGameWndType.eDialogStoreType);
        run.App.EnterFighting(run.Block(11, 12));
        Assert.False(ui.GetWnd(eUIGameWndType.eDialogSettingType)!.IsShow);
        Assert.False(ui.GetWnd(eUIGameWndType.eDialogMapType)!.IsShow);
        Assert.True(ui.GetWnd(eUIGameWndType.eDialogStoreType)!.IsShow);
    }

    /// <summary>A new run entered at a floor of the shipped levels, with the click-move guide taught or not.</summary>
    private static LevelScope Entered(uint floor, bool taught)
    {
        var scope = new LevelScope(recordFights: false);
        scope.Game.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
        var data = DataManager.Instance!;
        // Sets or clears the click-move bit alone and keeps the other learn flags. This must come
        // before EnterGame, because the flag decides what the window shows once the floor has
        // loaded.
        data.SetLearnFlag(taught ? data.GetLearnFlag() | (uint)eLearnFlagType.eLearnClickMove : data.GetLearnFlag() & ~(uint)eLearnFlagType.eLearnClickMove);
        scope.Application.EnterGame(floor, true);
        return scope;
    }

    private static uiGame Wnd(LevelScope scope) => scope.Game.Ui.GetGameWnd()!;

    private static void Seconds(LevelScope scope, float s)
    {
        // Rounds to whole frames so that float error can't drop one: 0.4 s gives 12 frames and 0.2
        // s gives 6.
        for (int i = 0; i < (int)Math.Round(s * 30f); i++)
        {
            scope.Game.Runtime.RunFrame(Frame);
        }
    }

    [Fact]
    public void TheMaskFollowsTheLoadThenStaysHalfASecondAndHidesWithTheFloorHint()
    {
        using var scope = Entered(1, taught: true);
        var hints = new List<string>();
        // Subscribed before the first frame runs, so the floor hint can't slip by unseen; other
        // log lines are filtered out by their prefix.
        scope.Game.Runtime.Log.Subscribe(e => { if (e.Text.StartsWith("Hint: ", StringComparison.Ordinal)) hints.Add(e.Text); });
        var wnd = Wnd(scope);
        Assert.True(wnd.IsLoadingMaskShown);
        Assert.Equal("0%", wnd._uiLoadingBar!.Node.FindChild("Text")!.GetComponent<UiLabel>()!.text);
        Assert.Equal(string.Empty, wnd._uiLoadingTips!.text);

        var fills = new List<float>();
        // Stops once the hiding of the mask is scheduled, which marks the end of loading and the
        // start of the half second.
        for (int i = 0; i < 300 && !wnd.IsInvoking(nameof(uiGame.HideLoadingMaskWnd)); i++)
        {
            scope.Game.Runtime.RunFrame(Frame);
            fills.Add(wnd._uiLoadingBar.fillAmount);
        }

        Assert.True(scope.Application.IsLoadingFinish(), "the level did not load in 10 s");
        // A fill strictly between 0 and 1 shows that the bar follows the load and doesn't jump
        // from empty to full.
        Assert.Contains(fills, f => f > 0f && f < 1f);
        Assert.True(wnd.IsLoadingMaskShown);
        Assert.Empty(hints);

        // Further finished steps within the half second schedule nothing more.
        int pending = scope.Game.Runtime.Timers.PendingCountOf(wnd);
        Seconds(scope, 0.4f);
        Assert.True(wnd.IsLoadingMaskShown);
        Assert.Equal(pending, scope.Game.Runtime.Timers.PendingCountOf(wnd));

        // Together with the 0.4 s before, 0.6 s have now passed, which is beyond the half second.
        Seconds(scope, 0.2f);
        Assert.False(wnd.IsLoadingMaskShown);
        Assert.Equal(0f, wnd._uiLoadingBar.fillAmount);
        Assert.Equal(["Hint: Dungeon level 1!"], hints);
        Assert.NotEqual(string.Empty, wnd._uiLoadingTips.text); // the first tip came 0.2 s in
        Assert.False(wnd._uiGameMapStage!.Node.FindChild("PetOpenEffect")!.ActiveSelf);
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they give exactly 12.5 and 37.5 percent and the tie
    /// rule decides: 12 and 38. Rounding halves up would give 13 for the first.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.4f, "40%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(1f, "100%")]
    public void TheLoadingPercentageRoundsHalvesToTheEvenNeighbour(float fill, string text) =>
        Assert.Equal(text, uiGame.LoadingPercentText(fill));

    [Fact]
    public void OnTheTenthFloorAHeroWithoutAPetSeesThePetBallShakeOpenAndGo()
    {
        using var scope = Entered(uiGame.PetBallFloor, taught: true);
        var wnd = Wnd(scope);
        for (int i = 0; i < 300 && wnd.IsLoadingMaskShown; i++)
        {
            scope.Game.Runtime.RunFrame(Frame);
        }

        Assert.False(wnd.IsLoadingMaskShown, "the level did not load in 10 s");
        // The ball appears only for a hero without a pet, so this precondition is checked before
        // the effect is read.
        Assert.Equal(0, scope.Hero.GetPetAmount());
        var effect = wnd._uiGameMapStage!.Node.FindChild("PetOpenEffect")!;
        Assert.True(effect.ActiveSelf);
        Assert.True(effect.FindChild("Image (wating)")!.ActiveSelf);
        Assert.False(effect.FindChild("Image (open)")!.ActiveSelf);

        // The extra 0.1 s carries the test past the moment of opening. It also carries over into
        // the next wait, which can therefore use the bare finish delay.
        Seconds(scope, uiGame.PetBallOpenDelay + 0.1f);
        Assert.False(effect.FindChild("Image (wating)")!.ActiveSelf);
        Assert.True(effect.FindChild("Image (open)")!.ActiveSelf);
        Assert.True(effect.FindChild("effect")!.ActiveSelf);

        Seconds(scope, uiGame.PetBallFinishDelay);
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void ANewHeroIsShownTheWalkGuideOverTheBlockInFrontInsteadOfThePetBall()
    {
        // Uses the pet ball's own floor, so that the missing ball at the end is due to the
        // untaught walk guide and not to the floor.
        using var scope = Entered(uiGame.PetBallFloor, taught: false);
        var wnd = Wnd(scope);
        for (int i = 0; i < 300 && wnd.IsLoadingMaskShown; i++)
        {
            scope.Game.Runtime.RunFrame(Frame);
        }

        var help = scope.Game.Ui.GetLearnHelp()!;
        Assert.True(help.IsGuideShowing);
        Assert.Equal(eLearnFlagType.eLearnClickMove, help._uLearnFlagType);
        var at = GameMap.GetBlockIndex(scope.Hero.GetPosition());
        // The block in front of the hero has the same x and a y one lower; the guide must sit on
        // that block's point as seen through the game camera.
        var expected = uiGame.WorldToScreen(GameMap.GetBlockPosition((int)at.X, (int)at.Y - 1));
        var offset = wnd._rtLearnMoveGuide!.GetComponent<UiRect>()!.offset;
        Assert.Equal(expected.X, offset.X, 3);
        Assert.Equal(expected.Y, offset.Y, 3);
        Assert.False(wnd._uiGameMapStage!.Node.FindChild("PetOpenEffect")!.ActiveSelf);
    }

    [Fact]
    public void ShowingTheWindowPutsTheMapStageUpAndHidingItStopsTheExplorationSounds()
    {
        using var run = Run();
        var wnd = run.Wnd;
        run.App.EnterFighting(run.Block(11, 12));
        // Shows the window again without leaving the fight, so the map stage must come back
        // through showing alone.
        run.Scope.Game.Ui.ShowWnd(eUIGameWndType.eUIGameType);
        Assert.True(wnd.IsMapStageShown);
        Assert.False(wnd.IsFightStageShown);
        Assert.True(wnd.IsReturnCityShown);
        Assert.False(wnd.IsRunawayShown);
        Assert.True(wnd.IsLoadingMaskShown);
        Assert.True(wnd._cameraGame!.ActiveSelf);

        run.Scope.Game.Ui.ShowWnd(eUIGameWndType.eUIHomeType);
        Assert.False(wnd._cameraGame.ActiveSelf);
        Assert.False(wnd.IsMapStageShown);
        Assert.Equal(string.Empty, Playing(_eAudioLayer.AudioAmbient));
    }

    [Fact]
    public void TheControlPadFollowsTheSettingOnlyWhileTheWindowIsUp()
    {
        using var run = Run();
        var wnd = run.Wnd;
        var pad = run.Scope.Game.Runtime.Scene.CreateNode("Pad");
        // The test supplies its own pad node, so that its active state can be watched.
        wnd._tfControlPad = pad;
        run.App.SetControlMoveType(GameApplication.ControlPad);
        wnd.OnSettingChange();
        Assert.True(pad.ActiveSelf);

        run.App.SetControlMoveType(GameApplication.ControlTouch);
        wnd.Hide();
        // The window is hidden, so the new setting has no effect yet and the pad stays active; the
        // next Show applies it.
        wnd.OnSettingChange();
        Assert.True(pad.ActiveSelf);
        wnd.Show();
        Assert.False(pad.ActiveSelf);
    }

    /// <summary>A window that records the frames its read-outs ran on.</summary>
    private sealed class CountingGame : uiGame
    {
        public List<(string What, int Frame)> Runs { get; } = new();

        /// <summary>
        /// The runtime's frame number at the moment of the call, which ties a recorded run to its
        /// frame.
        /// </summary>
        private int Now => Runtime!.Times.FrameCount;

        /// <summary>
        /// Like the two overrides below, it leaves out the base call, so the window can run on a
        /// bare node without a hero or a level.
        /// </summary>
        public override void UpdateUIInfo() => Runs.Add(("hero", Now));

        public override void UpdateShortcutCoolTime() => Runs.Add(("cool", Now));

        public override void UpdateMissionInfo() => Runs.Add(("mission", Now));
    }

    [Fact]
    public void TheReadOutsRunEveryTenthThirdAndThirtiethFrame()
    {
        using var scope = new GameScope();
        var wnd = scope.Runtime.Scene.CreateNode("Game").AddComponent<CountingGame>();
        // Sixty-two frames cover two full rounds of the slowest read-out, which runs every
        // thirtieth frame.
        for (int i = 0; i < 62; i++)
        {
            scope.Runtime.RunFrame(Frame);
        }

        foreach (var (what, frame) in wnd.Runs)
        {
            // The hero read-out runs on frames 1, 11, 21 and so on, the cool-downs on 1, 4, 7, and
            // the missions on multiples of 30.
            Assert.True(what switch { "hero" => frame % 10 == 1, "cool" => frame % 3 == 1, _ => frame % 30 == 0 }, what + " ran on frame " + frame);
        }

        // The loop above would also pass on an empty list, so these checks name frames on which
        // the read-outs must have run.
        Assert.Contains(("hero", 31), wnd.Runs);
        Assert.Contains(("cool", 31), wnd.Runs);
        Assert.Contains(("mission", 30), wnd.Runs);
        Assert.DoesNotContain(("hero", 30), wnd.Runs);
    }

    /// <summary>The shipped game with a hero, the dungeon scene's nodes and the in-dungeon window up.</summary>
    private static GameScope DuelGame()
    {
        var game = new GameScope(shippedContent: true);
        game.LoadConfiguration();
        game.App.OnLoginSuccess(0);
        var dungeon = game.Runtime.Scene.CreateNode(GameMap.DungeonSceneName);
        // A duel finds these nodes by name, so they must exist under the dungeon scene's node
        // before one is started.
        foreach (var name in new[] { GamePvp.CameraTargetName, GameMap.MapNodeName, GameMap.FightSceneNodeName, GamePvp.PvpSceneName })
        {
            dungeon.AddChild(name);
        }

        game.Ui.ShowWnd(eUIGameWndType.eUIGameType);
        return game;
    }

    private static void LoadDuel(GameScope game, GamePvp pvp)
    {
        // Runs no more frames than the load needs, so the caller sees the duel right as it becomes
        // ready.
        for (int i = 0; i < 10 && !pvp.IsLoadingFinish(); i++)
        {
            game.Runtime.RunFrame(Frame);
        }

        Assert.True(pvp.IsLoadingFinish(), "the duel did not load in 10 frames");
    }

    [Fact]
    public void AnArenaDuelShowsTheFightStageWithoutBarsAndCountsDownFromThree()
    {
        using var game = DuelGame();
        var wnd = game.Ui.GetGameWnd()!;
        var pvp = game.App.GetGamePvp()!;
        game.App.GetPlayer()!.CalaculatePlayerAttr();
        pvp.StartPvp(new PlayerInfo { _idPlayer = 77, _name = "Rival", _uFace = 3, _keyvalue = 9, _combat = 100 });
        LoadDuel(game, pvp);
        var stage = wnd.GetFightStage()!;
        Assert.True(wnd.IsFightStageShown);
        Assert.True(wnd.IsPvpPanelShown);
        Assert.False(wnd.IsShortcutPanelShown);
        Assert.Equal("fight_pvp", Playing(_eAudioLayer.AudioBackground));
        // Still the full starting value, as the duel has only just finished loading.
        Assert.Equal(GamePvp.CountDownSeconds, stage.CountDown);

        // Twelve frames are 0.4 s, so more than 2 s remain of the three and the rounded-up text
        // still reads 3.
        for (int i = 0; i < 12; i++)
        {
            game.Runtime.RunFrame(Frame);
        }

        Assert.False(wnd.IsLoadingMaskShown);
        Assert.True(stage._txtCountDown!.Node.ActiveSelf);
        Assert.Equal("3", stage._txtCountDown.text);
        Assert.DoesNotContain(stage._arrMonsterHPBar, b => b.Node.ActiveSelf);

        pvp.OnPvpFightingFinish(true);
        Assert.False(wnd.IsFightStageShown);
        Assert.False(wnd.IsShow); // home follows an arena duel
        Assert.False(game.Ui.GetTipWnd()!.IsShow);
    }

    [Fact]
    public void ATowerDuelShowsItsSingleOpponentInTheBossFrame()
    {
        using var game = DuelGame();
        var wnd = game.Ui.GetGameWnd()!;
        var pvp = game.App.GetGamePvp()!;
        pvp.StartPve(DataManager.Instance!.GetMonsterData(1001)!, bTowerPVE: true);
        LoadDuel(game, pvp);
        var stage = wnd.GetFightStage()!;
        Assert.Equal("fight_boss", Playing(_eAudioLayer.AudioBackground));
        // Unlike an arena duel, a tower duel starts without a countdown.
        Assert.Equal(0f, stage.CountDown);
        stage.UpdateMonsterInfo();
        Assert.Single(stage._arrMonsterHPBar, b => b.Node.ActiveSelf);
        var bar = stage._arrMonsterHPBar[0].Node;
        Assert.True(bar.FindChild("img1")!.ActiveSelf);
        Assert.False(bar.FindChild("Name")!.ActiveSelf);
        // The boss frame has a name label of its own under img1, which stands in for the hidden
        // plain one.
        Assert.Equal(pvp.GetPVPTarget()!.GetName(), bar.Find("img1/Name")!.GetComponent<UiLabel>()!.text);
    }

    /// <summary>
    /// Adds a status row that lasts 75 s and whose icon path is made from its id, so a sprite tells
    /// which status it shows.
    /// </summary>
    private static void AddStatusRow(uint id, eStatusType type, bool overlay = false) =>
        DataManager.Instance!._arrStatusData.Insert(0, new StatusData { _id = id, _uType = (uint)type, _uContinueSecond = 75, _bOverlay = overlay, _icon = "icons/status/" + id });

    [Fact]
    public void ABarShowsTheNewestThreeBuffsAndEachDebuffOnceWithItsStackCount()
    {
        using var run = Run();
        for (uint id = 990001; id <= 990004; id++)
        {
            AddStatusRow(id, eStatusType.eStatusTypeAttrAddon);
        }

        AddStatusRow(990010, eStatusType.eStatusTypeAttrDec, overlay: true);
        AddStatusRow(990011, eStatusType.eStatusTypeAttrDec);
        var block = run.Block(11, 12);
        run.App.EnterFighting(block);
        var statuses = block.GetMonsterByIdx(0)!.GetRoleStatus();
        // The order matters: 990001 is the oldest of four buffs and falls out of the three places.
        // 990010 is added three times and must give one icon with the count 3, while 990011 comes
        // last and so takes the first debuff place.
        foreach (var id in new uint[] { 990001, 990002, 990010, 990003, 990010, 990010, 990004, 990011 })
        {
            statuses.AddStatus(id, 0);
        }

        var stage = Stage(run);
        stage.UpdateMonsterInfo();
        var bar = stage._arrMonsterHPBar[0].Node;
        string Icon(string name) => bar.FindChild(name)!.FindChild("Icon")!.GetComponent<UiImage>()!.sprite;
        string Label(string name, string child) => bar.FindChild(name)!.FindChild(child)!.GetComponent<UiLabel>()!.text;

        Assert.Equal(
            new[] { "icons/status/990004", "icons/status/990003", "icons/status/990002" },
            Enumerable.Range(0, 3).Select(k => Icon(uiGameFightStage.StatusIconName(k))));
        // The status lasts 75 s, which is one whole minute, so the label drops the remaining 15 s.
        Assert.Equal("1m", Label(uiGameFightStage.StatusIconName(0), "Text"));
        Assert.Equal("icons/status/990011", Icon(uiGameFightStage.DebuffIconName(0)));
        Assert.False(bar.FindChild(uiGameFightStage.DebuffIconName(0))!.FindChild("overlay")!.ActiveSelf);
        Assert.Equal("icons/status/990010", Icon(uiGameFightStage.DebuffIconName(1)));
        Assert.True(bar.FindChild(uiGameFightStage.DebuffIconName(1))!.FindChild("overlay")!.ActiveSelf);
        Assert.Equal("3", Label(uiGameFightStage.DebuffIconName(1), "overlay"));
        Assert.False(bar.FindChild(uiGameFightStage.DebuffIconName(2))!.ActiveSelf);
    }

    /// <summary>
    /// Unlike the countdown, the time is cut down to whole units: 59.9 s reads 59s and 3599 s reads
    /// 59m. Zero and a full day of 86400 s give no text.
    /// </summary>
    [Theory]
    [InlineData(0f, "")]
    [InlineData(59.9f, "59s")]
    [InlineData(60f, "1m")]
    [InlineData(3599f, "59m")]
    [InlineData(7200f, "2h")]
    [InlineData(86400f, "")]
    public void AStatusTimeShowsWholeSecondsMinutesOrHours(float seconds, string text) =>
        Assert.Equal(text, uiGameFightStage.LeaveTimeText(seconds));
}
