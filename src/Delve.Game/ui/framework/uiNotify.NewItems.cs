using Delve.Platform;

namespace Delve.Game;

/// <summary>The new-item button: each newly found piece of equipment offered in turn, to look at or wear.</summary>
public partial class uiNotify
{
    /// <summary>Seconds between offers once the wear guide was taught (or after a level-up), else.</summary>
    public const float NewItemFastSeconds = 10f;
    public const float NewItemSlowSeconds = 180f;

    public UiButton? _uiNewGetItem;

    private readonly List<Item> _listNewGetItem = new();
    private Item? _currentShowItem;
    private bool _bUpgradeLevel2;
    private bool _bSwitchLan;

    public Item? GetCurrentShowItem() => _currentShowItem;

    public int GetNewItemAmount() => _listNewGetItem.Count;

    /// <summary>Queues a copy of a found item; only equipment is offered.</summary>
    public void AddNewItem(Item? it)
    {
        // The hero wears nothing yet to compare the fight value with, so every piece is offered.
        if (it != null && it.IsEquipment())
        {
            _listNewGetItem.Add(it);
        }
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
        _uiNewGetItem?.Node.SetActive(true);
    }

    /// <summary>Look: the item's dialog for its bag slot. The hero's bag is not built yet, so the item is never found there.</summary>
    public void OnClickNewGetItem()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
    }

    /// <summary>Wear: the item from its bag slot. The hero's bag is not built yet, so the item is never found there.</summary>
    public void OnClickEquip()
    {
        if (_currentShowItem == null)
        {
            return;
        }

        Runtime?.Log.Message("OnClickEquip 2");
    }

    private void RunNewItemButton()
    {
        if (_currentShowItem != null && _uiNewGetItem is { } button && !button.Node.ActiveSelf)
        {
            button.Node.SetActive(true);
        }
    }
}
