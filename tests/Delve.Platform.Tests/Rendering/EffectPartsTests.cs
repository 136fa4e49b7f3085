/*
 * Checks the components that effects are built from: lights, line renderers, canvas renderers,
 * effect visibility and the activation callback of NodeComponent. One test loads LampTemplate from
 * a temporary asset folder and compares two instances of it; the others add components to nodes in
 * a headless runtime. The activation test depends on stepping the runtime, because its counters
 * are read only after frames have run.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Platform.Tests;

public sealed class EffectPartsTests : IDisposable
{
    private readonly TempScope _temp = new();

    /// <summary>
    /// Values are keyed by property name, with vectors and colours as arrays. CanvasRenderer has no
    /// values block, so the test also shows that a component may omit it without causing a warning.
    /// </summary>
    private const string LampTemplate = """
        {
          "name": "Lamp",
          "components": [
            { "type": "Light", "values": { "Intensity": 1.5, "Range": 4, "Color": [1, 0.8, 0.5, 1] } },
            { "type": "LineRenderer", "values": { "Width": 0.2, "Points": [[0, 0, 0], [0, 2, 0]], "LightmapIndex": 3,
              "Materials": [ { "Name": "beam", "Color": [1, 1, 1, 0.5] } ] } },
            { "type": "CanvasRenderer" },
            { "type": "EffectVisibility", "values": { "Visible": false } }
          ]
        }
        """;

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Counts the two lifecycle callbacks separately, so a test can tell a first start from a later
    /// activation.
    /// </summary>
    private sealed class Counter : NodeComponent
    {
        public int Starts;
        public int Activations;

        protected override void OnStart() => Starts++;

        protected override void OnActivated() => Activations++;
    }

    [Fact]
    public void LightsLineRenderersAndEffectStateAreReadFromATemplateAndEachInstanceOwnsItsMaterials()
    {
        var runtime = _temp.Runtime(_temp.Folder("effects", ("fx/lamp.node.json", LampTemplate)));
        var log = new List<LogEntry>();
        // Subscribed before the template is fetched, so that any complaint raised while reading or
        // instantiating it lands in the list.
        runtime.Log.Subscribe(log.Add);
        var template = runtime.Assets.GetBuiltIn<NodeTemplate>("fx/lamp")!;
        var a = runtime.Instantiate(template);
        var b = runtime.Instantiate(template);

        Assert.DoesNotContain(log, e => e.Kind is LogKind.Error or LogKind.Warning);
        var light = a.GetComponent<Light>()!;
        Assert.Equal(1.5f, light.Intensity);
        Assert.Equal(4f, light.Range);
        var line = a.GetComponent<LineRenderer>()!;
        Assert.Equal(new[] { Vector3.Zero, new Vector3(0, 2, 0) }, line.Points);
        Assert.Equal(3, line.LightmapIndex);
        Assert.False(a.GetComponent<EffectVisibility>()!.Visible);

        // Only instance a is changed. If b shared its material or point list, it would show
        // _CutOut or a third point.
        line.Material!.SetFloat("_CutOut", 0.25f);
        line.Points.Add(Vector3.One);
        Assert.False(b.GetComponent<LineRenderer>()!.Material!.HasFloat("_CutOut"));
        Assert.Equal(2, b.GetComponent<LineRenderer>()!.Points.Count);
    }

    /// <summary>
    /// The full intensity counts only when component and node are both on. Both −1 and NaN must
    /// read as 0; NaN fails every ordered comparison, so a plain check for values below zero would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData(2f, true, true, 2f)]
    [InlineData(-1f, true, true, 0f)]
    [InlineData(float.NaN, true, true, 0f)]
    [InlineData(2f, false, true, 0f)]
    [InlineData(2f, true, false, 0f)]
    public void ALightShinesItsIntensityOnlyWhileLiveAndNeverBelowZero(float intensity, bool enabled, bool active, float shining)
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var node = runtime.Scene.CreateNode("lamp");
        var light = node.AddComponent<Light>();
        light.Intensity = intensity;
        light.Enabled = enabled;
        node.SetActive(active);
        Assert.Equal(shining, light.Shining);
    }

    [Fact]
    public void ACanvasRendererGrowsAndShrinksItsMaterialSlotsAndClearsToNothing()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var canvas = runtime.Scene.CreateNode("ui").AddComponent<CanvasRenderer>();
        var red = new Material { Name = "red" };
        canvas.SetMesh(new Mesh { Name = "gem", SubMeshCount = 3 });
        // Filling slot 2 leaves slots 0 to 2 in place, with slot 0 still empty.
        canvas.SetMaterial(red, 2);
        Assert.Equal(3, canvas.MaterialCount);
        Assert.Null(canvas.GetMaterial(0));
        Assert.Same(red, canvas.GetMaterial(2));
        // A negative slot is ignored when written and reads as null; neither call throws.
        canvas.SetMaterial(red, -1);
        Assert.Null(canvas.GetMaterial(-1));

        // Shrinking to one slot drops the material in slot 2, and reading past the end gives null.
        canvas.MaterialCount = 1;
        Assert.Null(canvas.GetMaterial(2));
        canvas.Clear();
        Assert.Null(canvas.Mesh);
        Assert.Equal(0, canvas.MaterialCount);
    }

    [Fact]
    public void AnEffectTellsItsListenersOfACollisionAndACopyStartsWithoutListeners()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var node = runtime.Scene.CreateNode("fx");
        var effect = node.AddComponent<EffectVisibility>();
        int hits = 0;
        effect.Collided += () => hits++;
        // The copy is made while the original already has a listener, so a copied event would
        // raise hits when the copy collides.
        var copy = runtime.Instantiate(node, Vector3.Zero, Quaternion.Identity);
        copy.GetComponent<EffectVisibility>()!.Collide();
        Assert.Equal(0, hits);
        effect.Collide();
        Assert.Equal(1, hits);
    }

    [Fact]
    public void AComponentHearsOfEachActivationAfterItsStartButNotOfTheStartItself()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var node = runtime.Scene.CreateNode("fx");
        var counter = node.AddComponent<Counter>();
        runtime.Step(3, 0.02f);
        // Becoming active for the first time counts as the start, so activations are still 0 after
        // three steps.
        Assert.Equal((1, 0), (counter.Starts, counter.Activations));

        node.SetActive(false);
        runtime.Step(2, 0.02f);
        node.SetActive(true);
        runtime.Step(2, 0.02f);
        // Switching the component off and on counts like switching its node, which brings the
        // activations to 2.
        counter.Enabled = false;
        runtime.Step(1, 0.02f);
        counter.Enabled = true;
        runtime.Step(1, 0.02f);
        Assert.Equal((1, 2), (counter.Starts, counter.Activations));

        // Hidden and shown again between two frames (a restart) counts too, from a parent as well.
        node.Parent?.SetActive(false);
        node.SetActive(false);
        node.SetActive(true);
        // The node is active at the frame before and at this one, so comparing states per frame
        // would miss the restart; the count must still go from 2 to 3.
        runtime.Step(2, 0.02f);
        Assert.Equal((1, 3), (counter.Starts, counter.Activations));
        var child = node.AddChild("part").AddComponent<Counter>();
        // The child needs this step to get its start over with; only then does hiding and showing
        // its parent node count as an activation.
        runtime.Step(1, 0.02f);
        node.SetActive(false);
        node.SetActive(true);
        runtime.Step(1, 0.02f);
        Assert.Equal((1, 1), (child.Starts, child.Activations));
    }
}
