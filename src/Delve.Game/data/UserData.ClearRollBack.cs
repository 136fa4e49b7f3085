namespace Delve.Game;

public partial class UserData
{
    /// <summary>The run is over: the dungeon-entry snapshot and the map record go.</summary>
    public void ClearRollBack()
    {
        _playerdatarollback = string.Empty;
        _mapdata = string.Empty;
    }
}
