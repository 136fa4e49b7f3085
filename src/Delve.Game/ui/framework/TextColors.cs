using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The text colours code gives labels, read from the named styles of <c>content/ui/styles.json</c>
/// (the label colour of "text.dim", the outline colour of "text.outline", …), so that every
/// screen's colours are mended in one place and measured in the gallery. A style that is missing
/// gives the colour written here.
/// </summary>
public static class TextColors
{
    /// <summary>A caption of a reward that can be claimed now, on its green button.</summary>
    public const string LiveStyle = "text.live";

    /// <summary>A caption of a control that takes no taps, or of a thing out of reach.</summary>
    public const string DimStyle = "text.dim";

    /// <summary>A caption that says something is lacking ("Short of materials").</summary>
    public const string ShortStyle = "text.short";

    /// <summary>A count or cost the hero cannot pay.</summary>
    public const string BadStyle = "text.bad";

    /// <summary>The dark outline of text over pictures, bars and the world.</summary>
    public const string OutlineStyle = "text.outline";

    private static readonly ConditionalWeakTable<TemplateStyles, Dictionary<string, Vector4>> Read = new();

    public static Vector4 Live => Label(LiveStyle, new Vector4(1f, 0.9f, 0.69f, 1f));

    public static Vector4 Dim => Label(DimStyle, new Vector4(0.78f, 0.78f, 0.8f, 1f));

    public static Vector4 Short => Label(ShortStyle, new Vector4(1f, 0.69f, 0.63f, 1f));

    public static Vector4 Bad => Label(BadStyle, new Vector4(1f, 0.42f, 0.42f, 1f));

    public static Vector4 Outline => Value(OutlineStyle, "outlineColor", new Vector4(0.08f, 0.07f, 0.11f, 1f));

    /// <summary>The rich-text tag that colours a run as the style's label colour: "&lt;color=#ff6b6b&gt;".</summary>
    public static string Tag(Vector4 color) =>
        "<color=#" + Hex(color.X) + Hex(color.Y) + Hex(color.Z) + ">";

    /// <summary>The label colour of a style, or the fallback.</summary>
    public static Vector4 Label(string style, Vector4 fallback) => Value(style, "color", fallback);

    private static Vector4 Value(string style, string member, Vector4 fallback)
    {
        if (GameContext.Current?.Runtime.Assets.Templates.Styles is not { } styles)
        {
            return fallback;
        }

        var known = Read.GetOrCreateValue(styles);
        lock (known)
        {
            string key = style + "/" + member;
            if (!known.TryGetValue(key, out var color))
            {
                color = known[key] = Find(styles, style, member) ?? fallback;
            }

            return color;
        }
    }

    private static Vector4? Find(TemplateStyles styles, string style, string member)
    {
        if (!styles.TryGet(style, out var components) || components.FirstOrDefault(c => c.Type == nameof(UiLabel)) is not { } label
            || !label.Values.TryGetValue(member, out var value) || value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 4)
        {
            return null;
        }

        var v = value.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number ? e.GetSingle() : float.NaN).ToArray();
        return v.Any(float.IsNaN) ? null : new Vector4(v[0], v[1], v[2], v[3]);
    }

    private static string Hex(float channel) =>
        ((int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f)).ToString("x2", CultureInfo.InvariantCulture);
}
