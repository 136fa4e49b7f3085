/*
 * Opens a dialog over one item and turns the place it was tapped in into a choice of up to three
 * buttons. ShowItemInfo stores the source window and slot, fills the description, resets the
 * buttons and gives each offered action a listener; the click handlers later read those two stored
 * fields to find the item again. Handlers look the item up afresh and check it before acting,
 * since the dialog keeps a slot index and not the item. Those that change the hero's items save
 * the user data, redraw the affected windows and close through the window manager.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The item dialog (window 25): describes an item and, from the hero's equipment, bag, storage, the
/// item picker and the new-item notice, offers what can be done with it.
/// </summary>
public class uiItemDescInfo : uiItemDescBaseInfo
{
    /// <summary>
    /// Text ids for the button captions; each is passed to GameText with a fallback string at the
    /// place of use.
    /// </summary>
    public const uint TextUnequip = 1221003;
    public const uint TextReplace = 1221004;
    public const uint TextDiscard = 1221005;
    public const uint TextSell = 1221006;
    public const uint TextEquip = 1221007;
    public const uint TextSelect = 1221008;
    public const uint TextCompound = 1221009;
    public const uint TextUse = 1221010;
    /// <summary>
    /// Text ids for the refusal messages that Tip shows in red.
    /// </summary>
    public const uint TextNoFreeSlot = 1130;
    public const uint TextInFight = 1087;
    public const uint TextNoUseInFight = 1046;
    public const uint TextNoTarget = 1047;
    public const uint TextDoubleExpRuns = 1129;
    public const uint TextStorageFull = 1064;

    /// <summary>
    /// Show grows the window to 1.1 in PopSeconds, then ShowComplete settles it to 1 in
    /// SettleSeconds, so the whole opening takes 0.25 seconds.
    /// </summary>
    public const float PopSeconds = 0.2f;
    public const float SettleSeconds = 0.05f;

    public static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    public static readonly Vector4 SellTextColor = new(1f, 0.972549f, 0.69803923f, 1f);
    public static Vector4 GreyTextColor => TextColors.Dim;

    /// <summary>
    /// Turned on again by each Show, so a HideDlgMask call lasts until the next opening.
    /// </summary>
    public SceneNode? _tfMask;
    /// <summary>
    /// Decides which actions are offered, whether OnClickSell pays money, and which window is
    /// redrawn afterwards.
    /// </summary>
    public eUIGameWndType actionWndType;
    /// <summary>
    /// Slot the item was shown from. It indexes the equipment for eUIHomeType and the item package
    /// in the handlers that equip, use, compound or sell, so it has no meaning without
    /// actionWndType.
    /// </summary>
    public uint _idxSrc;

    /// <summary>
    /// Must match the layout's children "Button (0)" to "Button (2)"; ShowItemInfo offers nothing
    /// if one of them is missing.
    /// </summary>
    private const int ButtonCount = 3;

    public override void Show()
    {
        base.Show();
        _tfMask?.SetActive(true);
        if (Wnd() is { } wnd)
        {
            // Starting from a tenth of full size gives the tween a visible range; without this
            // reset a reopened window would start from the scale it was left at.
            wnd.SetUniformScale(0.1f);
            Runtime?.Tweens.ScaleTo(wnd, new Vector3(1.1f), PopSeconds, Ease.OutSine, this, nameof(ShowComplete));
        }
    }

    /// <summary>
    /// Started by name when the tween in Show ends, so a rename has to keep the nameof there in
    /// step.
    /// </summary>
    public void ShowComplete()
    {
        if (Wnd() is { } wnd)
        {
            Runtime?.Tweens.ScaleTo(wnd, Vector3.One, SettleSeconds, Ease.OutSine);
        }
    }

    /// <summary>Hides the dialog's own dimming mask.</summary>
    public virtual void HideDlgMask() => _tfMask?.SetActive(false);

    /// <summary>The dialog's button i (0 to 2), or null when the layout lacks it.</summary>
    public UiButton? GetButton(int i) => Wnd()?.FindDeep("Button (" + i.ToString(CultureInfo.InvariantCulture) + ")")?.GetComponent<UiButton>();

    /// <summary>Describes the item and offers the actions its source window allows.</summary>
    public virtual void ShowItemInfo(Item? item, eUIGameWndType type, uint idxSrc)
    {
        // An item without table data is refused before any field changes, so the dialog keeps the
        // source and buttons of the item shown before.
        var data = item?.GetItemData();
        if (item == null || data == null)
        {
            return;
        }

        actionWndType = type;
        _idxSrc = idxSrc;
        FillItemDesc(item);
        var buttons = new UiButton[ButtonCount];
        // All three buttons go back to a hidden, neutral state first, because the same nodes serve
        // every item and may still carry the grey material, the style or the disabled flags of the
        // previous one.
        for (int i = 0; i < ButtonCount; i++)
        {
            if (GetButton(i) is not { } button)
            {
                return;
            }

            buttons[i] = button;
            // Offer adds a listener and removes none, so without this a tap would also run the
            // actions offered for earlier items.
            button.RemoveAllListeners();
            ButtonStyles.Wear(button.Node, ButtonStyles.Primary);
            button.Node.SetActive(false);
            button.Enabled = true;
            uiManager.SetMaterial(button.Node.GetComponent<UiImage>(), null);
            button.interactable = true;
        }

        // Index of the button for the closing action: 2 when it stands alone, 1 when button 0 is
        // taken. With a better item available, Replace takes button 0 and Unequip button 1;
        // without one, Unequip takes button 2.
        int last = 2;
        switch (type)
        {
            case eUIGameWndType.eUIHomeType:
                // A missing window or filter yields null, and null > 0 is false, so Replace is
                // then left out.
                if (uiManager.Instance?.GetSlotSelectFilterWnd()?.GetBetterEquipmentFilterAmount(idxSrc, null) > 0)
                {
                    Offer(buttons[0], TextReplace, "更换", OnClickEquipmentReplace);
                    last = 1;
                }

                Offer(buttons[last], TextUnequip, "卸下", OnClickUnmount);
                break;
            case eUIGameWndType.eDialogSlotSelectFilterType:
                Offer(buttons[last], TextSelect, "选择", OnClickSelect);
                break;
            case eUIGameWndType.eUIGameType:
                Offer(buttons[last], TextEquip, "装备", OnClickMount);
                break;
            case eUIGameWndType.eDialogStorePackageType:
            case eUIGameWndType.eDialogBackPackageType:
                // Runs after _idxSrc is stored, because the gem count inside OfferFirstAction
                // reads the slot from that field.
                last = OfferFirstAction(buttons[0], data, type) ? 1 : 2;
                OfferSell(buttons[last], data, type);
                break;
        }
    }

    /// <summary>Equip, Use or Compound on button 0 when the item has one; true when button 0 is taken.</summary>
    private bool OfferFirstAction(UiButton button, ItemData data, eUIGameWndType type)
    {
        if (data.isEquipment())
        {
            Offer(button, TextEquip, "装备", OnClickMount);
            return true;
        }

        if (data._type == (uint)eItemType.eItemTypeConsume)
        {
            // These two effects are not offered for use from storage. Returning false leaves
            // button 0 hidden, so the sell button goes to button 2.
            if (type == eUIGameWndType.eDialogStorePackageType
                && data._effectType is (uint)eItemEffectType.eItemEffectFollowStone or (uint)eItemEffectType.eItemEffectTransportNearEnter)
            {
                return false;
            }

            Offer(button, TextUse, "使用", OnClickUseItem);
            return true;
        }

        if (IsCompoundGem(data))
        {
            uint have = GetCompoundSlotAmount();
            // For a compound gem this field holds the number of units needed, and
            // _uRandomAttrLevMin the id of the item produced, as OnClickCompound uses them.
            uint need = data._uRandomAttrLevMax;
            if (have < need)
            {
                // Too few gems show progress instead of an action: with 2 of 3 the caption reads
                // "2/3". No listener is added, yet the method still returns true because the
                // button is occupied.
                SetCaption(button, have.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture));
                button.Node.SetActive(true);
                button.Enabled = false;
                uiManager.SetMaterial(button.Node.GetComponent<UiImage>(), uiManager.Instance?.GetGrayMaterial());
            }
            else
            {
                Offer(button, TextCompound, "合成", OnClickCompound);
            }

            return true;
        }

        return false;
    }

    /// <summary>
    /// Must call Offer first: the style, material, colour and flags set below adjust the button
    /// that Offer has just shown.
    /// </summary>
    private void OfferSell(UiButton button, ItemData data, eUIGameWndType type)
    {
        bool store = type == eUIGameWndType.eDialogStorePackageType;
        Offer(button, store ? TextSell : TextDiscard, store ? "卖出" : "丢弃", OnClickSell);

        // Discarding destroys the item: the destroy look, as the bag's own Discard.
        if (!store)
        {
            ButtonStyles.Wear(button.Node, ButtonStyles.Destroy);
        }

        // An item with a sell price of 0 gets a grey button that does not react, for Discard as
        // well as for Sell.
        bool priced = data._uSellMoney != 0;
        uiManager.SetMaterial(button.Node.GetComponent<UiImage>(), priced ? null : uiManager.Instance?.GetGrayMaterial());
        button.interactable = priced;
        if (Caption(button) is { } caption)
        {
            caption.color = priced ? SellTextColor : GreyTextColor;
        }

        // Mission items keep a visible button, but the listener from Offer checks Enabled at the
        // tap and does nothing.
        button.Enabled = data._type != (uint)eItemType.eItemTypeMission;
    }

    /// <summary>Shows the button with its caption; a tap runs the action while the button is enabled.</summary>
    private static void Offer(UiButton button, uint idText, string def, Action action)
    {
        SetCaption(button, GameText(idText, def));
        // Enabled is read when the tap comes, not when the listener is added, so a caller may
        // still switch the button off after Offer returns.
        button.AddListener(() =>
        {
            if (button.Enabled)
            {
                action();
            }
        });
        button.Node.SetActive(true);
    }

    /// <summary>
    /// Null when the button has no "txt" child or that child has no label; callers then skip the
    /// caption.
    /// </summary>
    private static UiLabel? Caption(UiButton button) => button.Node.Find("txt")?.GetComponent<UiLabel>();

    private static void SetCaption(UiButton button, string text)
    {
        if (Caption(button) is { } caption)
        {
            caption.text = text;
        }
    }

    /// <summary>
    /// Looked up on each call, so it gives null, and the animation is skipped, while the dialog has
    /// no node or no "wnd" child.
    /// </summary>
    private SceneNode? Wnd() => Node?.Find("wnd");

    /// <summary>
    /// A gem counts as compoundable when it names a next item; _uRandomAttrLevMin of 0 means there
    /// is none. Null data gives false.
    /// </summary>
    private static bool IsCompoundGem(ItemData? data) => data is { _type: (uint)eItemType.eItemTypeGem } && data._uRandomAttrLevMin != 0;

    /// <summary>For a gem with a next level in slot <see cref="_idxSrc"/>, the usable units of that gem in every open slot; otherwise 0.</summary>
    public uint GetCompoundSlotAmount()
    {
        var package = Hero()?.GetItemPackage();
        var item = package?.GetItemBySlot(_idxSrc);
        if (package == null || item == null || !IsCompoundGem(item.GetItemData()))
        {
            return 0;
        }

        uint have = 0;
        // OpenSlotsOf yields occupied slots, which is why the item can be read here without a null
        // check.
        foreach (int i in OpenSlotsOf(package, item.GetID()))
        {
            have += package.GetItemBySlot((uint)i)!.GetOverlayCnt();
        }

        return have;
    }

    /// <summary>
    /// Walks slots in ascending order and tests each one as the caller's loop reaches it.
    /// ConsumeGems depends on this: it can remove the slot just yielded without disturbing the
    /// slots still to come.
    /// </summary>
    private static IEnumerable<int> OpenSlotsOf(ItemPackage package, uint id)
    {
        for (int i = 0; i < ItemPackage.AllSlots; i++)
        {
            if (package.IsOpen((uint)i) && package.GetItemBySlot((uint)i) is { } it && it.GetID() == id && it.GetItemData() != null)
            {
                yield return i;
            }
        }
    }

    public void OnClickUnmount()
    {
        Click();
        var hero = Hero();
        if (hero == null)
        {
            return;
        }

        // A negative index means that no slot is free; the worn item then stays on and the dialog
        // stays open.
        int slot = hero.GetItemPackage().GetEmptySlotIdx();
        if (slot < 0)
        {
            Tip(TextNoFreeSlot, "没有空余的物品栏!");
        }
        else
        {
            // The worn item is read before SpawnItem moves it, since its type picks the sound. If
            // nothing is found the type falls back to 0, which plays the armour sound.
            var worn = hero.GetEquipPackage().GetItemBySlot(_idxSrc);
            PlayEquipSound(worn?.GetItemData()?._subType ?? 0);
            // The flag before each index tells the equipment (true) from the item package (false);
            // OnClickMount passes the same pair the other way round.
            hero.SpawnItem(true, (int)_idxSrc, false, slot);
            Close();
            Save();
        }

        uiManager.Instance?.GetPlayerInfoWnd()?.UpdateRoleWndInfo();
    }

    public void OnClickMount()
    {
        Click();
        var hero = Hero();
        if (hero == null)
        {
            return;
        }

        // Checked again at the tap, because a fight may have started since the dialog was opened.
        if (hero.IsFightStatus())
        {
            Tip(TextInFight, "你正处在战斗中!");
            return;
        }

        var item = hero.GetItemPackage().GetItemBySlot(_idxSrc);
        // A hero below the item's level limit is turned away without a message, and the dialog
        // stays open; a level equal to the limit is enough.
        if (item?.GetItemData() is not { } data || !data.isEquipment() || hero.GetLevel() < data._uUseLimitLevel)
        {
            return;
        }

        // The item's _subType serves as the index of the equipment slot it goes to.
        hero.SpawnItem(false, (int)_idxSrc, true, (int)data._subType);
        Close();
        Save();
        var ui = uiManager.Instance;
        if (actionWndType == eUIGameWndType.eDialogStorePackageType)
        {
            // The storage is tidied before it is redrawn, so that the window shows the final slot
            // order.
            hero.GetItemPackage().CleanupToStorepackage();
            ui?.GetStoragePackage()?.UpdateUIInfo();
        }
        else if (actionWndType == eUIGameWndType.eDialogBackPackageType)
        {
            ui?.GetBackPackage()?.UpdateUIInfo();
        }

        PlayEquipSound(data._subType);
    }

    public void OnClickEquipmentReplace()
    {
        Click();
        // This dialog closes before the picker opens; the picker's own window has to be shown
        // before it is filled with the equipment filter.
        Close();
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogSlotSelectFilterType);
        ui?.GetSlotSelectFilterWnd()?.ShowSelectFilter(eSlotSelectFilterType.eSlotSelectFilterEquipment);
    }

    public void OnClickSelect()
    {
        Click();
        // The picker does the actual selecting; this dialog just passes the choice on and closes.
        uiManager.Instance?.GetSlotSelectFilterWnd()?.OnSelect();
        Close();
    }

    public void OnClickUseItem()
    {
        Click();
        var app = GameApplication.Instance;
        var hero = Hero();
        var package = hero?.GetItemPackage();
        // The slot may have been emptied since the dialog opened; then there is nothing to use and
        // the dialog closes.
        if (hero == null || package?.GetItemBySlot(_idxSrc) is not { } item || item.GetItemData() is not { } data)
        {
            Close();
            return;
        }

        // Group 0 means the item shares no cooldown. While a group's time is not 0 the tap is
        // ignored and the dialog stays open, so the player can try again.
        if (data._uCoolGroupID != 0 && hero.GetItemCoolTime(data._uCoolGroupID) != 0f)
        {
            return;
        }

        var map = app?.GetGameMap();
        var effect = (eItemEffectType)data._effectType;
        // A map exists during a run, so these four effects are refused only when there is a map
        // and a fight is on. A map that is not null also proves that app is not null.
        if (effect is eItemEffectType.eItemEffectRandomTransport or eItemEffectType.eItemEffectFollowStone
                or eItemEffectType.eItemEffectTransportNearEnter or eItemEffectType.eItemEffectSoulItem
            && map != null && app!.IsFightStatus())
        {
            Tip(TextNoUseInFight, "战斗中无法使用!");
            Close();
            return;
        }

        // Without a map the target count falls back to 0, so a follow stone is refused in town
        // with the same message.
        if (effect == eItemEffectType.eItemEffectFollowStone && (map?.GetFollowStoneTargetAmount(hero.GetPosition()) ?? 0) == 0)
        {
            Tip(TextNoTarget, "周围没有合适的目标!");
            Close();
            return;
        }

        if (effect == eItemEffectType.eItemEffectTypeDoubleExp && hero.IsDoubleExpTime())
        {
            Tip(TextDoubleExpRuns, "你的修行药水作用还未消失!");
            Close();
            return;
        }

        // A potion that could restore nothing is kept: at full health or mana the dialog closes
        // without using it.
        if ((effect == eItemEffectType.eItemEffectTypeAddHP && hero.GetHp() >= hero.GetMaxHp())
            || (effect == eItemEffectType.eItemEffectTypeAddMP && hero.GetMp() >= hero.GetMaxMp()))
        {
            Close();
            return;
        }

        bool changed;
        // A soul item is used up all at once: 3 units with _effectData0 of 50 give 150 soul and
        // remove all 3.
        if (effect == eItemEffectType.eItemEffectSoulItem)
        {
            // Counted and removed over the same open slots: the bag in a run, the storage in town.
            uint amount = package.GetItemOverlayAmount(data._id, map != null);
            // Widened to long before multiplying, so a big stack does not wrap in 32 bits; the
            // result is capped at int.MaxValue for AddSoul.
            long value = (long)amount * data._effectData0;
            changed = value != 0;
            if (changed)
            {
                hero.AddSoul((int)Math.Min(value, int.MaxValue));
                package.DelItem(data._id, (int)Math.Min(amount, int.MaxValue));
            }
        }
        else
        {
            changed = package.UseItem(hero, data._id);
        }

        // A use that changed nothing writes no save, though the open window is still redrawn
        // below.
        if (changed)
        {
            Save();
        }

        var ui = uiManager.Instance;
        // The bag is tried first, and it alone also refreshes the shortcut bar; the storage is
        // redrawn when the bag is not showing.
        if (ui?.GetBackPackage() is { IsShow: true } bag)
        {
            ui.GetGameWnd()?.UpdateShortcutUIInfo();
            bag.UpdateUIInfo();
        }
        else if (ui?.GetStoragePackage() is { IsShow: true } storage)
        {
            storage.UpdateUIInfo();
        }

        Close();
    }

    public void OnClickCompound()
    {
        Click();
        var hero = Hero();
        var package = hero?.GetItemPackage();
        var item = package?.GetItemBySlot(_idxSrc);
        var data = item?.GetItemData();
        // Everything is checked again, including that the next gem exists in the item table. If a
        // check fails, nothing is made or spent, and the dialog still closes below.
        if (hero != null && package != null && item != null && IsCompoundGem(data)
            && DataManager.Instance?.GetItemData(data!._uRandomAttrLevMin) != null && GetCompoundSlotAmount() >= data._uRandomAttrLevMax)
        {
            AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiEmbed");
            // The new gem is made before the old ones are taken, so with no room the method can
            // return with the player's gems untouched.
            if (package.CreateNewItem(data._uRandomAttrLevMin, -1) == null)
            {
                Tip(TextStorageFull, "你的仓库没有足够的空位!");
                return;
            }

            hero.GetTask().OnValAdd(eTaskType.eTTEquipmentUpgradeGem, 1);
            ConsumeGems(package, item, data._uRandomAttrLevMax);
        }

        Close();
        Save();
        RedrawSource();
    }

    /// <summary>Takes need units: from the tapped stack first, then from the lowest open slots holding the gem.</summary>
    private void ConsumeGems(ItemPackage package, Item tapped, uint need)
    {
        // Relies on the caller having checked that enough units exist. Example with need 5, where
        // the tapped stack holds 2 and later slots 2 and 4: the tapped stack goes, leaving 3; the
        // next goes, leaving 1; the last drops to 3.
        uint id = tapped.GetID();
        uint own = tapped.GetOverlayCnt();
        // A stack that exactly equals the need falls through and is removed, so no stack of 0 is
        // left; rest is then 0 and the loop ends at once.
        if (own > need)
        {
            tapped.SetCount(tapped.GetCount() - need);
            return;
        }

        package.RemoveItemBySlot(_idxSrc);
        uint rest = need - own;
        foreach (int i in OpenSlotsOf(package, id))
        {
            if (rest == 0)
            {
                break;
            }

            var other = package.GetItemBySlot((uint)i)!;
            // Same rule as for the tapped stack: a stack larger than the rest is reduced, one that
            // is equal or smaller is removed whole.
            if (other.GetCount() > rest)
            {
                other.SetCount(other.GetCount() - rest);
                rest = 0;
            }
            else
            {
                rest -= other.GetCount();
                package.RemoveItemBySlot((uint)i);
            }
        }
    }

    public void OnClickSell()
    {
        Click();
        var hero = Hero();
        var package = hero?.GetItemPackage();
        if (hero == null || package?.GetItemBySlot(_idxSrc) is not { } item || item.GetItemData() == null)
        {
            return;
        }

        bool store = actionWndType == eUIGameWndType.eDialogStorePackageType;
        if (store)
        {
            AudioManager.Instance.Play(_eAudioLayer.AudioUI, "getcoin");
            // The whole stack is sold at once: 20 units at 500 bring 10000. The product is taken
            // in long and capped, and it is read before the slot is cleared.
            long money = (long)item.GetSellMoney() * item.GetOverlayCnt();
            hero.AddMoney((int)Math.Min(money, int.MaxValue));
        }

        package.RemoveItemBySlot(_idxSrc);
        // Each source has its own tidying call, made before RedrawSource so that the window shows
        // the new order.
        if (store)
        {
            package.CleanupToStorepackage();
        }
        else
        {
            package.Cleanup(true);
        }

        Close();
        Save();
        RedrawSource();
        var ui = uiManager.Instance;
        // The removed item may have been on the shortcut bar, so the bar is refreshed too while
        // the game window is showing.
        if (ui?.GetGameWnd() is { IsShow: true } game)
        {
            game.UpdateShortcutUIInfo();
        }
    }

    /// <summary>
    /// Covers the storage and the bag; for other source windows it does nothing.
    /// </summary>
    private void RedrawSource()
    {
        var ui = uiManager.Instance;
        if (actionWndType == eUIGameWndType.eDialogStorePackageType)
        {
            ui?.GetStoragePackage()?.UpdateUIInfo();
        }
        else if (actionWndType == eUIGameWndType.eDialogBackPackageType)
        {
            ui?.GetBackPackage()?.UpdateUIInfo();
        }
    }

    /// <summary>The close control and a tap on the dialog's mask.</summary>
    public void OnClickClose()
    {
        Click();
        Close();
    }

    /// <summary>Closes through the window manager, so that its dim mask follows.</summary>
    private void Close()
    {
        // Without a window manager the dialog hides itself directly, so it can still be closed.
        if (uiManager.Instance is { } ui)
        {
            ui.HideDialog(eUIGameWndType.eDialogItemDescInfoType);
        }
        else
        {
            Hide();
        }
    }

    /// <summary>Armour (slot types below 5 or above 8) sounds one way, the rest another.</summary>
    private static void PlayEquipSound(uint subType) =>
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, subType is >= 5 and <= 8 ? "uiequipnoarmor" : "uiequiparmor");

    private static void Click() => AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");

    private static void Tip(uint id, string def) => uiManager.Instance?.GetNotify()?.ShowTip(GameText(id, def), Red);

    private static void Save() => DataManager.Instance?.SaveUserData();

    /// <summary>
    /// Null when there is no application or no player; every handler that calls this checks for it.
    /// </summary>
    private static Player? Hero() => GameApplication.Instance?.GetPlayer();
}
