using System.Text;

namespace Delve.Platform;

/// <summary>
/// A label's text broken into the lines drawn in its box: "\n" starts a line; with wrapping, a line
/// that would pass the box's width breaks at its last space or hyphen, or between two CJK characters
/// (closing punctuation stays with the character before it), or, only for a word wider than the line,
/// before the character that does not fit. Lines below the box's height are not drawn (the first
/// always is); when some are left out, the last drawn line ends in "…" within the box's width.
/// No size, a size tag's included, is below the readable minimum. With best fit, the size is the
/// largest from the maximum down to the minimum (never below the readable one) at which every line
/// fits and no word is broken; failing that, the minimum. The lines stand centred one under another.
/// </summary>
public sealed class UiTextLayout
{
    /// <summary>The mark that ends the last drawn line when lines are left out.</summary>
    public const char Ellipsis = '\u2026';

    private readonly List<UiShownChar> _shown;
    private readonly List<UiTextLine> _lines;

    private UiTextLayout(string text, int size, int readableMin, List<UiShownChar> shown, List<UiTextLine> lines, int drawn, bool fits, bool cut)
    {
        Text = text;
        Size = size;
        ReadableMin = readableMin;
        _shown = shown;
        _lines = lines;
        Drawn = drawn;
        Fits = fits;
        Cut = cut;
        BreaksInsideWord = lines.Take(drawn).Any(l => l.BrokeInWord);
        Spans = OneWholeLine() ? default : new UiTextLines(SpanValues());
    }

    /// <summary>The text laid out, with its markup.</summary>
    public string Text { get; }

    /// <summary>Whether the text has a size tag ("&lt;size=").</summary>
    internal bool HasSizeTag => _hasSizeTag ??= Text.Contains("<size=", StringComparison.Ordinal);

    private bool? _hasSizeTag;

    /// <summary>The font size drawn, in the label's own pixels: best fit's choice, else the label's, never below <see cref="ReadableMin"/>.</summary>
    public int Size { get; }

    /// <summary>The readable minimum the text was laid out with (0: none); size tags below it are drawn at it.</summary>
    public int ReadableMin { get; }

    /// <summary>Every line of the text, drawn or not.</summary>
    public IReadOnlyList<UiTextLine> Lines => _lines;

    /// <summary>How many lines, from the first, are drawn.</summary>
    public int Drawn { get; }

    /// <summary>Whether every line is drawn within the box's height and (without wrapping) width, at <see cref="Size"/>.</summary>
    public bool Fits { get; }

    /// <summary>Whether lines were left out, so that the last drawn line ends in <see cref="Ellipsis"/>.</summary>
    public bool Cut { get; }

    /// <summary>Whether a drawn line ends inside a word (<see cref="UiTextLine.BrokeInWord"/>): a word wider than the box at <see cref="Size"/>.</summary>
    public bool BreaksInsideWord { get; }

    /// <summary>The drawn lines for the page; empty when the whole text is one line in the middle of the box.</summary>
    public UiTextLines Spans { get; }

    /// <summary>The shown text of a line, as drawn: the last drawn line of a cut text ends in <see cref="Ellipsis"/>.</summary>
    public string LineText(int line)
    {
        var l = _lines[line];
        var text = new StringBuilder(l.Last - l.First + 1);
        for (int i = l.First; i < l.Last; i++)
        {
            text.Append(_shown[i].Char);
        }

        if (Cut && line == Drawn - 1)
        {
            text.Append(Ellipsis);
        }

        return text.ToString();
    }

    /// <summary>
    /// Lays the text out in a box (a width or height of 0 or less does not limit) at a font size
    /// or, with best fit, at the largest size from <paramref name="fitMax"/> down to
    /// <paramref name="fitMin"/> at which it fits without breaking a word. No size is below
    /// <paramref name="readableMin"/> (0: no minimum).
    /// </summary>
    public static UiTextLayout Lay(
        string text, UiFontWidths font, int fontSize, float width, float height, bool wrap, float lineSpacing, bool bestFit = false, int fitMin = 0, int fitMax = 0, int readableMin = 0)
    {
        int floor = Math.Max(readableMin, 0);
        int top = Math.Max(bestFit && fitMax > 0 ? fitMax : fontSize, floor);
        int bottom = bestFit ? Math.Min(Math.Max(Math.Max(fitMin, floor), 1), top) : top;
        for (int size = top; size > bottom; size--)
        {
            var layout = LayAt(text, font, size, floor, width, height, wrap, lineSpacing);
            if (layout.Fits && !layout.BreaksInsideWord)
            {
                return layout;
            }
        }

        return LayAt(text, font, bottom, floor, width, height, wrap, lineSpacing);
    }

    private static UiTextLayout LayAt(string text, UiFontWidths font, int size, int floor, float width, float height, bool wrap, float lineSpacing)
    {
        var shown = new List<UiShownChar>(text.Length);
        UiRichText.Shown(text, size, shown, floor);
        float breakWidth = wrap && width > 0f ? width : float.PositiveInfinity;
        var lines = new List<UiTextLine>();
        var advances = new float[shown.Count];
        for (int i = 0; i < shown.Count; i++)
        {
            advances[i] = font.Advance(shown[i].Char) * shown[i].Size;
        }

        int start = 0;
        float lineWidth = 0f;
        int breakAt = -1, resumeAt = -1;
        float widthAtBreak = 0f;
        for (int i = 0; i < shown.Count; i++)
        {
            char c = shown[i].Char;
            if (c == '\n')
            {
                lines.Add(Line(start, i, lineWidth));
                start = i + 1;
                lineWidth = 0f;
                breakAt = -1;
                continue;
            }

            if (c == ' ')
            {
                if (i > start && shown[i - 1].Char != ' ')
                {
                    (breakAt, widthAtBreak) = (i, lineWidth);
                }

                resumeAt = i + 1;
                lineWidth += advances[i];
                continue;
            }

            bool wide = IsWide(c);
            bool closing = IsClosing(c);
            if (wide && !closing && i > start)
            {
                (breakAt, widthAtBreak, resumeAt) = (i, lineWidth, i);
            }

            // Closing punctuation that runs past the line takes its word down to the next when a space
            // comes before the word; after a CJK character, or in a word alone on its line, it hangs.
            bool overflows = lineWidth + advances[i] > breakWidth && i > start && !char.IsLowSurrogate(c);
            if (overflows && (!closing || (breakAt > start && breakAt < i)))
            {
                if (breakAt > start)
                {
                    lines.Add(Line(start, breakAt, widthAtBreak));
                    start = resumeAt;
                    lineWidth = Sum(advances, start, i);
                }

                if (!closing && lineWidth + advances[i] > breakWidth && i > start)
                {
                    lines.Add(Line(start, i, lineWidth) with { BrokeInWord = true });
                    start = i;
                    lineWidth = 0f;
                }

                breakAt = -1;
            }

            lineWidth += advances[i];
            if (wide || (IsHyphen(c) && i > start && shown[i - 1].Char != ' ' && i + 1 < shown.Count && char.IsLetterOrDigit(shown[i + 1].Char)))
            {
                (breakAt, widthAtBreak, resumeAt) = (i + 1, lineWidth, i + 1);
            }
        }

        lines.Add(Line(start, shown.Count, lineWidth));

        float lineHeight = font.LineHeight * (lineSpacing > 0f ? lineSpacing : 1f);
        float total = 0f;
        int drawn = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            float h = LargestSize(shown, lines[l], size) * lineHeight;
            lines[l] = lines[l] with { Height = h };
            if (l == 0 || height <= 0f || total + h <= height + 0.01f)
            {
                total += h;
                drawn = l + 1;
            }
            else
            {
                break;
            }
        }

        bool cut = drawn < lines.Count;
        if (cut)
        {
            lines[drawn - 1] = EndInEllipsis(lines[drawn - 1], shown, advances, font, size, breakWidth);
        }

        float y = ((height > 0f ? height : 0f) - total) / 2f;
        for (int l = 0; l < drawn; l++)
        {
            lines[l] = lines[l] with { Middle = y + lines[l].Height / 2f };
            y += lines[l].Height;
        }

        bool fits = drawn == lines.Count && (height <= 0f || total <= height + 0.01f)
            && (wrap || width <= 0f || lines.TrueForAll(l => l.Width <= width + 0.01f));
        return new UiTextLayout(text, size, floor, shown, lines, drawn, fits, cut);
    }

    /// <summary>The line shortened (trailing spaces too) until it and an ellipsis at its last character's size fit the width.</summary>
    private static UiTextLine EndInEllipsis(UiTextLine line, List<UiShownChar> shown, float[] advances, UiFontWidths font, int size, float width)
    {
        int last = line.Last;
        float lineWidth = line.Width;
        float Mark() => font.Advance(Ellipsis) * (last > line.First ? shown[last - 1].Size : size);
        while (last > line.First && (lineWidth + Mark() > width + 0.01f || shown[last - 1].Char == ' '))
        {
            last--;
            lineWidth -= advances[last];
            if (last > line.First && char.IsLowSurrogate(shown[last].Char))
            {
                last--;
                lineWidth -= advances[last];
            }
        }

        return line with { Last = last, Width = lineWidth + Mark(), BrokeInWord = false };
    }

    private static UiTextLine Line(int first, int last, float width) => new(first, last, width, 0f, 0f);

    private static float Sum(float[] advances, int from, int to)
    {
        float sum = 0f;
        for (int i = from; i < to; i++)
        {
            sum += advances[i];
        }

        return sum;
    }

    private static int LargestSize(List<UiShownChar> shown, UiTextLine line, int size)
    {
        int largest = line.First < line.Last ? 0 : size;
        for (int i = line.First; i < line.Last; i++)
        {
            largest = Math.Max(largest, shown[i].Size);
        }

        return largest;
    }

    /// <summary>Characters between which a line may break: CJK ideographs, kana, Hangul, CJK and full-width punctuation.</summary>
    private static bool IsWide(char c) =>
        c is >= '\u2e80' and <= '\u9fff' or >= '\uac00' and <= '\ud7a3' or >= '\uf900' and <= '\ufaff' or >= '\ufe30' and <= '\ufe4f' or >= '\uff01' and <= '\uff60';

    /// <summary>Hyphens after which a line may break.</summary>
    private static bool IsHyphen(char c) => c is '-' or '\u2010';

    /// <summary>Punctuation that never starts a line.</summary>
    private static bool IsClosing(char c) => "、。，．：；！？）」』》〉】〕…”’,.;:!?)".Contains(c);

    private bool OneWholeLine() =>
        _lines.Count == 1 && _lines[0].First == 0 && _lines[0].Last == _shown.Count;

    private int[] SpanValues()
    {
        var values = new int[Drawn * 3];
        for (int l = 0; l < Drawn; l++)
        {
            var line = _lines[l];
            int start = line.First < line.Last ? _shown[line.First].Index : line.First < _shown.Count ? _shown[line.First].Index : Text.Length;
            int end = line.First < line.Last ? _shown[line.Last - 1].Index + _shown[line.Last - 1].Length : start;
            values[l * 3] = start;
            values[l * 3 + 1] = end;
            values[l * 3 + 2] = (int)MathF.Round(line.Middle * 10f);
        }

        return values;
    }
}
