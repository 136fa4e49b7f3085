using System.Text.Json;
using Delve.Platform;

namespace Delve.Game;

/// <summary>One value of a named style in <c>content/ui/styles.json</c>, as code reads it.</summary>
internal static class StyleValues
{
    /// <summary>The member's value in the style's component of that type; false when the sheet, style, component or member is missing.</summary>
    public static bool TryGet(string style, string type, string member, out JsonElement value)
    {
        value = default;
        return GameContext.Current?.Runtime.Assets.Templates.Styles is { } styles && TryGet(styles, style, type, member, out value);
    }

    public static bool TryGet(TemplateStyles styles, string style, string type, string member, out JsonElement value)
    {
        value = default;
        return styles.TryGet(style, out var components) && components.FirstOrDefault(c => c.Type == type) is { } component
            && component.Values.TryGetValue(member, out value);
    }
}
