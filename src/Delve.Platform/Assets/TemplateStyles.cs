using System.Text.Json;

namespace Delve.Platform;

/// <summary>
/// Named looks for templates, read from a style sheet:
/// <code>
/// { "button.primary": { "UiImage": { "sprite": "button/green" }, "UiButton": {} },
///   "label.button": { "UiLabel": { "fontSize": 30, "bestFit": true } } }
/// </code>
/// Each style gives values by component type; a node that names it gets those components and
/// values beneath its own. What cannot be read is logged and left out.
/// </summary>
public sealed class TemplateStyles
{
    private readonly Dictionary<string, List<TemplateStyleComponent>> _styles;

    private TemplateStyles(Dictionary<string, List<TemplateStyleComponent>> styles) => _styles = styles;

    /// <summary>A sheet with no styles.</summary>
    public static TemplateStyles None { get; } = new(new Dictionary<string, List<TemplateStyleComponent>>(StringComparer.Ordinal));

    public int Count => _styles.Count;

    public IEnumerable<string> Names => _styles.Keys;

    /// <summary>The components of a style in the sheet's order; false when there is no such style.</summary>
    public bool TryGet(string name, out IReadOnlyList<TemplateStyleComponent> components)
    {
        var found = _styles.TryGetValue(name, out var list);
        components = found ? list! : Array.Empty<TemplateStyleComponent>();
        return found;
    }

    /// <summary>The styles of a sheet's text; <see cref="None"/> when it is not a JSON object.</summary>
    public static TemplateStyles Read(string json, string sourceName, PlatformLog log)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = document.RootElement.Clone();
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            log.Error($"Style sheet '{sourceName}' is not valid JSON ({ex.Message}); templates are read without styles.");
            return None;
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            log.Error($"Style sheet '{sourceName}' is not an object of styles; templates are read without styles.");
            return None;
        }

        var styles = new Dictionary<string, List<TemplateStyleComponent>>(StringComparer.Ordinal);
        foreach (var style in root.EnumerateObject())
        {
            if (!JsonText.TryName(style, out var name))
            {
                log.Error($"Style sheet '{sourceName}': a style name is not valid text; the style is skipped.");
                continue;
            }

            if (style.Value.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Style sheet '{sourceName}': style '{name}' is not an object of component types; it is skipped.");
                continue;
            }

            var components = new List<TemplateStyleComponent>();
            foreach (var component in style.Value.EnumerateObject())
            {
                if (!JsonText.TryName(component, out var type) || component.Value.ValueKind != JsonValueKind.Object)
                {
                    log.Error($"Style sheet '{sourceName}': style '{name}' has a component that is not a type name with an object of values; it is skipped.");
                    continue;
                }

                var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
                foreach (var value in component.Value.EnumerateObject())
                {
                    if (JsonText.TryName(value, out var member))
                    {
                        values[member] = value.Value;
                    }
                    else
                    {
                        log.Error($"Style sheet '{sourceName}': a member name in style '{name}' is not valid text; the member is skipped.");
                    }
                }

                components.RemoveAll(c => c.Type == type);
                components.Add(new TemplateStyleComponent(type, values));
            }

            styles[name] = components;
        }

        return new TemplateStyles(styles);
    }
}
