using Delve.Platform;

namespace Delve.Game;

/// <summary>The monster panel of a held block, shown in place of the mission panel.</summary>
public partial class uiGame
{
    public const uint TextMonsterNormal = 1090;

    public SceneNode? _tfMonsterInfo;

    /// <summary>The kind texts by block function, with their defaults.</summary>
    private static readonly Dictionary<eBlockFuncType, (uint Id, string Default)> MonsterKindTexts = new()
    {
        [eBlockFuncType.eBFTypeMonsterElite] = (1091, "精英怪"),
        [eBlockFuncType.eBFTypeMonsterRare] = (1092, "稀有怪"),
        [eBlockFuncType.eBFTypeMonsterBoss] = (1093, "BOSS"),
        [eBlockFuncType.eBFTypeMonsterKey] = (1094, "钥匙怪"),
        [eBlockFuncType.eBFTypeMonsterDoor] = (1095, "看门怪"),
    };

    /// <summary>The value texts of "line (2)": elemental damages, then resistances.</summary>
    private static readonly eRoleAttr[] ElementLine =
    {
        eRoleAttr.eRAFireDamage, eRoleAttr.eRAIceDamage, eRoleAttr.eRAThunderDamage, eRoleAttr.eRAToxicDamage,
        eRoleAttr.eRAFireDef, eRoleAttr.eRAIceDef, eRoleAttr.eRAThunderDef, eRoleAttr.eRAToxicDef,
    };

    /// <summary>The block whose monsters are shown, or null.</summary>
    public GameMapBlock? MonsterInfoBlock { get; private set; }

    public bool IsMonsterInfoShown => _tfMonsterInfo?.ActiveSelf ?? false;

    /// <summary>Shows the first monster of a block in place of the mission panel; a block without monsters shows nothing.</summary>
    public void ShowMonsterInfo(GameMapBlock? block)
    {
        if (_tfMonsterInfo == null || _tfMission == null || block == null || block.GetMonsterAmount() == 0)
        {
            return;
        }

        _tfMonsterInfo.SetActive(true);
        _tfMission.SetActive(false);
        if (MonsterInfoBlock == block)
        {
            return; // asked every frame while the finger stays
        }

        MonsterInfoBlock = block;
        var m = block.GetMonsterByIdx(0)!;
        SetText(_tfMonsterInfo, "title", m.GetMonsterData().getName());
        var dm = DataManager.Instance;
        var (id, def) = MonsterKindTexts.TryGetValue(block.GetMapBlockInfo()?._funcType ?? eBlockFuncType.eBFTypeNone, out var kind)
            ? kind
            : (TextMonsterNormal, "普通怪");
        SetText(_tfMonsterInfo, "Frame/val", dm?.GetGameText(id, dm.GetLanguageCode(), def) ?? def);

        var attr = m.GetAttr();
        var line1 = new (string Name, string Value)[]
        {
            (attr.GetDesc(eRoleAttr.eRAHpVal, true, true), Unsigned(attr.GetDesc(eRoleAttr.eRAHpVal, false, false))),
            (attr.GetDesc(eRoleAttr.eRADefenseVal, true, true), Unsigned(attr.GetDesc(eRoleAttr.eRADefenseVal, false, false))),
            (attr.GetBaseAttackDesc(true, true, null), attr.GetBaseAttackDesc(false, false, null)),
            (attr.GetDesc(eRoleAttr.eRAAttackSpeedMS, true, true), attr.GetDesc(eRoleAttr.eRAAttackSpeedMS, false, false)),
            (attr.GetDesc(eRoleAttr.eRADodgeRating, true, true), Unsigned(attr.GetDesc(eRoleAttr.eRADodgeRating, false, false))),
            (attr.GetDesc(eRoleAttr.eRAPiercingForce, true, true), Unsigned(attr.GetDesc(eRoleAttr.eRAPiercingForce, false, false))),
        };
        for (int i = 0; i < line1.Length; i++)
        {
            SetText(_tfMonsterInfo, $"line (1)/attr ({i})", line1[i].Name);
            SetText(_tfMonsterInfo, $"line (1)/val ({i})", line1[i].Value);
        }

        for (int i = 0; i < ElementLine.Length; i++)
        {
            SetText(_tfMonsterInfo, $"line (2)/attr ({i})", Unsigned(attr.GetDesc(ElementLine[i], false, false)));
        }
    }

    /// <summary>Hides the monster panel and shows the mission panel.</summary>
    public void HideMonsterInfo()
    {
        MonsterInfoBlock = null;
        _tfMonsterInfo?.SetActive(false);
        _tfMission?.SetActive(true);
    }

    /// <summary>A value text without its leading "+"; a negative value keeps its sign.</summary>
    public static string Unsigned(string value) => value.StartsWith('+') ? value[1..] : value;

    private static void SetText(SceneNode root, string path, string text)
    {
        if (root.Find(path)?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }
}
