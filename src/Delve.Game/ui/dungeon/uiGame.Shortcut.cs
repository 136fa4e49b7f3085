/*
 * Fills a row of item slots from the hero's bag and uses an item when its slot is tapped.
 * UpdateShortcutUIInfo binds the taps on its first run, clears the row and then lets
 * UpdateShorcutByType place one effect type after another, each starting at the slot where the
 * last one stopped. OnClick runs a chain of checks, uses one item by its id, starts the cool-down
 * and refills the row. Cool-downs belong to the hero and are kept per group, so the slots only
 * draw them; UpdateShortcutCoolTime redraws the fills without touching the items.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The item shortcut bar: one slot per kind of usable potion or stone in the bag, with its count and cool-down.</summary>
public partial class uiGame
{
    public const uint TextCannotUseInFight = 1046;
    public const uint TextNoFollowTarget = 1047;
    public const uint TextDoubleExpRunning = 1129;
    public const uint TextItemCooling = 5102001;
    public const uint TextHpFull = 5102002;
    public const uint TextMpFull = 5102003;

    /// <summary>The effect types placed on the bar, in bar order.</summary>
    public static readonly eItemEffectType[] ShortcutOrder =
    {
        eItemEffectType.eItemEffectTypeAddHP,
        eItemEffectType.eItemEffectTypeAddMP,
        eItemEffectType.eItemEffectFollowStone,
        eItemEffectType.eItemEffectRandomTransport,
        eItemEffectType.eItemEffectTransportNearEnter,
        eItemEffectType.eItemEffectTypeAddStatus,
    };

    public uiItemSlot[] _uiShortcutslot = Array.Empty<uiItemSlot>();
    /// <summary>
    /// Runs parallel to _uiShortcutslot by index but may be shorter; a slot beyond its end simply
    /// shows no count.
    /// </summary>
    public UiLabel[] _uiShortcutOverlayTxt = Array.Empty<UiLabel>();

    private bool _shortcutBound;

    /// <summary>Binds every shortcut slot's click once.</summary>
    private void BindShortcutSlots()
    {
        // UpdateShortcutUIInfo calls this on every refill, so the flag keeps a button from getting
        // another listener each time. It is set even when the slot array is empty, so the array
        // must be filled before the first refill.
        if (_shortcutBound)
        {
            return;
        }

        _shortcutBound = true;
        foreach (var slot in _uiShortcutslot)
        {
            var s = slot;
            // The handler holds the slot, not its item, and OnClick reads the slot's Info at the
            // tap; refilling the bar therefore needs no new binding.
            s?.Node.GetComponent<UiButton>()?.AddListener(() => OnClick(s));
        }
    }

    /// <summary>Empties the bar and fills it again from the bag.</summary>
    public virtual void UpdateShortcutUIInfo()
    {
        BindShortcutSlots();
        // Filling touches only the slots it needs, so all are cleared first; otherwise a used-up
        // kind would linger at the end of the bar.
        for (int i = 0; i < _uiShortcutslot.Length; i++)
        {
            _uiShortcutslot[i]?.Unassign();
            SetShortcutCool(i, 0f);
            if (i < _uiShortcutOverlayTxt.Length)
            {
                _uiShortcutOverlayTxt[i]?.Node.SetActive(false);
            }
        }

        uint index = 0;
        foreach (var type in ShortcutOrder)
        {
            // With two kinds of HP potion and one of MP potion the index goes 0, 2, 3. Once the
            // bar is full it equals the slot count, and the remaining types return at once.
            index = UpdateShorcutByType(type, index);
        }
    }

    /// <summary>Places the kinds of one effect type from slot index on; gives the next free slot.</summary>
    public uint UpdateShorcutByType(eItemEffectType type, uint index)
    {
        uint slots = (uint)_uiShortcutslot.Length;
        if (index >= slots)
        {
            return slots;
        }

        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null)
        {
            return 0;
        }

        var bag = hero.GetItemPackage();
        var placed = new HashSet<uint>();
        for (uint b = 0; b < CommonDefine._packageSize; b++)
        {
            var item = bag.GetItemBySlot(b);
            var data = item?.GetItemData();
            // The id is added last, after the type checks have passed, so only matching items are
            // recorded. A second stack of a kind already placed fails the Add and takes no slot.
            if (item == null || item.IsEmpty() || data == null || data._type != (uint)eItemType.eItemTypeConsume
                || data._effectType != (uint)type || !placed.Add(data._id))
            {
                continue;
            }

            int i = (int)index;
            _uiShortcutslot[i]?.Assign(item.GetUIItemInfo());
            SetShortcutCool(i, ShortcutCoolShare(hero, data));
            if (i < _uiShortcutOverlayTxt.Length && _uiShortcutOverlayTxt[i] is { } txt)
            {
                txt.Node.SetActive(true);
                // Asked by item id rather than read from this stack, since one slot stands for the
                // whole kind.
                txt.text = bag.GetItemOverlayAmount(data._id, true).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            index++;
            if (index >= slots)
            {
                return index;
            }
        }

        return index;
    }

    /// <summary>The cool-down fills of the shortcut slots (every third frame).</summary>
    public virtual void UpdateShortcutCoolTime()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        var data = DataManager.Instance;
        for (int i = 0; i < _uiShortcutslot.Length; i++)
        {
            var info = _uiShortcutslot[i]?.Info;
            var itemData = info == null ? null : data?.GetItemData(info._idItem);
            // An empty slot, an unknown item or a missing hero gives 0, which clears any fill left
            // from before.
            SetShortcutCool(i, hero == null || itemData == null ? 0f : ShortcutCoolShare(hero, itemData));
        }
    }

    /// <summary>The share of the item's cool-down still to run; 0 without a group.</summary>
    public static float ShortcutCoolShare(Player hero, ItemData data) =>
        data._uCoolGroupID == 0 ? 0f : uiGameFightStage.Share(hero.GetItemCoolTime(data._uCoolGroupID), data._uCoolDownTimeSed);

    private void SetShortcutCool(int i, float fill)
    {
        if (_uiShortcutslot[i]?.Node.FindChild("Cool")?.GetComponent<UiImage>() is { } cool)
        {
            cool.fillAmount = fill;
        }
    }

    /// <summary>A tap on a shortcut slot: one item of its kind is used, unless the checks keep it; a kept item says why.</summary>
    public void OnClick(uiItemSlot slot)
    {
        var app = GameApplication.Instance;
        var hero = app?.GetPlayer();
        var info = slot?.Info;
        var dm = DataManager.Instance;
        var data = info == null ? null : dm?.GetItemData(info._idItem);
        // Every check from here to UseItem returns early, so a refused tap costs no item and
        // starts no cool-down.
        if (app == null || hero == null || app.GetGameMap() == null || dm == null || data == null)
        {
            return;
        }

        if (hero.GetHp() == 0)
        {
            RedHint(dm, Player.TextDead, "你已经死亡!");
            return;
        }

        if (data._uCoolGroupID != 0 && hero.GetItemCoolTime(data._uCoolGroupID) != 0f)
        {
            RedHint(dm, TextItemCooling, "还没准备好，仍在冷却中!");
            return;
        }

        var effect = (eItemEffectType)data._effectType;
        // ShortcutOrder has no soul item, so this case matters only for slots filled by other
        // means than UpdateShortcutUIInfo.
        if ((effect is eItemEffectType.eItemEffectRandomTransport or eItemEffectType.eItemEffectFollowStone
                or eItemEffectType.eItemEffectTransportNearEnter or eItemEffectType.eItemEffectSoulItem)
            && app.IsFightStatus())
        {
            RedHint(dm, TextCannotUseInFight, "战斗中无法使用!");
            return;
        }

        if (effect == eItemEffectType.eItemEffectFollowStone && app.GetGameMap()!.GetFollowStoneTargetAmount(hero.GetPosition()) == 0)
        {
            RedHint(dm, TextNoFollowTarget, "周围没有合适的目标!");
            return;
        }

        if (effect == eItemEffectType.eItemEffectTypeDoubleExp && hero.IsDoubleExpTime())
        {
            RedHint(dm, TextDoubleExpRunning, "你的修行药水作用还未消失!");
            return;
        }

        if (effect == eItemEffectType.eItemEffectTypeAddHP && hero.GetHp() >= hero.GetMaxHp())
        {
            RedHint(dm, TextHpFull, "生命值已满!");
            return;
        }

        if (effect == eItemEffectType.eItemEffectTypeAddMP && hero.GetMp() >= hero.GetMaxMp())
        {
            RedHint(dm, TextMpFull, "魔法值已满!");
            return;
        }

        // Attributes are recalculated before both readings, so the difference comes from the item
        // and not from an outdated value.
        hero.CalaculatePlayerAttr();
        uint before = hero.GetFightVaule();
        bool used = hero.GetItemPackage().UseItem(hero, data._id);
        hero.CalaculatePlayerAttr();
        uint after = hero.GetFightVaule();
        if (before != after)
        {
            // The values are unsigned; capping them first keeps one above int.MaxValue from
            // turning negative in the cast.
            uiManager.Instance?.GetNotify()?.ShowFightValueChange((int)Math.Min(before, int.MaxValue), (int)Math.Min(after, int.MaxValue));
        }

        // A kind already gone from the bag uses nothing, so it starts no cool-down.
        if (used && data._uCoolGroupID != 0)
        {
            // The whole group cools, so other kinds in it are refused too. Each slot divides by
            // its own item's duration: 10 left shows as 0.5 on an item with 20.
            hero.SetItemCoolTime(data._uCoolGroupID, data._uCoolDownTimeSed);
        }

        // Redraws the counts and the new cool-down; if the last item of a kind is gone, the kinds
        // after it move up a slot.
        UpdateShortcutUIInfo();
    }

    /// <summary>A red hint with the game text of the id, or its default.</summary>
    private static void RedHint(DataManager? dm, uint id, string fallback) =>
        uiManager.Instance?.HintText(dm?.GetGameText(id, dm.GetLanguageCode(), fallback) ?? fallback, new Vector4(1f, 0f, 0f, 1f));
}
