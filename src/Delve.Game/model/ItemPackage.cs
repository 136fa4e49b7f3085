using System.Globalization;
using System.Numerics;

namespace Delve.Game;

/// <summary>
/// A fixed row of item slots: the hero's bag (0 to 69) and storage (70 to 189), or a character's
/// 10 equipment slots. Only open slots take part in making, stacking, using and deleting items.
/// </summary>
public sealed class ItemPackage
{
    /// <summary>Slots of the hero's bag and storage together.</summary>
    public const int AllSlots = CommonDefine._packageSize + CommonDefine._storeSize;

    public const uint TextAddHp = 1042017;
    public const uint TextAddMp = 1042018;

    private static readonly Vector3 HeadTextOffset = new(0f, 3f, 0f);
    private static readonly Vector4 HpColor = new(0f, 1f, 0f, 1f);
    private static readonly Vector4 MpColor = new(0f, 0.7058824f, 1f, 1f);

    internal readonly ItemSlots _arrItem;
    internal readonly bool[] _arrOpen;
    internal readonly uint _size;

    /// <summary>False for the package of a player who is not the hero: its new items are no gains of the hero.</summary>
    internal bool _bReportTasks = true;

    public ItemPackage(uint size)
    {
        _size = size;
        _arrItem = new ItemSlots(size);
        _arrOpen = new bool[size];
    }

    public uint GetSize() => _size;

    public Item? GetItemBySlot(uint idx) => idx < _size ? _arrItem[idx] : null;

    public void SetItem(int idx, Item item)
    {
        if (idx >= 0 && idx < _size)
        {
            _arrItem[idx] = item;
        }
    }

    public void RemoveItemBySlot(uint idx)
    {
        if (idx < _size)
        {
            _arrItem[idx].Clear();
        }
    }

    public bool IsOpen(uint idx) => idx < _size && _arrOpen[idx];

    public void SetOpen(uint idx, bool bOpen)
    {
        if (idx < _size)
        {
            _arrOpen[idx] = bOpen;
        }
    }

    public int GetEmptySlotIdx()
    {
        for (int i = 0; i < Walked; i++)
        {
            if (_arrOpen[i] && _arrItem[i].IsEmpty())
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The slots that count units of the item take: one per unit for equipment, else one per full or part stack.</summary>
    public static long SlotsFor(ItemData data, uint count) =>
        data.isEquipment() ? count : ((long)count + Math.Max(1u, data._uOverlayCnt) - 1) / Math.Max(1u, data._uOverlayCnt);

    public uint GetEmptySlotAmount()
    {
        uint count = 0;
        for (int i = 0; i < Walked; i++)
        {
            if (_arrOpen[i] && _arrItem[i].IsEmpty())
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Slots of the bag or the storage holding an item with a row, open or not.</summary>
    public uint GetFillItemSlotAmount(bool bItemPackage, bool bIncludeConsumeType)
    {
        var (from, to) = Range(bItemPackage);
        uint count = 0;
        for (int i = from; i < to; i++)
        {
            var data = _arrItem[i]._itemData;
            if (data != null && (bIncludeConsumeType || data._type != (uint)eItemType.eItemTypeConsume))
            {
                count++;
            }
        }

        return count;
    }

    public void ClearSelectStatus()
    {
        foreach (var item in _arrItem.Made)
        {
            item.SetSelect(false);
        }
    }

    /// <summary>
    /// The units of an id in the open slots of the bag or of the whole package: exactly what
    /// <see cref="DelItem"/> can remove, so a stack of 0 counts nothing.
    /// </summary>
    public uint GetItemOverlayAmount(uint idItem, bool bJustItemPackage)
    {
        int to = bJustItemPackage ? Math.Min(CommonDefine._packageSize, (int)_size) : Walked;
        uint count = 0;
        for (int i = 0; i < to; i++)
        {
            if (_arrOpen[i] && _arrItem[i]._idData == idItem)
            {
                count += _arrItem[i]._uOverlayCnt;
            }
        }

        return count;
    }

    /// <summary>The units of consumables with that effect (1 hit points, 2 mana), open or not.</summary>
    public uint GetHPMPItemOverlayAmount(uint type)
    {
        uint count = 0;
        for (int i = 0; i < Walked; i++)
        {
            var data = _arrItem[i]._itemData;
            if (data != null && data._type == (uint)eItemType.eItemTypeConsume && data._effectType == type)
            {
                count += Math.Max(1u, _arrItem[i]._uOverlayCnt);
            }
        }

        return count;
    }

    public int FindSameItemSlot(Item? sameItem)
    {
        if (sameItem?._itemData == null)
        {
            return -1;
        }

        for (int i = 0; i < Walked; i++)
        {
            if (_arrOpen[i] && _arrItem[i]._itemData != null && _arrItem[i].IsSame(sameItem))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Makes one unit: onto the first open stack of the id with room, else into the fixed slot (open
    /// or not) or the lowest empty open slot. The item that took it, or null.
    /// </summary>
    public Item? CreateNewItem(uint idItem, int idxFixSlot)
    {
        var data = DataManager.Instance?.GetItemData(idItem);
        if (data == null)
        {
            return null;
        }

        Item? added = null;
        if (data._uOverlayCnt > 1)
        {
            for (int i = 0; i < Walked && added == null; i++)
            {
                var item = _arrItem[i];
                if (_arrOpen[i] && item._idData == idItem && item._uOverlayCnt < data._uOverlayCnt)
                {
                    item._uOverlayCnt++;
                    added = item;
                }
            }
        }

        if (added == null)
        {
            int slot = idxFixSlot == -1 ? GetEmptySlotIdx() : idxFixSlot;
            if (slot < 0 || slot >= _size)
            {
                return null;
            }

            added = _arrItem[slot];
            added.Create(idItem);
        }

        // Only a unit really added to the hero counts for the tasks.
        if (_bReportTasks)
        {
            HeroTask()?.OnValAdd(eTaskType.eTTGetItem, (int)idItem);
        }

        return added;
    }

    /// <summary>Removes units of an id from the last open stacks first; more than there are removes all.</summary>
    public void DelItem(uint idItem, int amount)
    {
        for (int i = Walked - 1; i >= 0 && amount > 0; i--)
        {
            var item = _arrItem[i];
            if (!_arrOpen[i] || item._idData != idItem)
            {
                continue;
            }

            if ((uint)amount < item._uOverlayCnt)
            {
                item._uOverlayCnt -= (uint)amount;
                return;
            }

            amount -= (int)Math.Min(item._uOverlayCnt, (uint)int.MaxValue);
            item.Clear();
        }
    }

    /// <summary>
    /// Uses one unit of the id from its last open stack on the target. An effect the game does not
    /// know keeps the unit and gives false.
    /// </summary>
    public bool UseItem(IRole target, uint idItem)
    {
        int slot = -1;
        for (int i = Walked - 1; i >= 0; i--)
        {
            if (_arrOpen[i] && _arrItem[i]._idData == idItem)
            {
                slot = i;
                break;
            }
        }

        var item = slot < 0 ? null : _arrItem[slot];
        var data = item?._itemData;
        if (item == null || data == null)
        {
            return false;
        }

        int amount = (int)Math.Min(data._effectData0, (uint)int.MaxValue);
        var audio = AudioManager.Instance;
        switch ((eItemEffectType)data._effectType)
        {
            case eItemEffectType.eItemEffectTypeAddHP:
                target.AddHp(amount);
                Drink(target, TextAddHp, "生命+", amount, HpColor, "prefabs/fx/addhp");
                HeroTask()?.OnValChange(eTaskType.eTTUseHPItem, 1);
                break;
            case eItemEffectType.eItemEffectTypeAddMP:
                target.AddMp(amount);
                Drink(target, TextAddMp, "魔法+", amount, MpColor, "prefabs/fx/addmp");
                HeroTask()?.OnValChange(eTaskType.eTTUseMPItem, 1);
                break;
            case eItemEffectType.eItemEffectTypeAddStatus:
                target.GetRoleStatus().AddStatus(data._effectData0, 0);
                audio.Play(_eAudioLayer.AudioEffect, "getbuffer");
                break;
            case eItemEffectType.eItemEffectTypeAddExtMoney:
                target.AddMoney(amount);
                audio.Play(_eAudioLayer.AudioEffect, "getcoin");
                break;
            case eItemEffectType.eItemEffectTypeDoubleExp:
                target.AddDoubleExpTime(data._effectData0);
                break;
            case eItemEffectType.eItemEffectRandomTransport:
                target.RandomTransport();
                break;
            case eItemEffectType.eItemEffectFollowStone:
                audio.Play(_eAudioLayer.AudioEffect, "stoneitem");
                target.FollowStone();
                break;
            case eItemEffectType.eItemEffectTransportNearEnter:
                target.TransportNearEnter();
                break;
            case eItemEffectType.eItemEffectSoulItem:
                target.AddSoul(amount);
                break;
            case eItemEffectType.eItemEffectPetItem:
                target.OnGetPet(data._effectData0);
                break;
            default:
                DataManager.Platform?.Log.Warning("UseItem Undefine");
                return false;
        }

        if (item._uOverlayCnt <= 1)
        {
            item.Clear();
        }
        else
        {
            item._uOverlayCnt--;
        }

        return true;
    }

    /// <summary>Swaps the items of two slots unless either side is wholly reserved.</summary>
    public void Spawn(int idxSrc, int idxTag)
    {
        if (idxSrc < 0 || idxSrc >= _size || idxTag < 0 || idxTag >= _size)
        {
            return;
        }

        var src = _arrItem[idxSrc];
        var tag = _arrItem[idxTag];
        if ((src._itemData != null && src.IsLock()) || (tag._itemData != null && tag.IsLock()))
        {
            return;
        }

        _arrItem[idxSrc] = tag;
        _arrItem[idxTag] = src;
    }

    /// <summary>Sorts the bag or the storage by id, the higher fight value first among equal ids, and merges stacks.</summary>
    public void Cleanup(bool bItempackage)
    {
        var (from, to) = Range(bItempackage);
        bool hero = GameApplication.Instance?.GetPlayer() != null;
        for (int i = from; i < to; i++)
        {
            for (int k = i + 1; k < to; k++)
            {
                var a = _arrItem[i];
                var b = _arrItem[k];
                if (b.IsEmpty())
                {
                    continue;
                }

                bool better = hero && a._itemData != null && b._itemData != null && a._idData == b._idData
                    && IPlayer.CalaculateFightValue(a._itemAttr, true) < IPlayer.CalaculateFightValue(b._itemAttr, true);
                if (a.IsEmpty() || better || b._idData < a._idData)
                {
                    _arrItem[i] = b;
                    _arrItem[k] = a;
                }
                else if (a._idData == b._idData)
                {
                    Merge(a, b);
                }
            }
        }
    }

    /// <summary>Before a run: consumables in storage go onto the bag's stacks, the rest into empty open bag slots.</summary>
    public void ReadyForExplore()
    {
        for (int s = CommonDefine._packageSize; s < Walked; s++)
        {
            var stored = _arrItem[s];
            if (stored._itemData?._type != (uint)eItemType.eItemTypeConsume)
            {
                continue;
            }

            if (!MoveInto(s, 0, CommonDefine._packageSize))
            {
                return;
            }
        }
    }

    /// <summary>After a run: storable bag items go onto the storage's stacks or into empty open storage slots; then the bag is sorted.</summary>
    public void CleanupToStorepackage()
    {
        for (int b = 0; b < Math.Min(CommonDefine._packageSize, Walked); b++)
        {
            if (_arrItem[b]._itemData?._bSaveLib != true)
            {
                continue;
            }

            if (!MoveInto(b, CommonDefine._packageSize, Walked))
            {
                break;
            }
        }

        Cleanup(true);
    }

    private static Systems.Task? HeroTask() => GameApplication.Instance?.GetPlayer()?.GetTask();

    private int Walked => (int)Math.Min(_size, (uint)AllSlots);

    private (int From, int To) Range(bool bag) => bag
        ? (0, Math.Min(CommonDefine._packageSize, Walked))
        : (Math.Min(CommonDefine._packageSize, Walked), Walked);

    // A stack size of 0 counts as 1.
    private static uint StackSize(Item item) => Math.Max(1u, item._itemData?._uOverlayCnt ?? 1u);

    private static void Merge(Item into, Item from)
    {
        uint stack = StackSize(into);
        ulong both = (ulong)into._uOverlayCnt + from._uOverlayCnt;
        if (stack < both)
        {
            from._uOverlayCnt = (uint)(both - stack);
            into._uOverlayCnt = stack;
        }
        else
        {
            into._uOverlayCnt = (uint)both;
            from.Clear();
        }
    }

    /// <summary>
    /// Puts the stack of slot src onto stacks of its id in [from, to) while those slots are open, then
    /// what is left into the lowest open slot there without an item. False when no such slot was free.
    /// </summary>
    private bool MoveInto(int src, int from, int to)
    {
        var moving = _arrItem[src];
        if (StackSize(moving) > 1)
        {
            for (int t = from; t < to && _arrOpen[t]; t++)
            {
                var target = _arrItem[t];
                if (target._idData != moving._idData)
                {
                    continue;
                }

                uint stack = StackSize(target);
                ulong both = (ulong)target._uOverlayCnt + moving._uOverlayCnt;
                if (stack >= both)
                {
                    target._uOverlayCnt = (uint)both;
                    moving.Clear();
                    return true;
                }

                moving._uOverlayCnt = (uint)(both - stack);
                target._uOverlayCnt = stack;
            }
        }

        for (int t = from; t < to; t++)
        {
            if (_arrOpen[t] && _arrItem[t]._itemData == null)
            {
                Spawn(src, t);
                return true;
            }
        }

        return false;
    }

    /// <summary>A potion's head text, sound and effect on the one who drank it.</summary>
    private static void Drink(IRole target, uint id, string def, int amount, Vector4 color, string fx)
    {
        if (target.GetTransform() is { } node)
        {
            var manager = DataManager.Instance;
            string text = (manager == null ? def : manager.GetGameText(id, manager.GetLanguageCode(), def)) + amount.ToString(CultureInfo.InvariantCulture);
            target.AddHeadPopText(node, text, color, HeadTextOffset, 1, string.Empty);
        }

        AudioManager.Instance.Play(_eAudioLayer.AudioEffect, "drinkmedical");
        target.PlayFX(fx, "pfx", string.Empty);
    }
}
