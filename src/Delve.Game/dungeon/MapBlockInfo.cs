using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The grid cell on a block's scene object: its index, whether it can be stood on or is hidden,
/// what it does when entered, its extension flags and whether its content has been used.
/// </summary>
public class MapBlockInfo : NodeComponent
{
    public int _xBlock;
    public int _yBlock;
    public eBlockOpenType _openType = eBlockOpenType.eBlockWalkEnable;
    public eBlockFuncType _funcType = eBlockFuncType.eBFTypeNone;
    public uint _uBEFFlag = (uint)eBlockExtFlag.eBEFRandomTransportTarget;
    public bool _bClearFlag;

    public uint GetBlockExtFlag() => _uBEFFlag;

    public void SetBlockExtFlag(uint flag) => _uBEFFlag = flag;

    /// <summary>Only open type 1 can be stood on; hidden blocks never can.</summary>
    public bool IsWalkEanble() => _openType == eBlockOpenType.eBlockWalkEnable;

    public bool IsHide() => _openType is eBlockOpenType.eBlockWalkDisableHidden or eBlockOpenType.eBlockWalkEnableHidden;

    /// <summary>Leaves the hidden area: a hidden wall becomes a wall, anything else a floor.</summary>
    public void ClearHide() =>
        _openType = _openType == eBlockOpenType.eBlockWalkDisableHidden ? eBlockOpenType.eBlockWalkDisable : eBlockOpenType.eBlockWalkEnable;

    public bool IsMineBlock() => _funcType == eBlockFuncType.eBFTypeMineMonster;

    /// <summary>Function types 80 … 109.</summary>
    public bool IsMonsterBlock() => unchecked((uint)(_funcType - eBlockFuncType.eBFTypeMonsterNormal)) < 30u;

    /// <summary>Blocks that stay walls once their content is used: things, chests, friends chests, magic pools.</summary>
    public bool IsClearAlwayWall() => IsClearAlwayWall(_funcType);

    public static bool IsClearAlwayWall(eBlockFuncType func) => func is eBlockFuncType.eBFTypeDropThing
        or eBlockFuncType.eBFTypeChest or eBlockFuncType.eBFTypeSNSChest or eBlockFuncType.eBFTypeMagicPool;

    /// <summary>
    /// Marks the content used. With bClearFunc the function goes and the block opens; without it an
    /// always-wall block keeps function and open type, any other opens. A hidden block stays hidden.
    /// </summary>
    public void Clear(bool bClearFunc)
    {
        _bClearFlag = true;
        if (bClearFunc)
        {
            _funcType = eBlockFuncType.eBFTypeNone;
        }
        else if (IsClearAlwayWall())
        {
            return;
        }

        _openType = IsHide() ? eBlockOpenType.eBlockWalkEnableHidden : eBlockOpenType.eBlockWalkEnable;
    }

    public bool IsClear() => _bClearFlag;

    public void OnEnter()
    {
    }

    /// <summary>The dip of a block entered next to an empty cell; the block's look plays it when it has one.</summary>
    public void EnterFallEffect()
    {
        if (Node.GetComponent<BlockFallAndBackAnim>() is { } dip)
        {
            dip.Enabled = true;
            dip.Enter();
        }
    }
}
