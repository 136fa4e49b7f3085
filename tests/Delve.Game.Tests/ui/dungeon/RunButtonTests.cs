/*
 * Presses the dungeon window's buttons by calling their handlers and checks what follows in the
 * app, the dialogs, the UI sound and the hero. Most tests start from Run, which gives a settled
 * run, and the fight tests add Fight, which enters the fight and sets the hero's target. Running
 * away takes two steps: the button pauses the game and opens the common tip, and the tip's confirm
 * or cancel then decides the fight. The floor two test instead loads shipped content and compares
 * screen boxes, to prove that the gift box offer covers no cell the hero sees.
 */
using System.Numerics;
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

public class RunButtonTests
{
    /// <summary>A run on a floor strip with a normal monster block at (11, 12).</summary>
    private static RunFixture Run()
    {
        // The strip is row 10, columns 5 to 30. The monster block sits beside it in row 11, so it
        // is not on the strip itself.
        var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (11, 12, Cell(1, 80, 0))));
        // The tests call handlers and read the tip straight away, so the loading mask and the
        // opening guide have to be out of the way first.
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
        // The runaway button looks for a living target, so entering the fight is followed by
        // setting one. Without it the prompt tests would not be sure to get their prompt.
        run.Hero.SetAttackTarget(monster);
        return monster;
    }

    private static uiTip Tip(RunFixture run) => run.Scope.Game.Ui.GetTipWnd()!;

    /// <summary>
    /// Gives the name of the clip now playing on the UI layer, so it must be read right after the
    /// click under test.
    /// </summary>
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
        // The prompt only suspends the fight: time stands at scale 0 while the fight status stays
        // true until the player confirms.
        Assert.True(run.App.IsGamePause());
        Assert.Equal(0f, run.Scope.Game.Runtime.Times.TimeScale);
        Assert.True(run.App.IsFightStatus());

        tip.onClickCommonAction();

        Assert.False(run.App.IsFightStatus());
        Assert.False(tip.IsShow);
        Assert.False(run.App.IsGamePause());
        Assert.Equal(1f, run.Scope.Game.Runtime.Times.TimeScale);
        // Confirming has to undo the pause as well as the fight. The hero loses the target and
        // stands on the safe block again, and the monster is still alive, so the block can be
        // fought once more.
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

        // Cancel takes back the pause and nothing else: the fight is still on and time runs at
        // scale 1.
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
        // Taking off exactly the current hit points leaves the monster at zero while it is still
        // the hero's target, which separates "dead target" from "no target".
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

        // Leaves the fight through the tip itself: it is opened as the runaway prompt and
        // confirmed at once, without the runaway button. The second click on the town button then
        // differs from the first only in being outside a fight.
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

        // The handler comes as a name because attribute arguments must be constants. It has to
        // stay public and without parameters, or the lookup or the call throws.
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
        // The parent node of the gift box button carries the whole offer. It is switched on first,
        // so that a wrongly hidden offer would be noticed.
        group.SetActive(true);

        wnd.ShowVideoRewardBtn();

        Assert.False(wnd.IsVideoRewardBtnShown);
        Assert.True(group.ActiveSelf);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void OnFloorTwoTheOfferStandsClearOfEveryCellTheHeroSees(int width, int height)
    {
        using var game = DungeonWorldViewTests.ShippedLevel1();
        var app = game.App;
        var ui = game.Runtime.Ui;
        // The size is set before the floor loads, so the layout and the camera are both worked out
        // for it. The cases are a portrait screen, the same shape at half the size, and a
        // landscape one.
        ui.SetScreenSize(width, height);
        // The offer needs a server time and a highest level reached: with server time 0 the gift
        // box button is hidden, as the last test shows.
        app.SetServerTime(app.GetLocalTime());
        app.GetPlayer()!.SetMaxMapLev(1);
        app.EnterNextLevel();
        game.RunUntil(app.IsLoadingFinish, 30, "floor 2 to load");
        var camera = app.GetGameCamera()!;
        WorldProjection? last = null;
        // The camera counts as at rest when two polls in a row see the same view. While it has no
        // view, last is null and equals no view, so the first view alone can't end the wait.
        game.RunUntil(() =>
        {
            bool still = camera.HasView && camera.GetView() == last;
            last = camera.HasView ? camera.GetView() : null;
            return still;
        }, 600, "the camera to come to rest over the hero");
        var wnd = Assert.IsType<uiGame>(game.Ui.GetGameWnd());
        Assert.True(wnd.IsGiftBoxBtnShown);
        var offer = ui.GetBox(wnd._btnGiftBox!.Parent!);

        var world = wnd.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!.Level;
        var view = camera.GetView();
        int seen = 0;
        for (int k = 0; k < world.Width * world.Height; k++)
        {
            // Cells under fog are skipped, and so are cells whose ground and top sprites are both
            // empty, since nothing is drawn there that the offer could cover.
            if (world.Fog[k] != 0 || (world.Sprites[world.Ground[k]].Length == 0 && world.Sprites[world.Top[k]].Length == 0))
            {
                continue;
            }

            seen++;
            // Cells are numbered row by row: at a width of 30, k = 65 is column 5 (65 % 30) in row
            // 2 (65 / 30).
            var drawn = CellBox(view, GameMap.GetBlockPosition(new Vector2(k % world.Width, k / world.Width)));
            var over = offer.Intersect(drawn);
            // Both sides of the overlap must be positive to count, so boxes that merely share an
            // edge pass.
            Assert.False(over.Width > 0f && over.Height > 0f, $"the offer {offer} at {width}x{height} covers cell {k % world.Width},{k / world.Width} drawn at {drawn}");
        }

        // Without this floor the loop could skip every cell and the test would pass having
        // compared nothing.
        Assert.True(seen > 20, "the hero sees the room around it");
    }

    /// <summary>Where a cell is drawn: its floor and a wall's top, and a figure standing in its middle.</summary>
    private static UiBox CellBox(WorldProjection view, Vector3 middle)
    {
        float half = GameMap.BlockWidth / 2f;
        var points = new List<Vector2>();
        // Four corners at two heights give eight projected points. All are needed because the
        // projection decides which of them ends up outermost on the screen.
        foreach (float y in new[] { 0f, 1.1f })
        {
            foreach (var (dx, dz) in new[] { (-half, -half), (half, -half), (-half, half), (half, half) })
            {
                points.Add(view.WorldToScreen(middle + new Vector3(dx, y, dz)));
            }
        }

        // The figure's box joins only when it can be worked out. Two opposite corners are enough,
        // as the box is already aligned with the screen.
        if (view.TryFigureBox(middle, half, DungeonWorldView.ActorRise, DungeonWorldView.ActorMinSide, out var figure))
        {
            points.Add(new Vector2(figure.X, figure.Y));
            points.Add(new Vector2(figure.X + figure.Width, figure.Y + figure.Height));
        }

        // The smallest upright box around the points. It can be larger than the drawn shape, which
        // makes the overlap check stricter, never looser.
        float x0 = points.Min(p => p.X), y0 = points.Min(p => p.Y);
        return new UiBox(x0, y0, points.Max(p => p.X) - x0, points.Max(p => p.Y) - y0);
    }

    [Fact]
    public void AGiftBoxOfferHidesTheVideoButtonsAndGoesWhenNothingIsRecommended()
    {
        using var run = Run();
        var wnd = run.Wnd;
        // Switched on by hand, so that its being off afterwards is the work of ShowGiftBoxBtn.
        wnd._tfVideo!.SetActive(true);
        run.App.SetServerTime(run.App.GetLocalTime());
        run.Hero.SetMaxMapLev(1);
        // Asked before the button is shown, to have an id to compare with. An id of 0 means no
        // recommendation, which would leave the test without an offer.
        uint recommended = run.Hero.GetGiftBoxRecommend(out _, false);
        Assert.NotEqual(0u, recommended);

        wnd.ShowGiftBoxBtn();

        Assert.True(wnd.IsGiftBoxBtnShown);
        Assert.False(wnd._tfVideo.ActiveSelf);
        Assert.Equal(recommended, wnd.uLastRecommendId);

        // The second call has to take down an offer that is already showing, not just refrain from
        // showing one.
        run.App.SetServerTime(0);
        wnd.ShowGiftBoxBtn();
        Assert.False(wnd.IsGiftBoxBtnShown);
    }
}
