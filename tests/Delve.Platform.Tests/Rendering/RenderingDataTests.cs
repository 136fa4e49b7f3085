/*
 * Checks that model data in a node template reaches the right components, and that instances of
 * one template do not share state. Load writes ModelTemplate into a temporary asset folder,
 * fetches it through the runtime and returns it with a collecting log. Both tests instantiate that
 * template: one reads the values back, the other changes one instance and looks for traces of the
 * change in a second.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Platform.Tests;

public sealed class RenderingDataTests : IDisposable
{
    private readonly TempScope _temp = new();

    /// <summary>
    /// The root scale of 2 is what makes the collider's world size differ from its own size. The
    /// mesh, trail and emitter sit on children, so they are reached only by a search through the
    /// children.
    /// </summary>
    private const string ModelTemplate = """
        {
          "name": "Model", "scale": 2,
          "components": [
            { "type": "BoxCollider", "values": { "Size": [1, 3, 0.5], "Center": [0, 1.5, 0] } },
            { "type": "AnimationController", "values": {
                "DefaultState": "S_IDLE",
                "States": [
                  { "Name": "S_IDLE", "Frames": 20, "Loop": true },
                  { "Name": "S_ATTACK1", "Frames": 12, "Next": "S_IDLE", "Events": [ { "Frame": 6, "Method": "OnAttack" } ] } ] } }
          ],
          "children": [
            { "name": "Body", "components": [
              { "type": "MeshRenderer", "values": { "Skinned": true, "Materials": [
                { "Name": "skin", "ShaderName": "Mobile/Specular", "Color": [1, 0.5, 0.25, 1] } ] } } ] },
            { "name": "Sword", "components": [
              { "type": "WeaponTrail" },
              { "type": "ParticleEmitter", "values": { "StartSize": 0.3 } } ] }
          ]
        }
        """;

    private (PlatformRuntime Runtime, NodeTemplate Template, List<LogEntry> Log) Load()
    {
        var folder = _temp.Folder("render", ("models/hero.node.json", ModelTemplate));
        var runtime = _temp.Runtime(folder);
        var log = new List<LogEntry>();
        // The listener goes on before the template is fetched; otherwise errors and warnings from
        // reading it would go unseen.
        runtime.Log.Subscribe(log.Add);
        var template = runtime.Assets.GetBuiltIn<NodeTemplate>("models/hero")!;
        return (runtime, template, log);
    }

    [Fact]
    public void ModelDataIsReadFromATemplate()
    {
        var (runtime, template, log) = Load();
        var model = runtime.Instantiate(template);

        Assert.DoesNotContain(log, e => e.Kind is LogKind.Error or LogKind.Warning);
        var collider = model.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(1, 3, 0.5f), collider.Size);
        // The local size (1, 3, 0.5) times the root scale of 2 gives (2, 6, 1).
        Assert.Equal(new Vector3(2, 6, 1), collider.WorldSize);

        var renderer = model.GetComponentInChildren<MeshRenderer>()!;
        Assert.True(renderer.Skinned);
        Assert.Equal("Mobile/Specular", renderer.Material!.ShaderName);
        // The template's Color value is also readable under the shader property name _Color.
        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 1), renderer.Material.GetColor("_Color"));

        Assert.False(model.GetComponentInChildren<WeaponTrail>()!.Emitting);
        Assert.Equal(0.3f, model.GetComponentInChildren<ParticleEmitter>()!.StartSize);

        var controller = model.GetComponent<AnimationController>()!;
        // The current state is reported with the layer prefix, while FindState below is given the
        // bare name from the template.
        Assert.Equal("Base Layer.S_IDLE", controller.CurrentStateName);
        Assert.Equal(6f, controller.FindState("S_ATTACK1")!.Events[0].Frame);
    }

    [Fact]
    public void EachInstanceHasItsOwnMaterialsAndAnimationState()
    {
        var (runtime, template, _) = Load();
        var first = runtime.Instantiate(template);
        var second = runtime.Instantiate(template);

        var material = first.GetComponentInChildren<MeshRenderer>()!.Material!;
        // Three kinds of write follow: the main colour, a float and a named colour. Each one must
        // stay out of the second instance's material.
        material.Color = new Vector4(1, 0, 0, 1);
        material.SetFloat("_OpenRim", 0f);
        material.SetColor("_SpecColor", new Vector4(0.5f, 0.5f, 0.5f, 1));

        var other = second.GetComponentInChildren<MeshRenderer>()!.Material!;
        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 1), other.Color);
        Assert.False(other.HasFloat("_OpenRim"));
        // A colour that was never set reads as zero in all four parts instead of throwing.
        Assert.Equal(Vector4.Zero, other.GetColor("_SpecColor"));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 1), material.GetColor("_SpecColor"));

        // The template lists no triggers, yet ATTACK1 leads to S_ATTACK1, the state of that name
        // behind S_. The controller is advanced a little before its state is read.
        first.GetComponent<AnimationController>()!.SetTrigger("ATTACK1");
        first.GetComponent<AnimationController>()!.Advance(0.01f);
        Assert.True(first.GetComponent<AnimationController>()!.IsInState("Base Layer.S_ATTACK1"));
        Assert.Equal("Base Layer.S_IDLE", second.GetComponent<AnimationController>()!.CurrentStateName);
    }

    public void Dispose() => _temp.Dispose();
}
