namespace Delve.Game;

/// <summary>One cell of the map's walkability grid.</summary>
public sealed class MyPathNode
{
    public int X { get; set; }

    public int Y { get; set; }

    public bool IsWall { get; set; }

    /// <summary>The search's walkability question; the context is not used.</summary>
    public bool IsWalkable(object? inContext) => !IsWall;
}
