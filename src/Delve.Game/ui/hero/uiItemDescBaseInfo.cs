/*
 * Fills a set of prebuilt row nodes from an item and sizes the panel around them. FillItemDesc is
 * the entry: it records the background's starting geometry once, hides the rows, then lets
 * FillEquipmentRows use them for equipment, or shows at most a sell price for other items. Both
 * paths yield the number of rows used, which Resize turns into the background's height and
 * position. The column has a fixed number of rows, so lines that come after it is full are left
 * out. A derived window can mark rows once FillItemDesc has returned.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Draws one item into a description panel: slot, name in its grade colour, type, description and
/// a column of attribute rows, then fits the attribute background to the rows used.
/// </summary>
public class uiItemDescBaseInfo : uiGameWnd
{
    public const uint TextGemSocket = 1221000;
    public const uint TextNeedLevel = 1221001;
    public const uint TextFightValue = 1221002;
    public const uint TextSellPrice = 1063;

    /// <summary>The icon index of an empty gem socket.</summary>
    public const uint EmptySocketIcon = (uint)eRoleAttr.eRAMax;

    public const string MoneyIcon = "icons/money";

    public static readonly Vector4 BaseColor = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 RandomColor = new(0f, 1f, 0f, 1f);
    public static Vector4 EmptySocketColor => TextColors.Dim;
    public static readonly Vector4 DemonColor = new(0.9137255f, 0.14901961f, 1f, 1f);
    public static readonly Vector4 NeedLevelColor = new(1f, 0f, 0f, 1f);
    public static readonly Vector4 SellColor = new(1f, 0.7294118f, 0f, 1f);

    public SceneNode? _slot;
    public UiLabel? _uiItemName;
    public UiLabel? _uiItemTypeDesc;
    public UiLabel? _uiItemDesc;
    /// <summary>
    /// Parent of the row nodes; child order is the order in which they are filled, and the number
    /// of children limits how many lines fit.
    /// </summary>
    public SceneNode? _arrAttrLine;
    public SceneNode? _imgCombat;
    public UiLabel? _txtCombat;
    public UiRect? _imgAttrWnd;
    public bool _bEmbedAttr;
    public int _nInitializePosY;
    public int _nInitializePosHeight;

    /// <summary>Fills the panel for the item; null or an item without a row empties it.</summary>
    public void FillItemDesc(Item? item)
    {
        // Both values at 0 mean the geometry has not been recorded. This must run before Resize
        // changes the rect, or an already shrunk height would be taken as the full one.
        if (_nInitializePosHeight == 0 && _nInitializePosY == 0 && _imgAttrWnd != null)
        {
            _nInitializePosY = (int)AnchoredY(_imgAttrWnd);
            _nInitializePosHeight = (int)_imgAttrWnd.size.Y;
        }

        var hero = GameApplication.Instance?.GetPlayer();
        bool inTown = GameApplication.Instance?.GetGameMap() == null;
        var rows = _arrAttrLine?.Children.ToList() ?? new List<SceneNode>();
        // Rows keep what the previous item put in them, so they are hidden first and FillRow
        // switches on those this item needs.
        foreach (var row in rows)
        {
            row.SetActive(false);
            row.Find("selectbg")?.SetActive(false);
        }

        _uiItemName?.Node.SetActive(false);
        _uiItemDesc?.Node.SetActive(false);
        _uiItemTypeDesc?.Node.SetActive(false);
        var data = item?.GetItemData();
        if (item == null || data == null)
        {
            if (_slot != null)
            {
                UpdateItemSlot(_slot, null, false, false);
            }

            return;
        }

        if (_uiItemTypeDesc != null)
        {
            _uiItemTypeDesc.text = data.getTypeName();
            _uiItemTypeDesc.Node.SetActive(true);
        }

        if (_slot != null)
        {
            UpdateItemSlot(_slot, item, false, false);
        }

        if (_uiItemName != null)
        {
            _uiItemName.text = data.getName();
            _uiItemName.color = TextColors.OnPanel(Item.GetItemColorLevColor(item.GetItemColorLev()));
            _uiItemName.Node.SetActive(true);
        }

        int used;
        bool equipment = data.isEquipment();
        if (equipment)
        {
            used = FillEquipmentRows(item, data, rows, hero, inTown);
        }
        else
        {
            used = 0;
            if (inTown && item.GetSellMoney() != 0 && rows.Count > 0)
            {
                FillSellRow(rows[0], item);
                used = 1;
            }

            _imgCombat?.SetActive(false);
        }

        Resize(rows, used, equipment);
        if (_uiItemDesc != null)
        {
            _uiItemDesc.text = data.getDesc();
            _uiItemDesc.Node.SetActive(true);
        }
    }

    /// <summary>
    /// Takes rows in a fixed order: base attributes, random lines, gem sockets, demon attribute,
    /// level requirement, sell price, combat value. c is both the next free row and the count
    /// returned, and each section checks it against rows.Count, so when rows run short the later
    /// sections are lost first.
    /// </summary>
    private int FillEquipmentRows(Item item, ItemData data, List<SceneNode> rows, Player? hero, bool inTown)
    {
        int c = 0;
        var ui = uiManager.Instance;
        var strengthen = item._uStrengthenLevel > 0 ? DataManager.Instance?.GetStrengthenData(data._uStrengthGroupID, item._uStrengthenLevel) : null;
        for (int g = (int)eRoleAttr.eRAAttackMaxVal; g < (int)eRoleAttr.eRAMax && c < rows.Count; g++)
        {
            if (data._attrBase._arrAttrVal[g] == 0f && data._attrBase._arrAttrPercent[g] == 0f)
            {
                continue;
            }

            RoleAttr? bonus = null;
            // A bonus is made just for rows whose attribute the strengthening raises; the others
            // keep null and show the base value alone.
            if (strengthen != null && (g == strengthen._uBaseAttrType0 || g == strengthen._uBaseAttrType1))
            {
                bonus = new RoleAttr();
                SetVal(bonus, strengthen._uBaseAttrType0, strengthen._fBaseAttrVal0);
                SetVal(bonus, strengthen._uBaseAttrType1, strengthen._fBaseAttrVal1);
            }

            var type = (eRoleAttr)g;
            string name, value;
            // Attack has its own description method, which takes the bonus as an argument; the
            // other attributes get the bonus as a second, coloured text after the base value.
            if (type == eRoleAttr.eRAAttackMaxVal)
            {
                name = data._attrBase.GetBaseAttackDesc(true, true, null);
                value = data._attrBase.GetBaseAttackDesc(false, false, bonus);
            }
            else
            {
                name = data._attrBase.GetDesc(type, true, true);
                value = data._attrBase.GetDesc(type, false, false)
                    + (bonus == null ? string.Empty : "  <color=#f6cb04>" + bonus.GetDesc(type, false, false) + "</color>");
            }

            FillRow(rows[c++], name, value, BaseColor, BaseColor, ui?.GetRoleAttrIcon((uint)g), BaseColor);
        }

        var scratch = new RoleAttr();
        for (int k = 0; k < CommonDefine._itemRandomPropertyAmount && c < rows.Count; k++)
        {
            // A line with neither value nor percent takes no row, so filled lines stay next to
            // each other: slots 0 and 2 filled use two consecutive rows.
            if (item._arrRandomVal[k] == 0f && item._arrRandomPercent[k] == 0f)
            {
                continue;
            }

            var type = (eRoleAttr)item._arrRandomType[k];
            // scratch is shared between lines, so it must be cleared or the previous line's
            // attribute would still be set in it.
            scratch.Clear();
            if (item._arrRandomType[k] < (uint)eRoleAttr.eRAMax)
            {
                scratch._arrAttrVal[item._arrRandomType[k]] = item._arrRandomVal[k];
                scratch._arrAttrPercent[item._arrRandomType[k]] = item._arrRandomPercent[k];
            }

            var row = rows[c++];
            // The selection frame is shown on random rows with its inner mark off;
            // uiEquipmentRecast.Highlight later turns on the mark of one row.
            if (row.Find("selectbg") is { } selectbg)
            {
                selectbg.SetActive(true);
                selectbg.Find("select")?.SetActive(false);
            }

            FillRow(row, scratch.GetDesc(type, true, true), scratch.GetDesc(type, false, false), RandomColor, RandomColor,
                ui?.GetRoleAttrIcon(item._arrRandomType[k]), RandomColor);
        }

        // Three limits apply: the item's own socket count, the fixed socket maximum and the rows
        // left. An item with 3 sockets and 2 free rows shows two of them.
        for (int k = 0; k < item._uGemSlotCnt && k < CommonDefine._itemGemSlotAmount && c < rows.Count; k++)
        {
            var row = rows[c++];
            if (item._arrGem[k] == 0)
            {
                FillRow(row, GameText(TextGemSocket, "宝石槽"), string.Empty, EmptySocketColor, EmptySocketColor,
                    ui?.GetRoleAttrIcon(EmptySocketIcon), BaseColor);
                continue;
            }

            // A gem id without table data still uses up a row, with blank name and value.
            var gem = DataManager.Instance?.GetItemData(item._arrGem[k]);
            string name = string.Empty, value = string.Empty, icon = string.Empty;
            var color = BaseColor;
            if (gem != null)
            {
                color = TextColors.OnPanel(Item.GetItemColorLevColor(gem._uNoEquipColorLev));
                icon = gem._icon;
                // Stops at the first attribute that is set, so a gem with several shows one.
                for (int a = 0; a < (int)eRoleAttr.eRAMax; a++)
                {
                    if (gem._attrBase._arrAttrVal[a] != 0f || gem._attrBase._arrAttrPercent[a] != 0f)
                    {
                        name = gem._attrBase.GetDesc((eRoleAttr)a, true, true);
                        value = gem._attrBase.GetDesc((eRoleAttr)a, false, false);
                        break;
                    }
                }
            }

            FillRow(row, name, value, color, color, icon, BaseColor);
        }

        if (c < rows.Count && (item._fDemonAttrVal != 0f || item._fDemonAttrPercent != 0f))
        {
            scratch.Clear();
            var type = (eRoleAttr)item._uDemonAttrType;
            if (item._uDemonAttrType < (uint)eRoleAttr.eRAMax)
            {
                scratch._arrAttrVal[item._uDemonAttrType] = item._fDemonAttrVal;
                scratch._arrAttrPercent[item._uDemonAttrType] = item._fDemonAttrPercent;
            }

            FillRow(rows[c++], scratch.GetDesc(type, true, true), scratch.GetDesc(type, false, false), DemonColor, DemonColor,
                ui?.GetRoleAttrIcon(item._uDemonAttrType), DemonColor);
        }

        // Appears when the hero is below the required level: level 10 against a limit of 12 adds
        // the row, 12 against 12 does not. Without a hero it is left out.
        if (hero != null && c < rows.Count && hero.GetLevel() < data._uUseLimitLevel)
        {
            FillRow(rows[c++], GameText(TextNeedLevel, "所需等级"), data._uUseLimitLevel.ToString(CultureInfo.InvariantCulture),
                NeedLevelColor, NeedLevelColor, null, NeedLevelColor);
        }

        if (item.GetSellMoney() != 0 && c < rows.Count && inTown && _imgAttrWnd != null)
        {
            FillSellRow(rows[c++], item);
        }

        // The combat value has its own node, yet it counts as a row so that Resize leaves height
        // for it.
        if (_imgCombat != null && c < rows.Count)
        {
            _imgCombat.SetActive(true);
            if (_txtCombat != null)
            {
                _txtCombat.text = GameText(TextFightValue, "战斗力: ")
                    + IPlayer.CalaculateFightValue(item._itemAttr, true).ToString(CultureInfo.InvariantCulture);
            }

            c++;
        }

        return c;
    }

    private static void FillSellRow(SceneNode row, Item item)
    {
        // Widened to long before multiplying so that a large stack does not overflow int:
        // 1,000,000 times 3,000 is 3,000,000,000, which the clamp turns into 2,147,483,647 before
        // the cast.
        long money = (long)item.GetSellMoney() * item.GetOverlayCnt();
        FillRow(row, GameText(TextSellPrice, "出售价格: "), GameApplication.GetKMBTxt((int)Math.Min(money, int.MaxValue)),
            SellColor, SellColor, MoneyIcon, BaseColor);
    }

    /// <summary>Shows a row; a null icon hides the row's icon.</summary>
    private static void FillRow(SceneNode row, string name, string value, Vector4 nameColor, Vector4 valueColor, string? icon, Vector4 iconColor)
    {
        row.SetActive(true);
        if (row.Find("name")?.GetComponent<UiLabel>() is { } nameLabel)
        {
            nameLabel.text = name;
            nameLabel.color = nameColor;
        }

        if (row.Find("val")?.GetComponent<UiLabel>() is { } valueLabel)
        {
            valueLabel.text = value;
            valueLabel.color = valueColor;
        }

        if (row.Find("icon") is { } iconNode)
        {
            iconNode.SetActive(icon != null);
            if (icon != null && iconNode.GetComponent<UiImage>() is { } image)
            {
                image.sprite = icon;
                image.color = iconColor;
            }
        }
    }

    /// <summary>Shrinks the background by the unused rows (half as much on an embedded panel) and centres its holder.</summary>
    private void Resize(List<SceneNode> rows, int used, bool equipment)
    {
        if (_imgAttrWnd == null)
        {
            return;
        }

        // Row pitch from the first two rows, which assumes even spacing. Offsets of 10 and 40 give
        // -10 - (-40) = 30; with fewer than two rows the pitch is 0 and the background gets its
        // recorded height.
        float step = rows.Count >= 2 && rows[0].GetComponent<UiRect>() is { } r0 && rows[1].GetComponent<UiRect>() is { } r1
            ? AnchoredY(r0) - AnchoredY(r1)
            : 0f;
        // Height to remove. With a pitch of 30, 10 rows and 6 used, v is 120, and equipment takes
        // off one pitch to give 90. Equipment that fills the column gets -30, so the background
        // grows by one row.
        int v = (int)(step * (rows.Count - used));
        if (equipment)
        {
            v -= (int)step;
        }

        // With v at 90 a plain panel loses 90 in height and shifts by 45; an embedded one loses 45
        // and shifts by 22, as integer division drops the half.
        int divY = _bEmbedAttr ? 4 : 2;
        int divH = _bEmbedAttr ? 2 : 1;
        _imgAttrWnd.size = _imgAttrWnd.size with { Y = _nInitializePosHeight - (v / divH) };

        // A card in a holder of its own keeps its bottom, and the holder moves to centre it; a card
        // laid straight in the window (the strengthening window's) keeps its top under the title,
        // and the window stays put.
        if (_imgAttrWnd.Node.Parent is { } holder && holder != Node && holder.GetComponent<UiRect>() is { } parent)
        {
            SetAnchoredY(_imgAttrWnd, _nInitializePosY - (v / divY));
            SetAnchoredY(parent, v / 2);
        }
        else
        {
            SetAnchoredY(_imgAttrWnd, _nInitializePosY + (v / divY));
        }
    }

    /// <summary>
    /// An index outside the attribute range is ignored, so strengthening data may leave one of its
    /// two types unused.
    /// </summary>
    private static void SetVal(RoleAttr attr, uint index, float val)
    {
        if (index < (uint)eRoleAttr.eRAMax)
        {
            attr._arrAttrVal[index] = val;
        }
    }

    /// <summary>The rect's y measured upward, as the layout rules count it; offsets grow downward.</summary>
    protected static float AnchoredY(UiRect rect) => -rect.offset.Y;

    /// <summary>
    /// Inverse of AnchoredY: 45 is stored as an offset of -45, and x is left as it was.
    /// </summary>
    protected static void SetAnchoredY(UiRect rect, float y) => rect.offset = rect.offset with { Y = -y };

    protected static string GameText(uint id, string def) =>
        DataManager.Instance is { } data ? data.GetGameText(id, data.GetLanguageCode(), def) : def;
}
