/*
 * Presses the direction pad of the in-dungeon window and checks the block the hero is ordered to,
 * which button lights up, and where the following pet is sent. PadRun builds a cross of floor
 * around the spawn and switches the game to pad control. Some tests then send pointer events at
 * the buttons' screen boxes, while others call the window's enter, exit and think handlers
 * directly to go through the pet rule step by step. The window keeps a press flag per button and
 * the trail block _prePadBlock, which outlives a single press.
 */
using System.Numerics;
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

/// <summary>The direction pad of the in-dungeon window, pressed through the input queue.</summary>
public sealed class ControlPadTests
{
    /// <summary>A column of floor through (5 … 20, 10) and a row through (10, 5 … 20), the spawn at (10, 10).</summary>
    private static (int, int, string)[] Cross() =>
        Enumerable.Range(5, 16).Select(r => (r, 10, r == 10 ? Cell(0, 1, 1) : "2"))
            .Concat(Enumerable.Range(5, 16).Where(c => c != 10).Select(c => (10, c, "2")))
            .ToArray();

    /// <summary>
    /// Pad control has to be chosen before ShowControlPad, which leaves the pad hidden under tap
    /// control. The caller disposes the fixture.
    /// </summary>
    private static TouchFixture PadRun()
    {
        var touch = new TouchFixture(learned: true, Cross());
        touch.Run.App.SetControlMoveType(GameApplication.ControlPad);
        touch.Run.Wnd.ShowControlPad();
        return touch;
    }

    private static SceneNode Button(TouchFixture touch, int i) => touch.Run.Wnd._tfControlPad!.FindChild("B" + i)!;

    /// <summary>
    /// The box is looked up on each call, so the point fits the layout at that moment, also after a
    /// change of screen size.
    /// </summary>
    private static Vector2 Centre(TouchFixture touch, int i) => touch.Runtime.Ui.GetBox(Button(touch, i)).Center;

    /// <summary>
    /// The pressed look is the alpha of the button's image: 1 while pressed, 0 otherwise.
    /// </summary>
    private static float Lit(TouchFixture touch, int i) => Button(touch, i).GetComponent<UiImage>()!.color.W;

    [Fact]
    public void ThePadShowsOnlyWhenPadControlIsChosen()
    {
        // Built without PadRun, because the first half needs the control type that a new game
        // starts with.
        using var touch = new TouchFixture(learned: true, Cross());
        touch.Run.Wnd.ShowControlPad();
        Assert.False(touch.Run.Wnd._tfControlPad!.ActiveSelf);

        touch.Run.App.SetControlMoveType(GameApplication.ControlPad);
        touch.Run.Wnd.ShowControlPad();
        Assert.True(touch.Probe.IsVisible(Button(touch, 0)));
    }

    /// <summary>
    /// From the spawn (10, 10), button 0 adds 1 to x, button 1 adds 1 to y, button 2 takes 1 from x
    /// and button 3 takes 1 from y.
    /// </summary>
    [Theory]
    [InlineData(0, 11, 10)]
    [InlineData(1, 10, 11)]
    [InlineData(2, 9, 10)]
    [InlineData(3, 10, 9)]
    public void PressingAButtonSendsTheHeroToTheNeighbourInItsDirection(int button, int x, int y)
    {
        using var touch = PadRun();
        touch.Probe.Pointer(UiInputKind.Down, Centre(touch, button));

        Assert.Equal(new Vector2(x, y), GameMap.GetBlockIndex(touch.Run.Hero._moveStepTragetPoint));
        // A pad step orders the hero directly and leaves no path marks, unlike a tap on a block.
        Assert.Empty(touch.Run.Map._arrPathEffect);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == button ? 1f : 0f), Enumerable.Range(0, 4).Select(i => Lit(touch, i)));
    }

    /// <summary>The way an arrow turned by its node's z angle points on the screen (y down); an unturned one points up.</summary>
    private static Vector2 ArrowWay(SceneNode arrow)
    {
        // The z angle turns counterclockwise: 0 degrees gives (0, -1), up on the screen, and 90
        // degrees gives (-1, 0), left.
        float a = arrow.LocalEulerAngles.Z * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(a), -MathF.Cos(a));
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors slightly past 1, for which Acos
    /// returns NaN, hence the clamp. Both vectors must have a length, since normalizing zero gives
    /// NaN as well.
    /// </summary>
    private static float DegreesApart(Vector2 a, Vector2 b) =>
        MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void EachArrowLiesWholeOnTopAndATapOnItWalksTheHeroTheWayItPoints(int width, int height)
    {
        using var touch = PadRun();
        var ui = touch.Runtime.Ui;
        ui.SetScreenSize(width, height);
        // The points of blocks below are seen through the camera, so it has to settle on the new
        // screen size before they are taken.
        touch.SettleCamera();
        var pad = ui.GetBox(touch.Run.Wnd._tfControlPad!);
        var hero = touch.Run.HeroBlock;
        var from = touch.Point((int)hero.X, (int)hero.Y);
        for (int i = 0; i < uiGame.PadButtons; i++)
        {
            var button = Button(touch, i);
            var box = ui.GetBox(button);
            Assert.True(ui.CanvasBox.Contains(new Vector2(box.X, box.Y)) && ui.CanvasBox.Contains(new Vector2(box.Right, box.Bottom)), $"B{i} lies on the screen");

            // Nothing lies over any part of the button: its middle and the corners a finger may press.
            float inset = box.Width * 0.1f;
            foreach (var point in new[] { box.Center, new(box.X + inset, box.Y + inset), new(box.Right - inset, box.Y + inset), new(box.X + inset, box.Bottom - inset), new(box.Right - inset, box.Bottom - inset) })
            {
                Assert.True(ui.HitTest(point) == button, $"B{i} at {point} at {width}x{height}: the hit test finds {ui.HitTest(point)?.PathName}");
            }

            // The arrow points from the pad's middle out through its button, and the hero walks that way.
            var arrow = button.FindChild("Arrow");
            Assert.NotNull(arrow);
            var way = ArrowWay(arrow!);
            Assert.InRange(DegreesApart(way, box.Center - pad.Center), 0f, 5f);
            touch.Probe.Pointer(UiInputKind.Down, box.Center);
            // The order is read while the finger is still down. The values hero and from were
            // taken once before the loop, so each button is compared with that same start block.
            var target = GameMap.GetBlockIndex(touch.Run.Hero._moveStepTragetPoint);
            touch.Probe.Pointer(UiInputKind.Up, box.Center);
            Assert.NotEqual(hero, target);
            var walk = touch.Point((int)target.X, (int)target.Y) - from;
            // The walk is measured between two blocks as the camera shows them, where perspective
            // can skew it, so it is allowed 10 degrees against the 5 for the flat pad.
            Assert.True(DegreesApart(way, walk) < 10f, $"B{i} points {way} but walks the hero {walk} at {width}x{height}");
        }
    }

    [Fact]
    public void HoldingAButtonKeepsTheHeroWalkingUntilTheFingerIsLifted()
    {
        using var touch = PadRun();
        touch.Probe.Pointer(UiInputKind.Down, Centre(touch, 0));
        // The first press orders one block, from 10 to 11, so column 13 is reached only if the
        // held button goes on giving orders.
        touch.Run.Scope.Game.RunUntil(() => touch.Run.HeroBlock.X >= 13f, 120, "the hero to walk three blocks while the button is held");

        touch.Probe.Pointer(UiInputKind.Up, Centre(touch, 0));
        Assert.False(touch.Run.Wnd.IsControlPadIn());
        touch.WalkFrames();
        float stoppedAt = touch.Run.HeroBlock.X;
        // The hero may finish the step it was on when the finger lifted, so it stops a little past
        // 13, well short of the floor's end at 20.
        Assert.InRange(stoppedAt, 13f, 15f);
        Assert.Equal(10f, touch.Run.HeroBlock.Y);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(0f, Lit(touch, i)));
    }

    [Fact]
    public void SlidingOntoAnotherButtonMovesThePressAndSlidingOffEndsIt()
    {
        using var touch = PadRun();
        var wnd = touch.Run.Wnd;
        touch.Probe.Pointer(UiInputKind.Down, Centre(touch, 0));
        // The finger stays down, so the move has to clear the flag of button 0 as well as set that
        // of button 1.
        touch.Probe.Pointer(UiInputKind.Move, Centre(touch, 1));
        Assert.Equal(new[] { false, true, false, false }, wnd._arrControlBtnPressFlag);

        // This point lies on none of the buttons. Sliding there ends the press at once, and the
        // later Up must not bring it back.
        touch.Probe.Pointer(UiInputKind.Move, new Vector2(360, 300));
        Assert.False(wnd.IsControlPadIn());
        touch.Probe.Pointer(UiInputKind.Up, new Vector2(360, 300));
        Assert.False(wnd.IsControlPadIn());
    }

    /// <summary>
    /// _prePadBlock is the trail. When a new target lies two blocks from it, the pet is sent to the
    /// old trail block and the target becomes the new trail; at one block's distance both stay as
    /// they are.
    /// </summary>
    [Fact]
    public void ThePetIsSentToTheTrailBlockOnlyWhenTheHeroIsTwoBlocksOnFromIt()
    {
        using var touch = PadRun();
        var hero = touch.Run.Hero;
        var wnd = touch.Run.Wnd;
        hero.OnGetPet(1000000);
        var pet = hero.GetCurrentFollowPet()!;
        var petTarget = pet._moveStepTragetPoint;

        wnd.OnControlPadEnter(Button(touch, 0)); // first order: the trail starts, the pet stays
        Assert.Equal(new Vector2(11, 10), wnd._prePadBlock);
        Assert.Equal(petTarget, pet._moveStepTragetPoint);

        // The hero is placed by hand instead of walking, so the distance between target and trail
        // is exact at each call.
        hero.SetRootPosition(GameMap.GetBlockPosition(11, 10));
        wnd.OnThinkControlPad(); // target (12, 10) is one block from the trail: nothing changes
        Assert.Equal(new Vector2(11, 10), wnd._prePadBlock);
        Assert.Equal(petTarget, pet._moveStepTragetPoint);

        hero.SetRootPosition(GameMap.GetBlockPosition(12, 10));
        wnd.OnThinkControlPad(); // target (13, 10): the pet goes to (11, 10)
        Assert.Equal(GameMap.GetBlockPosition(11, 10), pet._moveStepTragetPoint);
        Assert.Equal(new Vector2(13, 10), wnd._prePadBlock);
    }

    [Fact]
    public void TheFirstPadStepOnANewLevelSendsThePetToNoCellOfTheOldOne()
    {
        using var touch = PadRun();
        var hero = touch.Run.Hero;
        var wnd = touch.Run.Wnd;
        hero.OnGetPet(1000000);
        var pet = hero.GetCurrentFollowPet()!;
        wnd.OnControlPadEnter(Button(touch, 0));
        wnd.OnControlPadExit(Button(touch, 0));
        // Letting go does not clear the trail, so it still names a cell of this level when the
        // next one starts.
        Assert.Equal(new Vector2(11, 10), wnd._prePadBlock);

        var next = touch.Run.Scope.Start(RunFixture.Scene);
        Load(next);
        hero.OnEnterGamemap();
        // Read after the hero has entered the new map, so that a change found below can come only
        // from the pad step.
        var petTarget = pet._moveStepTragetPoint;
        hero.SetRootPosition(GameMap.GetBlockPosition(12, 10));
        wnd.OnControlPadEnter(Button(touch, 0));

        // The target (13, 10) is two blocks from the old trail (11, 10). Had that trail survived
        // the change of level, the pet would have been ordered to it.
        Assert.Equal(petTarget, pet._moveStepTragetPoint);
        Assert.Equal(new Vector2(13, 10), wnd._prePadBlock);
    }

    [Fact]
    public void WithTheFightStageShownThePadLightsButMovesNobody()
    {
        using var touch = PadRun();
        // The window alone is told of the fight, which is enough to stop the pad's orders while
        // its buttons still react.
        touch.Run.Wnd.OnEnterFightingScene(false);
        var target = touch.Run.Hero._moveStepTragetPoint;
        touch.Probe.Pointer(UiInputKind.Down, Centre(touch, 0));

        Assert.Equal(1f, Lit(touch, 0));
        Assert.Equal(target, touch.Run.Hero._moveStepTragetPoint);
        // NoPadBlock means that no trail has begun, so the refused press left nothing behind for
        // the pet to follow later.
        Assert.Equal(uiGame.NoPadBlock, touch.Run.Wnd._prePadBlock);
    }

    [Fact]
    public void WithTapControlTheHerosWalkingOrdersNothingFromThePad()
    {
        using var touch = new TouchFixture(learned: true, Cross());
        var wnd = touch.Run.Wnd;
        // The flag is set by hand, so a button counts as held and the control type is what keeps
        // the order from being given.
        wnd._arrControlBtnPressFlag[0] = true;
        var target = touch.Run.Hero._moveStepTragetPoint;
        wnd.OnThinkControlPad();

        Assert.Equal(target, touch.Run.Hero._moveStepTragetPoint);
    }
}
