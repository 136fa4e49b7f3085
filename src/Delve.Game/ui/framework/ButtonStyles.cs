using System.Text.Json;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The button looks by meaning, named in <c>content/ui/styles.json</c>: every close, cancel,
/// confirm and destroy button of every window wears its one style, and code that turns a button
/// into one of them at run time gives it the style's face from here.
/// </summary>
public static class ButtonStyles
{
    public const string Close = "button.close";
    public const string Cancel = "button.cancel";
    public const string Confirm = "button.confirm";
    public const string Destroy = "button.destroy";

    /// <summary>The main action that is none of those (green).</summary>
    public const string Primary = "button.primary";

    /// <summary>The face sprite of a button style, or the one written here when the sheet lacks it.</summary>
    public static string Face(string style) =>
        StyleValues.TryGet(style, nameof(UiImage), "sprite", out var sprite) && sprite.ValueKind == JsonValueKind.String && sprite.GetString() is { Length: > 0 } name
            ? name
            : style switch
            {
                Close or Cancel => "button/blue",
                Destroy => "button/red",
                _ => "button/green",
            };

    /// <summary>Gives the button node the face of the style.</summary>
    public static void Wear(SceneNode? button, string style)
    {
        if (button?.GetComponent<UiImage>() is { } face)
        {
            face.sprite = Face(style);
        }
    }
}
