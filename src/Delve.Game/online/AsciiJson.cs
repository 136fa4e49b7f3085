using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>
/// Writes JSON as pure ASCII: the quote, the backslash and control characters take their usual
/// escapes, every other character outside 0x20..0x7E is written as \uXXXX, and nothing else is
/// escaped. Client and server share it.
/// </summary>
public static class AsciiJson
{
    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The compact ASCII text of a JSON value, keys in their insertion order.</summary>
    public static string Write(JsonNode node) => ToAscii(node.ToJsonString(Relaxed));

    /// <summary>The ASCII text's bytes, ready to scramble.</summary>
    public static byte[] WriteBytes(JsonNode node) => Encoding.ASCII.GetBytes(Write(node));

    /// <summary>Rewrites the characters of a relaxed JSON text that fall outside 0x20..0x7E as \u escapes.</summary>
    internal static string ToAscii(string json)
    {
        int first = -1;
        for (int i = 0; i < json.Length; i++)
        {
            if (json[i] > '\u007e')
            {
                first = i;
                break;
            }
        }

        if (first < 0)
        {
            return json;
        }

        var text = new StringBuilder(json.Length + 16);
        text.Append(json, 0, first);
        for (int i = first; i < json.Length; i++)
        {
            var c = json[i];
            if (c > '\u007e')
            {
                // Characters outside strings are ASCII in any JSON text, so these all sit inside strings.
                text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append(c);
            }
        }

        return text.ToString();
    }
}
