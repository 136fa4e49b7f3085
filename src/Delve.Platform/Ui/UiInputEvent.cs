using System.Numerics;

namespace Delve.Platform;

/// <summary>
/// What came in from the screen: a pointer, a key, a text edit or a new screen size. A mouse
/// button other than the primary one names itself in the text ("secondary" or "middle"); a wheel
/// turn carries its steps in the point's y (above 0 away from the player).
/// </summary>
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

    /// <summary>A secondary or middle mouse button went down.</summary>
    ButtonDown,

    /// <summary>A secondary or middle mouse button went up.</summary>
    ButtonUp,

    Wheel,

    /// <summary>
    /// The held pointer is let go without a tap: the browser cancelled it, or the page it was held on
    /// went away or was taken over. The pressed node hears its release; nothing is clicked.
    /// </summary>
    Cancel,
}

/// <summary>The desktop mouse buttons besides the primary one, which is the pointer.</summary>
public enum UiMouseButton
{
    Secondary = 1,
    Middle = 2,
}
