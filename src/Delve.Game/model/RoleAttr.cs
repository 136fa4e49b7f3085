using System.Globalization;

namespace Delve.Game;

/// <summary>
/// A full set of fighting attributes: a flat value and a percent bonus (as a fraction) for each
/// <see cref="eRoleAttr"/>. Combining records copies numbers, never references.
/// </summary>
public class RoleAttr
{
    public const int Count = (int)eRoleAttr.eRAMax;

    /// <summary>What follows a time in seconds wherever an attack interval is shown.</summary>
    public const string SecondsMark = "s";

    /// <summary>Text id of the first attribute name; attribute i has text 1012 + i.</summary>
    public const uint NameTextBase = 1012;

    private static readonly string[] DefaultNames =
    {
        "最小攻击力 ", "最大攻击力 ", "攻击力 ", "魔力 ", "防御力 ", "生命 ", "魔法 ", "生命恢复 ", "魔法恢复 ", "重击率 ",
        "穿透 ", "重击加成 ", "闪避 ", "火元素防御 ", "火元素伤害 ", "冰元素防御 ", "冰元素伤害 ", "雷元素防御 ",
        "雷元素伤害 ", "毒元素防御 ", "毒元素伤害 ", "力量 ", "智力 ", "敏捷 ", "体力 ", "速度 ", "额外金钱 ", "额外经验 ",
        "命中率 ",
    };

    public readonly float[] _arrAttrVal = new float[Count];
    public readonly float[] _arrAttrPercent = new float[Count];

    public RoleAttr()
    {
        Clear();
    }

    public void Clear()
    {
        Array.Clear(_arrAttrVal);
        Array.Clear(_arrAttrPercent);
    }

    /// <summary>Adds the values and percents of attr into this record.</summary>
    public void Equip(RoleAttr attr)
    {
        for (int i = 0; i < Count; i++)
        {
            _arrAttrVal[i] += attr._arrAttrVal[i];
            _arrAttrPercent[i] += attr._arrAttrPercent[i];
        }
    }

    /// <summary>Subtracts the values and percents of attr from this record.</summary>
    public void UnEquip(RoleAttr attr)
    {
        for (int i = 0; i < Count; i++)
        {
            _arrAttrVal[i] -= attr._arrAttrVal[i];
            _arrAttrPercent[i] -= attr._arrAttrPercent[i];
        }
    }

    public void Mul(float fVal)
    {
        for (int i = 0; i < Count; i++)
        {
            _arrAttrVal[i] *= fVal;
            _arrAttrPercent[i] *= fVal;
        }
    }

    /// <summary>The effective attribute, value × (1 + percent); the attack bounds also add the attack value.</summary>
    public float GetVal(eRoleAttr idx)
    {
        int i = (int)idx;
        float val = _arrAttrVal[i] * (1f + _arrAttrPercent[i]);
        if (idx == eRoleAttr.eRAAttackMinVal || idx == eRoleAttr.eRAAttackMaxVal)
        {
            val += GetVal(eRoleAttr.eRAAttackVal);
        }

        return val;
    }

    /// <summary>A base amount run through an attribute: (val + value) × (1 + percent).</summary>
    public float GetValExt(eRoleAttr idx, uint val)
    {
        int i = (int)idx;
        return (val + _arrAttrVal[i]) * (1f + _arrAttrPercent[i]);
    }

    /// <summary>The attack range, with the bonus of ext in colour when ext is given.</summary>
    public string GetBaseAttackDesc(bool bPre, bool bJustPre, RoleAttr? ext)
    {
        string prefix = bPre ? AttrName(eRoleAttr.eRAAttackVal) : string.Empty;
        if (bJustPre)
        {
            return prefix;
        }

        float min = GetVal(eRoleAttr.eRAAttackMinVal);
        string text = prefix + FloatText(min) + Extension(ext, eRoleAttr.eRAAttackMinVal) + "-"
            + FloatText(GetVal(eRoleAttr.eRAAttackMaxVal)) + Extension(ext, eRoleAttr.eRAAttackMaxVal);
        if (min >= 1000f || (ext != null && ext.GetVal(eRoleAttr.eRAAttackMinVal) >= 1000f))
        {
            text = "<size=20>" + text + "</size>";
        }

        return text;
    }

    /// <summary>One attribute as the screens show it, with its name when bPre is set.</summary>
    public string GetDesc(eRoleAttr type, bool bPre, bool bJustPre)
    {
        int t = (int)type;
        string prefix = bPre ? (t >= 0 && t < Count ? AttrName(type) : "UNDEFINE") : string.Empty;
        if (bJustPre || t < 0 || t >= Count)
        {
            return prefix;
        }

        bool shownAsPercent = type is eRoleAttr.eRADuntRate or eRoleAttr.eRAHuntAddonPercent
            or eRoleAttr.eRADodgeRating or eRoleAttr.eRAHitRatePercent;
        string suffix = shownAsPercent ? "%" : string.Empty;
        float val = _arrAttrVal[t];
        float percent = _arrAttrPercent[t];

        if (type == eRoleAttr.eRAAttackSpeedMS)
        {
            return val != 0f
                ? prefix + FloatText(GetVal(type) / 1000f) + SecondsMark
                : prefix + HundredfoldText(percent) + "%";
        }

        string valueText = shownAsPercent ? HundredfoldText(val) : FloatText(val);
        if (val == 0f && percent == 0f)
        {
            return prefix + "+0";
        }

        if (val == 0f)
        {
            return prefix + Sign(percent) + HundredfoldText(percent) + "%";
        }

        if (percent == 0f)
        {
            return prefix + Sign(val) + valueText + suffix;
        }

        return prefix + Sign(val) + valueText + suffix + "  " + Sign(percent) + HundredfoldText(percent) + "%";
    }

    /// <summary>Shortest general decimal form with at most 7 significant digits.</summary>
    internal static string FloatText(float f) => f.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>The float times 100 brought to 2 decimals (ties to even), in general form.</summary>
    internal static string HundredfoldText(float f) =>
        Math.Round((double)(f * 100f), 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    private static string Sign(float f) => f > 0f ? "+" : string.Empty;

    private static string Extension(RoleAttr? ext, eRoleAttr idx) =>
        ext == null ? string.Empty : "<color=#f6cb04>+" + FloatText(ext.GetVal(idx)) + "</color>";

    private static string AttrName(eRoleAttr type)
    {
        var def = DefaultNames[(int)type];
        var mgr = DataManager.Instance;
        return mgr == null ? def : mgr.GetGameText(NameTextBase + (uint)type, mgr.GetLanguageCode(), def);
    }
}
