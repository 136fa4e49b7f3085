namespace Delve.Platform;

/// <summary>Draws a world (<see cref="WorldView"/>) in its box; <see cref="world"/> names it to the page.</summary>
public sealed class UiView : UiElement
{
    public string world = string.Empty;

    /// <summary>How the page draws the world: empty for the normal view, "minimap" for the explored cells from above.</summary>
    public string mode = string.Empty;
    /// <summary>The world drawn; null draws nothing.</summary>
    public WorldView? state;

    public override string Kind => "view";

    internal override int KindRank => 2;
}
