using System.Numerics;

namespace Delve.Platform;

/// <summary>
/// A text with rich-text colour and size tags, a font size, alignment and an optional outline. It
/// wraps inside its box (unless <see cref="wrap"/> is off), starts a line at "\n", draws only the
/// lines that fit and, with best fit, shrinks the size until the text fits, down to a readable
/// minimum. It does not take pointers unless set.
/// </summary>
public sealed class UiLabel : UiElement
{
    /// <summary>The smallest size best fit shrinks to unless a label says otherwise (never below the screen's readable minimum).</summary>
    public const int DefaultBestFitMin = 16;

    public string text = string.Empty;
    public int fontSize = 28;
    public Vector4 color = Vector4.One;

    /// <summary>"left", "center" or "right".</summary>
    public string alignment = "center";
    public bool outline;
    public Vector4 outlineColor = new(0f, 0f, 0f, 1f);
    public bool bestFit;

    /// <summary>The smallest size best fit may choose (never above the largest).</summary>
    public int bestFitMin = DefaultBestFitMin;

    /// <summary>The largest size best fit may choose; 0: the font size.</summary>
    public int bestFitMax;

    /// <summary>Line height as a multiple of the font's.</summary>
    public float lineSpacing = 1f;

    /// <summary>Whether lines wrap at the box's width; without, each line runs on past the box's sides.</summary>
    public bool wrap = true;

    /// <summary>The font family; empty for the page's default.</summary>
    public string font = string.Empty;

    /// <summary>A summary line whose whole text is a tap away: cutting it with "…" is expected, not a fault.</summary>
    public bool summary;

    private UiTextLayout? _layout;
    private (string Text, int Size, string Font, bool Wrap, bool Fit, int Min, int Max, float Spacing, float Width, float Height, int Readable) _layoutKey;

    public UiLabel() => raycastTarget = false;

    public override string Kind => "label";

    internal override int KindRank => 1;

    /// <summary>
    /// The text laid out in a box of that size in the label's own (unscaled) pixels, no size below
    /// <paramref name="readableMin"/> (<see cref="UiSystem.ReadableMinimum"/> when the frame is sent); kept while nothing changes.
    /// </summary>
    public UiTextLayout Layout(float width, float height, int readableMin = 0)
    {
        var key = (text, fontSize, font, wrap, bestFit, bestFitMin, bestFitMax, lineSpacing, width, height, readableMin);
        if (_layout == null || key != _layoutKey)
        {
            _layout = UiTextLayout.Lay(text, UiFontWidths.For(font), fontSize, width, height, wrap, lineSpacing, bestFit, bestFitMin, bestFitMax, readableMin);
            _layoutKey = key;
        }

        return _layout;
    }

    /// <summary>
    /// The layout made last, if any: after a frame is captured, the one the page draws (its size,
    /// lines, whether it fits, was cut or breaks inside a word).
    /// </summary>
    public UiTextLayout? LastLayout => _layout;

    /// <summary>The width the text would take on one line at its font size, from the font's width table.</summary>
    public float PreferredWidth() => UiFontWidths.For(font).Measure(UiRichText.Plain(text), fontSize);

    /// <summary>Sets a player's or server's text so that tags in it show as typed.</summary>
    public void SetPlainText(string value) => text = UiRichText.Escape(value);
}
