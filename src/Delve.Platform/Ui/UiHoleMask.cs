using System.Numerics;

namespace Delve.Platform;

/// <summary>
/// A dim layer with a rectangular hole over a focus node. It takes pointers on its whole box;
/// with pass-through on, points inside the hole go on to what lies below.
/// </summary>
public sealed class UiHoleMask : UiElement
{
    /// <summary>The colour of the dimmed area.</summary>
    public Vector4 color = new(0f, 0f, 0f, 0.75f);

    /// <summary>Whether points inside the hole reach the nodes below.</summary>
    public bool passThrough;

    /// <summary>The node the hole lies over; null: no hole.</summary>
    public SceneNode? focus { get; private set; }

    /// <summary>The hole in reference pixels, taken from the focus's box at each layout, so it follows the focus while it moves or scales.</summary>
    public UiBox hole { get; internal set; }

    public override string Kind => "holemask";

    public void SetFocus(SceneNode? node)
    {
        focus = node;
        if (node == null)
        {
            hole = default;
        }
    }

    /// <summary>Whether the mask lets the point through to what lies below.</summary>
    public bool LetsThrough(Vector2 point) => passThrough && focus != null && hole.Contains(point);
}
