/*
 * Exercises the top-down camera together with the pivot node it hangs from: following, zooming,
 * shaking, turning, panning and mapping between screen and world. Most tests build a Rig, a
 * headless runtime with a camera and a target, change a setting or queue an input event, and then
 * step frames, because the effect of an event shows once a frame has run. Some call the camera
 * directly, with no frame in between, to look at a single calculation. The tests of the shipped
 * camera go through GameCamera, which opens the real game window and waits for its view.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>
/// Expected values are worked out from the settings given in the tests, such as the middle and a
/// tenth of the zoom range, so a change of a camera default can shift several of them.
/// </summary>
public class FollowCameraTests
{
    /// <summary>
    /// Seconds in one simulated frame, at 30 frames a second; 120 frames are therefore 4 seconds.
    /// </summary>
    private const float Frame = 1f / 30f;

    /// <summary>A started rig over a target at the origin: the camera under "Rig", its pivot made.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The settings are assigned before the first step, since the camera builds its pivot from
        /// them when it starts. The two frames run at the end are what makes Pivot usable in the
        /// tests.
        /// </summary>
        public Rig(float height = 10f, float depth = 6f, float yTargetOffset = 0f, float yRotOffset = 0f)
        {
            Runtime = PlatformRuntime.CreateHeadless();
            var holder = Runtime.Scene.CreateNode("Rig");
            Target = Runtime.Scene.CreateNode("Target");
            Camera = holder.AddChild("Camera").AddComponent<TopDownCamera>();
            Camera.target = Target;
            Camera.height = height;
            Camera.depth = depth;
            Camera.yTargetOffset = yTargetOffset;
            Camera.yRotOffset = yRotOffset;
            Run(2);
        }

        public PlatformRuntime Runtime { get; }

        public SceneNode Target { get; }

        public TopDownCamera Camera { get; }

        /// <summary>
        /// Exists once the camera has started, which the constructor has seen to; the
        /// null-forgiving mark relies on that.
        /// </summary>
        public SceneNode Pivot => Camera.GetControler()!;

        public void Run(int frames, float seconds = Frame) => Runtime.Step(frames, seconds);

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void StartingMakesAPivotAtTheTargetThatCarriesTheCameraAtItsHeightAndDepth()
    {
        using var rig = new Rig(height: 10f, depth: 6f, yTargetOffset: 1f, yRotOffset: 90f);

        var pivot = rig.Pivot;
        Assert.Equal(CameraParent.PivotName, pivot.Name);
        Assert.Equal("Rig", pivot.Parent!.Name);
        Assert.Same(pivot, rig.Camera.Node.Parent);
        Assert.NotNull(pivot.GetComponent<ScreenShake>());
        // The pivot stands at the target raised by yTargetOffset, so the origin becomes (0, 1, 0).
        // The camera sits below it in the tree at (0, height, -depth), which gives (0, 10, -6).
        AssertNear(new Vector3(0f, 1f, 0f), pivot.Position, 1e-4f);
        AssertNear(new Vector3(0f, 10f, -6f), rig.Camera.Node.LocalPosition, 1e-4f);
        Assert.Equal(90f, pivot.EulerAngles.Y, 0.01f);

        // The camera looks at the pivot, and the view's centre is the pivot.
        AssertNear(Vector3.Normalize(pivot.Position - rig.Camera.Node.Position), rig.Camera.Node.Forward, 1e-4f);
        var view = rig.Camera.GetProjection(new UiBox(0f, 0f, 720f, 1280f));
        AssertNear(new Vector3(360f, 640f, 0f), new Vector3(view.WorldToScreen(pivot.Position), 0f), 0.01f);

        rig.Camera.SetRotation(180f);
        Assert.Equal(180f, pivot.EulerAngles.Y, 0.01f);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void TheFollowClosesMostOfTheGapEachFrameWithoutPassingTheGoal(float seconds)
    {
        // The follow starts at rest with a gap of 8 along X, which the formula below depends on:
        // it holds for a first step with no speed carried in.
        using var rig = new Rig();
        rig.Target.Position = new Vector3(8f, 0f, 0f);

        // The smooth time scales with the frame, so one frame leaves the same share at any rate.
        float x = 2f / CameraParent.FollowSmoothTime;
        float share = (1f + x) / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        rig.Run(1, seconds);
        Assert.Equal(8f * share, 8f - rig.Pivot.Position.X, 3);

        float last = rig.Pivot.Position.X;
        for (int i = 0; i < 6; i++)
        {
            rig.Run(1, seconds);
            // The lower bound is the previous position and the upper one the goal, so the pivot
            // may neither slip back nor overshoot.
            Assert.InRange(rig.Pivot.Position.X, last, 8f);
            last = rig.Pivot.Position.X;
        }

        Assert.True(8f - last < 1e-3f, $"the pivot still lagged {8f - last} after 7 frames");
    }

    [Theory]
    [InlineData(3f, 10f, 1f, 20)]
    [InlineData(3f, 10f, -1f, 20)]
    [InlineData(20f, 60f, 1f, 3)]
    [InlineData(20f, 60f, -1f, 30)]
    public void TheWheelStepsTheZoomByATenthOfItsRangeAndStopsAtItsEnds(float min, float max, float wheel, int turns)
    {
        using var rig = new Rig();
        rig.Camera.zoomMin = min;
        rig.Camera.zoomMax = max;
        // Starting in the middle leaves five steps to either end. For 3 to 10 that is 6.5 with
        // steps of 0.7, for 20 to 60 it is 40 with steps of 4.
        rig.Camera.targetZoom = (min + max) * 0.5f;
        float step = (max - min) / 10f;
        int moved = 0;

        for (int i = 0; i < turns; i++)
        {
            float before = rig.Camera.targetZoom;
            rig.Camera.Zoom(Frame, wheel);
            float change = MathF.Abs(rig.Camera.targetZoom - before);
            // A turn moves the zoom by one whole step or not at all; it is not cut short at a
            // limit.
            Assert.True(change == 0f || MathF.Abs(change - step) < 1e-3f, $"a step of {change}");
            moved += change > 0f ? 1 : 0;
        }

        Assert.Equal(step, rig.Camera.zoomIncrement, 1e-4f);
        // When all turns moved, no limit was met and the end value is exact: 40 - 3 * 4 = 28 for
        // the row with three turns. The rows with 20 or 30 turns run into a limit and are held to
        // a range instead.
        if (moved == turns)
        {
            Assert.Equal(((min + max) * 0.5f) - (wheel * step * turns), rig.Camera.targetZoom, 0.01f);
        }
        else if (wheel > 0f)
        {
            // The limit is tested before the step, so the last step may pass it by less than one step.
            Assert.InRange(rig.Camera.targetZoom, min - step - 1e-3f, min + 1e-3f);
        }
        else
        {
            Assert.InRange(rig.Camera.targetZoom, max - 1e-3f, max + step + 1e-3f);
        }
    }

    /// <summary>
    /// A fixed angle of 0 means none is set. With 45 the zoom switch makes no difference; with 0
    /// the field stays at its default when zooming is off, and moves half way towards 5.8 when it
    /// is on.
    /// </summary>
    [Theory]
    [InlineData(45f, true, 45f)]
    [InlineData(45f, false, 45f)]
    [InlineData(0f, false, TopDownCamera.DefaultFieldOfView)]
    [InlineData(0f, true, TopDownCamera.DefaultFieldOfView + ((5.8f - TopDownCamera.DefaultFieldOfView) * 0.5f))]
    public void AFixedFieldOfViewWinsOverTheZoomAndAnOffZoomNeverMoves(float fixedFov, bool zoomEnabled, float expected)
    {
        // The runtime is not stepped here, so the direct call to Zoom is all that can change the
        // field of view.
        using var runtime = PlatformRuntime.CreateHeadless();
        var camera = runtime.Scene.CreateNode("Camera").AddComponent<TopDownCamera>();
        camera.fFOV = fixedFov;
        camera.zoomEnabled = zoomEnabled;
        camera.targetZoom = 6.5f;

        // One wheel turn in (6.5 to 5.8 over a range of 3 to 10), then half the way there.
        camera.Zoom(0.5f, 1f);

        Assert.Equal(expected, camera.fieldOfView, 0.01f);
    }

    /// <summary>
    /// In each row the frame count is ten times the strength, so the strength falls by 0.1 a frame:
    /// 2 lasts 20 frames and 0.5 lasts 5.
    /// </summary>
    [Theory]
    [InlineData(2f, 20)]
    [InlineData(5f, 50)]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 5)]
    public void AShakeThrowsThePivotForStrengthOverDecayFramesThenComesToRest(float strength, int frames)
    {
        using var rig = new Rig();
        // The resting place is taken before the shake, as the distance thrown is measured from it.
        var goal = rig.Pivot.Position;

        rig.Camera.ShakeScreen(strength);
        // Asking for a shake does not start it at once; it shows as running after the next frame.
        Assert.False(rig.Camera.isShaking());
        float farthest = 0f;
        int shaking = 0;
        // Ten frames more than the shake should last, so one that went on too long would raise the
        // count.
        for (int i = 0; i < frames + 10; i++)
        {
            rig.Run(1);
            farthest = MathF.Max(farthest, Vector3.Distance(goal, rig.Pivot.Position));
            if (rig.Camera.isShaking())
            {
                shaking++;
            }
        }

        // The frame that moves last lowers the strength to 0, so it counts as at rest.
        Assert.Equal(frames - 1, shaking);
        // The lower bound proves the pivot moved at all, and the upper one that it was not thrown
        // farther than the strength.
        Assert.InRange(farthest, 1e-4f, strength);
        // The camera keeps the strength it was asked for; what fades is not this value.
        Assert.Equal(strength, rig.Camera.intensity);
        rig.Run(10);
        AssertNear(goal, rig.Pivot.Position, 1e-3f);
    }

    [Fact]
    public void AShakeAskedForBeforeThePivotStartsOrWhileItIsOffWaitsOrOnlyKeepsItsStrength()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var camera = runtime.Scene.CreateNode("Camera").AddComponent<TopDownCamera>();
        // No pivot exists yet, so there is nothing to shake. The strength is stored, but the start
        // that follows does not turn it into a shake.
        camera.ShakeScreen(3f);
        Assert.Equal(3f, camera.intensity);
        Assert.False(camera.isShaking());
        runtime.Step(3, Frame);
        Assert.False(camera.isShaking());

        // This time the pivot exists but is switched off. The shake is held while frames pass, and
        // one frame after Activate it runs.
        camera.GetControler()!.SetActive(false);
        camera.ShakeScreen(2f);
        runtime.Step(3, Frame);
        Assert.False(camera.isShaking());
        camera.Activate();
        runtime.Step(1, Frame);
        Assert.True(camera.isShaking());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStoppedClockLeavesTheRigFiniteAndTheFollowResumesAfter(bool shaking)
    {
        using var rig = new Rig();
        // With a time scale of 0 the scaled frame time is 0, where a smoothing step that divides
        // by the frame time would give NaN or infinity. That is why the velocity is checked along
        // with the positions.
        rig.Runtime.Times.TimeScale = 0f;
        rig.Target.Position = new Vector3(5f, 0f, -3f);
        if (shaking)
        {
            rig.Camera.ShakeScreen(2f);
        }

        rig.Run(30);

        var view = rig.Camera.GetProjection(new UiBox(0f, 0f, 720f, 1280f));
        foreach (var v in new[] { rig.Pivot.Position, rig.Camera.Node.Position, rig.Pivot.GetComponent<CameraParent>()!.velocity, view.WorldToScreen(Vector3.Zero).AsVector3() })
        {
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{v} is not finite");
        }

        // The target is almost 6 units away, yet the pivot may be at most 2 from the origin, which
        // is the strength of the shake: the follow must not have covered the distance while the
        // clock stood.
        Assert.True(Vector3.Distance(Vector3.Zero, rig.Pivot.Position) <= 2f);

        rig.Runtime.Times.TimeScale = 1f;
        // Ten frames are enough for the follow alone. A shake of 2 lasts 20 frames, so it has to
        // be over within the 30 stopped ones for the shaking row to end this close.
        rig.Run(10);
        AssertNear(rig.Target.Position, rig.Pivot.Position, 1e-3f);
    }

    [Fact]
    public void TheSliderLinkCopiesSliderEndsIntoHeightDepthAndFieldOfViewEachFrame()
    {
        using var rig = new Rig();
        var sliders = rig.Runtime.Scene.CreateNode("Sliders");
        var link = rig.Camera.Node.AddComponent<ExampleScript>();
        link.heightSlider = sliders.AddChild("height").AddComponent<UiSlider>();
        link.depthSlider = sliders.AddChild("depth").AddComponent<UiSlider>();
        // A slider's value picks a point between X and Y of its range: 0 gives the height 12 and 1
        // gives the depth 20.
        link.heightRange = new Vector2(12f, 30f);
        link.depthRange = new Vector2(8f, 20f);

        link.heightSlider.SetValue(0f);
        link.depthSlider.SetValue(1f);
        rig.Run(2);
        // No slider for the field of view is linked yet, and fFOV stays 0, the value for no fixed
        // angle.
        Assert.Equal((12f, 20f, 0f), (rig.Camera.height, rig.Camera.depth, rig.Camera.fFOV));
        AssertNear(new Vector3(0f, 12f, -20f), rig.Camera.Node.LocalPosition, 1e-4f);

        // Linked while the rig is already running, and picked up in the next frame: half way from
        // 30 to 50 is 40.
        link.fovSlider = sliders.AddChild("fov").AddComponent<UiSlider>();
        link.fovRange = new Vector2(30f, 50f);
        link.fovSlider.SetValue(0.5f);
        rig.Run(1);
        Assert.Equal(40f, rig.Camera.fieldOfView, 0.01f);
    }

    [Fact]
    public void APreviewCameraSeesItsTargetInTheMiddleOfItsWindowBox()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var window = runtime.Scene.CreateNode("Window");
        window.AddComponent<UiCanvas>();
        var box = window.AddChild("Model");
        // The box starts at (100, 200) and measures 300 by 400, so its middle is (250, 400), where
        // the target has to appear. The target stands away from the origin to show that the camera
        // goes to it.
        box.AddComponent<UiRect>().SetTopLeft(new Vector2(100f, 200f), new Vector2(300f, 400f));
        var target = runtime.Scene.CreateNode("Figure");
        target.Position = new Vector3(50f, 0f, 50f);

        var camera = TopDownCamera.CreatePreview(window, target, box, fov: 30f, height: 2f, depth: 5f);
        runtime.Step(3, Frame);

        var view = camera.GetView();
        Assert.Equal(new UiBox(100f, 200f, 300f, 400f), view.Viewport);
        Assert.Equal(30f, view.FieldOfView);
        AssertNear(new Vector3(250f, 400f, 0f), new Vector3(view.WorldToScreen(target.Position), 0f), 0.01f);
    }

    [Theory]
    [InlineData(225f, 0f, 0f)]
    [InlineData(225f, 6.4f, -4.8f)]
    [InlineData(180f, 0f, 0f)]
    [InlineData(0f, -3.2f, 8f)]
    public void TheGameCameraMapsWorldToScreenAndBackWithinAHundredthOfAUnit(float yaw, float x, float z)
    {
        using var game = GameCamera(new Vector3(x, 0f, z), yaw);
        var canvas = game.Runtime.Ui.CanvasBox;
        int checkedPoints = 0;
        // Both edges of the canvas are included, so 8 divisions give 9 columns and 16 give 17
        // rows, 153 points in all.
        for (float sx = 0f; sx <= canvas.Width; sx += canvas.Width / 8f)
        {
            for (float sy = 0f; sy <= canvas.Height; sy += canvas.Height / 16f)
            {
                // A point of the floor seen at this screen point, and one 1.5 units above it.
                var ground = uiGame.ScreenToWorld(new Vector3(sx, sy, 0f));
                Assert.Equal(0f, ground.Y, 3);
                var screen = uiGame.WorldToScreen(ground);
                Assert.Equal(sx, screen.X, 0.05f);
                Assert.Equal(sy, screen.Y, 0.05f);
                // Setting Z to 0 asks for the point of the floor under this screen point.
                Assert.True(Vector3.Distance(ground, uiGame.ScreenToWorld(screen with { Z = 0f })) < 0.01f);

                var raised = ground + new Vector3(0f, 1.5f, 0f);
                // Here the Z that WorldToScreen returned is passed back untouched. It is what lets
                // a point above the floor be found again; with Z at 0 the result would be on the
                // floor.
                Assert.True(Vector3.Distance(raised, uiGame.ScreenToWorld(uiGame.WorldToScreen(raised))) < 0.01f);
                checkedPoints++;
            }
        }

        Assert.Equal(9 * 17, checkedPoints);
    }

    [Fact]
    public void TheShippedDungeonCameraShowsAboutTenBlocksAcrossAtASteepTilt()
    {
        using var game = GameCamera(Vector3.Zero, 0f);
        var camera = game.Camera;
        var down = camera.Node.Forward;
        // Forward has length 1, so the arcsine of its downward part is the tilt below the horizon:
        // a Y of -0.866 gives 60 degrees.
        float pitch = MathF.Asin(-down.Y) * 180f / MathF.PI;
        Assert.InRange(pitch, 55f, 65f);

        var canvas = game.Runtime.Ui.CanvasBox;
        // Width is measured on the floor along the middle row of the screen, because a tilted view
        // shows more ground near the top than near the bottom.
        var left = uiGame.ScreenToWorld(new Vector3(0f, canvas.Height / 2f, 0f));
        var right = uiGame.ScreenToWorld(new Vector3(canvas.Width, canvas.Height / 2f, 0f));
        Assert.InRange(Vector3.Distance(left, right) / GameMap.BlockWidth, 9f, 11f);
    }

    [Theory]
    [InlineData(1f, 35f)]
    [InlineData(-1f, 55f)]
    public void TheShippedDungeonCameraZoomsByTheWheelWithinItsRange(float wheel, float end)
    {
        using var game = GameCamera(Vector3.Zero, 225f);
        var camera = game.Camera;
        Assert.Equal(45f, camera.fieldOfView, 0.01f);
        // One wheel event per frame, since several in the same frame would make a single step.
        for (int i = 0; i < 12; i++)
        {
            game.Runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.Wheel, new Vector2(0f, wheel)));
            game.Runtime.Step(1, Frame);
        }

        Assert.Equal(end, camera.targetZoom, 0.01f);
        // The field of view glides after targetZoom, so 20 seconds pass before the two are
        // compared.
        game.Runtime.Step(600, Frame);
        Assert.Equal(end, camera.fieldOfView, 0.05f);
    }

    /// <summary>
    /// The conversions are static and look for a game camera themselves. No scope is opened here,
    /// and the point has to come back unchanged, Z included.
    /// </summary>
    [Fact]
    public void WithoutAGameCameraAScreenPointIsTheWorldPoint()
    {
        var point = new Vector3(100f, 200f, 3f);
        Assert.Equal(point, uiGame.WorldToScreen(point));
        Assert.Equal(point, uiGame.ScreenToWorld(point));
    }

    /// <summary>
    /// Three steps of 0.7, a tenth of the range from 3 to 10, make the 2.1 added to or taken from
    /// the starting zoom of 6.5. A fixed view still moves its target zoom, though not its field.
    /// </summary>
    [Theory]
    [InlineData(0f, 3, 6.5f - 2.1f)]
    [InlineData(0f, -3, 6.5f + 2.1f)]
    [InlineData(45f, 3, 6.5f - 2.1f)]
    public void WheelTurnsFromThePageStepTheZoomOncePerFrameAndAFixedViewKeepsItsField(float fixedFov, int turns, float zoom)
    {
        using var rig = new Rig();
        rig.Camera.fFOV = fixedFov;
        var ui = rig.Runtime.Ui;
        for (int i = 0; i < Math.Abs(turns); i++)
        {
            // Two notches in one frame still make one step.
            ui.Enqueue(new UiInputEvent(UiInputKind.Wheel, new Vector2(0f, Math.Sign(turns))));
            ui.Enqueue(new UiInputEvent(UiInputKind.Wheel, new Vector2(0f, Math.Sign(turns))));
            rig.Run(1);
        }

        Assert.Equal(zoom, rig.Camera.targetZoom, 0.01f);
        rig.Run(1);
        if (fixedFov != 0f)
        {
            Assert.Equal(fixedFov, rig.Camera.fieldOfView);
        }
        else
        {
            // Both targets, 4.4 and 8.6, lie below the default field, so it must have dropped by
            // at least 0.01 without passing the target.
            Assert.InRange(rig.Camera.fieldOfView, Math.Min(zoom, TopDownCamera.DefaultFieldOfView), TopDownCamera.DefaultFieldOfView - 0.01f);
        }
    }

    [Theory]
    [InlineData(true, 40f, 20f)]
    [InlineData(true, -40f, -20f)]
    [InlineData(false, 40f, 0f)]
    public void ASecondaryDragTurnsThePivotByTheMouseAxisHidingThePointerThenCoastsToRest(bool allowed, float dx, float firstTurn)
    {
        using var rig = new Rig();
        rig.Camera.enableUserRotation = allowed;
        var ui = rig.Runtime.Ui;
        var at = new Vector2(300f, 600f);
        ui.Enqueue(new UiInputEvent(UiInputKind.ButtonDown, at, "secondary"));
        // The press alone hides the pointer when turning is allowed, but does not turn the pivot.
        rig.Run(1);
        Assert.Equal(allowed, !ui.PointerVisible);
        Assert.Equal(0f, rig.Pivot.EulerAngles.Y, 0.01f);

        // Mouse X is a tenth of the pixels moved; the yaw turns rotation speed (5) times that.
        ui.Enqueue(new UiInputEvent(UiInputKind.Move, at + new Vector2(dx, 0f)));
        rig.Run(1);
        // Turned gives a signed angle, so a yaw reported as 340 reads as -20 from 0.
        Assert.Equal(firstTurn, Turned(0f, rig.Pivot.EulerAngles.Y), 0.05f);

        float held = rig.Pivot.EulerAngles.Y;
        // With the button held and the mouse still, the yaw must stand: coasting begins on
        // release.
        rig.Run(1);
        Assert.Equal(held, rig.Pivot.EulerAngles.Y, 0.01f);

        ui.Enqueue(new UiInputEvent(UiInputKind.ButtonUp, at + new Vector2(dx, 0f), "secondary"));
        rig.Run(1);
        Assert.True(ui.PointerVisible);
        float coasted = Turned(held, rig.Pivot.EulerAngles.Y);
        // A positive product means the coast goes the same way as the drag. With turning off there
        // must be no movement whatever.
        Assert.True(allowed ? coasted * dx > 0f : coasted == 0f, $"coasted {coasted}");
        Assert.InRange(MathF.Abs(coasted), 0f, MathF.Abs(firstTurn));

        rig.Run(120);
        float rest = rig.Pivot.EulerAngles.Y;
        rig.Run(1);
        Assert.Equal(rest, rig.Pivot.EulerAngles.Y, 0.001f);
    }

    [Fact]
    public void AMiddleDragPansAwayFromTheTargetAndASecondaryPressFliesBackSlowly()
    {
        using var rig = new Rig();
        var ui = rig.Runtime.Ui;
        var at = new Vector2(360f, 640f);
        var parent = rig.Pivot.GetComponent<CameraParent>()!;
        ui.Enqueue(new UiInputEvent(UiInputKind.ButtonDown, at, "middle"));
        // The middle press stops the following and creates a helper node, which takes the target's
        // place as the pivot's goal.
        rig.Run(2);
        Assert.False(parent.trackPlayer);
        Assert.False(ui.PointerVisible);
        Assert.NotNull(parent.panHelper);

        // Dragging right and down by a tenth of the canvas moves the view's ground left and away.
        ui.Enqueue(new UiInputEvent(UiInputKind.Move, at + new Vector2(72f, 128f)));
        rig.Run(1);
        ui.Enqueue(new UiInputEvent(UiInputKind.ButtonUp, at + new Vector2(72f, 128f), "middle"));
        rig.Run(60);
        Assert.True(ui.PointerVisible);
        // The shift follows the share of the canvas and not the pixels: 72 across and 128 down are
        // both a tenth, and both move the ground by 1.5.
        AssertNear(new Vector3(-1.5f, 0f, 1.5f), parent.panHelper!.Position, 1e-3f);
        AssertNear(new Vector3(-1.5f, 0f, 1.5f), rig.Pivot.Position, 1e-2f);
        // Moving the target shows that the pivot stays with the helper and no longer follows.
        rig.Target.Position = new Vector3(5f, 0f, 0f);
        rig.Run(2);
        AssertNear(new Vector3(-1.5f, 0f, 1.5f), rig.Pivot.Position, 1e-2f);

        // Press and release arrive in the same frame; a short click is enough to start the return.
        ui.Enqueue(new UiInputEvent(UiInputKind.ButtonDown, at, "secondary"));
        ui.Enqueue(new UiInputEvent(UiInputKind.ButtonUp, at, "secondary"));
        rig.Run(2);
        Assert.True(parent.trackPlayer);
        Assert.True(parent.returning);
        Assert.Null(parent.panHelper);
        Assert.Equal(CameraParent.ReturnSmoothTime, parent.smoothTime);
        float gap = Vector3.Distance(rig.Pivot.Position, rig.Target.Position);
        // The whole way from (-1.5, 0, 1.5) to (5, 0, 0) is the root of 44.5, about 6.67, so the
        // pivot may hardly have started but must not have arrived.
        Assert.InRange(gap, 0.5f, 6.7f);

        // The cap keeps a return that does not finish from running forever; the assertion after
        // the loop then fails.
        for (int i = 0; i < 2000 && parent.returning; i++)
        {
            rig.Run(1);
        }

        Assert.False(parent.returning);
        // The normal smooth time is expected one frame after the return has ended.
        rig.Run(1);
        Assert.Equal(CameraParent.FollowSmoothTime, parent.smoothTime, 0.001f);
        AssertNear(rig.Target.Position, rig.Pivot.Position, 0.02f);
    }

    [Fact]
    public void WithPanningOffAMiddlePressOnlyFollows()
    {
        using var rig = new Rig();
        rig.Camera.panningEnabled = false;
        var parent = rig.Pivot.GetComponent<CameraParent>()!;
        rig.Runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.ButtonDown, new Vector2(10f, 10f), "middle"));
        // The target moves while the middle button is down, so a pan that had started by mistake
        // would leave the pivot behind.
        rig.Target.Position = new Vector3(3f, 0f, 0f);
        rig.Run(10);
        Assert.True(parent.trackPlayer);
        Assert.Null(parent.panHelper);
        Assert.Equal(CameraParent.FollowSmoothTime, parent.smoothTime);
        AssertNear(rig.Target.Position, rig.Pivot.Position, 1e-3f);
    }

    /// <summary>The shipped in-dungeon window's camera over a target, settled and turned to a yaw.</summary>
    private static GameCameraScope GameCamera(Vector3 targetAt, float yaw)
    {
        // The scope is not disposed here: it passes to the returned GameCameraScope, which the
        // test must dispose.
        var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        scope.Ui.ShowWnd(eUIGameWndType.eUIGameType);
        var camera = scope.App.GetGameCamera()!;
        var target = scope.Runtime.Scene.CreateNode("CameraTarget");
        target.Position = targetAt;
        camera.target = target;
        camera.Activate();
        // Waits for the view before turning, because the rotation acts on the pivot, which is made
        // when the camera starts. The ten frames after it let the follow settle on the target.
        scope.RunUntil(() => camera.HasView, 10, "the camera to start");
        camera.SetRotation(yaw);
        scope.Runtime.Step(10, Frame);
        return new GameCameraScope(scope, camera);
    }

    /// <summary>
    /// Ties the camera to the scope that owns it, so disposing this one object ends the whole game.
    /// </summary>
    private sealed class GameCameraScope(GameScope scope, TopDownCamera camera) : IDisposable
    {
        public PlatformRuntime Runtime => scope.Runtime;

        public TopDownCamera Camera => camera;

        public void Dispose() => scope.Dispose();
    }

    /// <summary>The signed turn from one yaw to another, -180 … 180 degrees.</summary>
    private static float Turned(float from, float to) => ((((to - from) % 360f) + 540f) % 360f) - 180f;

    /// <summary>
    /// Compares the straight-line distance and not each axis, with the tolerance itself still
    /// allowed. A NaN in the actual value fails, since a comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
