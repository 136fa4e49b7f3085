namespace Delve.Platform;

/// <summary>Draws a world (<see cref="WorldView"/>) in its box; <see cref="world"/> names it to the page.</summary>
public sealed class UiView : UiElement
{
    public string world = string.Empty;

    /// <summary>The world drawn; null draws nothing.</summary>
    public WorldView? state;

    public override string Kind => "view";

    internal override int KindRank => 2;
}
