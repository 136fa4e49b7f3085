/*
 * Draws the hero's role page and answers taps on its equipment and constellation slots.
 * BindEquipmentSlots and BindConstellationSlots fill the two slot arrays and attach the tap
 * handlers, so until they have run UpdateRoleWndInfo finds no slots to draw. An equipment slot is
 * known by the number in its widget's name, a constellation slot by the index captured when it was
 * bound. Taps read the hero again instead of relying on what was last drawn. The slots and the
 * pop-up share RowAttr for attribute texts and ConstellationSprite for icons.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The role page: name, level, fight value, the ten equipment slots and the constellation slots with their pop-up.</summary>
public partial class uiPlayerInfo
{
    public const string EquipmentSlotsPath = "RolePage/Equips";
    public const string ConstellationSlotsPath = "RolePage/Constellations";

    /// <summary>Game texts: no constellation in a slot, and the pop-up's current and next level.</summary>
    public const uint TextNoConstellation = 1136;
    public const uint TextCurrentLevel = 1071005;
    public const uint TextNextLevel = 1071006;

    /// <summary>
    /// Bounds both the placing loop and SlotIndexOf, so widget names numbered 1 to 10 stand for
    /// slots 0 to 9.
    /// </summary>
    public const uint EquipmentSlotCount = 10;
    public const string SlotTemplate = "prefabs/ui/itemslot";

    public static readonly Vector4 HintRed = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Empty until BindEquipmentSlots replaces the whole array, so a redraw before that touches no
    /// equipment slot.
    /// </summary>
    public uiEquipSlot[] _equipSlots = Array.Empty<uiEquipSlot>();
    public UiButton[] _arrConstellationSlots = Array.Empty<UiButton>();

    /// <summary>One image per constellation type, used only for its sprite.</summary>
    public UiImage?[] _arrConstellationImg = Array.Empty<UiImage?>();

    public UiLabel? _uiNameTxt;
    public UiLabel? _uiLevelTxt;
    public UiLabel? _uiFightValueTxt;

    public SceneNode? _wndInfo;
    public UiLabel? _txtWndInfoName;
    public UiLabel? _txtWndInfoLevel;
    public UiLabel? _txtWndInfoCurrentLevAttr;
    public UiLabel? _txtWndInfoNextLevAttr;
    public UiImage? _imgWndInfoIcon;

    /// <summary>Redraws the role page from the hero.</summary>
    public virtual void UpdateRoleWndInfo()
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        SetText(_uiNameTxt, hero.GetName());
        SetText(_uiLevelTxt, "LV." + hero.GetLevel().ToString(CultureInfo.InvariantCulture));
        SetText(_uiFightValueTxt, hero.GetFightVaule().ToString(CultureInfo.InvariantCulture));
        _stage.Dress(hero);
        foreach (var slot in _equipSlots)
        {
            // _uEquipType holds the zero-based slot number that BindEquipmentSlots took from the
            // widget's name.
            var item = hero.GetEquipPackage().GetItemBySlot(slot._uEquipType);
            UpdateItemSlot(slot.Node, item, false, false);
            // Set after UpdateItemSlot, so this line has the last word: an item without a data
            // record shows no icon, just like an empty slot.
            slot._icon?.Node.SetActive(item?.GetItemData() != null);
        }

        var ruled = hero.GetRuled();
        // Bounded by the slot limit and by the buttons actually bound, so a page with fewer
        // widgets does not run past the array.
        for (int i = 0; i < CommonDefine._maxConstellationSlot && i < _arrConstellationSlots.Length; i++)
        {
            DrawConstellationSlot(_arrConstellationSlots[i].Node, ruled, i);
        }
    }

    /// <summary>A tap on an equipment slot: its item in the item dialog, else the picker when something fits it.</summary>
    public void OnClickEquipmentSlot(SceneNode sender)
    {
        // The tapped widget's name decides the slot; a name SlotIndexOf cannot read ends the tap
        // here.
        if (GameApplication.Instance?.GetPlayer() is not { } hero || SlotIndexOf(sender.Name) is not { } index)
        {
            return;
        }

        var ui = uiManager.Instance;
        var item = hero.GetEquipPackage().GetItemBySlot(index);
        // An item without a data record counts as an empty slot and falls through to the picker.
        if (item?.GetItemData() != null)
        {
            ui?.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
            ui?.GetItemDescInfoDlg()?.ShowItemInfo(item, eUIGameWndType.eUIHomeType, index);
            return;
        }

        // The picker is asked for its count before anything opens, so tapping an empty slot with
        // nothing to put in it shows no empty dialog.
        if (ui?.GetSlotSelectFilterWnd() is { } picker && picker.GetBetterEquipmentFilterAmount(index, null) > 0)
        {
            ui.ShowDialog(eUIGameWndType.eDialogSlotSelectFilterType);
            picker.ShowSelectFilter(eSlotSelectFilterType.eSlotSelectFilterEquipment);
        }
    }

    /// <summary>The equipment slot a widget's name stands for: the number after its first five characters, less one.</summary>
    public static uint? SlotIndexOf(string name) =>
        name.Length > 5 && uint.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= EquipmentSlotCount
            ? n - 1
            : null;

    /// <summary>The pop-up of the constellation installed in slot index.</summary>
    public void OnClickConstellationInfo(int index)
    {
        // The range is checked first because index goes straight into the hero's constellation
        // lookup below.
        if (index is < 0 or >= CommonDefine._maxConstellationSlot || GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        var ruled = hero.GetRuled();
        uint type = ruled.GetConstellationInstallType(index);
        // Installed types run from 0 to ConstellationCount - 1; a value at or above that means the
        // slot is empty, so a hint appears and the pop-up is not opened.
        if (type >= Ruled.ConstellationCount)
        {
            uiManager.Instance?.HintText(Text(TextNoConstellation, "请找女巫帮忙!"), HintRed);
            return;
        }

        if (_imgWndInfoIcon != null)
        {
            _imgWndInfoIcon.sprite = ConstellationSprite(type);
        }

        uint level = ruled.GetConstellationLevel(type);
        var data = DataManager.Instance;
        // Without a row for this type and level the three labels keep their earlier text.
        if (data?.GetRuleData(type, level) is { } row)
        {
            SetText(_txtWndInfoCurrentLevAttr, Text(TextCurrentLevel, "当前等级:") + "<color=#00FF00>" + RowAttr(row).GetDesc((eRoleAttr)row._eAttrType, true, false) + "</color>");
            SetText(_txtWndInfoLevel, "LV." + level.ToString(CultureInfo.InvariantCulture));
            SetText(_txtWndInfoName, RuledData.getConstellationName(type));
        }

        // The next level exists only if the table has a row for it: at level 5 the row for level 6
        // is looked up, and when there is none the label reads "MAX".
        SetText(_txtWndInfoNextLevAttr, data?.GetRuleData(type, level + 1) is { } next
            ? Text(TextNextLevel, "下一等级:") + "<color=#00FF00>" + RowAttr(next).GetDesc((eRoleAttr)next._eAttrType, true, false) + "</color>"
            : "MAX");
        // Shown last, once the labels and icon have been filled.
        _wndInfo?.SetActive(true);
    }

    public void HideConstellationInfoWnd() => _wndInfo?.SetActive(false);

    /// <summary>
    /// Draws one of three states: locked, open but empty, or open with a constellation. Child
    /// widgets that are missing are passed over, so a slot with fewer parts still draws the rest.
    /// </summary>
    private void DrawConstellationSlot(SceneNode slot, Ruled ruled, int i)
    {
        bool open = ruled.IsConstellationSlotOpen(i);
        slot.FindChild("lock")?.SetActive(!open);
        var icon = slot.FindChild("Icon");
        var add = slot.FindChild("Text (add)");
        icon?.SetActive(open);
        add?.SetActive(open);
        if (!open)
        {
            return;
        }

        uint type = ruled.GetConstellationInstallType(i);
        if (type >= Ruled.ConstellationCount)
        {
            // Takes back the activation done above for an open slot, and clears the sprite so the
            // icon of a removed constellation does not linger.
            add?.SetActive(false);
            if (icon?.GetComponent<UiImage>() is { } empty)
            {
                empty.sprite = string.Empty;
            }

            icon?.SetActive(false);
            slot.FindChild("TextBG")?.SetActive(false);
            return;
        }

        if (DataManager.Instance?.GetRuleData(type, ruled.GetConstellationLevel(type)) is { } row && add != null)
        {
            // RowAttr puts the row's numbers at the row's own attribute, which is the one GetDesc
            // is then asked to describe.
            SetText(add.GetComponent<UiLabel>(), RowAttr(row).GetDesc((eRoleAttr)row._eAttrType, false, false));
            if (add.FindChild("icon")?.GetComponent<UiImage>() is { } attrIcon)
            {
                attrIcon.sprite = uiManager.Instance?.GetRoleAttrIcon(row._eAttrType) ?? string.Empty;
            }
        }

        if (icon?.GetComponent<UiImage>() is { } image)
        {
            image.sprite = ConstellationSprite(type);
        }

        icon?.SetActive(true);
        add?.SetActive(true);
        // Needed because an earlier draw of this slot as empty may have switched the text
        // background off.
        slot.FindChild("TextBG")?.SetActive(true);
    }

    /// <summary>An attribute record holding a constellation row's value and percent at its attribute.</summary>
    private static RoleAttr RowAttr(RuledData row)
    {
        var attr = new RoleAttr();
        // Keeps both array writes inside the attribute range; a row with an attribute outside it
        // yields a record with nothing filled in.
        if (row._eAttrType < RoleAttr.Count)
        {
            attr._arrAttrVal[row._eAttrType] = row._fAttrValue;
            attr._arrAttrPercent[row._eAttrType] = row._fAttrPercent;
        }

        return attr;
    }

    /// <summary>
    /// A type beyond the image array, or an entry that is null, gives an empty sprite name instead
    /// of an exception.
    /// </summary>
    private string ConstellationSprite(uint type) =>
        type < _arrConstellationImg.Length ? _arrConstellationImg[type]?.sprite ?? string.Empty : string.Empty;

    /// <summary>Each equipment slot widget under the page stands for the slot its name gives and opens it when tapped.</summary>
    private void BindEquipmentSlots()
    {
        // Must come before the search below, which collects the widgets this call has just
        // created.
        PlaceEquipmentSlots();
        var slots = new List<uiEquipSlot>();
        foreach (var node in Node?.Find(EquipmentSlotsPath)?.GetComponentsInChildren<UiButton>(includeInactive: true) ?? new List<UiButton>())
        {
            // Buttons whose names give no slot number are left unbound and stay out of
            // _equipSlots.
            if (SlotIndexOf(node.Node.Name) is not { } index)
            {
                continue;
            }

            var slot = node.Node.GetComponent<uiEquipSlot>() ?? node.Node.AddComponent<uiEquipSlot>();
            slot._uEquipType = index;
            // An icon already assigned on the component is kept; the child lookup only fills a
            // missing one.
            slot._icon ??= node.Node.FindChild("Icon")?.GetComponent<UiImage>();
            var widget = node.Node;
            // The handler passes the widget itself, and its name is read at tap time, so renaming
            // a widget changes the slot it opens.
            node.AddListener(() => OnClickEquipmentSlot(widget));
            slots.Add(slot);
        }

        _equipSlots = slots.ToArray();
    }

    /// <summary>An item slot widget named "Equip" + the 1-based slot number at each place "Pos" + slot of the page.</summary>
    private void PlaceEquipmentSlots()
    {
        var places = Node?.Find(EquipmentSlotsPath);
        // If the page, runtime or template is missing nothing is placed, and BindEquipmentSlots
        // carries on with the buttons already there.
        if (places == null || Runtime is not { } runtime || runtime.Assets.GetBuiltIn<NodeTemplate>(SlotTemplate) is not { } template)
        {
            return;
        }

        for (uint i = 0; i < EquipmentSlotCount; i++)
        {
            // Places count from 0 and widgets from 1: "Pos0" receives "Equip1" and "Pos9" receives
            // "Equip10". A place that already holds its widget is skipped, so a second run creates
            // no duplicates.
            if (places.FindChild("Pos" + i.ToString(CultureInfo.InvariantCulture)) is { } place && place.FindChild(SlotName(i)) == null)
            {
                var slot = runtime.Instantiate(template, place);
                slot.Name = SlotName(i);
            }
        }
    }

    /// <summary>
    /// The inverse of SlotIndexOf, which skips the five letters of "Equip": slot 0 becomes
    /// "Equip1", and reading the 1 gives 0 again. Changing the prefix length would break that
    /// pairing.
    /// </summary>
    private static string SlotName(uint slot) => "Equip" + (slot + 1).ToString(CultureInfo.InvariantCulture);

    private void BindConstellationSlots()
    {
        var slots = new List<UiButton>();
        for (int i = 0; i < CommonDefine._maxConstellationSlot; i++)
        {
            if (Node?.Find(ConstellationSlotsPath + "/Constellation (" + i.ToString(CultureInfo.InvariantCulture) + ")")?.GetComponent<UiButton>() is { } button)
            {
                // A copy for each pass; capturing i itself would leave every handler with the
                // loop's final value.
                int index = i;
                button.AddListener(() => OnClickConstellationInfo(index));
                slots.Add(button);
            }
        }

        _arrConstellationSlots = slots.ToArray();
    }
}
