namespace Delve.Game;

/// <summary>The corner minimap of the in-dungeon window.</summary>
public partial class uiGame
{
    /// <summary>The hero-centred minimap in the corner of the map stage.</summary>
    public uiControlMapView? _uiMinmapView;
}
