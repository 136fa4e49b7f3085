using System.Text.Json;

namespace Delve.Platform;

/// <summary>
/// Reads JSON names and strings that may not be valid text (a lone surrogate), which the parser
/// accepts but throws on when asked for the text.
/// </summary>
public static class JsonText
{
    /// <summary>A member's name; false when it is not valid text.</summary>
    public static bool TryName(JsonProperty member, out string name)
    {
        try
        {
            name = member.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = string.Empty;
            return false;
        }
    }

    /// <summary>A string's text (empty for a JSON null); false when it is not valid text.</summary>
    public static bool TryText(JsonElement element, out string text)
    {
        try
        {
            text = element.GetString() ?? string.Empty;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = string.Empty;
            return false;
        }
    }
}
