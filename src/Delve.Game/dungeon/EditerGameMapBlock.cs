/*
 * Ties one cell of the level viewer to the function object shown over it. Fill stores the map, the
 * cell's node and its block info, then PreloadPrefabs turns the block's function type into a
 * template from the map's level settings. Show switches the cell and makes the object from that
 * template on first showing, so Fill has to come first. Without a node, a template or a map, no
 * object is made.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>A block of the level viewer: its cell and the template of its function object, shown over the cell.</summary>
public sealed class EditerGameMapBlock
{
    internal EditerGameMap? _gameMap;
    internal SceneNode? _blockObject;
    internal MapBlockInfo? _blockInfo;
    internal NodeTemplate? _prefabFuncObject;
    internal SceneNode? _objFunc;

    public MapBlockInfo? GetBlockInfo() => _blockInfo;

    public SceneNode? GetFuncObject() => _objFunc;

    public void Fill(EditerGameMap map, SceneNode obj, MapBlockInfo info)
    {
        _gameMap = map;
        _blockObject = obj;
        _blockInfo = info;
        PreloadPrefabs();
    }

    /// <summary>Picks the function template of the block's function type from the level settings.</summary>
    public void PreloadPrefabs()
    {
        var config = _gameMap?.GetMapConfig();
        // Without block info or level settings the switch is not reached, and _prefabFuncObject
        // keeps the value it had.
        if (_blockInfo == null || config == null)
        {
            return;
        }

        int f = (int)_blockInfo._funcType;
        // Types 1 and 250 to 259 share one template, so 253 loads the same spawn point as 1. Types
        // 4, 5 and 10 take entry 0 of their setting. Type 0 means no object and logs nothing,
        // while a number without an arm, such as 6, goes to Unknown.
        _prefabFuncObject = f switch
        {
            0 => null,
            1 or (>= 250 and <= 259) => Load(config.prefabSpawnPoint),
            2 => Load(config.prefabNextLevelPort),
            3 => Load(config.prefabMoneyBag),
            4 => MapLevelConfig.LoadTemplate(config.prefabDropThing, 0),
            5 => MapLevelConfig.LoadTemplate(config.prefabChest, 0),
            9 => Load(config.prefabFriendsChest),
            10 => MapLevelConfig.LoadTemplate(config.arrayPrefabStatusFlagCube, 0),
            11 => Load(config.prefabTrapFlagCube),
            12 => Load(config.prefabLockDoor),
            13 => Load(config.prefabHiddenArea),
            14 => Load(config.prefabOpenHiddenArea),
            15 => Load(config.prefabTransportNearEnter),
            16 => Load(config.prefabLeaveDeleteBlock),
            17 => Load(config.prefabMagicPoolBlock),
            20 => Load(config.prefabFuncBuildPointGold),
            >= 50 and <= 59 => Load(config.prefabTransport),
            80 => Load(config.prefabNormalMonsterCube),
            81 => Load(config.prefabEliteMonsterCube),
            82 => Load(config.prefabRareMonsterCube),
            83 => Load(config.prefabBossMonsterCube),
            84 => Load(config.prefabKeyMonsterCube),
            85 => Load(config.prefabDoorMonsterCube),
            86 => Load(config.prefabMonsterLeaveSpawnCube),
            100 => Load(config.prefabMineMonsterCube),
            _ => Unknown(),
        };
    }

    /// <summary>Shows or hides the cell; shown the first time with a template, its function object is made as "func".</summary>
    public void Show(bool bShow)
    {
        if (_blockObject == null)
        {
            return;
        }

        _blockObject.SetActive(bShow);
        // The _objFunc test keeps the cell to one object: later calls only switch the cell's node,
        // with the object still under it. If InstantiateEx returns null, _objFunc stays null and
        // the next Show(true) tries again.
        if (bShow && _prefabFuncObject != null && _objFunc == null
            && InstantiateEx(_prefabFuncObject, Vector3.Zero, _blockObject.Rotation) is { } func)
        {
            func.SetParent(_blockObject, keepWorld: false);
            func.LocalPosition = Vector3.Zero;
            func.Name = GameMapBlock.FuncObjectName;
            _objFunc = func;
        }
    }

    public SceneNode? InstantiateEx(NodeTemplate prefabObj, Vector3 position, Quaternion rotation) =>
        _gameMap?.InstantiateEx(prefabObj, position, rotation);

    private static NodeTemplate? Load(string path) => MapLevelConfig.LoadTemplate(path);

    /// <summary>
    /// Logs the unknown type and returns null, so Show still switches the cell but puts nothing
    /// over it.
    /// </summary>
    private NodeTemplate? Unknown()
    {
        EditerGameMap.Log()?.Message(GameMapBlock.ErrorUnknownFunc);
        return null;
    }
}
