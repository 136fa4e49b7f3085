using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The current dungeon level and the fight being fought on it.</summary>
public partial class GameApplication
{
    private GameMap? _gameMap;
    private GameMapBlock? _currentFightingBlock;
    private Vector3 _vecPreFightMapPosition;
    private Vector3 _vecPreFightEulerAngles;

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

    /// <summary>The block whose monsters are being fought, or null.</summary>
    public GameMapBlock? GetCurrentFightingBlock() => _currentFightingBlock;

    /// <summary>True while a map fight is on.</summary>
    public bool IsFightStatus() => _currentFightingBlock != null;

    /// <summary>The arena's child of that name under its "SCENE", or null.</summary>
    public SceneNode? GetFightScenePoint(string name) => _gameMap?._fightScene?.FindDeep(name);

    /// <summary>The hero's scale in the fight arena.</summary>
    public const float FightHeroScale = 1.3f;

    public const string FightSpawnPointName = "SpawnPoint(Player)";

    /// <summary>Seconds from striking a breakable thing to its drop and opening.</summary>
    public const float BreakThingDelay = 0.35f;

    private GameMapBlock? _blockBreakThing;

    /// <summary>The hero meets the monsters of a block: the map gives way to the arena, where they are spawned.</summary>
    public virtual void EnterFighting(GameMapBlock block)
    {
        var hero = _player;
        var map = _gameMap;
        _currentFightingBlock = block;
        _vecPreFightMapPosition = hero?.GetPosition() ?? System.Numerics.Vector3.Zero;
        _vecPreFightEulerAngles = hero?.GetEulerAngles() ?? System.Numerics.Vector3.Zero;
        ShowMapOrArena(map, false);
        hero?.OnEnterFighting();
        if (hero != null && GetFightScenePoint(FightSpawnPointName) is { } spawn)
        {
            hero.SetPosition(spawn.Position);
            hero.SetRotation(spawn.EulerAngles);
        }

        hero?.SetScale(FightHeroScale);
        block.SpawnMonsters(true);
        GameWnd()?.OnEnterFightingScene(false);
        uiManager.Instance?.ShowMaskFadeOut();
    }

    /// <summary>
    /// The fight of the current block ends: a win clears the block and puts the hero back where the
    /// fight began (a teleporter there fires); a loss or a run-away brings the monsters back and puts
    /// the hero on its safe block.
    /// </summary>
    public virtual void LeaveFighting(bool bWin)
    {
        var hero = _player;
        var map = _gameMap;
        var block = _currentFightingBlock;
        if (block == null)
        {
            return; // no fight is on: a block emptied outside one ends nothing
        }

        ShowMapOrArena(map, true);
        if (bWin)
        {
            block.Clear(0f);
            map?.UpdateDangerAreas();
        }
        else
        {
            block.SpawnMonsters(false);
        }

        _currentFightingBlock = null;
        if (hero != null)
        {
            hero.OnLeaveFighting();
            var idx = bWin ? GameMap.GetBlockIndex(_vecPreFightMapPosition) : hero.GetSafeBlockIDX();
            hero.TransportTo(GameMap.GetBlockPosition(idx));
            hero.SetRotation(_vecPreFightEulerAngles);
            hero.SetScale(1f);
            hero.SetAttackTarget(null);
        }

        GameWnd()?.OnLeavelFightingScene(false);
        uiManager.Instance?.ShowMaskFadeOut();
        if (bWin && hero != null)
        {
            FireTeleporterUnder(hero, map);
        }
    }

    /// <summary>
    /// A teleporter or the portal in a danger area starts the fight instead of carrying the hero away;
    /// once that fight is won, the hero stands on it again and it fires.
    /// </summary>
    private static void FireTeleporterUnder(Player hero, GameMap? map)
    {
        var idx = GameMap.GetBlockIndex(hero.GetPosition());
        if (map?.GetGameMapBlock((int)idx.X, (int)idx.Y) is { } block
            && block.GetMapBlockInfo()?._funcType is eBlockFuncType.eBFTypeTransformPort
                or (>= eBlockFuncType.eBFTypeTransport0 and <= eBlockFuncType.eBFTypeTransport9))
        {
            block.OnFunctionActive(hero);
        }
    }

    /// <summary>A breakable thing was struck: its drop and its opening follow after a moment; the last one struck wins.</summary>
    public virtual void InvokeBreakThingAnim(GameMapBlock block)
    {
        _blockBreakThing = block;
        Invoke(nameof(PlayBreakThingAnim), BreakThingDelay);
    }

    public void PlayBreakThingAnim()
    {
        var block = _blockBreakThing;
        _blockBreakThing = null;
        if (block == null)
        {
            return;
        }

        var thing = block.GetFuncObject();
        _player?.OnDropTable(_gameMap?.GetMapConfig()?.uDropThingDropTableID ?? 0, thing, false);
        _player?.GetArchievement().OnValAdd(eAchievementType.eATExploreExploreDropThingAmount, 1);
        if (thing?.GetComponent<audioCfg>() is { } sound)
        {
            AudioManager.Instance.Play(_eAudioLayer.AudioEffect, sound._audioName);
        }

        block.PlayAnim("open");
    }

    private static void ShowMapOrArena(GameMap? map, bool bMap)
    {
        if (map != null)
        {
            GameMap.GetMapNode()?.SetActive(bMap);
            GameMap.GetFightSceneNode()?.SetActive(!bMap);
        }
    }

    private static uiGame? GameWnd() => uiManager.Instance?.GetGameWnd();
}
