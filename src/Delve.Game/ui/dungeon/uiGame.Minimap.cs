namespace Delve.Game;

/// <summary>The corner minimap of the in-dungeon window and its button to the map window.</summary>
public partial class uiGame
{
    /// <summary>The hero-centred minimap in the corner of the map stage.</summary>
    public uiControlMapView? _uiMinmapView;

    public void OnClickShowMinMap() => uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogMapType);
}
