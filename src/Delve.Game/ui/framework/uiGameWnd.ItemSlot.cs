using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>Item keys and the item-slot renderer that every screen shares.</summary>
public partial class uiGameWnd
{
    /// <summary>The colour of a slot's count or strengthen level.</summary>
    public static readonly Vector4 SlotTextColor = new(237f / 255f, 244f / 255f, 162f / 255f, 1f);

    /// <summary>The slot-colour entry of an empty slot.</summary>
    public const uint EmptySlotColor = 7;

    /// <summary>
    /// The item at a key: from 10000 up the hero's equipment slot key − 10000, else the slot of the
    /// hero's item package; null past a package or without a hero.
    /// </summary>
    public static Item? GetItemByUniqueKey(uint index)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null)
        {
            return null;
        }

        return index >= SLOTUNIQUEKEY ? hero.GetEquipPackage().GetItemBySlot(index - SLOTUNIQUEKEY) : hero.GetItemPackage().GetItemBySlot(index);
    }

    /// <summary>Draws one item slot: icon, colour and step frames, count or level, and its marks.</summary>
    public static void UpdateItemSlot(SceneNode slot, Item? item, bool bShowSlotLock, bool bEquip)
    {
        var widget = slot.GetComponent<uiItemSlot>();
        var equipSlot = widget as uiEquipSlot;
        bool plainButton = widget == null && slot.GetComponent<UiButton>() != null;
        var ui = uiManager.Instance;
        var data = item?.GetItemData();
        if (item == null || data == null)
        {
            widget?.Unassign();
            if (plainButton)
            {
                Show(slot, "Icon", false);
            }

            Show(slot, "Text", false);
            Show(slot, "Level", false);
            Show(slot, "bg", true);
            SetSprite(slot, "color", ui?.GetSlotColorImgSpr(EmptySlotColor));
            SetSprite(slot, "equipframe", ui?.GetSlotEquipStepImgSpr(0));
            Show(slot, "better", false);

            // An equipment slot shows "has" when the hero holds equipment for it; the picker's own list stays as it is.
            if (equipSlot != null)
            {
                Show(slot, "has", uiSlotSelectFilter.CountBetterEquipment(equipSlot._uEquipType, null) > 0);
            }

            Show(slot, "lock", false);
            Show(slot, "slotlock", bShowSlotLock);
            Show(slot, "equip", false);
            Show(slot, "select", false);
            Show(slot, "levlimit", false);
            return;
        }

        var info = item.GetUIItemInfo();
        widget?.Assign(info);
        if (plainButton)
        {
            SetSprite(slot, "Icon", info._icon?.Path ?? string.Empty);
        }

        bool stacked = data._uOverlayCnt >= 2 && item.GetOverlayCnt() >= 2;
        bool leveled = !stacked && item.IsEquipment() && item.GetStrengthenLevel() != 0;

        // The count goes to the lower right ("Text"), the level to the upper right ("Level") where the slot has one.
        var count = slot.Find("Text");
        var level = slot.Find("Level") ?? count;
        count?.SetActive(stacked);
        level?.SetActive(leveled || (level == count && stacked));
        if (stacked && count?.GetComponent<UiLabel>() is { } countLabel)
        {
            countLabel.text = GameApplication.GetKMBTxt((int)Math.Min(item.GetOverlayCnt(), int.MaxValue));
            countLabel.color = SlotTextColor;
        }
        else if (leveled && level?.GetComponent<UiLabel>() is { } levelLabel)
        {
            levelLabel.text = "+" + item.GetStrengthenLevel().ToString(System.Globalization.CultureInfo.InvariantCulture);
            levelLabel.color = SlotTextColor;
        }

        SetSprite(slot, "color", ui?.GetSlotColorImgSpr(item.GetItemColorLev()));
        SetSprite(slot, "equipframe", ui?.GetSlotEquipStepImgSpr(item.IsEquipment() ? data._uNoEquipColorLev : 0));
        Show(slot, "bg", false);
        Show(slot, "better", equipSlot != null ? uiSlotSelectFilter.CountBetterEquipment(data._subType, item) > 0 : IsBetterThanWorn(item));
        Show(slot, "has", false);
        Show(slot, "lock", data._type == (uint)eItemType.eItemTypeMission);
        Show(slot, "slotlock", bShowSlotLock);
        Show(slot, "equip", bEquip);
        Show(slot, "select", item.IsSelect());
        var hero = GameApplication.Instance?.GetPlayer();
        bool limited = hero != null && hero.GetLevel() < data._uUseLimitLevel;
        Show(slot, "levlimit", limited);
        if (limited && slot.Find("levlimit/txt")?.GetComponent<UiLabel>() is { } lev)
        {
            lev.text = "LV." + data._uUseLimitLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Equipment rated above what the hero wears in its slot, or for a slot the hero leaves empty.</summary>
    private static bool IsBetterThanWorn(Item item)
    {
        var data = item.GetItemData();
        var hero = GameApplication.Instance?.GetPlayer();
        if (data == null || !item.IsEquipment() || hero == null)
        {
            return false;
        }

        var worn = hero.GetEquipPackage().GetItemBySlot(data._subType);
        if (worn?.GetItemData() == null)
        {
            return true;
        }

        return IPlayer.CalaculateFightValue(item.GetItemAttr(), true) > IPlayer.CalaculateFightValue(worn.GetItemAttr(), true);
    }

    private static void Show(SceneNode slot, string child, bool shown) => slot.Find(child)?.SetActive(shown);

    /// <summary>Shows the child with the sprite (when it has an image).</summary>
    private static void SetSprite(SceneNode slot, string child, string? sprite)
    {
        var node = slot.Find(child);
        if (node == null)
        {
            return;
        }

        node.SetActive(true);
        if (node.GetComponent<UiImage>() is { } image)
        {
            image.sprite = sprite ?? string.Empty;
        }
    }
}
