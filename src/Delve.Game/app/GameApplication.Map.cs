using Delve.Platform;

namespace Delve.Game;

/// <summary>The current dungeon level and the dungeon's calls into the run transitions.</summary>
public partial class GameApplication
{
    private GameMap? _gameMap;

    /// <summary>The dungeon level being played, or null outside one.</summary>
    public GameMap? GetGameMap() => _gameMap;

    /// <summary>Makes a level the current one (null: none).</summary>
    internal void SetGameMap(GameMap? map) => _gameMap = map;

    /// <summary>
    /// The save record of the current level while one has started loading; null otherwise, so the
    /// save keeps the record it holds.
    /// </summary>
    private string? PackLiveMapRecord()
    {
        var map = _gameMap;
        return map == null || map.GetMapLevelID() == 0 ? null : map.PackToJsonData();
    }

    /// <summary>The arena's spawn point of that name, or null.</summary>
    public SceneNode? GetFightScenePoint(string name) => _gameMap?._fightScene?.FindDeep(name);

    // The run transitions complete these.

    /// <summary>A breakable thing was struck: its drop and its "open" follow a moment later.</summary>
    public virtual void InvokeBreakThingAnim(GameMapBlock block)
    {
    }

    /// <summary>The hero meets the monsters of a block.</summary>
    public virtual void EnterFighting(GameMapBlock block)
    {
    }

    /// <summary>The fight of the current block ends, won or not.</summary>
    public virtual void LeaveFighting(bool bWin)
    {
    }
}
