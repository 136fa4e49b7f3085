/*
 * Checks the hero figure shown in the creation window: what it wears, how the camera frames it,
 * how a drag turns it, and that it is torn down and rebuilt with the window. StartWindow boots the
 * game with the window already up, and the tests read the figure through the window's
 * PreviewWorld, which should hold a single actor. To preview a changed hero, a test edits the
 * player data, shows the window again and runs a frame. The caller owns the returned scope and
 * disposes it; the tests finish by checking that it logged no errors.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiCreatePlayerPreviewTests
{
    private const string Window = "UI/Wnd(28)";
    private const float Frame = 1f / 30f;
    private const uint SwordId = 110006;

    /// <summary>
    /// The transport is replaced before LoadConfiguration so that requests go to the recorder from
    /// then on. One frame is run before the window is looked up; the caller must dispose Scope.
    /// </summary>
    private static (GameScope Scope, UiProbe Probe, uiCreatePlayer Wnd) StartWindow()
    {
        var scope = new GameScope(shippedContent: true, systemLanguage: "English");
        scope.App.GetNetwork().Transport = new RecordingTransport();
        scope.LoadConfiguration();
        scope.Runtime.RunFrame(Frame);
        var probe = new UiProbe(scope.Runtime);
        return (scope, probe, probe.Find(Window)!.GetComponent<uiCreatePlayer>()!);
    }

    /// <summary>
    /// Builds the name from the colour levels of weapon and body armour, with 0 for an empty slot,
    /// and adds "-axe" when the weapon's icon path starts with equip/axe. An axe of level 2 over
    /// plain armour gives "hero/2-0-axe". Call it for an armed hero: it adds no suffix for an empty
    /// weapon slot, which the theory below expects as "-bare".
    /// </summary>
    private static string ExpectedSprite(IPlayer hero)
    {
        var held = hero.GetEquipPackage().GetItemBySlot(IPlayer.WeaponSlot);
        uint weapon = held?.GetItemColorLev() ?? 0;
        uint body = hero.GetEquipPackage().GetItemBySlot(IPlayer.BodySlot)?.GetItemColorLev() ?? 0;
        string kind = held?.GetItemData()?._icon.StartsWith("equip/axe", StringComparison.Ordinal) == true ? "-axe" : string.Empty;
        return "hero/" + weapon + "-" + body + kind;
    }

    /// <summary>
    /// Destroyed nodes are left out, so one that is still listed in the scene does not count as a
    /// leftover.
    /// </summary>
    private static int CountNamed(PlatformRuntime runtime, string name) =>
        runtime.Scene.AllNodes().Count(n => n.Name == name && !n.IsDestroyed);

    [Fact]
    public void ANewHeroIsPreviewedInTheShowcaseDressAsTheWorldsOneActorFacingTheCamera()
    {
        var (scope, probe, wnd) = StartWindow();
        using (scope)
        {
            var preview = wnd._viewplayer!;
            // A new hero's preview wears the showcase set, so its items are compared with that
            // table and not with the player's own equipment.
            foreach (var (item, slot) in uiCreatePlayer.ShowcaseEquipment)
            {
                Assert.Equal(item, preview.GetEquipPackage().GetItemBySlot((uint)slot)!._idData);
            }

            Assert.Equal(11u, preview.GetWingLevel());
            Assert.Equal(1u, preview.GetWingStars());
            Assert.Equal(11u, preview.GetWingView());

            var view = probe.Find(Window + "/Scene/View")!.GetComponent<UiView>()!;
            Assert.Same(wnd.PreviewWorld, view.state);
            // Assert.Single both proves there is one actor and returns it for the checks below.
            var actor = Assert.Single(wnd.PreviewWorld.Actors);
            // Actor, model and camera target must be the same objects, not equal copies: a camera
            // following another transform would lose the figure when it moves.
            Assert.Same(preview.GetModel(), actor.Node);
            Assert.Same(wnd._cameraPlayView!.target, preview.GetTransform());
            Assert.Equal(ExpectedSprite(preview), actor.Sprite);
            Assert.Equal(180f, actor.DrawnFacing, 1);

            // The camera frames the hero inside the preview box.
            var box = scope.Runtime.Ui.GetBox(view.Node);
            var feet = wnd.PreviewWorld.Projection.WorldToScreen(actor.DrawnPosition);
            Assert.Equal(box, wnd.PreviewWorld.Projection.Viewport);
            // The feet must land in the middle fifth of the width and the lower half of the
            // height. For a box at X 100 with width 200 that allows X from 180 to 220.
            Assert.InRange(feet.X, box.X + (box.Width * 0.4f), box.X + (box.Width * 0.6f));
            Assert.InRange(feet.Y, box.Y + (box.Height * 0.5f), box.Y + box.Height);
            Assert.Empty(scope.Errors);
        }
    }

    /// <summary>
    /// The two numbers are counts of random attributes for weapon and body, which become the two
    /// levels in the sprite name. At -1 Wear returns at once, so the weapon id in such a row has no
    /// effect and the starting weapon, an axe judging by the expected name, stays in hand.
    /// </summary>
    [Theory]
    [InlineData(111015u, -1, -1, "hero/0-0-axe")]
    [InlineData(111015u, 2, -1, "hero/2-0-axe")]
    [InlineData(111015u, -1, 3, "hero/0-3-axe")]
    [InlineData(111015u, 1, 4, "hero/1-4-axe")]
    [InlineData(SwordId, 1, -1, "hero/1-0")]
    [InlineData(SwordId, 3, 1, "hero/3-1")]
    [InlineData(0u, 0, 2, "hero/0-2-bare")]
    public void AReturningHeroIsPreviewedWithItsOwnKindOfWeaponInTheColoursOfItsWeaponAndBodyArmour(uint weaponId, int weaponRandoms, int bodyRandoms, string sprite)
    {
        var (scope, _, wnd) = StartWindow();
        using (scope)
        {
            var hero = DataManager.Instance!.GetUserData()!.GetPlayer();
            // StartWindow has already shown the window for a new hero. The flag and the equipment
            // are changed first and ShowWnd is called again afterwards, so that the preview is
            // built from the changed hero.
            hero._uNewFlag = 1;
            Wear(hero, weaponId, IPlayer.WeaponSlot, weaponRandoms);
            Wear(hero, 104013, IPlayer.BodySlot, bodyRandoms);
            scope.Ui.ShowWnd(eUIGameWndType.eUICreatePlayerType);
            scope.Runtime.RunFrame(Frame);

            var actor = Assert.Single(wnd.PreviewWorld.Actors);
            Assert.Equal(sprite, actor.Sprite);
            Assert.Equal(0u, wnd._viewplayer!.GetEquipPackage().GetItemBySlot(0)!._idData);
            Assert.Empty(scope.Errors);
        }
    }

    /// <summary>
    /// Puts the item in the equipment slot in place of what is worn there, with as many random
    /// attributes as asked (its colour level); below 0 the slot keeps what it holds, item 0 empties it.
    /// </summary>
    private static void Wear(Player hero, uint id, uint slot, int randoms)
    {
        if (randoms < 0)
        {
            return;
        }

        // The slot is emptied before the new item is created in it; for item 0 this removal is the
        // whole job.
        hero.GetEquipPackage().RemoveItemBySlot(slot);
        if (id == 0)
        {
            return;
        }

        var item = hero.GetEquipPackage().CreateNewItem(id, (int)slot)!;
        // The colour level follows the number of filled entries: randoms = 2 fills entries 0 and
        // 1, and the sprite then shows level 2.
        for (int i = 0; i < randoms; i++)
        {
            item._arrRandomVal[i] = 5f;
        }
    }

    [Fact]
    public void ADragOnThePreviewTurnsTheFigureAndAfterTheReleaseItSlowsToAStop()
    {
        var (scope, probe, wnd) = StartWindow();
        using (scope)
        {
            var actor = wnd.PreviewWorld.Actors[0];
            var centre = scope.Runtime.Ui.GetBox(probe.Find(Window + "/Scene/View")!).Center;
            probe.Pointer(UiInputKind.Down, centre);
            // Ten moves of 8 units, with a frame after each, reach an offset of 80. The release
            // below uses the same offset, so it adds no movement of its own.
            for (int i = 1; i <= 10; i++)
            {
                probe.Pointer(UiInputKind.Move, centre + new Vector2(8f * i, 0f));
                scope.Runtime.RunFrame(Frame);
            }

            // Dragging right turns the figure about its downward axis: its yaw falls from 180.
            float turned = actor.DrawnFacing;
            Assert.InRange(turned, 1f, 179f);
            // The speed is positive although the yaw falls, so its sign follows the drag and not
            // the angle.
            Assert.True(wnd.currentSpeed > 0f);

            probe.Pointer(UiInputKind.Up, centre + new Vector2(80f, 0f));
            float speedAtRelease = wnd.currentSpeed;
            scope.Runtime.RunFrame(Frame);
            Assert.NotEqual(turned, actor.DrawnFacing);
            // One frame after the release the figure is still turning and has lost at most a tenth
            // of its speed: the slowdown is gradual, not a cut.
            Assert.InRange(wnd.currentSpeed, speedAtRelease * 0.9f, speedAtRelease);

            // The page is sent the facing it draws, in whole degrees.
            var sent = (int)MathF.Round(actor.DrawnFacing) % 360;
            Assert.Contains("\"f\":" + sent, probe.Snapshot(), StringComparison.Ordinal);
            // 600 frames of 1/30 s are 20 seconds, after which less than a hundredth of the
            // release speed may remain.
            scope.Runtime.Step(600, Frame);
            Assert.InRange(wnd.currentSpeed, 0f, speedAtRelease * 0.01f);
            Assert.Empty(scope.Errors);
        }
    }

    [Fact]
    public void ClosingTheWindowLeavesNoPreviewBehindAndReopeningBuildsOneAfresh()
    {
        var (scope, probe, wnd) = StartWindow();
        using (scope)
        {
            Assert.Equal(1, CountNamed(scope.Runtime, "PreviewScene"));
            Assert.Equal(1, CountNamed(scope.Runtime, IPlayer.ModelName));

            // Showing the home window closes this one, which must drop its player, scene and
            // camera and detach the world from the view, not merely hide them.
            scope.Ui.ShowWnd(eUIGameWndType.eUIHomeType);
            scope.Runtime.RunFrame(Frame);

            Assert.Null(wnd._viewplayer);
            Assert.Null(wnd._objScene);
            Assert.Null(wnd._cameraPlayView);
            Assert.Empty(wnd.PreviewWorld.Actors);
            Assert.Null(probe.Find(Window + "/Scene/View")!.GetComponent<UiView>()!.state);
            Assert.Equal(0, CountNamed(scope.Runtime, "PreviewScene"));
            Assert.Equal(0, CountNamed(scope.Runtime, IPlayer.ModelName));

            // Shown twice in a row on purpose: the second call must replace or keep the preview,
            // not stack another scene and model beside it.
            scope.Ui.ShowWnd(eUIGameWndType.eUICreatePlayerType);
            scope.Ui.ShowWnd(eUIGameWndType.eUICreatePlayerType);
            scope.Runtime.RunFrame(Frame);
            Assert.Equal(1, CountNamed(scope.Runtime, "PreviewScene"));
            Assert.Equal(1, CountNamed(scope.Runtime, IPlayer.ModelName));
            Assert.Single(wnd.PreviewWorld.Actors);
            Assert.Empty(scope.Errors);
        }
    }
}
