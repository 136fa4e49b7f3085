using System.Text;

namespace Delve.Platform;

/// <summary>
/// The label markup, read the same way as the page reads it: "&lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;",
/// "&lt;size=N&gt;…&lt;/size&gt;" (N up to three digits), and "&lt;&lt;" for a literal "&lt;". A closing
/// tag with nothing open, and any other tag, is shown as typed.
/// </summary>
public static class UiRichText
{
    /// <summary>The text with every "&lt;" doubled, so that no tag in it applies.</summary>
    public static string Escape(string text) => text.Contains('<') ? text.Replace("<", "<<", StringComparison.Ordinal) : text;

    /// <summary>The text as shown: tags taken off, "&lt;&lt;" as "&lt;".</summary>
    public static string Plain(string text)
    {
        if (!text.Contains('<'))
        {
            return text;
        }

        var shown = new List<UiShownChar>(text.Length);
        Shown(text, 0, shown);
        var result = new StringBuilder(shown.Count);
        foreach (var c in shown)
        {
            result.Append(c.Char);
        }

        return result.ToString();
    }

    /// <summary>
    /// Fills the list (cleared first) with the shown characters of the text and the size each is
    /// drawn at; a size tag below <paramref name="floor"/> is drawn at the floor.
    /// </summary>
    public static void Shown(string text, int size, List<UiShownChar> into, int floor = 0)
    {
        into.Clear();
        var sizes = new Stack<int>();
        int colours = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int current = sizes.Count > 0 ? sizes.Peek() : size;
            char c = text[i];
            if (c != '<')
            {
                into.Add(new UiShownChar(i, 1, c, current));
                continue;
            }

            if (i + 1 < text.Length && text[i + 1] == '<')
            {
                into.Add(new UiShownChar(i, 2, '<', current));
                i++;
                continue;
            }

            int end = text.IndexOf('>', i);
            var tag = end > 0 ? text.AsSpan(i + 1, end - i - 1) : ReadOnlySpan<char>.Empty;
            if (IsColour(tag))
            {
                colours++;
            }
            else if (tag.StartsWith("size=") && tag.Length is > 5 and <= 8 && IsDigits(tag[5..]))
            {
                sizes.Push(Math.Max(int.Parse(tag[5..], System.Globalization.CultureInfo.InvariantCulture), floor));
            }
            else if (tag.SequenceEqual("/color") && colours > 0)
            {
                colours--;
            }
            else if (tag.SequenceEqual("/size") && sizes.Count > 0)
            {
                sizes.Pop();
            }
            else
            {
                into.Add(new UiShownChar(i, 1, c, current));
                continue;
            }

            i = end;
        }
    }

    private static bool IsColour(ReadOnlySpan<char> tag)
    {
        if (!tag.StartsWith("color=#") || tag.Length is < 13 or > 15)
        {
            return false;
        }

        foreach (var c in tag[7..])
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsDigits(ReadOnlySpan<char> value)
    {
        foreach (var c in value)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
