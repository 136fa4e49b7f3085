/*
 * Keeps a list of storage slot numbers that pass the current filter and lets the grid draw from it
 * by position. UpdateUIInfo is the central refresh: it tidies the hero's package, rebuilds that
 * list, then sets the fill display and the cell count. The cell callbacks read the list back
 * through GetFilterItem and report taps through OnClickSlot, or ReflashCell while selling. Item
 * selection lives in the package, and the sell mode lives in the active state of a scene node, so
 * both must be cleared through CancelSellMode when the window opens.
 */
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The storage (window 3): the open storage slots in a grid narrowed by four filter tabs, a sell
/// mode that sells several stacks at once, the slot purchase and the item dialog of a tapped item.
/// </summary>
public class uiStorePackage : uiGameWnd
{
    /// <summary>Locked cells shown past the open storage.</summary>
    public const uint LockedCells = 20;

    /// <summary>Holding this item after the sell lesson leads on to the blacksmith's.</summary>
    public const uint StrengthenStoneId = 201057;

    public UiToggle? _tabAll;
    public UiToggle? _tabMaterial;
    public UiToggle? _tabMedicine;
    public UiToggle? _tabEquipment;
    /// <summary>
    /// Not a filter, so Show and ShowTabs leave it out of their tab arrays.
    /// </summary>
    public UiToggle? _tabLeave;
    public UiLabel? _uiStoragepackageNumCurTxt;
    public UiLabel? _uiStoragepackageNumMaxTxt;
    public SceneNode? _uiStoragepackageFullImg;
    /// <summary>
    /// Its active state is the sell mode itself, read by isSelectMode; there is no separate flag.
    /// </summary>
    public SceneNode? _uiSellBtnActiveImg;
    public SceneNode? _uiSellBtnActiveImg2;
    /// <summary>
    /// Slot numbers in the package, not storage positions. The position in this list is the grid
    /// cell index, so the list must be rebuilt whenever items move.
    /// </summary>
    public List<uint> _arrItemFilter = new();
    public uint _uFilterFlag;
    /// <summary>
    /// Set when the sell lesson starts and used up by the next Hide of the shown window.
    /// </summary>
    public bool _bLearnSellFlag;
    public SceneNode? _tfTabMenu;
    public SceneNode? _btnCancelSell;
    public UiLabel? _txtSellTotal;
    public SceneNode? _rtSellLearnArea;
    public UiLabel? _gemTxt;
    public UiLabel? _moneyTxt;
    public UiList? _loopScrollRect;

    protected override void OnCreated()
    {
        _uFilterFlag = 0;
        Wire(_tabAll, OnClickFilterAll);
        Wire(_tabMaterial, OnClickFilterMaterial);
        Wire(_tabMedicine, OnClickFilterMedicine);
        Wire(_tabEquipment, OnClickFilterEquipment);
        Wire(_tabLeave, OnClickLeave);
        PackageScreen.PrepareGrid(_loopScrollRect, Runtime, (cell, index) => cell.GetComponent<uiStorePackageCellCallback>()?.ScrollCellIndex(index));
    }

    private static void Wire(UiToggle? tab, Action<UiToggle> handler)
    {
        if (tab != null)
        {
            // The handler gets the toggle itself in place of the listener's argument, because it
            // must read isOn and may switch the tab off.
            tab.AddListener(_ => handler(tab));
        }
    }

    public override void Show()
    {
        // Has to run before UpdateUIInfo, which returns at once while IsShow is false.
        base.Show();
        foreach (var tab in new[] { _tabAll, _tabMaterial, _tabMedicine, _tabEquipment })
        {
            if (tab != null)
            {
                tab.isOn = tab == _tabAll;
            }
        }

        _uFilterFlag = 0;
        ShowTabs();
        CancelSellMode();
        UpdateUIInfo();
        PackageScreen.ShowWallet(_gemTxt, _moneyTxt);
    }

    public override void Hide()
    {
        // Hiding an already hidden window must not use up the lesson flag or touch the selection.
        if (!IsShow)
        {
            base.Hide();
            return;
        }

        base.Hide();
        var package = Package();
        package?.ClearSelectStatus();
        if (_bLearnSellFlag)
        {
            // Cleared before the stone is looked for, so the blacksmith lesson is offered at most
            // once per sell lesson, and not later if the hero has no stone now.
            _bLearnSellFlag = false;
            if (package != null && package.GetItemOverlayAmount(StrengthenStoneId, false) != 0)
            {
                uiManager.Instance?.GetHomeWnd()?.ShowLearnHelpAboutBlacksmith(false);
            }
        }
    }

    /// <summary>Tidies the storage, rebuilds the filtered list and shows the fill and the cells; a hidden storage is redrawn when it opens.</summary>
    public virtual void UpdateUIInfo()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null || !IsShow)
        {
            return;
        }

        var package = hero.GetItemPackage();
        package.Cleanup(false);
        // Runs after Cleanup, so the slot numbers listed are the ones in force once the package is
        // tidied.
        UpdateFilterList();
        uint filled = package.GetFillItemSlotAmount(true, false) + package.GetFillItemSlotAmount(false, true);
        uint open = OpenCount();
        PackageScreen.ShowFill(_uiStoragepackageNumCurTxt, _uiStoragepackageNumMaxTxt, _uiStoragepackageFullImg, filled, open, filled >= open);
        // With 30 open slots the grid asks for 50 cells, fewer if _storeSize is smaller. If 5
        // items match the filter, cells 0 to 4 show them, 5 to 29 are empty and those from 30 on
        // are locked.
        _loopScrollRect?.SetCount((int)Math.Min(CommonDefine._storeSize, open + LockedCells));
    }

    /// <summary>The open storage slots holding an item of the current filter, in ascending order.</summary>
    public void UpdateFilterList()
    {
        _arrItemFilter.Clear();
        var package = Package();
        if (package == null)
        {
            return;
        }

        // Storage slots follow the bag's in one numbering, starting at _packageSize. With a bag of
        // 100 and 20 open storage slots, the loop covers 100 to 119.
        uint end = CommonDefine._packageSize + OpenCount();
        for (uint s = CommonDefine._packageSize; s < end; s++)
        {
            if (package.GetItemBySlot(s)?.GetItemData() is { } data && InFilter(data, _uFilterFlag))
            {
                _arrItemFilter.Add(s);
            }
        }
    }

    /// <summary>Whether an item of that row belongs to the filter: 0 all, 1 material, 2 medicine, 3 equipment.</summary>
    public static bool InFilter(ItemData data, uint filter) => filter switch
    {
        0 => true,
        1 => data._type is (uint)eItemType.eItemTypeMaterial or (uint)eItemType.eItemTypeGem or (uint)eItemType.eItemTypeDemon,
        2 => data._type == (uint)eItemType.eItemTypeConsume,
        3 => data.isEquipment(),
        _ => false,
    };

    public virtual void ShowLearnHelpAboutSell()
    {
        _bLearnSellFlag = true;
        uiManager.Instance?.GetLearnHelp()?.ShowGuide(eLearnFlagType.eLearnStorageSell, _rtSellLearnArea, bKnow: true, bTop: false);
    }

    /// <summary>A tap on grid cell index outside the sell mode: the item dialog, nothing, or the slot purchase.</summary>
    public void OnClickSlot(int index)
    {
        PackageScreen.Click();
        if (index < 0)
        {
            return;
        }

        if (index < _arrItemFilter.Count)
        {
            // Turns a cell index into a slot number: with the list holding 103 and 107, cell 1
            // opens slot 107.
            uint slot = _arrItemFilter[index];
            if (Package()?.GetItemBySlot(slot) is { } item && item.GetItemData() != null)
            {
                var ui = uiManager.Instance;
                ui?.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
                ui?.GetItemDescInfoDlg()?.ShowItemInfo(item, eUIGameWndType.eDialogStorePackageType, slot);
            }
        }
        else if (index >= OpenCount())
        {
            // Only cells past the open slots get here; a tap on an empty open cell does nothing.
            PackageScreen.ShowBuySlots(false);
        }
    }

    public void OnClickExtendSlot()
    {
        if (OpenCount() < CommonDefine._storeSize)
        {
            PackageScreen.ShowBuySlots(false);
        }
    }

    /// <summary>Enters the sell mode; pressed in it, sells every selected stack and leaves it.</summary>
    public void OnClickSellBtn()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (isSelectMode() && hero != null)
        {
            var package = hero.GetItemPackage();
            uint end = CommonDefine._packageSize + OpenCount();
            // Priced before the loop below empties the slots, as the selection is gone afterwards.
            ulong total = PackageScreen.SellTotal(package, CommonDefine._packageSize, end);
            // Copied to a list first, so that removing items cannot disturb the search that yields
            // the slots.
            foreach (uint s in PackageScreen.SelectedSlots(package, CommonDefine._packageSize, end).ToList())
            {
                package.RemoveItemBySlot(s);
            }

            // A selection worth nothing is still removed; only the sound and the payment are
            // skipped.
            if (total != 0)
            {
                AudioManager.Instance.Play(_eAudioLayer.AudioUI, "getcoin");
                // AddMoney gets an int, so the sum is capped: 3,000,000,000 pays 2,147,483,647.
                hero.AddMoney((int)Math.Min(total, int.MaxValue));
            }

            package.CleanupToStorepackage();
            // Saved after both the removal and the payment, so the stored data holds the two
            // together.
            DataManager.Instance?.SaveUserData();
            UpdateUIInfo();
            _uiSellBtnActiveImg2?.SetActive(false);
        }

        // Reached with or without a sale. The mode check above reads the same node that is passed
        // here, so the switch has to come last.
        PackageScreen.FlipMode(_uiSellBtnActiveImg, _tfTabMenu, _btnCancelSell, CancelSellMode);
    }

    public void CancelSellMode()
    {
        PackageScreen.ShowNormalMode(_uiSellBtnActiveImg, _uiSellBtnActiveImg2, _tfTabMenu, _btnCancelSell);
        if (Package() is { } package)
        {
            // Covers the storage range only; bag slots below _packageSize are not passed.
            PackageScreen.ClearSelect(package, CommonDefine._packageSize, CommonDefine._packageSize + OpenCount());
        }

        // Also runs without a package, which brings the total back to zero.
        ReflashCell();
    }

    /// <summary>Shows the selection's sell total and redraws the cells.</summary>
    public void ReflashCell()
    {
        _uiSellBtnActiveImg2?.SetActive(false);
        ulong total = 0;
        bool any = false;
        if (Package() is { } package)
        {
            uint end = CommonDefine._packageSize + OpenCount();
            // Tested apart from the total, so a selection worth zero still lights the button.
            any = PackageScreen.SelectedSlots(package, CommonDefine._packageSize, end).Any();
            total = PackageScreen.SellTotal(package, CommonDefine._packageSize, end);
        }

        _uiSellBtnActiveImg2?.SetActive(any);
        if (_txtSellTotal != null)
        {
            // Capped like the payment in OnClickSellBtn, so the label shows the amount that will
            // be paid.
            _txtSellTotal.text = GameApplication.GetKMBTxt((int)Math.Min(total, int.MaxValue));
        }

        _loopScrollRect?.Refresh();
    }

    /// <summary>
    /// Without the node the window counts as not selling, and taps open the item dialog.
    /// </summary>
    public bool isSelectMode() => _uiSellBtnActiveImg?.ActiveSelf ?? false;

    public uint GetFilterFlag() => _uFilterFlag;

    public int GetFilterItemAmount() => _arrItemFilter.Count;

    /// <summary>The item in the slot of filtered entry idx, or null.</summary>
    public Item? GetFilterItem(int idx) =>
        idx >= 0 && idx < _arrItemFilter.Count ? Package()?.GetItemBySlot(_arrItemFilter[idx]) : null;

    /// <summary>The number of storage slots bought so far.</summary>
    public static uint OpenCount() => GameApplication.Instance?.GetPlayer()?.GetStorePackageSize() ?? 0;

    public void OnClickFilterAll(UiToggle tab) => OnFilterTab(tab, 0);

    public void OnClickFilterMaterial(UiToggle tab) => OnFilterTab(tab, 1);

    public void OnClickFilterMedicine(UiToggle tab) => OnFilterTab(tab, 2);

    public void OnClickFilterEquipment(UiToggle tab) => OnFilterTab(tab, 3);

    public void OnClickLeave(UiToggle tab)
    {
        if (!tab.isOn)
        {
            return;
        }

        PackageScreen.Click();
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogStorePackageType);
        // The tab serves as a button: switched off again, it can be turned on by the next tap. The
        // isOn check above ignores calls made while it is off.
        tab.SetIsOn(false);
    }

    private void OnFilterTab(UiToggle tab, uint filter)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiTab");
        ShowTabs();
        // A tab that has gone off only plays the sound and redraws the tabs; the filter changes
        // for the one that is on.
        if (tab.isOn)
        {
            _uFilterFlag = filter;
            UpdateUIInfo();
        }
    }

    /// <summary>Each filter tab drawn lit while it is on.</summary>
    private void ShowTabs()
    {
        foreach (var tab in new[] { _tabAll, _tabMaterial, _tabMedicine, _tabEquipment })
        {
            if (tab?.Node.GetComponent<UiImage>() is { } image)
            {
                image.sprite = tab.isOn ? "tab/on" : "tab/off";
            }
        }
    }

    protected override void OnFrame()
    {
        // Refreshes the wallet every tenth frame, at counts 1, 11, 21 and so on, to pick up money
        // changed elsewhere.
        if (Runtime != null && Runtime.Times.FrameCount % 10 == 1)
        {
            PackageScreen.ShowWallet(_gemTxt, _moneyTxt);
        }
    }

    private static ItemPackage? Package() => GameApplication.Instance?.GetPlayer()?.GetItemPackage();
}
