/*
 * Drives the home town with pointer input and checks which face of the six-sided carousel comes to
 * the front and which window opens. TownFixture supplies a scope with the home window ready, the
 * carousel, and the canvas point of a building; the probe sends the presses and frames are run so
 * that they take effect. The carousel needs several frames to turn, so a test waits with
 * FinishTurn before it reads a building's position. The last test sends no input and reads the
 * scene held by the town view instead.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class TownTouchTests
{
    private static readonly Vector2 Middle = new(UiCanvas.ReferenceWidth / 2f, UiCanvas.ReferenceHeight * 0.6f);

    /// <summary>
    /// Press and move get a frame each, so the game sees them as separate steps of one gesture. The
    /// release has no frame of its own here: FinishTurn runs the frames the turn still needs, and
    /// callers then read a settled face.
    /// </summary>
    private static void Swipe(PromptScope scope, float dx, float dy)
    {
        scope.Probe.Pointer(UiInputKind.Down, Middle);
        scope.Runtime.RunFrame(1f / 30f);
        scope.Probe.Pointer(UiInputKind.Move, Middle + new Vector2(dx, dy));
        scope.Runtime.RunFrame(1f / 30f);
        scope.Probe.Pointer(UiInputKind.Up, Middle + new Vector2(dx, dy));
        TownFixture.FinishTurn(scope);
    }

    [Theory]
    [InlineData(-200f, 0f, 1)]
    [InlineData(200f, 0f, 5)]
    [InlineData(0f, 200f, 1)]
    public void ASwipeSnapsOneFaceAndPagesOncePerPress(float dx, float dy, int face)
    {
        using var scope = TownFixture.AtHome();
        var home = TownFixture.Carousel(scope);
        Swipe(scope, dx, dy);
        Assert.Equal(face, home.CurrentFace);
        // Each face spans 60 degrees. One step forward from face 0 gives face 1 at +60; one step
        // back wraps to face 5, but the angle is kept as -60, not 300.
        Assert.Equal(60f * (face == 5 ? -1 : 1), home._fLastAngle, 3);
        // The release that ends a swipe must not also count as a tap on a building under the
        // pointer.
        Assert.False(scope.Ui.IsDailogShow());
    }

    [Fact]
    public void AMoveExactlyAsLongAsTheThresholdIsATapNotASwipe()
    {
        using var scope = TownFixture.AtHome();
        var home = TownFixture.Carousel(scope);
        var touch = scope.Ui.GetHomeWnd()!._home3D!.FindChild("Touch")!.GetComponent<uiTouchHome>()!;
        var start = TownFixture.ScreenOf(scope, "npc_explore");
        float threshold = touch.SwipeThreshold();
        // The cast binds before the division, so this is whole-number division: a width of 1285
        // would give 128, not 128.5.
        Assert.Equal((int)UiCanvas.ReferenceWidth / 10, (int)threshold);
        scope.Probe.Pointer(UiInputKind.Down, start);
        // The press starts on a building and travels the threshold exactly. Only a longer move may
        // page, so this one has to open the building's window.
        scope.Probe.Pointer(UiInputKind.Move, start + new Vector2(0f, threshold));
        scope.Runtime.RunFrame(1f / 30f);
        scope.Probe.Pointer(UiInputKind.Up, start + new Vector2(0f, threshold));
        scope.Runtime.RunFrame(1f / 30f);
        Assert.Equal(0, home._nCurrentFaceIdx);
        Assert.True(TownFixture.Shown(scope, eUIGameWndType.eDialogSelectLevelType));
    }

    [Theory]
    [InlineData("npc_explore", 0, eUIGameWndType.eDialogSelectLevelType)]
    [InlineData("npc_storage", 1, eUIGameWndType.eDialogStorePackageType)]
    [InlineData("npc_shop", 1, eUIGameWndType.eDialogShopType)]
    [InlineData("npc_blacksmith", 2, eUIGameWndType.eDialogBlacksmithType)]
    [InlineData("npc_mine", 3, eUIGameWndType.eDialogMineType)]
    [InlineData("npc_ruled", 4, eUIGameWndType.eDialogRuledType)]
    [InlineData("npc_arena", 5, eUIGameWndType.eDialogArenaType)]
    public void ATapOnABuildingSeenThroughTheTownCameraOpensItsWindow(string npc, int face, eUIGameWndType slot)
    {
        using var scope = TownFixture.AtHome();
        scope.Hero._uLevel = 20;
        scope.Hero.GetMine(0)!._uMineFieldAmount = 1;
        var home = TownFixture.Carousel(scope);
        // The steps are requested back to back with no frame between them, so face 3 also checks
        // that three pending steps add up. One wait afterwards covers them all.
        for (int i = 0; i < face; i++)
        {
            home.ShowNext();
        }

        TownFixture.FinishTurn(scope);
        // Taken only after the turn, because the point depends on where the camera stands.
        var point = TownFixture.ScreenOf(scope, npc);
        // A building projected off the canvas fails here, rather than as a tap that hits nothing.
        Assert.InRange(point.X, 0f, UiCanvas.ReferenceWidth);
        Assert.InRange(point.Y, 0f, UiCanvas.ReferenceHeight);
        scope.Probe.TapAt(point);
        Assert.True(TownFixture.Shown(scope, slot));
        Assert.Equal(face, home.CurrentFace);
    }

    [Fact]
    public void ATapOnTheGroundOpensNothing()
    {
        using var scope = TownFixture.AtHome();
        scope.Probe.TapAt(new Vector2(UiCanvas.ReferenceWidth / 2f, UiCanvas.ReferenceHeight - 300f));
        Assert.False(scope.Ui.IsDailogShow());
        Assert.Equal(0, TownFixture.Carousel(scope)._nCurrentFaceIdx);
    }

    [Fact]
    public void ThePageIsSentTheTownWithItsBuildingsAndTheCameraTurnsWithTheCarousel()
    {
        using var scope = TownFixture.AtHome();
        var view = scope.Ui.GetHomeWnd()!._home3D!.FindChild("View")!.GetComponent<TownWorldView>()!;
        var sprites = view.Town.Actors.Select(a => a.Sprite).ToList();
        foreach (var kind in new[] { "explore", "storage", "shop", "blacksmith", "mine", "ruled", "arena", "well" })
        {
            Assert.Contains("building/" + kind, sprites);
        }

        Assert.Equal(TownWorldView.GroundCells * TownWorldView.GroundCells, view.Town.Ground.Length);
        var before = view.Town.Projection.Eye;
        TownFixture.Carousel(scope).ShowNext();
        TownFixture.FinishTurn(scope);
        // One more frame after the turn, so that the view's scene is read after it has seen the
        // final camera.
        scope.Runtime.RunFrame(1f / 30f);
        Assert.NotEqual(before, view.Town.Projection.Eye);
        // One step from face 0 leads to face 1, where the shop stands, so its centre must now fall
        // within the canvas width.
        var centre = view.Town.Projection.WorldToScreen(TownFixture.Carousel(scope).Node.FindDeep("npc_shop")!.Position);
        Assert.InRange(centre.X, 0f, UiCanvas.ReferenceWidth);

        // The home pet stands in front of the face shown.
        scope.Hero.OnGetPet(1000000);
        scope.Runtime.RunFrame(1f / 30f);
        var pet = Assert.Single(view.Town.Actors, a => a.Sprite.StartsWith("pet/", StringComparison.Ordinal));
        var at = view.Town.Projection.WorldToScreen(pet.DrawnPosition);
        Assert.InRange(at.X, 0f, UiCanvas.ReferenceWidth);
        Assert.InRange(at.Y, 0f, UiCanvas.ReferenceHeight);
    }
}
