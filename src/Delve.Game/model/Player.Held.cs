using System.Globalization;
using System.Text.Json;

namespace Delve.Game;

/// <summary>
/// Units given to the hero that found no room (rewards from the server, bought gift boxes): kept
/// on the record and handed out, oldest first, when room comes.
/// </summary>
public partial class Player
{
    /// <summary>Each entry a ready piece of equipment (count 1) or a count of one stackable id.</summary>
    internal readonly List<Item> _listHeldItem = new();

    public int GetHeldItemAmount() => _listHeldItem.Count;

    public Item? GetHeldItem(int idx) => idx >= 0 && idx < _listHeldItem.Count ? _listHeldItem[idx] : null;

    /// <summary>Holds count units of an id; equipment as one entry per unit.</summary>
    public void HoldItem(uint id, uint count)
    {
        if (count == 0 || DataManager.Instance?.GetItemData(id) is not { } data)
        {
            return;
        }

        for (uint n = 0; n < (data.isEquipment() ? count : 1); n++)
        {
            var item = new Item();
            item.Create(id);
            item.SetCount(data.isEquipment() ? 1 : count);
            HoldItem(item);
        }
    }

    /// <summary>Holds a ready piece as it is.</summary>
    public void HoldItem(Item item)
    {
        _listHeldItem.Add(item);
        DataManager.Platform?.Log.Message($"Player: {item.GetCount()} of item {item.GetID()} found no room and are held until room comes.");
    }

    /// <summary>Hands out held units while the active slots take them; the units handed out.</summary>
    public uint GrantHeldItems()
    {
        uint granted = 0;
        while (_listHeldItem.Count > 0)
        {
            var held = _listHeldItem[0];
            uint given = held.IsEquipment() ? PlaceHeld(held) : CreateHeld(held);
            granted += given;
            if (given > 0)
            {
                PopText(held.GetItemData()!._icon, held.GetItemData()!.getName() + "X" + given.ToString(CultureInfo.InvariantCulture), Item.GetItemColorLevColor(held.GetItemColorLev()));
            }

            bool done = held.IsEquipment() ? given == 1 : held.GetCount() == 0;
            if (!done)
            {
                break;
            }

            _listHeldItem.RemoveAt(0);
        }

        return granted;
    }

    private uint PlaceHeld(Item held)
    {
        int slot = _itemPackage.GetEmptySlotIdx();
        if (slot < 0)
        {
            return 0;
        }

        _itemPackage.SetItem(slot, held.Clone());
        return 1;
    }

    private uint CreateHeld(Item held)
    {
        uint given = 0;
        while (held.GetCount() > 0 && _itemPackage.CreateNewItem(held.GetID(), -1) != null)
        {
            held.SetCount(held.GetCount() - 1);
            given++;
        }

        return given;
    }

    private void WriteHeldItems(JsonRecordWriter data)
    {
        data.Add(Names.HELDCNT, _listHeldItem.Count);
        for (int i = 0; i < _listHeldItem.Count; i++)
        {
            data.BeginObject(data.Name("HELD", i));
            _listHeldItem[i].PackJsonData(data);
            data.EndObject();
        }
    }

    /// <summary>Reads the held units; a record without them (older saves) holds none, and an entry without an item row is dropped with a log line.</summary>
    private void ReadHeldItems(JsonRecord data)
    {
        int count = data.Has("HELDCNT") ? data.ReadInt("HELDCNT") : 0;
        for (int i = 0; i < count; i++)
        {
            var item = new Item();
            item.UnpackFromJsonData(data.ReadObject(data.Name("HELD", i)));
            if (item.GetItemData() == null || item.GetCount() == 0)
            {
                DataManager.Platform?.Log.Warning($"Player: held item {item.GetID()} has no item row or count; dropped.");
                continue;
            }

            _listHeldItem.Add(item);
        }
    }

    /// <summary>The written record's member names, encoded once.</summary>
    private static partial class Names
    {
        public static readonly JsonEncodedText HELDCNT = JsonEncodedText.Encode("HELDCNT");
    }
}
