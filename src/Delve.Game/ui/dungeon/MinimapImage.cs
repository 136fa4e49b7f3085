using System.Numerics;

namespace Delve.Game;

/// <summary>One image of a minimap redraw: its cell, sprite, opacity, layer (0 floor, 1 icons, 2 fog edges) and place before the rotation.</summary>
public readonly record struct MinimapImage(int X, int Y, string Sprite, float Alpha, int Layer, Vector2 Position)
{
    /// <summary>The image's name while shown: "mmb_" + cell x + "_" + cell y.</summary>
    public string Name => "mmb_" + X.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + Y.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
