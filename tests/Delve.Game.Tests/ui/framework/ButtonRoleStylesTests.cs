/*
 * Reads the window templates and the style file as raw JSON and reports buttons whose look does
 * not fit their meaning. ButtonRoles.ReadStyles loads the styles, and Check walks one template:
 * for each node it merges the components of its styles with its own, works out the button's role,
 * and compares the styles worn and the resulting face with the style of that role. Findings gather
 * in a list, and the count per role is kept in a dictionary the caller passes in, so one
 * dictionary can add up many files. The first test runs this over the shipped templates, the
 * second over a template with known mistakes, and the third compares the style file with the faces
 * that ButtonStyles gives in code.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>
/// One look per meaning: every button of every window template that closes, cancels, confirms or
/// destroys wears that meaning's style (<see cref="ButtonStyles"/>) and no face of its own, and no
/// other button wears one of those styles.
/// </summary>
public class ButtonRoleStylesTests
{
    [Fact]
    public void EveryCloseCancelConfirmAndDestroyButtonOfTheShippedTemplatesWearsItsStyle()
    {
        var styles = ButtonRoles.ReadStyles(File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, "ui", "styles.json")));
        var folders = new[] { Path.Combine(DataTestScope.ContentFolder, "ui"), Path.Combine(DataTestScope.ContentFolder, "prefabs", "ui") };
        var findings = new List<string>();
        // Shared by all the files, so the last assertion sees totals over the whole set.
        var roles = new Dictionary<string, int>();
        // GetFiles looks only directly inside the two folders. The ordinal sort keeps the order of
        // the findings the same whatever order the file system returns.
        foreach (var file in folders.SelectMany(f => Directory.GetFiles(f, "*.node.json")).Order(StringComparer.Ordinal))
        {
            findings.AddRange(ButtonRoles.Check(File.ReadAllText(file), Path.GetFileName(file), styles, roles));
        }

        Assert.True(findings.Count == 0, string.Join("\n", findings));

        // Every meaning has buttons, so a role rule that stopped matching would show here.
        Assert.All(ButtonRoles.Roles, r => Assert.True(roles.GetValueOrDefault(r) > 0, r + " buttons found: none"));
    }

    /// <summary>
    /// Proves that Check can fail: without it, a check that found nothing would look the same as
    /// clean templates.
    /// </summary>
    [Fact]
    public void APlantedButtonInTheWrongLookIsFound()
    {
        var styles = ButtonRoles.ReadStyles(File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, "ui", "styles.json")));
        // Three nodes are wrong. Leave has the caption "X" but wears button.danger; Button (No)
        // wears the cancel style but puts its own sprite over it; Button (Buy) wears
        // button.destroy though neither its handler nor its name gives it a role. The other four
        // must pass: Wipe and the tab match their text ids, Button(confirm) matches by name with
        // its style second in a list, and the mask is no button with a face to judge.
        const string Template = """
            { "name": "Planted", "children": [
              { "name": "Leave", "style": "button.danger", "components": [{ "type": "UiButton", "values": { "onClick": "uiX.OnClickLeave" } }],
                "children": [{ "name": "Text", "components": [{ "type": "UiLabel", "values": { "text": "X" } }] }] },
              { "name": "Button (No)", "style": "button.cancel", "components": [{ "type": "UiImage", "values": { "sprite": "button/red" } }, { "type": "UiButton" }],
                "children": [{ "name": "txt", "components": [{ "type": "UiLabel" }, { "type": "languageSwitch", "values": { "_eGTIDS": 1191031 } }] }] },
              { "name": "Button (Buy)", "style": "button.destroy", "components": [{ "type": "UiButton", "values": { "onClick": "uiX.OnClickBuy" } }] },
              { "name": "Button (Wipe)", "style": "button.destroy",
                "children": [{ "name": "txt", "components": [{ "type": "UiLabel" }, { "type": "languageSwitch", "values": { "_eGTIDS": 991172 } }] }] },
              { "name": "Button(confirm)", "style": ["label.body", "button.confirm"] },
              { "name": "Mask", "style": "mask.dim", "components": [{ "type": "UiButton", "values": { "onClick": "uiX.OnClickClose" } }] },
              { "name": "Tab (Leave)", "style": "button.close", "components": [{ "type": "UiToggle" }],
                "children": [{ "name": "txt", "components": [{ "type": "UiLabel" }, { "type": "languageSwitch", "values": { "_eGTIDS": 991142 } }] }] }
            ] }
            """;

        var findings = ButtonRoles.Check(Template, "planted.node.json", styles, new Dictionary<string, int>());

        // The exact count matters as much as the three texts: it also shows that the four correct
        // nodes raise nothing.
        Assert.Equal(3, findings.Count);
        Assert.Contains(findings, f => f.StartsWith("planted.node.json /Planted/Leave: a close button (\"X\")", StringComparison.Ordinal) && f.Contains("not button.close", StringComparison.Ordinal));
        Assert.Contains(findings, f => f.StartsWith("planted.node.json /Planted/Button (No): a cancel button (text 1191031)", StringComparison.Ordinal) && f.Contains("its own face button/red", StringComparison.Ordinal));
        Assert.Contains(findings, f => f.StartsWith("planted.node.json /Planted/Button (Buy): wears button.destroy", StringComparison.Ordinal));
    }

    [Fact]
    public void CodeGivesTheFacesOfTheNamedStyles()
    {
        using var scope = new GameScope();
        var styles = ButtonRoles.ReadStyles(File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, "ui", "styles.json")));
        // The four role styles and the primary one. The indexer below throws if the style file
        // lacks one of them.
        foreach (var style in ButtonRoles.Roles.Select(r => "button." + r).Append(ButtonStyles.Primary))
        {
            Assert.Equal(styles[style].Sprite, ButtonStyles.Face(style));
        }

        // The confirm and destroy looks differ from each other and from the cancel beside them.
        Assert.Equal(3, new[] { ButtonStyles.Confirm, ButtonStyles.Destroy, ButtonStyles.Cancel }.Select(ButtonStyles.Face).Distinct().Count());
    }
}

/// <summary>
/// What a template's button means, by its caption's text id, then a caption of "X" (close) or
/// "OK" (confirm), then its handler's name, then its node's name; and the looks that must go with it.
/// </summary>
internal static class ButtonRoles
{
    /// <summary>
    /// Each name is also the end of a style name, "button." + role. A new role therefore needs such
    /// a style with a sprite in styles.json and at least one shipped button, or the tests above
    /// fail.
    /// </summary>
    public static readonly string[] Roles = { "close", "cancel", "confirm", "destroy" };

    /// <summary>The captions that name a meaning: "Close" (two ids) and "Leave"; "Cancel"; "OK"; "Discard", "Reset game" and "Reset" (two ids).</summary>
    private static readonly Dictionary<uint, string> RoleTexts = new()
    {
        [991142] = "close", [991174] = "close", [1105005] = "close",
        [1191031] = "cancel",
        [1191028] = "confirm",
        [1181003] = "destroy", [991172] = "destroy", [1191085] = "destroy", [1321006] = "destroy",
    };

    /// <summary>Handlers that end a window without doing anything: OnClickClose…, OnClickLeave…, OnClickHide…, HideXWnd, OnCloseX.</summary>
    private static readonly Regex CloseHandler = new(@"^(OnClick)?(Close|Leave|Hide)|^OnClose", RegexOptions.CultureInvariant);

    /// <summary>
    /// Matches the word anywhere in the handler, but with this capital only. Role tries it after
    /// CloseHandler, so a handler that fits both counts as close.
    /// </summary>
    private static readonly Regex CancelHandler = new("Cancel", RegexOptions.CultureInvariant);

    /// <summary>
    /// Fits names that end in the bracketed word, such as "Button(confirm)" or "Button (Confirm)";
    /// "Button(confirm)2" does not fit.
    /// </summary>
    private static readonly Regex ConfirmName = new(@"\((confirm|Confirm)\)$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Lower case only, unlike the confirm pattern.
    /// </summary>
    private static readonly Regex CancelName = new(@"\(cancel\)$", RegexOptions.CultureInvariant);

    /// <summary>
    /// One named style: component type, then value name, then the JSON value.
    /// </summary>
    public sealed record Style(IReadOnlyDictionary<string, Dictionary<string, JsonElement>> Components)
    {
        /// <summary>
        /// Null when the style has no UiImage or its image has no sprite. A sprite that is neither
        /// a string nor null makes GetString throw.
        /// </summary>
        public string? Sprite => Components.TryGetValue(nameof(UiImage), out var image) && image.TryGetValue("sprite", out var s) ? s.GetString() : null;
    }

    public static Dictionary<string, Style> ReadStyles(string json)
    {
        using var doc = JsonDocument.Parse(json);
        // Clone is needed because the document is disposed on return, and a JsonElement still tied
        // to it could not be read afterwards. A style, component or value name that occurs twice
        // makes ToDictionary throw.
        return doc.RootElement.EnumerateObject().ToDictionary(
            s => s.Name,
            s => new Style(s.Value.EnumerateObject().ToDictionary(c => c.Name, c => c.Value.EnumerateObject().ToDictionary(v => v.Name, v => v.Value.Clone()))));
    }

    /// <summary>Every button of the template in the wrong look, as "file path: what"; counts the buttons of each meaning.</summary>
    public static List<string> Check(string json, string file, IReadOnlyDictionary<string, Style> styles, Dictionary<string, int> counts)
    {
        // The elements stay readable only while the document is open, so the whole walk runs
        // inside this method and only strings leave it.
        using var doc = JsonDocument.Parse(json);
        var findings = new List<string>();
        Walk(doc.RootElement, string.Empty, file, styles, counts, findings);
        return findings;
    }

    /// <summary>
    /// Depth first, a node before its children, with the path growing on the way down: the root
    /// gives "/Planted", its child "/Planted/Leave".
    /// </summary>
    private static void Walk(JsonElement node, string parent, string file, IReadOnlyDictionary<string, Style> styles, Dictionary<string, int> counts, List<string> findings)
    {
        string path = parent + "/" + (node.TryGetProperty("name", out var n) ? n.GetString() : "?");
        var names = StyleNames(node);
        var components = Components(node, names, styles);
        // Only a button or toggle with a visible face is judged. One with no sprite, an empty one
        // or a "mask/" sprite is skipped and not counted, so a click area that closes a window
        // needs no close style. The sprite is read after merging, so it may come from a style.
        if ((components.ContainsKey(nameof(UiButton)) || components.ContainsKey(nameof(UiToggle)))
            && Value(components, nameof(UiImage), "sprite") is { Length: > 0 } face && !face.StartsWith("mask/", StringComparison.Ordinal))
        {
            // Only the role styles among those worn; others, such as "label.body", play no part.
            var worn = names.Where(s => Roles.Any(r => s == "button." + r)).ToList();
            if (Role(node, components, styles) is { } role)
            {
                // Counted before the look is checked, so a button in the wrong look still counts
                // as found.
                counts[role.Name] = counts.GetValueOrDefault(role.Name) + 1;
                string want = "button." + role.Name, what = $"{file} {path}: a {role.Name} button ({role.Why})";
                // At most one finding per button, by the first test that applies: the wanted style
                // is missing, then the face differs, then a second role style is worn.
                if (!names.Contains(want))
                {
                    findings.Add($"{what} wears {(names.Count == 0 ? "no style" : string.Join(", ", names))}, not {want}");
                }
                else if (face != styles[want].Sprite)
                {
                    // The merged sprite differs from that of the wanted style, through the node's
                    // own UiImage or through a style listed after it.
                    findings.Add($"{what} has its own face {face} over {want}");
                }
                else if (worn.Count > 1)
                {
                    // Reached when the face is right but another role style is worn too, for
                    // example button.cancel listed before button.close on a close button.
                    findings.Add($"{what} wears {string.Join(" and ", worn)}");
                }
            }
            else if (worn.Count > 0)
            {
                // [7..] cuts off "button.", which is 7 characters long: "button.destroy" becomes
                // "destroy".
                findings.Add($"{file} {path}: wears {worn[0]} but is no {worn[0][7..]} button");
            }
        }

        // Children are visited whatever was decided about the node itself, so a button inside a
        // skipped mask is still checked.
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (var child in children.EnumerateArray())
            {
                Walk(child, path, file, styles, counts, findings);
            }
        }
    }

    /// <summary>
    /// Tries the signs from strongest to weakest and returns at the first that fits; null means the
    /// button has none of the four meanings. Why names the sign that decided and ends up in the
    /// finding. Destroy can come only from a text id, since no caption, handler or name rule yields
    /// it.
    /// </summary>
    private static (string Name, string Why)? Role(JsonElement node, Dictionary<string, Dictionary<string, JsonElement>> components, IReadOnlyDictionary<string, Style> styles)
    {
        var captions = Captions(node, styles).ToList();
        // All ids are tried before any plain text, so a known id on a later label wins over an "X"
        // on an earlier one.
        foreach (var (id, _) in captions)
        {
            if (id is { } i && RoleTexts.TryGetValue(i, out var role))
            {
                return (role, "text " + i);
            }
        }

        // The text counts only for labels without an id. A label whose id is not in the table is
        // not judged by its written text.
        foreach (var (id, text) in captions.Where(c => c.Id == null))
        {
            if (text is "X" or "OK")
            {
                return (text == "X" ? "close" : "confirm", "\"" + text + "\"");
            }
        }

        // Takes the part after the last dot: "uiX.OnClickLeave" gives "OnClickLeave". Without a
        // dot LastIndexOf returns -1, so the slice starts at 0 and keeps the whole name. With no
        // handler the string is empty and fits neither pattern.
        string handler = Value(components, nameof(UiButton), "onClick") is { } onClick ? onClick[(onClick.LastIndexOf('.') + 1)..] : string.Empty;
        if (CloseHandler.IsMatch(handler))
        {
            return ("close", handler);
        }

        if (CancelHandler.IsMatch(handler))
        {
            return ("cancel", handler);
        }

        string name = node.TryGetProperty("name", out var n) ? n.GetString() ?? string.Empty : string.Empty;
        return ConfirmName.IsMatch(name) ? ("confirm", "its name") : CancelName.IsMatch(name) ? ("cancel", "its name") : null;
    }

    /// <summary>The labels under the button: their text id (null with none) and text.</summary>
    private static IEnumerable<(uint? Id, string Text)> Captions(JsonElement node, IReadOnlyDictionary<string, Style> styles)
    {
        // The node's own label is not included; the search starts at its children.
        if (!node.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array)
        {
            yield break;
        }

        foreach (var child in children.EnumerateArray())
        {
            // Merged with the child's styles, so a label or text id that comes only from a style
            // is seen as well.
            var components = Components(child, StyleNames(child), styles);
            if (components.ContainsKey(nameof(UiLabel)))
            {
                // A negative or fractional number makes TryGetUInt32 return false and the id null,
                // and the label is then judged by its text. A value that is not a number throws.
                uint? id = components.TryGetValue(nameof(languageSwitch), out var ls) && ls.TryGetValue("_eGTIDS", out var v) && v.TryGetUInt32(out var i) ? i : null;
                yield return (id, Value(components, nameof(UiLabel), "text") ?? string.Empty);
            }

            // Goes down through all levels, so a caption wrapped in further nodes still counts for
            // the button.
            foreach (var caption in Captions(child, styles))
            {
                yield return caption;
            }
        }
    }

    /// <summary>
    /// The style may be absent, one name or a list. The order of a list is kept, because Components
    /// lets later styles win.
    /// </summary>
    private static List<string> StyleNames(JsonElement node) =>
        !node.TryGetProperty("style", out var style) ? new List<string>()
        : style.ValueKind == JsonValueKind.Array ? style.EnumerateArray().Select(s => s.GetString() ?? string.Empty).ToList()
        : new List<string> { style.GetString() ?? string.Empty };

    /// <summary>The node's components and values as read: its styles' in order, its own over them.</summary>
    private static Dictionary<string, Dictionary<string, JsonElement>> Components(JsonElement node, List<string> names, IReadOnlyDictionary<string, Style> styles)
    {
        var merged = new Dictionary<string, Dictionary<string, JsonElement>>();
        // Merges value by value: an own sprite replaces the style's sprite and leaves its other
        // image values alone. The entry is made even when there are no values, so that ContainsKey
        // finds a component that lists none.
        void Merge(string type, IEnumerable<KeyValuePair<string, JsonElement>> values)
        {
            if (!merged.TryGetValue(type, out var into))
            {
                merged[type] = into = new Dictionary<string, JsonElement>();
            }

            foreach (var (k, v) in values)
            {
                into[k] = v;
            }
        }

        foreach (var name in names)
        {
            // A name that is not in the style file adds nothing here and raises no finding by
            // itself.
            if (styles.TryGetValue(name, out var s))
            {
                foreach (var (type, values) in s.Components)
                {
                    Merge(type, values);
                }
            }
        }

        // Comes after the styles so that the node's own values overwrite theirs.
        if (node.TryGetProperty("components", out var own) && own.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in own.EnumerateArray())
            {
                var values = c.TryGetProperty("values", out var v) && v.ValueKind == JsonValueKind.Object
                    ? v.EnumerateObject().Select(p => KeyValuePair.Create(p.Name, p.Value))
                    : Enumerable.Empty<KeyValuePair<string, JsonElement>>();
                // The type is required: GetProperty throws for a component without one, while
                // missing values are allowed.
                Merge(c.GetProperty("type").GetString() ?? string.Empty, values);
            }
        }

        return merged;
    }

    /// <summary>
    /// Null when the component or member is missing or the value is not a string, so callers need
    /// no check of the JSON kind.
    /// </summary>
    private static string? Value(Dictionary<string, Dictionary<string, JsonElement>> components, string type, string member) =>
        components.TryGetValue(type, out var values) && values.TryGetValue(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
