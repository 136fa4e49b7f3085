/*
 * Checks how node templates in JSON become nodes: references to other nodes, included templates,
 * click handlers given by name, and shared styles. A test hands its files as text to Runtime,
 * which writes them to a temporary folder, starts a headless runtime there and collects logged
 * errors in the test's list. The template is then loaded and either instantiated or inspected
 * through its Root. PanelLogic is the component whose fields and method the templates name, so its
 * member names are part of the test data.
 */
namespace Delve.Platform.Tests;

public class UiTemplateTests
{
    /// <summary>
    /// Its fields cover the kinds of target a reference can fill: a node, a component on a node, an
    /// array and a list. Renaming a member breaks the templates, which name them as text.
    /// </summary>
    public sealed class PanelLogic : NodeComponent
    {
        public SceneNode? _objTitle;
        public UiLabel? _txtTitle;
        public SceneNode?[] _arrFrames = Array.Empty<SceneNode?>();
        public List<UiLabel?> _listLabels = new();
        public int Clicks;

        /// <summary>
        /// Reached through the text "PanelLogic.OnClickGo" in a button's onClick, not by a call in
        /// code.
        /// </summary>
        public void OnClickGo() => Clicks++;
    }

    /// <summary>
    /// Gives each call its own folder, so tests cannot see each other's files. The caller's list
    /// goes on filling after the return, whenever an error is logged.
    /// </summary>
    private static PlatformRuntime Runtime(Dictionary<string, string> files, List<string> errors)
    {
        var root = Path.Combine(Path.GetTempPath(), "delve-ui-" + Guid.NewGuid().ToString("N"));
        foreach (var (name, text) in files)
        {
            var path = Path.Combine(root, name);
            // File names carry a folder such as "ui/", which must exist before the file can be
            // written.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        var runtime = PlatformRuntime.CreateHeadless(root);
        runtime.ComponentTypes.RegisterAll(typeof(UiCanvas).Assembly);
        // Templates name component types as text, so the test's own type has to be registered
        // before a template that uses it is loaded.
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

    /// <summary>
    /// The included button is renamed from "Button" to "Go", and references and the tap find it
    /// under the new name. Its handler names a component that sits on the parent panel, not on the
    /// button.
    /// </summary>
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
        // The same path fills a node field with the node and a UiLabel field with that node's
        // label: the field's type decides.
        Assert.Same(panel.FindChild("Title")!.GetComponent<UiLabel>(), logic._txtTitle);
        Assert.Equal(new System.Numerics.Vector4(1, 0, 0, 1), logic._txtTitle!.color);
        // The second entry resolves to the panel, the node that holds the component itself.
        Assert.Equal(new[] { panel.FindChild("Go"), panel }, logic._arrFrames);
        Assert.Same(logic._txtTitle, Assert.Single(logic._listLabels));
        new UiProbe(runtime).Tap("Panel/Go");
        Assert.Equal(1, logic.Clicks);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Faults in a template are logged and the rest is still built, so one bad entry does not cost
    /// the whole page. The checks ask for each message by its telling part, whatever the order.
    /// </summary>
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
        // Just the button with the unknown method is tapped, so the error about "Nobody" has to
        // come without any tap.
        new UiProbe(runtime).Tap("Broken/Go");

        // A reference that finds no node leaves the field at null.
        Assert.Null(panel.GetComponent<PanelLogic>()!._objTitle);
        Assert.Contains(errors, e => e.Contains("'Nowhere'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("ui/missing", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("NoSuchMethod", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Nobody", StringComparison.Ordinal));
        // Of the three children the missing include is dropped, and the two buttons remain.
        Assert.Equal(2, panel.ChildCount);
    }

    /// <summary>
    /// Both label styles set fontSize, so the order in which a node names them shows in the result.
    /// </summary>
    private const string Sheet = """
        { "button.primary": { "UiImage": { "sprite": "button/green", "color": [0, 1, 0, 1] }, "UiButton": {} },
          "label.button": { "UiLabel": { "fontSize": 30, "bestFit": true, "color": [1, 1, 0, 1] } },
          "label.big": { "UiLabel": { "fontSize": 40 } },
          "panel.dialog": { "UiImage": { "sprite": "panel/prompt" } } }
        """;

    /// <summary>
    /// Values are layered: styles in the order named, then the node's own on top. References and
    /// handlers must work on components that were merged this way.
    /// </summary>
    [Fact]
    public void StylesGiveTheirComponentsAndValuesUnderTheNodesOwn()
    {
        var errors = new List<string>();
        var runtime = Runtime(new Dictionary<string, string>
        {
            ["ui/styles.json"] = Sheet,
            ["ui/styled.node.json"] = """
                { "name": "Panel", "style": "panel.dialog", "components": [
                    { "type": "UiCanvas" },
                    { "type": "PanelLogic", "values": { "_txtTitle": { "node": "Go/Text" }, "_objTitle": { "node": "Go" } } } ],
                  "children": [
                    { "name": "Go", "style": "button.primary", "components": [
                        { "type": "UiRect", "values": { "size": [200, 80] } },
                        { "type": "UiImage", "values": { "color": [1, 0, 0, 1] } },
                        { "type": "UiButton", "values": { "onClick": "PanelLogic.OnClickGo" } } ],
                      "children": [
                        { "name": "Text", "style": ["label.button", "label.big"], "components": [
                            { "type": "UiLabel", "values": { "text": "Go", "color": [1, 1, 1, 1] } } ] } ] } ] }
                """,
        }, errors);

        var panel = runtime.Instantiate(runtime.Assets.GetBuiltIn<NodeTemplate>("ui/styled")!);
        var logic = panel.GetComponent<PanelLogic>()!;
        var go = panel.FindChild("Go")!;
        var label = go.FindChild("Text")!.GetComponent<UiLabel>()!;

        Assert.Equal("panel/prompt", panel.GetComponent<UiImage>()!.sprite);
        Assert.Equal("button/green", go.GetComponent<UiImage>()!.sprite);
        // The style says green and the node says red; the node's own value wins, while the sprite
        // it does not mention still comes from the style.
        Assert.Equal(new System.Numerics.Vector4(1, 0, 0, 1), go.GetComponent<UiImage>()!.color);
        // Style and node both name a UiImage, and the two must merge into one component rather
        // than stand side by side.
        Assert.Single(go.GetComponents<UiImage>());
        // Shows all layers at once: the text and white colour are the node's own, 40 comes from
        // the later style over the 30 of the earlier one, and bestFit is kept from the earlier
        // one.
        Assert.Equal(("Go", 40, true, new System.Numerics.Vector4(1, 1, 1, 1)), (label.text, label.fontSize, label.bestFit, label.color));
        Assert.Same(label, logic._txtTitle);
        Assert.Same(go, logic._objTitle);
        new UiProbe(runtime).Tap("Panel/Go");
        Assert.Equal(1, logic.Clicks);
        Assert.Empty(errors);
    }

    /// <summary>
    /// A component that just a style names is placed before the node's own component that follows
    /// it in the styles. UiRect and UiImage precede UiButton there, so they land between the node's
    /// UiLabel and its UiButton.
    /// </summary>
    [Fact]
    public void ComponentsOnlyStylesNameKeepTheStylesOrderAmongTheNodesOwn()
    {
        var errors = new List<string>();
        var runtime = Runtime(new Dictionary<string, string>
        {
            ["ui/styles.json"] = """{ "fill": { "UiRect": { "size": [0, 0] } }, "button.primary": { "UiImage": { "sprite": "button/green" }, "UiButton": {} } }""",
            ["ui/styled.node.json"] = """
                { "name": "Go", "style": ["fill", "button.primary"], "components": [
                    { "type": "UiLabel" }, { "type": "UiButton", "values": { "onClick": "PanelLogic.OnClickGo" } }, { "type": "PanelLogic" } ] }
                """,
        }, errors);

        // Root is the template's own tree, so the order is checked without making an instance.
        var go = runtime.Assets.GetBuiltIn<NodeTemplate>("ui/styled")!.Root;

        Assert.Equal(new[] { "UiLabel", "UiRect", "UiImage", "UiButton", "PanelLogic" }, go.Components.Select(c => c.GetType().Name));
        Assert.Empty(errors);
    }

    /// <summary>
    /// The four sheets have a missing style, a value of the wrong type, an unknown component type
    /// and a style that is no object. In all of them "label.button" is sound.
    /// </summary>
    [Theory]
    [InlineData("""{ "label.button": { "UiLabel": { "fontSize": 30 } } }""", "unknown style 'button.primary' on 'Go'")]
    [InlineData("""{ "button.primary": { "UiImage": { "sprite": 5 } }, "label.button": { "UiLabel": { "fontSize": 30 } } }""", "ui/styled (style button.primary)': value of UiImage.sprite")]
    [InlineData("""{ "button.primary": { "Nobody": {} }, "label.button": { "UiLabel": { "fontSize": 30 } } }""", "unknown component type 'Nobody' on 'Go'")]
    [InlineData("""{ "button.primary": [1], "label.button": { "UiLabel": { "fontSize": 30 } } }""", "style 'button.primary' is not an object")]
    public void AStyleThatIsMissingOrFaultyIsLoggedAndTheNodeKeepsItsOwnValues(string sheet, string error)
    {
        var errors = new List<string>();
        var runtime = Runtime(new Dictionary<string, string> { ["ui/styles.json"] = sheet, ["ui/styled.node.json"] = StyledButton }, errors);

        var go = runtime.Assets.GetBuiltIn<NodeTemplate>("ui/styled")!.Root;

        Assert.Contains(errors, e => e.Contains(error, StringComparison.Ordinal));
        Assert.Equal("PanelLogic.OnClickGo", go.GetComponent<UiButton>()!.onClick);
        // The child's style still applies, so a fault in one style does not spoil the others in
        // the sheet.
        Assert.Equal(30, go.FindChild("Text")!.GetComponent<UiLabel>()!.fontSize);
    }

    /// <summary>
    /// The first sheet cannot be parsed; the other two are valid JSON but an array and a string,
    /// which hold no named styles.
    /// </summary>
    [Theory]
    [InlineData("{ oops", "is not valid JSON")]
    [InlineData("[ { \"button.primary\": {} } ]", "is not an object of styles")]
    [InlineData("\"button.primary\"", "is not an object of styles")]
    public void ABrokenStyleSheetIsLoggedAndTemplatesLoadWithoutStyles(string sheet, string error)
    {
        var errors = new List<string>();
        var runtime = Runtime(new Dictionary<string, string> { ["ui/styles.json"] = sheet, ["ui/styled.node.json"] = StyledButton }, errors);

        var go = runtime.Assets.GetBuiltIn<NodeTemplate>("ui/styled")!.Root;

        Assert.Contains(errors, e => e.Contains("ui/styles", StringComparison.Ordinal) && e.Contains(error, StringComparison.Ordinal));
        // With no usable sheet, the style the node asks for is unknown as well, so a second error
        // follows the one about the sheet.
        Assert.Contains(errors, e => e.Contains("unknown style 'button.primary'", StringComparison.Ordinal));
        Assert.Equal("PanelLogic.OnClickGo", go.GetComponent<UiButton>()!.onClick);
        Assert.Equal("Go", go.FindChild("Text")!.GetComponent<UiLabel>()!.text);
    }

    /// <summary>
    /// A style may be one name or an array of names. A bad single value leaves no style at all,
    /// while a bad array entry is skipped and its neighbour still applies. The third case is a JSON
    /// escape for half of a surrogate pair, which is not valid text.
    /// </summary>
    [Theory]
    [InlineData("5", "the style of 'Go'", "")]
    [InlineData("[5, \"button.primary\"]", "a style of 'Go'", "button/green")]
    [InlineData("\"\\ud800\"", "the style of 'Go'", "")]
    public void AStyleValueThatIsNotANameIsLoggedAndTheNamesBesideItApply(string style, string error, string sprite)
    {
        var errors = new List<string>();
        // Swaps the button's style value in the shared template. The search text must match the
        // constant exactly, spaces included, or nothing is replaced; the child's style is a
        // different name and stays.
        var template = StyledButton.Replace("\"style\": \"button.primary\"", "\"style\": " + style, StringComparison.Ordinal);
        var runtime = Runtime(new Dictionary<string, string> { ["ui/styles.json"] = Sheet, ["ui/styled.node.json"] = template }, errors);

        var go = runtime.Assets.GetBuiltIn<NodeTemplate>("ui/styled")!.Root;

        Assert.Contains(errors, e => e.Contains(error, StringComparison.Ordinal));
        // The template has no UiImage of its own, so one exists just when the style was applied; a
        // missing image reads as an empty sprite.
        Assert.Equal(sprite, go.GetComponent<UiImage>()?.sprite ?? string.Empty);
        Assert.Equal("PanelLogic.OnClickGo", go.GetComponent<UiButton>()!.onClick);
    }

    /// <summary>
    /// The node's own parts are kept apart from what the styles add: onClick is its own, while the
    /// image and the font size can come from a sheet alone.
    /// </summary>
    private const string StyledButton = """
        { "name": "Go", "style": "button.primary", "components": [
            { "type": "UiRect", "values": { "size": [200, 80] } },
            { "type": "UiButton", "values": { "onClick": "PanelLogic.OnClickGo" } } ],
          "children": [ { "name": "Text", "style": "label.button", "components": [ { "type": "UiLabel", "values": { "text": "Go" } } ] } ] }
        """;
}
