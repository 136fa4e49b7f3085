using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>What the bag and storage grids share: cell names, the fill read-out, the wallet and the selection.</summary>
public static class PackageScreen
{
    public const string CellPrefix = "CELL ";
    public const int CellIndexBase = 100;

    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    /// <summary>The item slot of a cell, its direct child.</summary>
    public const string SlotName = "Slot";

    public const string ItemSlotTemplate = "prefabs/ui/itemslot";

    /// <summary>Gives the list's cell its item slot, then sets the fill call.</summary>
    public static void PrepareGrid(UiList? list, PlatformRuntime? runtime, Action<SceneNode, int> fill)
    {
        if (list == null)
        {
            return;
        }

        if (list.cell is { } cell && cell.FindChild(SlotName) == null && runtime?.Assets.GetBuiltIn<NodeTemplate>(ItemSlotTemplate) is { } template)
        {
            var slot = runtime.Instantiate(template, cell);
            slot.Name = SlotName;
            slot.GetComponent<UiRect>()?.Stretch();
        }

        list.SetFill(fill);
    }

    /// <summary>The name a cell takes while it shows that index.</summary>
    public static string CellName(int index) => CellPrefix + (index + CellIndexBase).ToString(CultureInfo.InvariantCulture);

    /// <summary>The index a cell's name stands for; -1 for a name that is not a cell's.</summary>
    public static int CellIndex(string? name)
    {
        if (name == null || name.Length <= CellPrefix.Length
            || !int.TryParse(name.AsSpan(CellPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int number)
            || number < CellIndexBase)
        {
            return -1;
        }

        return number - CellIndexBase;
    }

    /// <summary>The filled and open counts, both red with the full mark when full, else white.</summary>
    public static void ShowFill(UiLabel? cur, UiLabel? max, SceneNode? fullMark, uint filled, uint size, bool full)
    {
        var color = full ? Red : White;
        if (cur != null)
        {
            cur.text = filled.ToString(CultureInfo.InvariantCulture);
            cur.color = color;
        }

        if (max != null)
        {
            max.text = size.ToString(CultureInfo.InvariantCulture);
            max.color = color;
        }

        fullMark?.SetActive(full);
    }

    /// <summary>The hero's gems as a plain number and money in the short form.</summary>
    public static void ShowWallet(UiLabel? gem, UiLabel? money)
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        if (gem != null)
        {
            gem.text = hero.GetGem().ToString(CultureInfo.InvariantCulture);
        }

        if (money != null)
        {
            money.text = GameApplication.GetKMBTxt(hero.GetMoney());
        }
    }

    /// <summary>Items with a sell price can be selected; others stay as they are. True when the flag flipped.</summary>
    public static bool ToggleSelect(Item? item)
    {
        if (item?.GetItemData() is not { _uSellMoney: not 0 })
        {
            return false;
        }

        item.SetSelect(!item.IsSelect());
        return true;
    }

    /// <summary>The slots from first up to but excluding end whose item is selected, in ascending order.</summary>
    public static IEnumerable<uint> SelectedSlots(ItemPackage package, uint first, uint end)
    {
        for (uint s = first; s < end; s++)
        {
            if (package.GetItemBySlot(s) is { } item && item.GetItemData() != null && item.IsSelect())
            {
                yield return s;
            }
        }
    }

    /// <summary>What the selected stacks of the slots sell for: price by strengthen level times count.</summary>
    public static ulong SellTotal(ItemPackage package, uint first, uint end) =>
        SelectedSlots(package, first, end).Aggregate(0UL, (sum, s) => sum + ((ulong)package.GetItemBySlot(s)!.GetSellMoney() * package.GetItemBySlot(s)!.GetOverlayCnt()));

    /// <summary>Clears the select flag of the slots from first up to but excluding end.</summary>
    public static void ClearSelect(ItemPackage package, uint first, uint end)
    {
        for (uint s = first; s < end; s++)
        {
            package.GetItemBySlot(s)?.SetSelect(false);
        }
    }

    /// <summary>Draws a cell's slot and binds its tap; the cell is renamed for the index it shows.</summary>
    public static void BindCell(SceneNode cell, SceneNode? slot, int index, Item? item, bool locked, Action<SceneNode> onClick)
    {
        if (slot != null)
        {
            uiGameWnd.UpdateItemSlot(slot, item, locked, false);
            if (slot.GetComponent<UiButton>() is { } button)
            {
                button.RemoveAllListeners();
                button.AddListener(() => onClick(slot));
            }
        }

        cell.Name = CellName(index);
    }

    /// <summary>The slot-extension panel of the prompt dialog, for the bag (true) or the storage.</summary>
    public static void ShowBuySlots(bool bItempackage)
    {
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowBuyItemSlot(bItempackage);
    }

    /// <summary>Flips the mode mark; entering hides the menu and shows the cancel button, leaving runs the cancel.</summary>
    public static void FlipMode(SceneNode? mark, SceneNode? menu, SceneNode? cancelButton, Action cancelMode)
    {
        bool on = !(mark?.ActiveSelf ?? false);
        mark?.SetActive(on);
        if (!on)
        {
            cancelMode();
            return;
        }

        menu?.SetActive(false);
        cancelButton?.SetActive(true);
    }

    /// <summary>The normal look: both mode marks hidden, the menu shown, the cancel button hidden.</summary>
    public static void ShowNormalMode(SceneNode? mark, SceneNode? mark2, SceneNode? menu, SceneNode? cancelButton)
    {
        mark?.SetActive(false);
        mark2?.SetActive(false);
        menu?.SetActive(true);
        cancelButton?.SetActive(false);
    }

    public static void Click() => AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
}
