namespace Delve.Game;

/// <summary>The map's answers to the hero reaching blocks and teleporting; the hero's walking completes them.</summary>
public partial class GameMap
{
    /// <summary>The hero arrives on block (x, y).</summary>
    public virtual void OnReachBlock(int x, int y)
    {
    }

    /// <summary>Moves the hero to the first block of a function.</summary>
    public virtual void TransportTo(eBlockFuncType funcType)
    {
    }

    /// <summary>The dungeon window redraws its minimap.</summary>
    public virtual void UpdateMiniMapView()
    {
    }
}
