using System.Globalization;

namespace Delve.Game;

/// <summary>Fills the "{0}" places of a table text; a text with broken places is logged and shown as it stands.</summary>
public static class TextFormat
{
    public static string Apply(string template, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, args);
        }
        catch (FormatException)
        {
            DataManager.LogError("Text with broken placeholders: " + template);
            return template;
        }
    }
}
