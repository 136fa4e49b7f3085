namespace Delve.Platform.Tests;

public sealed class UiTemplateTests : IDisposable
{
    private readonly TempScope _temp = new();

    public sealed class PanelLogic : NodeComponent
    {
        public SceneNode? _objTitle;
        public UiLabel? _txtTitle;
        public SceneNode?[] _arrFrames = Array.Empty<SceneNode?>();
        public List<UiLabel?> _listLabels = new();
        public int Clicks;

        public void OnClickGo() => Clicks++;
    }

    private PlatformRuntime Runtime(Dictionary<string, string> files, List<string> errors)
    {
        var runtime = _temp.Runtime(_temp.Folder("ui", files.Select(f => (f.Key, f.Value)).ToArray()));
        runtime.ComponentTypes.RegisterAll(typeof(UiCanvas).Assembly);
        runtime.ComponentTypes.Register<PanelLogic>();
        runtime.Log.Subscribe(e =>
        {
            if (e.Kind is LogKind.Error)
            {
                errors.Add(e.Text);
            }
        });
        return runtime;
    }

    [Fact]
    public void NodeReferencesIncludedTemplatesAndNamedHandlersResolve()
    {
        var errors = new List<string>();
        var runtime = Runtime(new Dictionary<string, string>
        {
            ["ui/panel.node.json"] = """
                { "name": "Panel", "components": [
                    { "type": "UiCanvas" },
                    { "type": "PanelLogic", "values": { "_objTitle": { "node": "Title" }, "_txtTitle": { "node": "Title" },
                        "_arrFrames": [ { "node": "Go" }, { "node": "" } ], "_listLabels": [ { "node": "Title" } ] } } ],
                  "children": [
                    { "name": "Title", "components": [ { "type": "UiLabel", "values": { "text": "Hello", "color": [1, 0, 0, 1] } } ] },
                    { "template": "ui/button", "name": "Go" } ] }
                """,
            ["ui/button.node.json"] = """
                { "name": "Button", "components": [
                    { "type": "UiRect", "values": { "size": [200, 80], "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5] } },
                    { "type": "UiImage", "values": { "sprite": "button/green" } },
                    { "type": "UiButton", "values": { "onClick": "PanelLogic.OnClickGo" } } ] }
                """,
        }, errors);

        var template = runtime.Assets.GetBuiltIn<NodeTemplate>("ui/panel")!;
        var panel = runtime.Instantiate(template);
        var logic = panel.GetComponent<PanelLogic>()!;

        Assert.Same(panel.FindChild("Title"), logic._objTitle);
        Assert.Same(panel.FindChild("Title")!.GetComponent<UiLabel>(), logic._txtTitle);
        Assert.Equal(new System.Numerics.Vector4(1, 0, 0, 1), logic._txtTitle!.color);
        Assert.Equal(new[] { panel.FindChild("Go"), panel }, logic._arrFrames);
        Assert.Same(logic._txtTitle, Assert.Single(logic._listLabels));
        new UiProbe(runtime).Tap("Panel/Go");
        Assert.Equal(1, logic.Clicks);
        Assert.Empty(errors);
    }

    [Fact]
    public void MissingReferencesIncludesAndHandlersAreLogged()
    {
        var errors = new List<string>();
        var runtime = Runtime(new Dictionary<string, string>
        {
            ["ui/broken.node.json"] = """
                { "name": "Broken", "components": [
                    { "type": "UiCanvas" },
                    { "type": "PanelLogic", "values": { "_objTitle": { "node": "Nowhere" } } } ],
                  "children": [
                    { "template": "ui/missing" },
                    { "name": "Go", "components": [ { "type": "UiButton", "values": { "onClick": "PanelLogic.NoSuchMethod" } } ] },
                    { "name": "Bad", "components": [ { "type": "UiButton", "values": { "onClick": "Nobody.OnClick" } } ] } ] }
                """,
        }, errors);

        var panel = runtime.Instantiate(runtime.Assets.GetBuiltIn<NodeTemplate>("ui/broken")!);
        new UiProbe(runtime).Tap("Broken/Go");

        Assert.Null(panel.GetComponent<PanelLogic>()!._objTitle);
        Assert.Contains(errors, e => e.Contains("'Nowhere'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("ui/missing", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("NoSuchMethod", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Nobody", StringComparison.Ordinal));
        Assert.Equal(2, panel.ChildCount);
    }

    public void Dispose() => _temp.Dispose();
}
