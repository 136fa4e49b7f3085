using System.Numerics;

namespace Delve.Platform;

/// <summary>What came in from the screen: a pointer, a key, a text edit or a new screen size.</summary>
public readonly record struct UiInputEvent(UiInputKind Kind, Vector2 Point, string Text = "");

public enum UiInputKind
{
    Down,
    Move,
    Up,
    Key,
    Text,
    Resize,

    /// <summary>The app went to the background (text "hidden") or came back ("visible").</summary>
    Visibility,
}
