using Delve.Platform;

namespace Delve.Game;

/// <summary>The new-item button: each newly found piece of equipment offered in turn, to look at or wear.</summary>
public partial class uiNotify
{
    /// <summary>Seconds between offers once the wear guide was taught (or after a level-up), else.</summary>
    public const float NewItemFastSeconds = 10f;
    public const float NewItemSlowSeconds = 180f;

    public const uint TextLevelTooLow = 1135;
    public const uint TextRequiredLevel = 1221001;

    private static readonly System.Numerics.Vector4 RefusalColor = new(1f, 0f, 0f, 1f);

    public UiButton? _uiNewGetItem;

    /// <summary>The focus of the wear guide; the button itself when the scene names none.</summary>
    public SceneNode? _rtNewGetItemArea;

    private readonly List<Item> _listNewGetItem = new();
    private Item? _currentShowItem;
    private bool _bUpgradeLevel2;
    private bool _bSwitchLan;

    public Item? GetCurrentShowItem() => _currentShowItem;

    public int GetNewItemAmount() => _listNewGetItem.Count;

    /// <summary>Queues a copy of a found piece of equipment that the hero can wear, unless what he wears in its slot fights as well or better.</summary>
    public void AddNewItem(Item? it)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (it == null || hero?.CanWear(it) != true)
        {
            return;
        }

        var worn = hero.GetEquipPackage().GetItemBySlot(it.GetItemData()!._subType);
        if (worn is { } w && !w.IsEmpty()
            && IPlayer.CalaculateFightValue(w.GetItemAttr(), true) >= IPlayer.CalaculateFightValue(it.GetItemAttr(), true))
        {
            return;
        }

        _listNewGetItem.Add(it);
    }

    /// <summary>Starts offering the queued items now and then every 10 s (taught, or bUpgradeLev2) or 180 s.</summary>
    public void ShowNewItemList(bool bUpgradeLev2)
    {
        _bUpgradeLevel2 = bUpgradeLev2;
        if (_listNewGetItem.Count == 0)
        {
            return;
        }

        bool taught = DataManager.Instance?.HasLearnFlag(eLearnFlagType.eLearnEquipEquipment) ?? false;
        CancelInvoke(nameof(ShowNewGetItem));
        InvokeRepeating(nameof(ShowNewGetItem), 0f, taught || _bUpgradeLevel2 ? NewItemFastSeconds : NewItemSlowSeconds);
    }

    /// <summary>Puts the next queued item on the button, or hides it when none is left.</summary>
    public void ShowNewGetItem()
    {
        if (!_bSwitchLan)
        {
            _bSwitchLan = true;
            SwitchLanguage();
        }

        if (_listNewGetItem.Count == 0)
        {
            _currentShowItem = null;
            CancelInvoke(nameof(ShowNewGetItem));
            _uiNewGetItem?.Node.SetActive(false);
            return;
        }

        _currentShowItem = _listNewGetItem[0];
        _listNewGetItem.RemoveAt(0);
        if (_uiNewGetItem is not { } button)
        {
            return;
        }

        UpdateItemSlot(button.Node, _currentShowItem, false, false);
        if (Covered())
        {
            return;
        }

        button.Node.SetActive(true);
        if (!_bUpgradeLevel2)
        {
            TeachWear();
        }
    }

    /// <summary>The run is over: what was found in it is no longer offered.</summary>
    public void ClearNewItems()
    {
        _listNewGetItem.Clear();
        ShowNewGetItem();
    }

    private static bool InFight() => GameApplication.Instance?.IsFightStatus() ?? false;

    /// <summary>In a fight, or under an open window, which the button would float over.</summary>
    private static bool Covered() => InFight() || (uiManager.Instance?.IsDialogOpenOverWindow() ?? false);

    /// <summary>Once the monster info was taught: the wear guide on the button, set as taught first.</summary>
    private void TeachWear()
    {
        var data = DataManager.Instance;
        if (data == null || !data.HasLearnFlag(eLearnFlagType.eLearnAboutMonsterInfo) || data.HasLearnFlag(eLearnFlagType.eLearnEquipEquipment))
        {
            return;
        }

        data.SetLearnFlag(data.GetLearnFlag() | (uint)eLearnFlagType.eLearnEquipEquipment);
        uiManager.Instance?.GetLearnHelp()?.ShowGuide(eLearnFlagType.eLearnEquipEquipment, _rtNewGetItemArea ?? _uiNewGetItem?.Node, bKnow: false, bTop: true);
    }

    /// <summary>Look: the item's dialog for its bag slot, then the next item.</summary>
    public void OnClickNewGetItem()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        int slot = _currentShowItem == null ? -1 : BagSlotOf(_currentShowItem);
        if (slot < 0)
        {
            return;
        }

        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
        ui?.HideDialogMask();
        ui?.GetItemDescInfoDlg()?.ShowItemInfo(_currentShowItem, eUIGameWndType.eUIGameType, (uint)slot);
        ShowNewGetItem();
    }

    /// <summary>Wear: the item from its bag slot, when the hero can wear it; then the next item.</summary>
    public void OnClickEquip()
    {
        if (_currentShowItem == null)
        {
            return;
        }

        int slot = BagSlotOf(_currentShowItem);
        if (slot < 0)
        {
            Runtime?.Log.Message("OnClickEquip 2");
            return;
        }

        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        var hero = GameApplication.Instance?.GetPlayer();
        var item = hero?.GetItemPackage().GetItemBySlot((uint)slot);
        if (hero == null || item?.GetItemData() is not { } data || !hero.CanWear(item))
        {
            Runtime?.Log.Message("OnClickEquip 1");
            if (hero != null && item?.GetItemData() is { } needs && item.IsEquipment() && hero.GetLevel() < needs._uUseLimitLevel)
            {
                ShowTip(LevelNeededText(needs._uUseLimitLevel), RefusalColor);
            }

            return;
        }

        hero.SpawnItem(false, slot, true, (int)data._subType);
        var ui = uiManager.Instance;
        if (ui?.GetBackPackage() is { IsShow: true } bag)
        {
            bag.UpdateUIInfo();
        }

        DataManager.Instance?.SaveUserData();
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, data._subType is >= 5 and <= 8 ? "uiequipnoarmor" : "uiequiparmor");
        ShowNewGetItem();
    }

    /// <summary>"Your level is too low! Required level N", in the language.</summary>
    public static string LevelNeededText(uint level)
    {
        var data = DataManager.Instance;
        string Text(uint id, string def) => data == null ? def : data.GetGameText(id, data.GetLanguageCode(), def);
        return Text(TextLevelTooLow, "等级不够!") + " " + Text(TextRequiredLevel, "所需等级") + " " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static int BagSlotOf(Item item) => GameApplication.Instance?.GetPlayer()?.GetItemPackage().FindSameItemSlot(item) ?? -1;

    /// <summary>Hidden in a fight and under an open window; else the current item's button shows again, with the wear guide when due.</summary>
    private void RunNewItemButton()
    {
        if (_uiNewGetItem is not { } button)
        {
            return;
        }

        if (Covered())
        {
            if (button.Node.ActiveSelf)
            {
                button.Node.SetActive(false);
            }

            return;
        }

        if (_currentShowItem != null && !button.Node.ActiveSelf)
        {
            button.Node.SetActive(true);
            TeachWear();
        }
    }
}
