using System.Globalization;

namespace Delve.Game;

/// <summary>A player character's twelve constellations and the four slots they are installed in.</summary>
public sealed class Ruled
{
    public const int ConstellationCount = 12;

    /// <summary>The type of an empty slot.</summary>
    public const uint NoConstellation = 12;

    internal readonly uint[] _arrConstellationLevel = new uint[ConstellationCount];
    internal readonly uint[] _arrConstellationExp = new uint[ConstellationCount];
    internal readonly uint[] _arrConstellationSlotType = new uint[CommonDefine._maxConstellationSlot];
    internal readonly uint[] _arrConstellationSlotOpenFlag = new uint[CommonDefine._maxConstellationSlot];
    internal uint _uFreeNextTime;
    internal uint _uMoneyRuledLeaveTimes;
    internal uint _uGemRuledTimes;
    internal uint _uLastGemRuledTimes;

    public Ruled() => Array.Fill(_arrConstellationSlotType, NoConstellation);

    public void ResetGemRuledTimes() => _uGemRuledTimes = 0;

    public uint GetConstellationLevel(uint type) => type < ConstellationCount ? _arrConstellationLevel[type] : 0;

    public uint GetConstellationExp(uint type) => type < ConstellationCount ? _arrConstellationExp[type] : 0;

    public bool IsConstellationSlotOpen(int slot) => slot is >= 0 and < CommonDefine._maxConstellationSlot && _arrConstellationSlotOpenFlag[slot] == 1;

    public uint GetConstellationSlotAmount() => (uint)_arrConstellationSlotOpenFlag.Count(f => f == 1);

    public uint GetConstellationInstallType(int slot) =>
        slot is >= 0 and < CommonDefine._maxConstellationSlot ? _arrConstellationSlotType[slot] : NoConstellation;

    /// <summary>The bonus of the installed constellations: every open slot when bAll, else the one slot.</summary>
    public RoleAttr GetRoleAttr(bool bAll, int index)
    {
        var attr = new RoleAttr();
        AddRoleAttr(attr, bAll, index);
        return attr;
    }

    /// <summary>Adds the bonus of <see cref="GetRoleAttr"/> into a record without making one.</summary>
    internal void AddRoleAttr(RoleAttr into, bool bAll, int index)
    {
        var data = DataManager.Instance;
        for (int i = 0; i < CommonDefine._maxConstellationSlot; i++)
        {
            if ((!bAll && i != index) || !IsConstellationSlotOpen(i))
            {
                continue;
            }

            uint type = _arrConstellationSlotType[i];
            if (type < ConstellationCount && data?.GetRuleData(type, _arrConstellationLevel[type]) is { } row && row._eAttrType < RoleAttr.Count)
            {
                into._arrAttrVal[row._eAttrType] += row._fAttrValue;
                into._arrAttrPercent[row._eAttrType] += row._fAttrPercent;
            }
        }
    }

    public void PackJsonData(JsonRecordWriter data)
    {
        data.Add("FT", (long)_uFreeNextTime);
        data.Add("MRLT", (long)_uMoneyRuledLeaveTimes);
        data.Add("GRT", (long)_uGemRuledTimes);
        data.Add("LGRT", (long)_uLastGemRuledTimes);
        for (int i = 0; i < CommonDefine._maxConstellationSlot; i++)
        {
            data.Add("ST" + Digits(i), (long)_arrConstellationSlotType[i]);
            data.Add("STF" + Digits(i), (long)_arrConstellationSlotOpenFlag[i]);
        }

        for (int i = 0; i < ConstellationCount; i++)
        {
            data.Add("LV" + Digits(i), (long)_arrConstellationLevel[i]);
            data.Add("E" + Digits(i), (long)_arrConstellationExp[i]);
        }
    }

    public void UnpackFromJsonData(JsonRecord data)
    {
        _uFreeNextTime = data.ReadUInt("FT");
        _uMoneyRuledLeaveTimes = data.ReadUInt("MRLT");
        _uGemRuledTimes = data.ReadUInt("GRT");
        _uLastGemRuledTimes = data.ReadUInt("LGRT");
        for (int i = 0; i < CommonDefine._maxConstellationSlot; i++)
        {
            _arrConstellationSlotType[i] = data.ReadUInt("ST" + Digits(i));
            _arrConstellationSlotOpenFlag[i] = data.ReadUInt("STF" + Digits(i));
        }

        for (int i = 0; i < ConstellationCount; i++)
        {
            _arrConstellationLevel[i] = data.ReadUInt("LV" + Digits(i));
            _arrConstellationExp[i] = data.ReadUInt("E" + Digits(i));
        }
    }

    private static string Digits(int i) => i.ToString(CultureInfo.InvariantCulture);
}
