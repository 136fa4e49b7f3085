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
    /// <summary>The warm caption of a button that can be used now (a reward to claim, a draw, a pet to follow).</summary>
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

    public static Vector4 Dim => Label(DimStyle, new Vector4(0.82f, 0.82f, 0.84f, 1f));

    public static Vector4 Short => Label(ShortStyle, new Vector4(1f, 0.8f, 0.76f, 1f));

    public static Vector4 Bad => Label(BadStyle, new Vector4(1f, 0.42f, 0.42f, 1f));

    public static Vector4 Outline => Value(OutlineStyle, "outlineColor", new Vector4(0.08f, 0.07f, 0.11f, 1f));

    /// <summary>The least relative luminance of coloured text on a dark panel: it then reads at 4.5:1 on the dialog's face.</summary>
    public const float PanelTextLuminance = 0.3f;

    /// <summary>
    /// A colour (an item grade's) as text on a dark panel shows it: as it is when it reads there,
    /// else mixed with white just enough to.
    /// </summary>
    public static Vector4 OnPanel(Vector4 color)
    {
        if (Luminance(color) >= PanelTextLuminance)
        {
            return color;
        }

        float low = 0f, high = 1f;
        for (int i = 0; i < 16; i++)
        {
            float mid = (low + high) / 2f;
            if (Luminance(Mix(color, mid)) >= PanelTextLuminance)
            {
                high = mid;
            }
            else
            {
                low = mid;
            }
        }

        return Mix(color, high);
    }

    /// <summary>The relative luminance of a colour's red, green and blue.</summary>
    public static float Luminance(Vector4 c) => (0.2126f * Linear(c.X)) + (0.7152f * Linear(c.Y)) + (0.0722f * Linear(c.Z));

    private static float Linear(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    private static Vector4 Mix(Vector4 c, float t) => new(c.X + ((1f - c.X) * t), c.Y + ((1f - c.Y) * t), c.Z + ((1f - c.Z) * t), c.W);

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
        if (!StyleValues.TryGet(styles, style, nameof(UiLabel), member, out var value) || value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 4)
        {
            return null;
        }

        var v = value.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number ? e.GetSingle() : float.NaN).ToArray();
        return v.Any(float.IsNaN) ? null : new Vector4(v[0], v[1], v[2], v[3]);
    }

    private static string Hex(float channel) =>
        ((int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f)).ToString("x2", CultureInfo.InvariantCulture);
}
