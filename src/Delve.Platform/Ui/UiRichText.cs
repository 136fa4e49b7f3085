using System.Text;

namespace Delve.Platform;

/// <summary>
/// The label markup: "&lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;", "&lt;size=N&gt;…&lt;/size&gt;", and "&lt;&lt;" for a
/// literal "&lt;". Any other tag is shown as typed.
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

        var result = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '<')
            {
                result.Append(text[i]);
                continue;
            }

            if (i + 1 < text.Length && text[i + 1] == '<')
            {
                result.Append('<');
                i++;
                continue;
            }

            int end = text.IndexOf('>', i);
            if (end > 0 && IsTag(text.AsSpan(i + 1, end - i - 1)))
            {
                i = end;
                continue;
            }

            result.Append('<');
        }

        return result.ToString();
    }

    private static bool IsTag(ReadOnlySpan<char> tag) =>
        tag.StartsWith("color=", StringComparison.Ordinal) || tag.StartsWith("size=", StringComparison.Ordinal)
        || tag.SequenceEqual("/color") || tag.SequenceEqual("/size");
}
