using System.Numerics;

namespace Delve.Platform;

/// <summary>Draws a world (<see cref="WorldView"/>) in its box; <see cref="world"/> names it to the page.</summary>
public sealed class UiView : UiElement
{
    public string world = string.Empty;

    /// <summary>How the page draws the view: empty for the world seen through its projection, "minimap" for the cell pictures (<see cref="images"/>) from above.</summary>
    public string mode = string.Empty;
    /// <summary>The world drawn; null draws nothing.</summary>
    public WorldView? state;

    /// <summary>From above: pictures on cells, named to the page by <see cref="world"/>, drawn instead of a world's grid.</summary>
    public CellImages? images;

    /// <summary>From above: the cell drawn at the box's middle; null for the grid's middle.</summary>
    public Vector2? focusCell;

    /// <summary>From above: the cells each side of the focus cell that the view holds; 0 for the whole grid.</summary>
    public int halfCells;

    /// <summary>From above: reference pixels per cell; 0 fits the drawn cells to the box.</summary>
    public float cellPixels;

    /// <summary>From above with no pixels per cell: the width and height in cells, about the focus, that the turned drawing fits to the box; zero for the whole grid.</summary>
    public Vector2 fitCells;

    /// <summary>From above: the turn of the drawing in degrees, counter-clockwise.</summary>
    public float turn;

    public override string Kind => "view";

    internal override int KindRank => 2;
}
