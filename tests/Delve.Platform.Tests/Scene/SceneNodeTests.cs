/*
 * Checks the scene tree: lookups, world placement, rotation, parenting, component searches and
 * destruction. The lookup, component and destruction tests share the shape built by Tree, which
 * has one active and one inactive branch, so each search can be asked what it does with hidden
 * nodes. The placement tests build their own small nodes and compare vectors through Near. Tests
 * that need delayed work step the runtime themselves.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Platform.Tests;

public class SceneNodeTests
{
    /// <summary>
    /// Rotations leave small rounding errors, so vectors count as equal within a distance of
    /// 0.0001. Angles are compared as plain numbers: 360 is not near 0 here.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds root/UI/Panel/Button and root/Hidden/Secret. Only Hidden is switched off; Secret
    /// keeps its own flag on and is inactive through its parent.
    /// </summary>
    private static SceneNode Tree(PlatformRuntime runtime)
    {
        var root = runtime.Scene.CreateNode("root");
        var ui = root.AddChild("UI");
        var panel = ui.AddChild("Panel");
        panel.AddChild("Button");
        var hidden = root.AddChild("Hidden");
        hidden.SetActive(false);
        hidden.AddChild("Secret");
        return root;
    }

    [Fact]
    public void LookupsByChildPathDeepSearchAndContains()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var root = Tree(runtime);

        Assert.Equal("UI", root.FindChild("UI")!.Name);
        Assert.Null(root.FindChild("Panel")); // not a direct child
        Assert.Equal("Button", root.Find("UI/Panel/Button")!.Name);
        Assert.Null(root.Find("UI/Nope"));
        Assert.Equal("Secret", root.FindDeep("Secret")!.Name); // inactive branch included
        Assert.Equal(new[] { "Panel" }, root.FindAllContaining("ane").Select(n => n.Name));

        // Scene-wide find sees only active nodes.
        Assert.NotNull(runtime.Scene.FindNode("Button"));
        // A scene-wide path begins with the root's own name, whereas root.Find above starts with a
        // child of the root.
        Assert.NotNull(runtime.Scene.FindNode("root/UI/Panel"));
        Assert.Null(runtime.Scene.FindNode("Secret"));
        Assert.False(root.FindDeep("Secret")!.ActiveInHierarchy);
        Assert.True(root.FindDeep("Secret")!.ActiveSelf);
    }

    [Fact]
    public void WorldPlacementFollowsParentsAndReparentingCanKeepIt()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var parent = runtime.Scene.CreateNode("parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.SetUniformScale(2f);
        var child = parent.AddChild("child");
        child.LocalPosition = new Vector3(0, 0, 1);

        // +Z turned 90 degrees about Y becomes +X, doubled by the scale.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);

        var other = runtime.Scene.CreateNode("other");
        other.LocalPosition = new Vector3(0, 5, 0);
        child.SetParent(other, keepWorld: true);
        Near(new Vector3(12, 0, 0), child.Position);
        // The world position (12, 0, 0) less the new parent's (0, 5, 0) gives (12, −5, 0). The new
        // parent has no scale of its own, so the child takes over the old parent's factor of 2.
        Near(new Vector3(12, -5, 0), child.LocalPosition);
        Near(new Vector3(2, 2, 2), child.LocalScale);

        // Without keepWorld the local position stays as it was, and the node moves in the world
        // instead.
        child.SetParent(parent, keepWorld: false);
        Near(new Vector3(12, -5, 0), child.LocalPosition);
        Assert.Same(parent, child.Parent);
        Assert.DoesNotContain(child, other.Children);
    }

    [Fact]
    public void EulerAnglesRoundTripAndLookAtPointsForward()
    {
        var node = new SceneNode("n") { LocalEulerAngles = new Vector3(30, 120, 10) };
        Near(new Vector3(30, 120, 10), node.LocalEulerAngles);

        node.LocalPosition = new Vector3(1, 0, 1);
        // From (1, 0, 1) this target lies 4 units along +Z; the next one lies 4 units along −X.
        node.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, node.Forward);
        node.LookAt(new Vector3(-3, 0, 1));
        Near(-Vector3.UnitX, node.Forward);
        // Facing −X is read back as 270 degrees about Y, not −90.
        Near(new Vector3(0, 270, 0), node.EulerAngles);
    }

    [Fact]
    public void AParentCannotBecomeItsOwnDescendant()
    {
        var a = new SceneNode("a");
        var b = a.AddChild("b");
        // b already hangs below a, so accepting this would close a loop that a walk up the parents
        // could never leave.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    private sealed class Marker : NodeComponent
    {
        public int Value;
    }

    [Fact]
    public void ComponentLookupsIncludeInactiveChildrenOnlyWhenAsked()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var root = Tree(runtime);
        root.FindDeep("Secret")!.AddComponent<Marker>().Value = 7;
        root.Find("UI/Panel")!.AddComponent<Marker>().Value = 3;

        // GetComponent looks at the node itself only; both markers sit further down.
        Assert.Null(root.GetComponent<Marker>());
        Assert.Equal(3, root.GetComponentInChildren<Marker>()!.Value);
        Assert.Equal(new[] { 3 }, root.GetComponentsInChildren<Marker>().Select(m => m.Value));
        // Results follow the order of the tree: UI comes before Hidden, although the marker with 7
        // was added first.
        Assert.Equal(new[] { 3, 7 }, root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Value));
        Assert.Same(root.Find("UI/Panel")!.GetComponent<Marker>(), root.Find("UI/Panel/Button")!.GetComponentInParent<Marker>());
    }

    [Fact]
    public void DestroyNowAndAfterADelay()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var root = Tree(runtime);
        var ui = root.FindChild("UI")!;
        var hidden = root.FindChild("Hidden")!;

        runtime.Destroy(ui);
        Assert.True(ui.IsDestroyed);
        // The whole subtree is marked destroyed, yet a held reference to it can still be searched.
        Assert.True(ui.Find("Panel/Button")!.IsDestroyed);
        Assert.Null(root.FindChild("UI"));

        runtime.Destroy(hidden, 0.5f);
        // Four steps of 0.1 s make 0.4 s, short of the 0.5 s delay; the single frame after them
        // reaches it.
        runtime.Step(4, 0.1f);
        Assert.NotNull(root.FindChild("Hidden"));
        runtime.RunFrame(0.1f);
        Assert.Null(root.FindChild("Hidden"));
    }
}
