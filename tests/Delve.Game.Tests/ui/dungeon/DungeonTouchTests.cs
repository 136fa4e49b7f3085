/*
 * Puts simulated fingers on the in-dungeon window over small built levels and checks walks, block
 * markers, monster info, function objects and what the world view draws there. A TouchFixture
 * turns block coordinates into screen points and gives access to the run, the camera and the input
 * probe. A press marks a block or, when held long enough over monsters, opens their info; the
 * release then gives the walk order, closes the info or does nothing, depending on that press, the
 * learned lessons and the control type. Tests that expect no walk mostly run one more frame before
 * they look, so that a late order would still show.
 */
using System.Numerics;
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

/// <summary>Fingers on the in-dungeon window: taps walk, presses mark the block, long presses show the monsters.</summary>
public sealed class DungeonTouchTests
{
    /// <summary>Row 10 from column 5 to 20 with the spawn at (10, 5), a monster at (10, 9) and an island at row 12.</summary>
    private static (int, int, string)[] Level() =>
        Strip(10, 5, 20, (10, 5, Cell(0, 1, 1)), (10, 9, Cell(1, 80, 0)), (11, 6, "1"))
            .Concat(Strip(12, 5, 8))
            .ToArray();

    [Fact]
    public void ATapOnAReachableBlockWalksTheHeroThereWithPathMarks()
    {
        using var touch = new TouchFixture(learned: true, Level());
        touch.Tap(10, 7);

        // Checked before WalkFrames, so the order has to come from the tap itself and not from a
        // later frame.
        Assert.True(touch.Run.Hero.IsMoving(), "the hero sets off at once");
        Assert.NotEmpty(touch.Run.Map._arrPathEffect);
        touch.WalkFrames();
        Assert.Equal(new Vector2(10, 7), touch.Run.HeroBlock);
    }

    /// <summary>
    /// In this level (11, 6) is the one wall beside the row, (9, 10) has no cell, and (12, 6) is
    /// floor on the island, cut off because row 11 holds nothing but that wall.
    /// </summary>
    [Theory]
    [InlineData(11, 6, true, "a wall")]
    [InlineData(9, 10, true, "the fog beside the level, where no block lies")]
    [InlineData(12, 6, true, "a floor the hero cannot reach")]
    [InlineData(10, 7, false, "a floor before the walking lessons are learned")]
    public void ATapThatCannotWalkLeavesTheHeroWhereItStands(int x, int y, bool learned, string what)
    {
        using var touch = new TouchFixture(learned, Level());
        touch.Tap(x, y);
        touch.Runtime.RunFrame(1f / 30f);

        Assert.True(new Vector2(10, 5) == touch.Run.HeroBlock, "a tap on " + what + " moved the hero");
        // Both are checked because a path can be queued before the hero begins to move.
        Assert.False(touch.Run.Hero.IsMoving() || touch.Run.Hero._arrNextPathsList.Count > 0, "a tap on " + what + " set a path");
        Assert.False(touch.SelectMarker!.ActiveSelf || touch.UnreachableMarker!.ActiveSelf, "the markers stay after the release");
    }

    [Theory]
    [InlineData(eLearnFlagType.eLearnClickMove)]
    [InlineData(eLearnFlagType.eLearnKnowMonsterArea)]
    [InlineData(eLearnFlagType.eLearnAboutMonsterInfo)]
    public void BeforeEachWalkingLessonIsLearnedAFingerStillShowsTheMarkerButTheTapDoesNotWalk(eLearnFlagType missing)
    {
        using var touch = new TouchFixture(learned: true, Level());
        var data = DataManager.Instance!;
        // Clears the bit of the missing lesson and keeps the rest, for example 111 without 010
        // leaves 101, so each lesson is shown to be needed by itself.
        data.SetLearnFlag(data.GetLearnFlag() & ~(uint)missing);
        touch.Down(10, 7);
        Assert.True(touch.SelectMarker!.ActiveSelf, "the marker shows under the finger");

        touch.Up(10, 7);
        touch.Runtime.RunFrame(1f / 30f);
        Assert.False(touch.SelectMarker.ActiveSelf || touch.UnreachableMarker!.ActiveSelf);
        Assert.False(touch.Run.Hero.IsMoving() || touch.Run.Hero._arrNextPathsList.Count > 0, "the tap walked");
    }

    [Fact]
    public void TheMarkerFollowsTheFingerAndGoesOnRelease()
    {
        // The lessons are left unlearned on purpose: the markers do not depend on them, and no
        // release here can start a walk.
        using var touch = new TouchFixture(learned: false, Level());
        var map = touch.Run.Map;
        touch.Down(10, 7);
        Assert.True(touch.SelectMarker!.ActiveSelf);
        Assert.False(touch.UnreachableMarker!.ActiveSelf);
        Assert.Equal(map.GetGameMapBlock(10, 7)!.GetBlockNode()!.Position + new Vector3(0f, 0.01f, 0f), touch.SelectMarker.Position);

        touch.Move(10, 8);
        // After a Move the marker is checked one frame later, while the Down above needed no
        // further frame to place it.
        touch.Runtime.RunFrame(1f / 30f);
        Assert.Equal(map.GetGameMapBlock(10, 8)!.GetBlockNode()!.Position + new Vector3(0f, 0.01f, 0f), touch.SelectMarker.Position);

        // Block (12, 6) is floor without a way to it, so the two markers swap: the selecting one
        // goes and the unreachable one takes the finger's block.
        touch.Move(12, 6);
        touch.Runtime.RunFrame(1f / 30f);
        Assert.False(touch.SelectMarker.ActiveSelf);
        Assert.True(touch.UnreachableMarker.ActiveSelf);
        Assert.Equal(map.GetGameMapBlock(12, 6)!.GetBlockNode()!.Position + new Vector3(0f, 0.01f, 0f), touch.UnreachableMarker.Position);

        touch.Up(12, 6);
        Assert.False(touch.SelectMarker.ActiveSelf || touch.UnreachableMarker.ActiveSelf);
    }

    /// <summary>
    /// Block (10, 8) holds no monsters itself. It belongs to the danger area of (10, 9), and the
    /// info has to open for that main block in both cases.
    /// </summary>
    [Theory]
    [InlineData(10, 9, "the monster block")]
    [InlineData(10, 8, "a block of its danger area, through its main block")]
    public void ALongPressOnMonstersShowsThemAndItsReleaseOnlyCloses(int x, int y, string what)
    {
        using var touch = new TouchFixture(learned: true, Level());
        var monster = touch.Run.Map.GetGameMapBlock(10, 9)!;
        Assert.True(monster.GetMonsterAmount() > 0, "the test level's monster block holds monsters");

        touch.Down(x, y);
        touch.Hold(x, y, 15); // 0.5 s: not yet
        Assert.Null(touch.Run.Wnd.MonsterInfoBlock);
        // That makes 17 held frames, about 0.57 s, so the limit is passed somewhere between the
        // 15th and the 17th.
        touch.Hold(x, y, 2);
        Assert.True(monster == touch.Run.Wnd.MonsterInfoBlock, "a long press on " + what + " shows the monster");

        touch.Up(x, y);
        Assert.Null(touch.Run.Wnd.MonsterInfoBlock);
        // The info was open at the release, which uses the press up: it closes the info and gives
        // no order, though the hero could walk along this row.
        Assert.Equal(new Vector2(10, 5), touch.Run.HeroBlock);
        Assert.False(touch.Run.Hero.IsMoving() || touch.Run.Hero._arrNextPathsList.Count > 0, "the release of a long press gave a walk order");
    }

    [Fact]
    public void SlidingToAnotherBlockRestartsTheHoldAndALongPressWithoutMonstersStillWalks()
    {
        using var touch = new TouchFixture(learned: true, Level());
        touch.Down(10, 7);
        touch.Hold(10, 7, 12);
        touch.Move(10, 9);
        // Twelve frames on each block make 24, more than the 17 that open the info on a single
        // block. It stays closed because the move to (10, 9) began a new count.
        touch.Hold(10, 9, 12);
        Assert.Null(touch.Run.Wnd.MonsterInfoBlock);

        touch.Move(10, 7);
        // A full second on plain floor passes the limit, but there is nothing to show, so the
        // press stays an ordinary one and its release walks.
        touch.Hold(10, 7, 30);
        Assert.Null(touch.Run.Wnd.MonsterInfoBlock);
        touch.Up(10, 7);
        touch.WalkFrames();
        Assert.Equal(new Vector2(10, 7), touch.Run.HeroBlock);
    }

    [Fact]
    public void AFingerLiftedOverAHudControlEndsThePressWithoutAWalk()
    {
        using var touch = new TouchFixture(learned: true, Level());
        // The minimap view's parent is the control that opens the map window, so its middle is a
        // point that the touch surface does not own.
        var minimap = touch.Runtime.Ui.GetBox(touch.Run.Wnd._uiMinmapView!.Node.Parent!).Center;
        touch.Down(10, 9);
        touch.Hold(10, 9, 17);
        Assert.NotNull(touch.Run.Wnd.MonsterInfoBlock);

        touch.Probe.Pointer(UiInputKind.Move, minimap);
        // The Up comes while the finger is over another control, and the touch surface still has
        // to end the press that began on it; otherwise the info and markers would stay open.
        touch.Probe.Pointer(UiInputKind.Up, minimap);
        touch.Runtime.RunFrame(1f / 30f);

        var surface = touch.Run.Wnd.Node.GetComponentInChildren<uiTouch>()!;
        Assert.False(surface._bPointerDown);
        Assert.Null(touch.Run.Wnd.MonsterInfoBlock);
        Assert.False(touch.SelectMarker!.ActiveSelf || touch.UnreachableMarker!.ActiveSelf);
        // The release happened away from the pressed block, so it must not queue a walk to the
        // last block touched either.
        Assert.Empty(touch.Run.Hero._arrNextPathsList);
        Assert.False(touch.Run.Scope.Game.Ui.GetWnd(eUIGameWndType.eDialogMapType)!.IsShow, "the map window opens only on a press that starts on its button");
    }

    [Fact]
    public void ATapOnAFunctionObjectGoesToItsBlockAndNeverWalks()
    {
        using var touch = new TouchFixture(learned: true, Level());
        var block = touch.Run.Map.GetGameMapBlock(10, 7)!;
        var func = block.GetBlockNode()!.AddChild("func");
        // The touch finds function objects by their layer, so a bare collider on that layer, as a
        // child of the block's node, is enough to take the press before the floor does.
        func.Layer = uiTouch.FuncLayer;
        func.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1f, 1.6f);

        touch.Down(10, 7);
        var surface = touch.Run.Wnd.Node.GetComponentInChildren<uiTouch>()!;
        // The Down already stores the info of the block that the object belongs to, and for such a
        // press no marker is shown.
        Assert.Same(block.GetMapBlockInfo(), surface._lastTouchBlockFunc);
        Assert.False(touch.SelectMarker!.ActiveSelf);
        touch.Up(10, 7);
        touch.Runtime.RunFrame(1f / 30f);

        Assert.Equal(new Vector2(10, 5), touch.Run.HeroBlock);
        Assert.Empty(touch.Run.Hero._arrNextPathsList);
    }

    [Fact]
    public void WithThePadChosenATapNeitherMarksNorWalksButALongPressStillShowsMonsters()
    {
        using var touch = new TouchFixture(learned: true, Level());
        // The control type is changed while the level is running and has to count for the next
        // press without a reload.
        touch.Run.App.SetControlMoveType(GameApplication.ControlPad);
        touch.Down(10, 7);
        Assert.False(touch.SelectMarker!.ActiveSelf);
        touch.Up(10, 7);
        touch.Runtime.RunFrame(1f / 30f);
        Assert.Equal(new Vector2(10, 5), touch.Run.HeroBlock);

        touch.Down(10, 9);
        // Pad control turns off marking and tap walking, but the hold is still counted, with the
        // same 17 frames as under tap control.
        touch.Hold(10, 9, 17);
        Assert.NotNull(touch.Run.Wnd.MonsterInfoBlock);
        touch.Up(10, 9);
    }

    /// <summary>Points on a drawn figure, as shares of its box across and down: the corners of its head lie over the cells behind it.</summary>
    public static TheoryData<string, float, float> FigurePoints => new()
    {
        { "head's left corner", 0.1f, 0.06f }, { "head's right corner", 0.9f, 0.06f }, { "head", 0.5f, 0.08f }, { "middle", 0.5f, 0.5f }, { "feet", 0.5f, 0.93f },
    };

    [Theory]
    [MemberData(nameof(FigurePoints))]
    public void ATapAnywhereOnAMonstersFigureWalksToItAndStartsItsFightWithTheSameActor(string part, float across, float down)
    {
        // A room with walls behind the monster, where the corners of its head are drawn; the hero comes from the camera's side.
        var special = new Dictionary<(int, int), string> { [(12, 11)] = Cell(0, 1, 1), [(10, 9)] = Cell(1, 80, 0), [(9, 9)] = "1", [(10, 8)] = "1", [(9, 8)] = "1" };
        // Rows 7 to 13 and columns 4 to 14 are floor. The special cells are filtered out of the
        // strips before they are added, so no cell is listed twice.
        var room = Enumerable.Range(7, 7).SelectMany(r => Strip(r, 4, 14)).Where(c => !special.ContainsKey((c.Item1, c.Item2)))
            .Concat(special.Select(kv => (kv.Key.Item1, kv.Key.Item2, kv.Value))).ToArray();
        using var touch = new TouchFixture(learned: true, room);
        var monster = touch.Run.Map.GetGameMapBlock(10, 9)!;
        var figure = DungeonWorldView.MonsterFigure(touch.Run.Map, 10, 9);
        Assert.NotNull(figure);
        var view = touch.Camera.GetView();
        // The box is worked out with the same half width, rise and least side that the figure is
        // drawn with, so shares of it are points on the figure as the player sees it.
        Assert.True(view.TryFigureBox(figure.Position, GameMap.BlockWidth / 2f, DungeonWorldView.ActorRise, DungeonWorldView.ActorMinSide, out var box));
        // Shares run from the top left corner: 0.1 across and 0.06 down is near the head's left
        // corner, and 0.93 down is at the feet.
        var point = new Vector2(box.X + (box.Width * across), box.Y + (box.Height * down));

        var binding = touch.Run.Wnd.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!;
        // Single fails if the figure has no actor or two of them. The id changes if the actor is
        // made again, which the loop below checks in each frame.
        int ActorId() => binding.Level.Actors.Single(a => a.Node == figure).Id;
        int id = ActorId();
        // Emptied here so that a hint found at the end must have come from the tap or the walk.
        touch.Run.Hints.Clear();
        touch.Probe.TapAt(point);
        // At most 120 frames, 4 seconds of game time, for the hero to reach the monster; the loop
        // ends early once the fight begins.
        for (int frame = 0; frame < 120 && !touch.Run.App.IsFightStatus(); frame++)
        {
            Assert.True(id == ActorId(), "the monster's figure was made anew before its fight, frame " + frame);
            touch.Runtime.RunFrame(1f / 30f);
        }

        Assert.True(monster == touch.Run.App.GetCurrentFightingBlock(), "a tap on the monster's " + part + " started its fight");
        Assert.True(touch.Run.Hints.Count == 0, string.Join(" | ", touch.Run.Hints));
    }

    [Fact]
    public void AMonsterThatShowsOnlyOnceTheHeroLeavesItsBlockIsNotDrawnBefore()
    {
        using var touch = new TouchFixture(learned: true, Strip(10, 5, 20, (10, 5, Cell(0, 1, 1)), (10, 9, Cell(1, 86, 1))));
        var ambush = touch.Run.Map.GetGameMapBlock(10, 9)!;
        Assert.True(ambush.GetMonsterAmount() > 0, "the ambush block holds its monster");
        var binding = touch.Run.Wnd.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!;
        // The block holds its monster from the start, yet the view has no actor for it, so drawing
        // cannot go by the monster count alone.
        Assert.DoesNotContain(binding.Level.Actors, a => a.Sprite.StartsWith("monster/", StringComparison.Ordinal));

        // The target lies two blocks beyond the ambush, so the way along this single row leads
        // over (10, 9) and off it again.
        touch.Tap(10, 11);
        touch.WalkFrames();
        Assert.Equal(new Vector2(10, 11), touch.Run.HeroBlock);
        touch.Runtime.RunFrame(1f / 30f);
        var actor = Assert.Single(binding.Level.Actors, a => a.Sprite.StartsWith("monster/", StringComparison.Ordinal));
        // The actor has to be tied to the block's function object, which shows that the figure is
        // this ambush and not another monster.
        Assert.Same(ambush.GetFuncObject(), actor.Node);
    }

    [Theory]
    [MemberData(nameof(FigurePoints))]
    public void ATapOnALockedDoorsFigureSaysItIsLockedAndNeverWalks(string part, float across, float down)
    {
        using var touch = new TouchFixture(learned: true, Strip(10, 5, 20, (10, 5, Cell(0, 1, 1)), (10, 7, Cell(1, 12, 0))));
        var door = touch.Run.Map.GetGameMapBlock(10, 7)!;
        // The shipped door is loaded just to read its layer. That layer is then given to the test
        // level's door, so the tap takes the same way as in the real level.
        var shipped = touch.Runtime.Instantiate(GameApplication.Load<NodeTemplate>("prefabs/map/func/lockdoor")!);
        Assert.True(shipped.Layer == uiTouch.FuncLayer, "the shipped locked door is pressed through its own layer");
        IRole.SetLayerRecursively(door.GetFuncObject(), shipped.Layer); // the test level's door is a plain box
        var view = touch.Camera.GetView();
        // A door is drawn with its own rise and without a least side, so its box needs other
        // numbers than a monster's.
        Assert.True(view.TryFigureBox(GameMap.GetBlockPosition(10, 7), GameMap.BlockWidth / 2f, DungeonWorldView.KindRise, 0f, out var box));
        touch.Probe.TapAt(new Vector2(box.X + (box.Width * across), box.Y + (box.Height * down)));
        touch.Runtime.RunFrame(1f / 30f);

        Assert.True(touch.Run.Hint == "The door is locked!", "a tap on the door's " + part + " said " + (touch.Run.Hint ?? "nothing"));
        Assert.Equal(new Vector2(10, 5), touch.Run.HeroBlock);
        Assert.False(touch.Run.Hero.IsMoving() || touch.Run.Hero._arrNextPathsList.Count > 0, "a tap on a locked door walked");
    }

    [Fact]
    public void ADangerAreaIsDrawnRedWhileItLeadsIntoItsMonster()
    {
        using var touch = new TouchFixture(learned: true, Level());
        var binding = touch.Run.Wnd.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!;
        // Runs a frame first so that the view has taken in the latest change. Ground holds an
        // index into Sprites per cell, row after row, so (10, 8) is found at 8 * Width + 10.
        string Ground(int x, int y)
        {
            touch.Runtime.RunFrame(1f / 30f);
            var world = binding.Level;
            return world.Sprites[world.Ground[(y * world.Width) + x]];
        }

        Assert.All(new[] { (10, 8), (10, 10) }, c => Assert.StartsWith("danger/", Ground(c.Item1, c.Item2), StringComparison.Ordinal));
        // Block (10, 7) is two away from the monster at (10, 9) and stays plain floor, which shows
        // that the red ends with the direct neighbours along the row.
        Assert.StartsWith("floor/", Ground(10, 7), StringComparison.Ordinal);

        touch.Run.Hero.ShowTransparent(0.8f); // an invisible hero walks past monsters
        Assert.StartsWith("floor/", Ground(10, 8), StringComparison.Ordinal);
        // A time of 0 ends the invisibility at once, and the red returns because the monster is
        // still there.
        touch.Run.Hero.ShowTransparent(0f);
        Assert.StartsWith("danger/", Ground(10, 8), StringComparison.Ordinal);

        var monster = touch.Run.Map.GetGameMapBlock(10, 9)!;
        touch.Run.App.EnterFighting(monster);
        // Leaving with true clears the monster's block, so its neighbours no longer lead into a
        // fight and turn back to floor.
        touch.Run.App.LeaveFighting(true);
        Assert.All(new[] { (10, 8), (10, 10) }, c => Assert.StartsWith("floor/", Ground(c.Item1, c.Item2), StringComparison.Ordinal));
    }
}
