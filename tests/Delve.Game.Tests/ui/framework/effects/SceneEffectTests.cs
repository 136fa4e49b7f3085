/*
 * Runs the scene effect components (shader fades, delayed and clip-bound effects, pulses, lights,
 * billboards and canvas meshes) for a counted number of frames and reads the materials, transforms
 * and nodes they change. Simple effects run in a bare headless runtime; those that need the hero
 * or the dungeon camera use a RunFixture. Fields are set before the first step, and the expected
 * values follow from frames times frame length. With the 0.125 s frame the sums are exact, so many
 * comparisons need no tolerance.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public sealed class SceneEffectTests
{
    /// <summary>An exact binary fraction, so sums of frames land on their marks.</summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// Builds a node with a renderer and a fade, under the parent if one is given, and lets the
    /// caller set the fade's fields before any frame runs. The material returned is read back from
    /// the renderer, not the local one put in, so a test looks at whichever instance the renderer
    /// holds.
    /// </summary>
    private static (SceneNode Node, FadeShaderFloat Fade, Material Mat) Fading(PlatformRuntime runtime, Action<FadeShaderFloat> set, SceneNode? parent = null)
    {
        var node = runtime.Scene.CreateNode("fade");
        node.SetParent(parent);
        var mat = new Material();
        node.AddComponent<MeshRenderer>().Materials.Add(mat);
        var fade = node.AddComponent<FadeShaderFloat>();
        set(fade);
        return (node, fade, node.GetComponent<MeshRenderer>()!.Material!);
    }

    /// <summary>The dungeon's runtime and camera object once the follow camera has come to rest over the hero.</summary>
    private static (PlatformRuntime Runtime, SceneNode Camera) SettledCamera(RunFixture run)
    {
        // Ten seconds of frames let the camera settle, so that its position does not shift between
        // placing an object and checking it.
        var runtime = run.Scope.Game.Runtime;
        runtime.Step(300, 1f / 30f);
        return (runtime, run.Wnd._cameraGame!);
    }

    private static float CutOut(Material mat) => mat.GetFloat("_CutOut");

    [Fact]
    public void AFadeRisesToItsTopInItsTimeFallsAfterItsDelayAndMayHideItsObjectThenRestartsWhenShownAgain()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        // The "speeds" are durations in seconds: 0.5 is four frames from 0 to the top, so two
        // frames give 0.5.
        var (node, fade, mat) = Fading(runtime, f =>
        {
            f.FadeInSpeed = 0.5f;
            f.FadeOutDelay = 0.25f;
            f.FadeOutSpeed = 0.5f;
            f.FadeOutCompleteSetNoActive = true;
        });

        runtime.Step(2, Frame);
        Assert.Equal(0.5f, CutOut(mat));
        runtime.Step(2, Frame);
        Assert.Equal(1f, CutOut(mat));
        Assert.True(fade.fadeInComplited);

        // 0.25 s of delay, then half a second down; the object hides at 0.
        runtime.Step(2, Frame);
        Assert.Equal(1f, CutOut(mat));
        // The first frame after the delay takes off 0.125 / 0.5 = 0.25, leaving 0.75.
        runtime.Step(1, Frame);
        Assert.Equal(0.75f, CutOut(mat));
        // Stops as soon as the object hides; the bound of ten keeps a fade that never hides from
        // looping forever.
        for (int i = 0; i < 10 && node.ActiveSelf; i++)
        {
            runtime.Step(1, Frame);
        }

        Assert.Equal(0f, CutOut(mat));
        Assert.False(node.ActiveSelf);

        // Showing the object again must clear the finished flags and begin from 0: one frame of
        // the rise gives 0.25, not a value carried over from the last run.
        node.SetActive(true);
        runtime.Step(1, Frame);
        Assert.False(fade.fadeOutComplited);
        Assert.Equal(0.25f, CutOut(mat));
    }

    /// <summary>
    /// In the first row the value starts at its top of 2 and only falls; in the second it stays at
    /// 2; in the third it rises from 0 and then stays, because a fade-out time of 0 is off as well.
    /// </summary>
    [Theory]
    [InlineData(0.001f, 0.5f, 2f, 0f)]
    [InlineData(0.001f, 0.001f, 2f, 2f)]
    [InlineData(0.5f, 0f, 2f, 2f)]
    public void TimesOfAThousandthOrLessMeanNoFadeThatWay(float fadeIn, float fadeOut, float first, float afterTwoSeconds)
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var (_, _, mat) = Fading(runtime, f =>
        {
            f.MaxFloat = 2f;
            f.FadeInSpeed = fadeIn;
            f.FadeOutSpeed = fadeOut;
        });

        // A frame of zero length starts the component without moving time, so this reads the
        // starting value.
        runtime.Step(1, 0f);
        Assert.Equal(fadeIn > 0.001f ? 0f : first, CutOut(mat));
        // Sixteen frames are two seconds, well past either half-second fade.
        runtime.Step(16, Frame);
        Assert.Equal(afterTwoSeconds, CutOut(mat));
    }

    [Fact]
    public void AFadeFollowingItsEffectsVisibilityFadesOutAndInEachTimeTheEffectIsHiddenAndShown()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var root = runtime.Scene.CreateNode("spell");
        // The visibility component sits on a sibling branch, not above the fade, and is never
        // handed to it. The fade has to find it through their common root, as the last assertion
        // confirms.
        var effect = root.AddChild("settings").AddComponent<EffectVisibility>();
        var holder = root.AddChild("mesh");
        var (_, fade, mat) = Fading(runtime, f =>
        {
            f.UseHideStatus = true;
            f.FadeInSpeed = 0.25f;
            f.FadeOutSpeed = 0.25f;
        }, holder);

        // The second round shows that the fade can be used again. Three frames are 0.375 s, one
        // more than the 0.25 s fade needs.
        for (int round = 0; round < 2; round++)
        {
            runtime.Step(3, Frame);
            Assert.Equal(1f, CutOut(mat));
            effect.Visible = false;
            runtime.Step(3, Frame);
            Assert.Equal(0f, CutOut(mat));
            effect.Visible = true;
        }

        Assert.Same(effect, fade.effectSettings);
    }

    [Fact]
    public void AFadeOutAfterCollisionWaitsForTheEffectToCollide()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var root = runtime.Scene.CreateNode("bolt");
        var effect = root.AddComponent<EffectVisibility>();
        var (_, _, mat) = Fading(runtime, f =>
        {
            f.FadeOutAfterCollision = true;
            f.FadeOutSpeed = 0.25f;
        }, root.AddChild("mesh"));

        // A full second is four times the fade-out time, so a value still at 1 means the fade is
        // waiting for the collision and is not merely slow.
        runtime.Step(8, Frame);
        Assert.Equal(1f, CutOut(mat));
        effect.Collide();
        runtime.Step(4, Frame);
        Assert.Equal(0f, CutOut(mat));
    }

    [Fact]
    public void ADelayedEffectShowsAfterItsDelayAndADestroyingOneGoesAfterItsDelay()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var node = runtime.Scene.CreateNode("fx");
        var child = node.AddChild("spark");
        var delay = node.AddComponent<FxDelay>();
        delay._fx = child;
        delay._timeDestory = 0.5f;
        var doomed = runtime.Scene.CreateNode("puff");
        doomed.AddComponent<FxDestory>()._timeDestory = 0.5f;

        // Three frames are 0.375 s, short of both half-second delays; the two more below make
        // 0.625 s, past them.
        runtime.Step(3, Frame);
        Assert.False(child.ActiveSelf);
        Assert.False(doomed.IsDestroyed);
        runtime.Step(2, Frame);
        Assert.True(child.ActiveSelf);
        Assert.True(doomed.IsDestroyed);
    }

    /// <summary>
    /// The two seconds stepped hold two passes of the looping clip, so a delay of 0.25 s makes one
    /// spark in each. A delay of 1.5 s is longer than a pass, so its moment never comes.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(1.5f, 0)]
    public void AnEffectOnAClipIsMadeAtMostOncePerClipLengthAndNotWhenTheClipEndsBeforeTheDelay(float delay, int made)
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var model = runtime.Scene.CreateNode("model");
        var animator = model.AddComponent<AnimationController>();
        animator.States.Add(new AnimationState { Name = "S_ATTACK1", Frames = 30, Loop = true });
        animator.DefaultState = "S_ATTACK1";
        var link = model.AddChild("hand");
        var spawner = model.AddComponent<EffectOnAnim>();
        spawner._strAnimName = "S_ATTACK1";
        spawner._fDelay = delay;
        spawner._link = link;
        spawner._prefabFX = new NodeTemplate("fx/spark", new SceneNode("spark"));

        runtime.Step(16, Frame);
        // Matched by prefix, so an instance whose name has something added to the template's still
        // counts.
        Assert.Equal(made, link.Children.Count(c => c.Name.StartsWith("spark", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A full period is twice _fDurTime. At 0.5 s the pulse is halfway down, 1 - 0.5 * 0.5 = 0.75,
    /// and at 1.5 s it is halfway back up.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1f)]
    [InlineData(0.5, 0.75f)]
    [InlineData(1.0, 0.5f)]
    [InlineData(1.5, 0.75f)]
    [InlineData(2.0, 1f)]
    public void APulseFallsFromOneToItsLowValueAndRisesBackEachHalfTakingItsTime(double seconds, float value)
    {
        // PulseAt works from the fields and the time passed in, so no node or runtime is needed.
        var pulse = new FadeOutInmat { _fDurTime = 1f, _fTargetVal = 0.5f };
        Assert.Equal(value, pulse.PulseAt(seconds), 4);
    }

    [Fact]
    public void APulseReadWithAHalfPeriodBelowAThousandthUsesAThousandthAndSaysSo()
    {
        const string Pulse = """{ "name": "pulse", "components": [ { "type": "FadeOutInmat", "values": { "_fDurTime": 0, "_colorname": "_EmissionColor" } }, { "type": "MeshRenderer", "values": { "Materials": [ { "Name": "m" } ] } } ] }""";
        using var game = new GameScope(new Dictionary<string, string> { ["fx/pulse.node.json"] = Pulse });
        var warnings = new List<string>();
        // Must come before the template is fetched, or the warning given while reading it would be
        // missed.
        game.Runtime.Log.Subscribe(e =>
        {
            if (e.Kind == LogKind.Warning)
            {
                warnings.Add(e.Text);
            }
        });
        var template = game.Runtime.Assets.GetBuiltIn<NodeTemplate>("fx/pulse")!;
        var node = game.Runtime.Instantiate(template);
        var pulse = node.GetComponent<FadeOutInmat>()!;

        Assert.Equal(FadeOutInmat.MinDurTime, pulse._fDurTime);
        game.Runtime.Step(5, 1f / 30f);
        var color = node.GetComponent<MeshRenderer>()!.Material!.GetColor(FadeOutInmat.EmissionColorName);
        // With so short a period a frame can land anywhere in the pulse, so only the range from
        // low to high is checked, with a little slack for rounding.
        Assert.InRange(color.X, 0.49f, 1.01f);
        // Alpha gets the same factor as the colour channels.
        Assert.Equal(color.X, color.W);
        Assert.Contains(warnings, w => w.Contains("FadeOutInmat", StringComparison.Ordinal));
    }

    [Fact]
    public void ATipLightDimsWithTheHerosLevelDistanceEveryTenthFrame()
    {
        using var run = new RunFixture(LevelScope.Strip(10, 5, 8));
        var game = run.Scope.Game;
        var hero = run.Hero.GetTransform()!;
        var lamp = game.Runtime.Scene.CreateNode("tip");
        var light = lamp.AddComponent<Light>();
        lamp.AddComponent<tipLightCtrl>();

        // 3 by 4 units apart on the level (5 in all), whatever the height.
        foreach (var (offset, intensity) in new[] { (new Vector3(3f, 7f, 4f), 1f), (new Vector3(12f, 0f, 16f), -2f) })
        {
            // Both cases fit 2 - distance / 5: 5 units give 1, and 12 by 16, which is 20 units,
            // gives -2, so the result is not held at 0. The 7 units of height in the first case
            // must not count.
            lamp.Position = hero.Position + offset;
            // Neither case expects 9, so it shows whether the light has been written yet.
            light.Intensity = 9f;
            for (int i = 0; i < tipLightCtrl.FrameStride; i++)
            {
                game.Runtime.RunFrame(1f / 30f);
                // Any run of FrameStride frames holds exactly one multiple of it, so the loop
                // always reaches the frame that updates the light, and the frames before it must
                // leave the 9 alone.
                if (game.Runtime.Times.FrameCount % tipLightCtrl.FrameStride == 0)
                {
                    break;
                }

                Assert.Equal(9f, light.Intensity);
            }

            Assert.Equal(intensity, light.Intensity, 4);
        }
    }

    [Fact]
    public void AFloatingTextPopsDriftsFacesTheDungeonCameraFadesAfterASecondAndIsGoneAfterTwo()
    {
        using var run = new RunFixture(LevelScope.Strip(10, 5, 8));
        var (runtime, camera) = SettledCamera(run);
        var text = runtime.Scene.CreateNode("txt");
        text.Position = camera.Position + new Vector3(0f, -5f, 10f);
        text.LocalScale = new Vector3(2f);
        var mat = new Material { Color = new Vector4(1f, 0.5f, 0f, 1f) };
        text.AddComponent<MeshRenderer>().Materials.Add(mat);
        var billboard = text.AddComponent<TxtdBillboard>();
        var start = text.Position;

        runtime.Step(1, 0.1f);
        // Scales are relative to the node's own starting scale of 2, not absolute.
        Assert.Equal(2f * 0.4f, text.LocalScale.X, 4);
        Assert.Equal(start.Y + 0.3f, text.Position.Y, 3);
        // Height is left out: the text turns only about the vertical and does not tilt toward the
        // camera above it.
        var toCamera = Vector3.Normalize(new Vector3(camera.Position.X - text.Position.X, 0f, camera.Position.Z - text.Position.Z));
        Assert.True(Vector3.Dot(text.Forward, toCamera) < -0.999f, "the text's back faces the camera, so it reads toward it");

        // One second has now passed and the text is still opaque; five more steps reach 1.5 s,
        // halfway through the one-second fade.
        runtime.Step(9, 0.1f);
        Assert.Equal(1f, mat.Color.W, 4);
        runtime.Step(5, 0.1f);
        Assert.Equal(0.5f, mat.Color.W, 3);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), new Vector3(mat.Color.X, mat.Color.Y, mat.Color.Z));
        Assert.Equal(2f * 0.3f, text.LocalScale.X, 4);
        // This brings the total to 2.1 s, a step beyond the two seconds, so rounding in the summed
        // time cannot decide the result.
        runtime.Step(6, 0.1f);
        Assert.True(text.IsDestroyed);
        Assert.True(billboard._fElapseTime > TxtdBillboard.Lifetime);
    }

    [Fact]
    public void WithoutAShownDungeonCameraFloatingTextsNeitherMoveNorAgeAndMarkersKeepTheirTurn()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var text = runtime.Scene.CreateNode("txt");
        var billboard = text.AddComponent<TxtdBillboard>();
        var marker = runtime.Scene.CreateNode("mark");
        // A turn other than the default, so a billboard that reset the rotation would be noticed
        // too.
        marker.EulerAngles = new Vector3(0f, 30f, 0f);
        var before = marker.Rotation;
        marker.AddComponent<WDBillboard>();
        marker.AddComponent<BillBoard>();

        // Three seconds would outlast the text's life if it were ageing.
        runtime.Step(30, 0.1f);
        Assert.False(text.IsDestroyed);
        Assert.Equal(0f, billboard._fElapseTime);
        Assert.Equal(Vector3.Zero, text.Position);
        Assert.Equal(before, marker.Rotation);
    }

    [Fact]
    public void AFlatMarkerTurnsTowardTheDungeonCameraTippedForwardAndABillboardCopiesTheCamerasTurn()
    {
        using var run = new RunFixture(LevelScope.Strip(10, 5, 8));
        var (runtime, camera) = SettledCamera(run);
        var marker = runtime.Scene.CreateNode("mark");
        marker.Position = camera.Position + new Vector3(4f, -6f, 3f);
        marker.AddComponent<WDBillboard>();
        var sign = runtime.Scene.CreateNode("sign");
        sign.AddComponent<BillBoard>();

        runtime.Step(1, 1f / 30f);
        var level = Vector3.Normalize(new Vector3(camera.Position.X - marker.Position.X, 0f, camera.Position.Z - marker.Position.Z));
        // The marker is flat, so once tipped forward its up axis, not its forward axis, points
        // level toward the camera.
        Assert.True(Vector3.Dot(marker.Up, level) > 0.999f, "tipped forward, the marker's up points where it looked");
        // A quaternion and its negative are the same rotation, so a dot product near -1 is as good
        // as one near 1.
        Assert.True(Quaternion.Dot(sign.Rotation, camera.Rotation) is > 0.9999f or < -0.9999f);
    }

    [Fact]
    public void CanvasMeshesHandTheirMeshAndMaterialsToTheCanvasRendererAndAgainWhenShown()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var node = runtime.Scene.CreateNode("gem");
        var renderer = node.AddComponent<CanvasRenderer>();
        var ui = node.AddComponent<UI3DMesh>();
        var mesh = new Mesh { Name = "gem", SubMeshCount = 2 };
        var (a, b) = (new Material { Name = "a" }, new Material { Name = "b" });
        ui.TheMesh = mesh;
        ui.Materials.AddRange(new[] { a, b });
        runtime.Step(1, 0.1f);
        Assert.Same(mesh, renderer.Mesh);
        Assert.Equal(new[] { a, b }, new[] { renderer.GetMaterial(0), renderer.GetMaterial(1) });

        ui.Materials.Clear();
        // Hiding and showing makes the component hand over its list again; the now empty list must
        // also clear the materials the renderer held.
        node.SetActive(false);
        node.SetActive(true);
        runtime.Step(1, 0.1f);
        Assert.Equal(0, renderer.MaterialCount);

        var plain = runtime.Scene.CreateNode("plain");
        var canvas = plain.AddComponent<CanvasRenderer>();
        var drawn = plain.AddComponent<CanvasMesh>();
        drawn.material = a;
        runtime.Step(1, 0.1f);
        // The mesh is set only after a frame has run with the material alone, so the component
        // must pick up a late change without being hidden and shown.
        drawn.mesh = mesh;
        runtime.Step(1, 0.1f);
        Assert.Same(a, canvas.GetMaterial(0));
        Assert.Same(mesh, canvas.Mesh);
    }
}
