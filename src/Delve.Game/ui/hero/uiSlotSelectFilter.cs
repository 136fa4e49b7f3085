using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The item picker (window 21): the items of a filter as item keys, ten a page; a tapped item opens
/// in the item dialog, whose Select hands the key to the screen that asked.
/// </summary>
public class uiSlotSelectFilter : uiGameWnd
{
    public static readonly uint _page_size;

    /// <summary>Where the window starts its slide into place, below its place.</summary>
    public static readonly Vector3 SlideFrom = new(0f, -320f, 0f);

    /// <summary>Units a second of that slide.</summary>
    public const float SlideSpeed = 2500f;

    public const string WndPath = "wnd";
    public const string SlotsPath = "wnd/Slots";
    public const string PrePagePath = "wnd/Button(PrePage)";
    public const string NextPagePath = "wnd/Button(NextPage)";
    public const string UninlayPath = "wnd/Button (Uninlay)";

    private readonly List<uint> _arrItemList = new();
    private eSlotSelectFilterType _eSlotSelectFilterType = eSlotSelectFilterType.eSlotSelectFilterUnknow;
    private int _nPageIndex;
    private int _nCurrentClickSlotSrcIdx = -1;

    static uiSlotSelectFilter() => _page_size = 10;

    /// <summary>The listed item keys, in display order.</summary>
    public IReadOnlyList<uint> GetItemList() => _arrItemList;

    public eSlotSelectFilterType GetFilterType() => _eSlotSelectFilterType;

    public int GetPageIndex() => _nPageIndex;

    public int GetCurrentClickSlotSrcIdx() => _nCurrentClickSlotSrcIdx;

    private UiList? Slots => Node?.Find(SlotsPath)?.GetComponent<UiList>();

    protected override void OnCreated() => Slots?.SetFill(FillSlot);

    /// <summary>Lists the items of the filter, from its first page; the equipment filter keeps the list the caller just made.</summary>
    public virtual void ShowSelectFilter(eSlotSelectFilterType type)
    {
        _eSlotSelectFilterType = type;
        ShowExtractionGemWnd(false);
        switch (type)
        {
            case eSlotSelectFilterType.eSlotSelectFilterDemonEquipment:
            case eSlotSelectFilterType.eSlotSelectFilterStrengthenEquipment:
            case eSlotSelectFilterType.eSlotSelectFilterEmebedEquipment:
                FilterItemByType((uint)eItemType.eItemTypeEquip, 0);
                break;
            case eSlotSelectFilterType.eSlotSelectFilterRecastEquipment:
                FilterItemByType((uint)eItemType.eItemTypeEquip, 1);
                break;
            case eSlotSelectFilterType.eSlotSelectFilterDemonMaterial:
                FilterItemByType((uint)eItemType.eItemTypeDemon, 0);
                break;
            case eSlotSelectFilterType.eSlotSelectFilterEmbedGem:
                FilterItemByType((uint)eItemType.eItemTypeGem, 0);
                break;
        }

        ClearAllItemSelectStatus();
        _nPageIndex = 0;
        UpdateUIInfo();
    }

    /// <summary>
    /// Lists the worn items of the type and colour level first (by slot), then the unlocked ones of
    /// open slots; equipment of the package part strongest first. Gives the count.
    /// </summary>
    public uint FilterItemByType(uint uType, uint colorLev)
    {
        _arrItemList.Clear();
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null)
        {
            return 0;
        }

        var equip = hero.GetEquipPackage();
        for (uint slot = 0; slot < EquipSlots; slot++)
        {
            if (equip.GetItemBySlot(slot) is { } item && item.GetItemData()?._type == uType && item.GetItemColorLev() >= colorLev)
            {
                _arrItemList.Add(SLOTUNIQUEKEY + slot);
            }
        }

        int worn = _arrItemList.Count;
        var package = hero.GetItemPackage();
        for (uint slot = 0; slot < PackageSlots; slot++)
        {
            if (package.IsOpen(slot) && package.GetItemBySlot(slot) is { } item && item.GetItemData()?._type == uType
                && item.GetItemColorLev() >= colorLev && !item.IsLock())
            {
                _arrItemList.Add(slot);
            }
        }

        if (uType == (uint)eItemType.eItemTypeEquip)
        {
            SortByFightValue(_arrItemList, worn);
        }

        return (uint)_arrItemList.Count;
    }

    /// <summary>
    /// Lists, strongest first, the equipment of open slots for equipment slot uType that beats now
    /// (all of it without now), for the equipment filter to show. Gives the count.
    /// </summary>
    public virtual uint GetBetterEquipmentFilterAmount(uint uType, Item? now)
    {
        CollectBetterEquipment(_arrItemList, uType, now);
        return (uint)_arrItemList.Count;
    }

    /// <summary>
    /// The count of <see cref="GetBetterEquipmentFilterAmount"/> without touching the picker's list:
    /// what the marks of equipment slots show.
    /// </summary>
    public static uint CountBetterEquipment(uint uType, Item? now)
    {
        var scratch = new List<uint>();
        CollectBetterEquipment(scratch, uType, now);
        return (uint)scratch.Count;
    }

    private static void CollectBetterEquipment(List<uint> into, uint uType, Item? now)
    {
        into.Clear();
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null)
        {
            return;
        }

        uint? beat = now?.GetItemData() != null ? FightValue(now) : null;
        var package = hero.GetItemPackage();
        for (uint slot = 0; slot < PackageSlots; slot++)
        {
            if (package.IsOpen(slot) && package.GetItemBySlot(slot) is { } item && item.IsEquipment()
                && item.GetItemData()!._subType == uType && (beat == null || FightValue(item) > beat))
            {
                into.Add(slot);
            }
        }

        SortByFightValue(into, 0);
    }

    /// <summary>Exchange sort from start on: a key swaps with any later one of higher fight value.</summary>
    private static void SortByFightValue(List<uint> keys, int start)
    {
        for (int i = start; i < keys.Count; i++)
        {
            for (int j = i + 1; j < keys.Count; j++)
            {
                if (FightValue(GetItemByUniqueKey(keys[i])) < FightValue(GetItemByUniqueKey(keys[j])))
                {
                    (keys[i], keys[j]) = (keys[j], keys[i]);
                }
            }
        }
    }

    private static uint FightValue(Item? item) => item == null ? 0 : IPlayer.CalaculateFightValue(item.GetItemAttr(), true);

    private static uint EquipSlots => 10;

    private static uint PackageSlots => CommonDefine._packageSize + CommonDefine._storeSize;

    /// <summary>Shows or hides the button that takes the gem out of the socket.</summary>
    public void ShowExtractionGemWnd(bool bShow) => Node?.Find(UninlayPath)?.SetActive(bShow);

    /// <summary>The gem-extract button: the gem screen takes the gem out, and the picker closes.</summary>
    public void OnExtractionGem()
    {
        uiManager.Instance?.GetEquipmentEmbedWnd()?.OnExtractionGem();
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogSlotSelectFilterType);
    }

    /// <summary>Hands the last tapped item to the screen that asked; equipment is worn at once and saved.</summary>
    public virtual void OnSelect()
    {
        var ui = uiManager.Instance;
        uint key = _nCurrentClickSlotSrcIdx < 0 ? uint.MaxValue : (uint)_nCurrentClickSlotSrcIdx;
        switch (_eSlotSelectFilterType)
        {
            case eSlotSelectFilterType.eSlotSelectFilterEquipment:
                Equip(key);
                ui?.HideDialog(eUIGameWndType.eDialogSlotSelectFilterType);
                DataManager.Instance?.SaveUserData();
                ui?.GetPlayerInfoWnd()?.UpdateRoleWndInfo();
                return;
            case eSlotSelectFilterType.eSlotSelectFilterDemonEquipment:
                ui?.GetEquipmentDemonWnd()?.OnSelectEquipment(key);
                break;
            case eSlotSelectFilterType.eSlotSelectFilterDemonMaterial:
                ui?.GetEquipmentDemonWnd()?.OnSelectDemonMaterial(key);
                break;
            case eSlotSelectFilterType.eSlotSelectFilterStrengthenEquipment:
                ui?.GetEquipmentAddon()?.OnSelectEquipment(key);
                break;
            case eSlotSelectFilterType.eSlotSelectFilterEmebedEquipment:
                ui?.GetEquipmentEmbedWnd()?.OnSelectEquipment(key);
                break;
            case eSlotSelectFilterType.eSlotSelectFilterEmbedGem:
                ui?.GetEquipmentEmbedWnd()?.OnSelectGem(key);
                break;
            case eSlotSelectFilterType.eSlotSelectFilterRecastEquipment:
                ui?.GetEquipmentRecastWnd()?.OnSelectEquipment(key);
                break;
            default:
                return;
        }

        ui?.HideDialog(eUIGameWndType.eDialogSlotSelectFilterType);
    }

    /// <summary>Wears the item of a package slot in its equipment slot when the hero's level allows it.</summary>
    private static void Equip(uint key)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null || key >= SLOTUNIQUEKEY || GetItemByUniqueKey(key) is not { } item || !item.IsEquipment())
        {
            return;
        }

        var data = item.GetItemData()!;
        if (hero.GetLevel() < data._uUseLimitLevel)
        {
            return;
        }

        AudioManager.Instance.Play(_eAudioLayer.AudioUI, data._subType < 6 || data._subType > 8 ? "uiequiparmor" : "uiequipnoarmor");
        // The picker clears the marks of the keys it lists; the worn item leaves that list, so it drops its own.
        item.SetSelect(false);
        hero.SpawnItem(false, (int)key, true, (int)data._subType);
    }

    /// <summary>A tap on a slot: selects its item and opens it in the item dialog with Select.</summary>
    public void OnClickItemSlot(SceneNode sender)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        int n = Slots?.IndexOf(sender) ?? -1;
        ClearAllItemSelectStatus();
        int index = (_nPageIndex * (int)_page_size) + n;
        if (n >= 0 && index < _arrItemList.Count)
        {
            uint key = _arrItemList[index];
            _nCurrentClickSlotSrcIdx = (int)key;
            var item = GetItemByUniqueKey(key);
            if (item?.GetItemData() != null)
            {
                item.SetSelect(true);
                if (_eSlotSelectFilterType != eSlotSelectFilterType.eSlotSelectFilterUnknow)
                {
                    var ui = uiManager.Instance;
                    ui?.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
                    var dialog = ui?.GetItemDescInfoDlg();
                    dialog?.HideDlgMask();
                    dialog?.ShowItemInfo(item, eUIGameWndType.eDialogSlotSelectFilterType, key);
                }
            }
        }

        UpdateUIInfo();
    }

    public void OnClickPrePage()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        if (_nPageIndex > 0)
        {
            _nPageIndex--;
            UpdateUIInfo();
        }
    }

    public void OnClickNextPage()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        if (HasNextPage())
        {
            _nPageIndex++;
            UpdateUIInfo();
        }
    }

    private bool HasNextPage() => (_nPageIndex + 1) * (int)_page_size < _arrItemList.Count;

    /// <summary>Page buttons when there is more than one page, and the slots of the current page.</summary>
    public void UpdateUIInfo()
    {
        bool paged = _arrItemList.Count > _page_size;
        SetPageButton(PrePagePath, paged, _nPageIndex > 0);
        SetPageButton(NextPagePath, paged, HasNextPage());
        Slots?.SetCount(Math.Clamp(_arrItemList.Count - (_nPageIndex * (int)_page_size), 0, (int)_page_size));
        EmptyNote.Show(Slots?.Node.Parent?.FindChild(EmptyNote.Name), _arrItemList.Count == 0);
    }

    private void SetPageButton(string path, bool shown, bool live)
    {
        var node = Node?.Find(path);
        if (node == null)
        {
            return;
        }

        node.SetActive(shown);
        if (node.GetComponent<UiButton>() is { } button)
        {
            button.interactable = live;
        }
    }

    /// <summary>Draws slot i of the page; a key whose item has no data leaves the slot as it was.</summary>
    private void FillSlot(SceneNode cell, int i)
    {
        cell.Name = "Slot " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (cell.GetComponent<UiButton>() is { } button)
        {
            button.RemoveAllListeners();
            button.AddListener(() => OnClickItemSlot(cell));
        }

        int index = (_nPageIndex * (int)_page_size) + i;
        if (index < _arrItemList.Count && GetItemByUniqueKey(_arrItemList[index]) is { } item && item.GetItemData() != null)
        {
            UpdateItemSlot(cell, item, false, _arrItemList[index] >= SLOTUNIQUEKEY);
        }
    }

    public void ClearAllItemSelectStatus()
    {
        foreach (var key in _arrItemList)
        {
            GetItemByUniqueKey(key)?.SetSelect(false);
        }
    }

    /// <summary>Opens and slides the window up into place.</summary>
    public override void Show()
    {
        base.Show();
        if (Node.Find(WndPath)?.GetComponent<UiRect>() is { } rect && Runtime != null)
        {
            // The panel's place is its layout offset; it starts the given distance below it (layout y grows down).
            _vWndPlace ??= rect.offset;
            var place = _vWndPlace.Value;
            float below = -SlideFrom.Y;
            rect.offset = place + new Vector2(0f, below);
            Runtime.Tweens.StopAll(rect);
            Runtime.Tweens.Float(below, 0f, below / SlideSpeed, Ease.OutSine, false, y => rect.offset = place + new Vector2(0f, y), owner: rect);
        }
    }

    private Vector2? _vWndPlace;

    /// <summary>The close control and a tap beside the panel.</summary>
    public void OnClickClose()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogSlotSelectFilterType);
    }

    /// <summary>Closes, clears the selection and closes the item dialog.</summary>
    public override void Hide()
    {
        base.Hide();
        ClearAllItemSelectStatus();
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogItemDescInfoType);
    }
}
