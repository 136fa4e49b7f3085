/*
 * Checks what a map view computes from a small generated level, both in its list of images and in
 * the window and view record built around it. The tests either give a bare node its own view, or
 * use the corner map of the dungeon window and the map window opened from it. UpdateUIInfo or
 * UpdateMiniMapView computes the images, so a test sets up blocks and view settings beforehand and
 * reads Images and Hero afterwards.
 */
using System.Numerics;
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

/// <summary>The minimap of the in-dungeon window and the map window: explored cells, icons, fog edges and the hero.</summary>
public sealed class MinimapTests
{
    /// <summary>Row 10 from column 5 to 30, the spawn at (10, 5), a wall at (11, 6) and a monster at (10, 8).</summary>
    private static RunFixture Level() =>
        new(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (11, 6, "1"), (10, 8, Cell(1, 80, 0))));

    /// <summary>
    /// The view keeps its default settings, which cover the whole grid rather than a window round
    /// the hero. The images are computed here, so change the level before calling this.
    /// </summary>
    private static uiControlMapView WholeFloor(RunFixture run)
    {
        var view = run.Scope.Game.Runtime.Scene.CreateNode("view").AddComponent<uiControlMapView>();
        view.UpdateUIInfo();
        return view;
    }

    [Fact]
    public void OnlyExploredCellsAreDrawnAndTheFogGetsEdgesWhereItBordersThem()
    {
        using var run = Level();
        var map = run.Map;
        var view = WholeFloor(run);

        // Fog edges lie on unexplored cells by design and the hero is a marker, so both are left
        // out of the check on explored cells.
        var cells = view.Images.Where(i => i.Layer != uiControlMapView.EdgeLayer && i != view.Hero).ToList();
        Assert.NotEmpty(cells);
        Assert.All(cells, i => Assert.False(map.IsBlockMask(i.X, i.Y), $"cell ({i.X}, {i.Y}) is drawn but unexplored"));
        Assert.Contains(cells, i => (i.X, i.Y) == (10, 9));
        Assert.DoesNotContain(cells, i => (i.X, i.Y) == (10, 10)); // 5 blocks from the spawn: still fogged
        Assert.DoesNotContain(cells, i => (i.X, i.Y) == (11, 6)); // a wall gets no tile

        var edges = view.Images.Where(i => i.Layer == uiControlMapView.EdgeLayer).ToList();
        // The predicate is true for explored cells, so a pattern other than 0 means the fogged
        // cell has an explored neighbour; an edge deep in the fog would fail.
        Assert.All(edges, i => Assert.True(map.IsBlockMask(i.X, i.Y) && uiControlMapView.Pattern(i.X, i.Y, (a, b) => !map.IsBlockMask(a, b)) != 0));
        Assert.Contains(edges, i => (i.X, i.Y, i.Sprite) == (10, 10, "minimap/side4")); // explored (10, 9) lies on its −y side
        Assert.DoesNotContain(edges, i => (i.X, i.Y) == (40, 40));
        // Counts the cells of the 50 by 50 grid that are neither fogged nor wall; the floor tiles
        // must match that number, so a missing or doubled tile shows up.
        Assert.Equal(Enumerable.Range(0, 50).Sum(x => Enumerable.Range(0, 50).Count(y => !map.IsBlockMask(x, y) && !map.IsBlockRealWall(x, y))),
            view.Images.Count(i => i.Layer == uiControlMapView.FloorLayer));
    }

    [Fact]
    public void FloorTilesAreShapedByTheirWallsAndFunctionBlocksGetTheirIcons()
    {
        using var run = Level();
        var view = WholeFloor(run);

        // (10, 6): the wall (11, 6) on +x, no block on −x (counts as wall): 2 + 8.
        var tile = Assert.Single(view.Images, i => (i.X, i.Y, i.Layer) == (10, 6, uiControlMapView.FloorLayer));
        Assert.Equal("minimap/floor10", tile.Sprite);
        Assert.Equal(uiControlMapView.FloorAlpha, tile.Alpha);
        Assert.Equal("mmb_10_6", tile.Name);
        // Offsets run from the middle of the grid, 25, at 15 units a cell and against the axes:
        // (225, 285).
        Assert.Equal(new Vector2(15f * (25 - 10), 15f * (25 - 6)), tile.Position);

        var icon = Assert.Single(view.Images, i => (i.X, i.Y, i.Layer) == (10, 8, uiControlMapView.IconLayer));
        Assert.Equal(view._imgMonster, icon.Sprite);
        Assert.Equal(uiControlMapView.ContentRotation, view.Rotation);
    }

    [Fact]
    public void AHiddenBlockStaysOffTheMapThoughItsFogIsGone()
    {
        using var run = Level();
        run.Block(10, 7).GetMapBlockInfo()!._openType = eBlockOpenType.eBlockWalkEnableHidden;
        var view = WholeFloor(run);

        // Rules out fog as the reason the block is missing below.
        Assert.False(run.Map.IsBlockMask(10, 7));
        Assert.DoesNotContain(view.Images, i => (i.X, i.Y) == (10, 7) && i != view.Hero);
    }

    [Fact]
    public void TheHeroMarkerStandsOnTheHerosCellAndFollowsItsSteps()
    {
        using var run = Level();
        var corner = run.Wnd._uiMinmapView!;
        run.Wnd.UpdateMiniMapView();
        Assert.Equal((10, 5), (corner.Hero!.Value.X, corner.Hero.Value.Y));
        Assert.Equal(Vector2.Zero, corner.Hero.Value.Position); // the corner map is centred on the hero

        // The walk must move the marker by itself, since the test asks for no redraw after it.
        run.Tap(10, 7);
        run.Walk();
        Assert.Equal((10, 7), (corner.Hero!.Value.X, corner.Hero.Value.Y));
        Assert.Equal(corner.Hero, corner.Images[^1]);

        var whole = WholeFloor(run);
        // In the whole view the same cell lies off the middle: (15 * 15, 15 * 18) = (225, 270).
        Assert.Equal(new Vector2(15f * (25 - 10), 15f * (25 - 7)), whole.Hero!.Value.Position);
    }

    [Fact]
    public void AHeroCentredViewKeepsToItsWindowClampedAtTheGridsEdge()
    {
        using var run = Level();
        var view = run.Scope.Game.Runtime.Scene.CreateNode("view").AddComponent<uiControlMapView>();
        // Both settings must be in place before UpdateUIInfo. Ten blocks give a half of 5, so the
        // window starts at 10 − 5 = 5 and 5 − 5 = 0, just touching the grid's edge, and ends
        // before 15 and 10.
        view._bHeroCenter = true;
        view._nMaxBlockShow = 10;
        view.UpdateUIInfo();

        // Hero (10, 5), half 5: x 5 … 14, y 0 … 9.
        Assert.Contains(view.Images, i => (i.X, i.Y) == (10, 9));
        Assert.All(view.Images, i => Assert.True(i.X is >= 5 and < 15 && i.Y is >= 0 and < 10, $"({i.X}, {i.Y}) lies outside the window"));
        Assert.DoesNotContain(view.Images, i => i.Layer == uiControlMapView.EdgeLayer);
    }

    [Fact]
    public void TheMinimapButtonOpensTheMapWindowWithTheWholeFloorAndCloseShutsIt()
    {
        using var run = Level();
        var probe = new UiProbe(run.Scope.Game.Runtime);
        // The story dialog, the mask and the guide are put out of the way first, so that the tap
        // lands on the map button.
        run.Scope.Game.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
        run.UntilMaskHidden();
        run.EndGuide();
        probe.Tap(run.Wnd._uiMinmapView!.Node.Parent!);

        var window = run.Scope.Game.Ui.GetWnd(eUIGameWndType.eDialogMapType) as uiMinmap;
        Assert.NotNull(window);
        Assert.True(window!.IsShow);
        var view = window._uiMapViewCtrl!;
        Assert.False(view._bHeroCenter);
        Assert.Contains(view.Images, i => i.Layer == uiControlMapView.EdgeLayer);
        Assert.Equal((10, 5), (view.Hero!.Value.X, view.Hero.Value.Y));
        Assert.Contains("\"vm\":\"minimap\"", probe.Snapshot(), StringComparison.Ordinal);

        probe.Tap("UI/" + window.Node.Name + "/Panel/Close");
        Assert.False(window.IsShow);
    }

    [Fact]
    public void BothMapsDrawTheirOwnRecordFromAboveUnderTheirOwnNamesAndTheCornerMapHidesInFights()
    {
        using var run = Level();
        run.Scope.Game.Runtime.RunFrame(1f / 30f);
        var corner = run.Wnd._uiMinmapView!;
        run.Wnd.UpdateMiniMapView();
        var view = corner.Node.GetComponent<UiView>()!;
        Assert.Same(corner.Record, view.images);
        Assert.Null(view.state);
        Assert.Equal((uiControlMapView.ViewMode, "minimap", new Vector2(10, 5), 25, uiControlMapView.ContentRotation), (view.mode, view.world, view.focusCell!.Value, view.halfCells, view.turn));

        run.Scope.Game.Ui.ShowDialog(eUIGameWndType.eDialogMapType);
        var map = ((uiMinmap)run.Scope.Game.Ui.GetWnd(eUIGameWndType.eDialogMapType)!)._uiMapViewCtrl!;
        var whole = map.Node.GetComponent<UiView>()!;
        Assert.Same(map.Record, whole.images);
        // A halfCells of 0 goes with fitCells: the corner map shows a fixed reach round the hero,
        // the map window fits a box instead.
        Assert.Equal(("map", 0), (whole.world, whole.halfCells));

        // The floor spans x 10 … 11 and y 5 … 30: the whole view fits that box, a cell to spare each side.
        Assert.Equal((new Vector2(10.5f, 17.5f), new Vector2(4, 28)), (whole.focusCell!.Value, whole.fitCells));
        var snapshot = new UiProbe(run.Scope.Game.Runtime).Snapshot();
        Assert.Contains("\"vf\":[10,5,25,45,15]", snapshot, StringComparison.Ordinal);
        // The wall at (11, 6) gets no tile but counts for the box: middle (10 + 11) / 2 = 10.5,
        // width 2 + 2 = 4, height 26 + 2 = 28.
        Assert.Contains("\"vf\":[10.5,17.5,0,45,0,4,28]", snapshot, StringComparison.Ordinal);
        Assert.Equal(2, snapshot.Split("\"vf\":").Length - 1); // the dungeon's own view sends no frame
        run.Scope.Game.Ui.HideDialog(eUIGameWndType.eDialogMapType);

        Assert.Equal("MapStage", corner.Node.Parent!.Parent!.Name);
        // The fight is entered from the monster's block; ActiveInHierarchy is also false when only
        // a parent was switched off.
        run.App.EnterFighting(run.Block(10, 8));
        Assert.False(corner.Node.ActiveInHierarchy);
    }
}
