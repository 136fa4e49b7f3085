using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The bag (window 18): the bought bag slots and up to 25 locked ones in a grid, a tap opens the
/// item dialog or offers more slots, and a select mode discards several stacks at once.
/// </summary>
public class uiBackPackage : uiGameWnd
{
    /// <summary>Locked cells shown past the bought size.</summary>
    public const uint LockedCells = 25;

    /// <summary>The counter turns red when fewer free bought slots than this remain.</summary>
    public const uint NearlyFullFree = 5;

    public UiLabel? _uiStoragepackageNumCurTxt;
    public UiLabel? _uiStoragepackageNumMaxTxt;
    public SceneNode? _uiStoragepackageFullImg;
    public SceneNode? _uiSellBtnActiveImg;
    public SceneNode? _uiSellBtnActiveImg2;
    public UiList? _loopScrollRect;
    public SceneNode? _tfLearnExtendSlotArea;
    public SceneNode? _tfTabMenu;
    public SceneNode? _btnCancelSell;
    public UiLabel? _gemTxt;
    public UiLabel? _moneyTxt;

    protected override void OnCreated() =>
        PackageScreen.PrepareGrid(_loopScrollRect, Runtime, (cell, index) => cell.GetComponent<uiBackPackageCellCallback>()?.ScrollCellIndex(index));

    public override void Show()
    {
        base.Show();
        CancelSellMode();
        UpdateItempackageWndInfo();
        PackageScreen.ShowWallet(_gemTxt, _moneyTxt);
    }

    public override void Hide()
    {
        if (!IsShow)
        {
            return;
        }

        base.Hide();
        Package()?.ClearSelectStatus();
    }

    /// <summary>Redraws the bag while it shows; a hidden bag is redrawn when it opens.</summary>
    public virtual void UpdateUIInfo()
    {
        if (IsShow)
        {
            UpdateItempackageWndInfo();
        }
    }

    /// <summary>The guide to extending the bag's slots.</summary>
    public virtual void ShowLearnHelpAboutExtendSlot() =>
        uiManager.Instance?.GetLearnHelp()?.ShowGuide(eLearnFlagType.eLearnAboutExtendBackpackage, _tfLearnExtendSlotArea, bKnow: false, bTop: true);

    /// <summary>Tidies the bag, then shows its fill and the cells: bought slots, then up to 25 locked ones.</summary>
    public void UpdateItempackageWndInfo()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null)
        {
            return;
        }

        var package = hero.GetItemPackage();
        package.Cleanup(true);
        uint filled = package.GetFillItemSlotAmount(true, true);
        uint size = hero.GetPackageSize();
        PackageScreen.ShowFill(_uiStoragepackageNumCurTxt, _uiStoragepackageNumMaxTxt, _uiStoragepackageFullImg, filled, size, filled + NearlyFullFree > size);
        _loopScrollRect?.SetCount((int)Math.Min(CommonDefine._packageSize, size + LockedCells));
    }

    public void OnClickExtendSlot()
    {
        if (GameApplication.Instance?.GetPlayer() is { } hero && hero.GetPackageSize() < CommonDefine._packageSize)
        {
            PackageScreen.ShowBuySlots(true);
        }
    }

    /// <summary>Enters the select mode; pressed in it, discards every selected stack and leaves it.</summary>
    public void OnClickSellBtn()
    {
        var package = Package();
        if (isSelectMode() && package != null)
        {
            foreach (uint s in PackageScreen.SelectedSlots(package, 0, CommonDefine._packageSize).ToList())
            {
                package.RemoveItemBySlot(s);
            }

            package.Cleanup(true);
            DataManager.Instance?.SaveUserData();
            UpdateItempackageWndInfo();
            _uiSellBtnActiveImg2?.SetActive(false);
        }

        PackageScreen.FlipMode(_uiSellBtnActiveImg, _tfTabMenu, _btnCancelSell, CancelSellMode);
        uiManager.Instance?.GetGameWnd()?.UpdateShortcutUIInfo();
    }

    public void CancelSellMode()
    {
        PackageScreen.ShowNormalMode(_uiSellBtnActiveImg, _uiSellBtnActiveImg2, _tfTabMenu, _btnCancelSell);
        if (Package() is { } package)
        {
            PackageScreen.ClearSelect(package, 0, CommonDefine._packageSize);
        }

        ReflashCell();
    }

    public bool isSelectMode() => _uiSellBtnActiveImg?.ActiveSelf ?? false;

    /// <summary>Redraws the shown cells and the has-a-selection mark.</summary>
    public void ReflashCell()
    {
        _uiSellBtnActiveImg2?.SetActive(Package() is { } package && PackageScreen.SelectedSlots(package, 0, CommonDefine._packageSize).Any());
        _loopScrollRect?.Refresh();
    }

    /// <summary>A tap on a slot outside the select mode: the item dialog, or the slot purchase on a locked cell.</summary>
    public void OnClickSlot(int index)
    {
        var package = Package();
        if (package == null || index < 0)
        {
            return;
        }

        uint slot = (uint)index;
        if (package.GetItemBySlot(slot) is { } item && item.GetItemData() != null)
        {
            var ui = uiManager.Instance;
            ui?.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
            ui?.GetItemDescInfoDlg()?.ShowItemInfo(item, eUIGameWndType.eDialogBackPackageType, slot);
        }
        else if (!package.IsOpen(slot))
        {
            PackageScreen.ShowBuySlots(true);
        }
    }

    public void OnClickLeave()
    {
        PackageScreen.Click();
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogBackPackageType);
    }

    protected override void OnFrame()
    {
        if (Runtime != null && Runtime.Times.FrameCount % 10 == 1)
        {
            PackageScreen.ShowWallet(_gemTxt, _moneyTxt);
        }
    }

    private static ItemPackage? Package() => GameApplication.Instance?.GetPlayer()?.GetItemPackage();
}
