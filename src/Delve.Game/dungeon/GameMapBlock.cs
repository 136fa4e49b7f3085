using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The logic object of one block of a level: its scene object and grid cell, the content object
/// shown for its function and, for a monster block, the danger area of its four neighbours.
/// </summary>
public partial class GameMapBlock
{
    /// <summary>The rune id of a block that grants none.</summary>
    public const uint NoRune = 0xFFFFFFFF;

    internal MapBlockInfo? _blockInfo;
    internal GameMap? _gameMap;
    internal uint _idMonster;
    internal eChestType _uChestType;
    internal uint _idRune = NoRune;
    internal SceneNode? _blockNode;
    internal NodeTemplate? _prefabMapViewFuncObject;
    internal SceneNode? _objMapViewFuncObject;
    internal SceneNode? _objShadow;
    internal SceneNode? _objTip;
    internal GameMapBlock? _funcMainBlock;
    internal bool _overrideBlockMaterialsFlag;
    internal bool _overrideViewObjectFlag;

    /// <summary>The block shows the danger colour now (on its mesh, when it has one).</summary>
    internal bool _bDangerTinted;
    internal readonly List<Vector2> _arrDangerArea = new();
    internal readonly List<Monster> _arrMonster = new();

    public virtual void Fill(GameMap map, SceneNode obj, MapBlockInfo info)
    {
        _blockNode = obj;
        _gameMap = map;
        _blockInfo = info;
    }

    public MapBlockInfo? GetMapBlockInfo() => _blockInfo;

    public int GetMonsterAmount() => _arrMonster.Count;

    public Monster? GetMonsterByIdx(int idx) => idx >= 0 && idx < _arrMonster.Count ? _arrMonster[idx] : null;

    public void AddMonster(Monster monster) => _arrMonster.Add(monster);


    public SceneNode? GetBlockNode() => _blockNode;

    /// <summary>The content object shown for the block's function, or null.</summary>
    public SceneNode? GetFuncObject() => _objMapViewFuncObject;

    /// <summary>The monster block whose danger area this block belongs to, or null.</summary>
    public GameMapBlock? GetFuncMainBlock() => _funcMainBlock;

    /// <summary>True when the block has no cell or is hidden.</summary>
    public bool IsEmptyBlock() => _blockInfo == null || _blockInfo.IsHide();

    /// <summary>
    /// Whether a monster stands shown on the block: a monster block, neither hidden nor used, whose
    /// content object shows. One that appears once the hero leaves it has none until then.
    /// </summary>
    public bool IsMonsterShown() =>
        _blockInfo is { } info && info.IsMonsterBlock() && !info.IsHide() && !info.IsClear()
        && _objMapViewFuncObject is { IsDestroyed: false, ActiveSelf: true };

    public void ShowOnlyBlock(bool bShow) => _blockNode?.SetActive(bShow);

    /// <summary>
    /// Joins the block to a monster block's danger area (or leaves it with null); a block that cannot
    /// be stood on refuses to join. The cell is then as open as the end of the main-block chain.
    /// </summary>
    public void SetFuncMainBlock(GameMapBlock? block)
    {
        if (block != null && _blockInfo?.IsWalkEanble() != true)
        {
            return;
        }

        _funcMainBlock = block;
        if (_blockInfo != null)
        {
            _gameMap?.SetBlockOpenFlag(_blockInfo._xBlock, _blockInfo._yBlock, IsOpen(true));
        }
    }

    /// <summary>Whether the block can be stood on; with includeFuncMain, whether the end of its main-block chain can.</summary>
    public bool IsOpen(bool includeFuncMain)
    {
        var block = this;
        if (includeFuncMain)
        {
            // A chain that loops back on itself ends where it closes.
            for (int guard = 0; block._funcMainBlock != null && guard < GameMap.Row * GameMap.Col; guard++)
            {
                block = block._funcMainBlock;
            }
        }

        return block._blockInfo?.IsWalkEanble() == true;
    }

    /// <summary>
    /// Refills the danger area with the four neighbours and links each existing one to main (the
    /// block itself to claim the area, null to release it). A block that appears only once the hero
    /// leaves it has no danger area.
    /// </summary>
    public void ResetDangerAreaList(GameMapBlock? main)
    {
        if (_blockInfo == null || _gameMap == null || _blockInfo._funcType == eBlockFuncType.eBFTypeMonsterLeaveSpawn)
        {
            return;
        }

        _arrDangerArea.Clear();
        int x = _blockInfo._xBlock;
        int y = _blockInfo._yBlock;
        foreach (var (i, j) in GameMap.Neighbours(x, y))
        {
            _arrDangerArea.Add(new Vector2(i, j));
            var neighbour = _gameMap.GetGameMapBlock(i, j);
            if (neighbour != null)
            {
                neighbour.SetFuncMainBlock(main);
                neighbour.SetDangerColor(neighbour.GetFuncMainBlock() != null);
            }
        }
    }

    /// <summary>
    /// Tints the block's own mesh with the level's danger colour, or back to white. A wall without a
    /// function is never tinted. The first call gives the mesh its own material copies.
    /// </summary>
    public void SetDangerColor(bool bDanger)
    {
        if (_blockInfo == null || (_blockInfo._funcType == eBlockFuncType.eBFTypeNone && !_blockInfo.IsWalkEanble()))
        {
            return;
        }

        _bDangerTinted = bDanger;
        var renderer = _blockNode?.GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            return;
        }

        if (!_overrideBlockMaterialsFlag)
        {
            renderer.Materials = renderer.Materials.Select(m => m.Copy()).ToList();
            _overrideBlockMaterialsFlag = true;
        }

        var colour = bDanger ? _gameMap?.GetMapConfig()?.colorDangerBlock ?? MapLevelConfig.DefaultDangerColor : Vector4.One;
        foreach (var material in renderer.Materials)
        {
            material.Color = colour;
        }
    }


}
