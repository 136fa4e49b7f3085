/*
 * Checks ray casts against box colliders, and also two runtime behaviours: replacing the scene and
 * reporting a pointer press. The ray tests place boxes with the Box helper, cast vertical rays and
 * compare the hit point with a height worked out from position, size and scale. Each test creates
 * its own headless runtime, so no scene is shared.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Platform.Tests;

public class ColliderRaysTests
{
    /// <summary>
    /// Makes a root node with one collider. Size is the unscaled edge length, so the box reaches
    /// Size × scale / 2 from its position along each of its own axes.
    /// </summary>
    private static SceneNode Box(PlatformRuntime runtime, string layer, Vector3 position, Vector3 size, Vector3? euler = null, float scale = 1f)
    {
        var node = runtime.Scene.CreateNode("box");
        node.Layer = layer;
        node.Position = position;
        node.EulerAngles = euler ?? Vector3.Zero;
        node.SetUniformScale(scale);
        node.AddComponent<BoxCollider>().Size = size;
        return node;
    }

    [Fact]
    public void ARayHitsTheNearestBoxOfItsLayerWithinItsLength()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        Box(runtime, "GROUND", new Vector3(0, 0, 0), new Vector3(10, 1, 10));
        Box(runtime, "GROUND", new Vector3(0, 5, 0), new Vector3(1, 1, 1));
        Box(runtime, "WALL", new Vector3(0, 8, 0), new Vector3(1, 1, 1));
        var origin = new Vector3(0, 20, 0);

        Assert.True(ColliderRays.Cast(runtime.Scene, origin, -Vector3.UnitY, 1000f, "GROUND", out var hit));
        // The small box is centred at y 5 and 1 high, so its top is 5.5. The WALL box above it is
        // nearer but on another layer.
        Assert.Equal(5.5f, hit.Y, 4);
        // From y 20 the nearest GROUND surface is 14.5 away, so a ray of length 14 ends short of
        // it.
        Assert.False(ColliderRays.Cast(runtime.Scene, origin, -Vector3.UnitY, 14f, "GROUND", out _));
        Assert.False(ColliderRays.Cast(runtime.Scene, origin, Vector3.UnitY, 1000f, "GROUND", out _));
        Assert.False(ColliderRays.Cast(runtime.Scene, new Vector3(3, 20, 0), -Vector3.UnitY, 1000f, "NONE", out _));

        // Beside the small box only the ground is hit; an inactive box is not.
        Assert.True(ColliderRays.Cast(runtime.Scene, new Vector3(3, 20, 0), -Vector3.UnitY, 1000f, "GROUND", out hit));
        Assert.Equal(new Vector3(3, 0.5f, 0), hit);
        // Roots[0] is the ground, the first node made. The small box reaches only to x 0.5, so
        // nothing is left under x 3.
        runtime.Scene.Roots[0].SetActive(false);
        Assert.False(ColliderRays.Cast(runtime.Scene, new Vector3(3, 20, 0), -Vector3.UnitY, 1000f, "GROUND", out _));
    }

    [Fact]
    public void TurnedAndScaledBoxesAreHitWhereTheyLie()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        // A 2 × 2 × 20 bar turned to lie along x, scaled by 2: it spans x from −20 to 20 and y from −2 to 2.
        Box(runtime, "GROUND", Vector3.Zero, new Vector3(2, 2, 20), new Vector3(0, 90, 0), 2f);
        Assert.True(ColliderRays.Cast(runtime.Scene, new Vector3(15, 10, 0), -Vector3.UnitY, 100f, "GROUND", out var hit));
        Assert.Equal(new Vector3(15, 2, 0), hit);
        // Once turned, the bar reaches only from −2 to 2 along z, so z 5 misses; without the turn
        // it would span −20 to 20 and be hit.
        Assert.False(ColliderRays.Cast(runtime.Scene, new Vector3(0, 10, 5), -Vector3.UnitY, 100f, "GROUND", out _));
    }

    [Fact]
    public void TheSceneChangeReplacesEveryRootWithTheTemplate()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var old = runtime.Scene.CreateNode("old");
        var template = new NodeTemplate("scenes/next", new SceneNode("next"));
        template.Root.AddChild("child");
        var root = runtime.LoadScene("next", template);
        // The former root must be destroyed, not merely detached, since callers may still hold it.
        Assert.True(old.IsDestroyed);
        Assert.Equal("next", runtime.Scene.Name);
        Assert.Equal(new[] { root }, runtime.Scene.Roots);
        Assert.NotNull(root.FindChild("child"));
    }

    [Fact]
    public void APointerDownIsSeenOnlyInItsFrame()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.Down, new Vector2(10, 20)));
        // Press and release are queued before the same frame, so the press must be reported
        // although the pointer is already up again.
        runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.Up, new Vector2(10, 20)));
        runtime.RunFrame(1f / 30f);
        Assert.True(runtime.Ui.GetPointerDown(out var point));
        Assert.Equal(new Vector2(10, 20), point);
        runtime.RunFrame(1f / 30f);
        Assert.False(runtime.Ui.GetPointerDown(out _));
    }
}
