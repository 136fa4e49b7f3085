/*
 * Holds the stock of one shop and sells from it. ReflashShop rebuilds the stock from the table
 * rows that match this shop's type and a level; AddBuyCnt and DecBuyCnt then set the quantity
 * wanted, and OnBuy checks it, charges the hero and fills the package. Four parallel lists keep
 * the row id, stock left, sample item and chosen quantity, so an index must mean the same line in
 * all of them. PackJsonData and UnpackFromJsonData save and restore the lines, but the chosen
 * quantities are not saved and start afresh on loading.
 */
using System.Text.Json;

namespace Delve.Game;

/// <summary>The current stock of one in-game shop: up to six lines, one per rarity.</summary>
public sealed class Shop
{
    /// <summary>The stock of a line whose row gives no limit.</summary>
    public const uint Unlimited = 4294967294;

    public const int RarityCount = 6;

    internal readonly eShopType _eType;
    internal uint _nextFlashTime;
    internal readonly List<uint> _arrShopID = new();
    internal readonly List<uint> _arrShopCnt = new();
    internal readonly List<Item> _arrShopItem = new();
    /// <summary>
    /// Quantity chosen per line, kept from 1 up to the stock left; 0 only when the line is sold
    /// out.
    /// </summary>
    internal readonly List<uint> _arrBuyCnt = new();

    public Shop(eShopType type) => _eType = type;

    public eShopType GetShopType() => _eType;

    public uint GetNextReflashTime() => _nextFlashTime;

    public int GetLineAmount() => _arrShopID.Count;

    public uint GetShopID(int line) => At(_arrShopID, line);

    public uint GetShopCnt(int line) => At(_arrShopCnt, line);

    public uint GetShopBuyCnt(int line) => At(_arrBuyCnt, line);

    public Item? GetShopItem(int line) => line >= 0 && line < _arrShopItem.Count ? _arrShopItem[line] : null;

    /// <summary>
    /// Raises the chosen quantity by one and refuses once it equals the stock, so a sold-out line
    /// (0 of 0) stays at 0.
    /// </summary>
    public bool AddBuyCnt(int line)
    {
        if (line < 0 || line >= _arrBuyCnt.Count || _arrBuyCnt[line] >= _arrShopCnt[line])
        {
            return false;
        }

        _arrBuyCnt[line]++;
        return true;
    }

    public bool DecBuyCnt(int line)
    {
        // Below 2 there is nothing to take off: a line on sale keeps at least 1, and a sold-out
        // one stays at 0.
        if (line < 0 || line >= _arrBuyCnt.Count || _arrBuyCnt[line] < 2)
        {
            return false;
        }

        _arrBuyCnt[line]--;
        return true;
    }

    /// <summary>
    /// Buys the chosen quantity of a line for gems (gem and equipment shops) or money (money shop);
    /// with bTry only tests. Equipment arrives as one copy of the line's item per unit, each in its own slot.
    /// </summary>
    public bool OnBuy(int line, bool bTry)
    {
        if (line < 0 || line >= _arrShopID.Count)
        {
            return false;
        }

        uint quantity = _arrBuyCnt[line];
        uint stock = _arrShopCnt[line];
        var data = DataManager.Instance;
        // A quantity of 0 means the line is sold out. The quantity bound also keeps the stock
        // subtraction at the end from wrapping below zero.
        if (quantity < 1 || quantity > stock || data?.GetShopsData(_arrShopID[line]) is not { } row
            || data.GetItemData(row.idItem) is not { } itemData || GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return false;
        }

        bool money = _eType == eShopType.eShopTypeMoney;
        // Widened before multiplying: 3 units at 2,000,000,000 make 6,000,000,000, which 32 bits
        // cannot hold.
        long price = (long)quantity * row.uPrice;
        if ((money ? hero.GetMoney() : hero.GetGem()) < price)
        {
            // This notice and the one for missing slots come before the bTry test, so a trial call
            // raises them too.
            hero.OnGemOrMoneyNotEnough(money);
            return false;
        }

        var package = hero.GetItemPackage();
        bool equipment = itemData.isEquipment();
        long slots = ItemPackage.SlotsFor(itemData, quantity);
        // At least one empty slot is demanded even when SlotsFor returns 0.
        if (package.GetEmptySlotAmount() < Math.Max(1, slots))
        {
            hero.TipItemslotNotEnough();
            return false;
        }

        if (bTry)
        {
            return true;
        }

        // Negative because AddMoney and AddGem are given a change, not a price: 500 becomes -500.
        // The cap keeps the cast within int.
        int pay = (int)-Math.Min(price, int.MaxValue);
        if (money)
        {
            hero.AddMoney(pay);
        }
        else
        {
            hero.AddGem(pay);
        }

        for (uint i = 0; i < quantity; i++)
        {
            // Equipment is cloned from the line's item because its random attributes were rolled
            // at restock; other items are made anew from the row's id.
            if (equipment)
            {
                package.SetItem(package.GetEmptySlotIdx(), _arrShopItem[line].Clone());
            }
            else
            {
                package.CreateNewItem(row.idItem, -1);
            }
        }

        // Buying 2 of 5 leaves 3 with 1 chosen; buying all 5 leaves 0 and 0, and the line keeps
        // its place in the lists.
        _arrShopCnt[line] = stock - quantity;
        _arrBuyCnt[line] = _arrShopCnt[line] == 0 ? 0u : 1u;
        return true;
    }

    /// <summary>Restocks: one line per rarity drawn among the rows of this shop within the hero's best level.</summary>
    /// <summary>Whether a restock at that best level would put at least one line in the shop.</summary>
    public bool CanReflashShop(uint uExploreLev)
    {
        var data = DataManager.Instance;
        for (int i = 0; data != null && i < data.GetShopDataAmount(); i++)
        {
            // Both level bounds are inclusive. This filter must stay in step with the one in
            // ReflashShop, which also rejects rarities of RarityCount or more.
            if (data.GetShopDataByIdx(i) is { } row && row.eType == (uint)_eType && row.uLevelMin <= uExploreLev
                && uExploreLev <= row.uLevelMax && row.uUncommonLevel < RarityCount)
            {
                return true;
            }
        }

        return false;
    }

    public void ReflashShop(uint uExploreLev)
    {
        var data = DataManager.Instance;
        // Set before the data check, so a restock without data still moves the next time on while
        // leaving the shop empty.
        _nextFlashTime = unchecked((GameApplication.Instance?.GetServerTime() ?? 0) + (uint)(data?.GetGameConfig()._shopFlashTime ?? 14400));
        _arrShopID.Clear();
        _arrShopCnt.Clear();
        _arrShopItem.Clear();
        _arrBuyCnt.Clear();
        if (data == null)
        {
            return;
        }

        // One bucket per rarity, indexed by uUncommonLevel, so that a single row can be drawn from
        // each.
        var buckets = new List<ShopData>[RarityCount];
        for (int b = 0; b < RarityCount; b++)
        {
            buckets[b] = new List<ShopData>();
        }

        for (int i = 0; i < data.GetShopDataAmount(); i++)
        {
            var row = data.GetShopDataByIdx(i);
            if (row == null || row.eType != (uint)_eType || row.uLevelMin > uExploreLev || uExploreLev > row.uLevelMax)
            {
                continue;
            }

            // A rarity outside 0 to 5 would index past the buckets.
            if (row.uUncommonLevel >= RarityCount)
            {
                Log("ReflashShop Error!");
                continue;
            }

            buckets[row.uUncommonLevel].Add(row);
        }

        foreach (var bucket in buckets)
        {
            if (bucket.Count == 0)
            {
                Log("ReflashShop item less!");
                continue;
            }

            var row = bucket[IRole.Next(0, bucket.Count)];
            var item = new Item();
            item.Create(row.idItem);
            if (item.IsEquipment())
            {
                item.GenerateRandomAttr(CommonDefine._itemRandomPropertyAmount);
            }

            _arrShopID.Add(row.idShop);
            // In the table a count of 0 means no limit, but in _arrShopCnt 0 means sold out, hence
            // the translation here.
            _arrShopCnt.Add(row.uItemCnt == 0 ? Unlimited : row.uItemCnt);
            _arrShopItem.Add(item);
            _arrBuyCnt.Add(1);
        }
    }

    public void PackJsonData(JsonRecordWriter data)
    {
        data.Add(Names._nextFlashTime, (long)_nextFlashTime);
        data.Add(Names._cnt, _arrShopID.Count);
        for (int i = 0; i < _arrShopID.Count; i++)
        {
            data.Add(data.Name("id", i), (long)_arrShopID[i]);
            data.Add(data.Name("cnt", i), (long)_arrShopCnt[i]);
            data.BeginObject(data.Name("item", i));
            _arrShopItem[i].PackJsonData(data);
            data.EndObject();
        }
    }

    /// <summary>Reads the saved lines; a line whose row is gone is dropped.</summary>
    public void UnpackFromJsonData(JsonRecord data)
    {
        _arrShopID.Clear();
        _arrShopCnt.Clear();
        _arrShopItem.Clear();
        _arrBuyCnt.Clear();
        _nextFlashTime = data.ReadUInt("_nextFlashTime");
        uint count = data.ReadUInt("_cnt");
        for (int i = 0; i < count; i++)
        {
            uint id = data.ReadUInt(data.Name("id", i));
            uint stock = data.ReadUInt(data.Name("cnt", i));
            // Skipping shifts later lines down in the lists, while i still follows the saved
            // numbering.
            if (DataManager.Instance?.GetShopsData(id) == null)
            {
                continue;
            }

            var item = new Item();
            item.UnpackFromJsonData(data.ReadObject(data.Name("item", i)));
            _arrShopID.Add(id);
            _arrShopCnt.Add(stock);
            _arrShopItem.Add(item);
            _arrBuyCnt.Add(stock == 0 ? 0u : 1u);
        }
    }

    /// <summary>
    /// Returns 0 for a line out of range, which a caller cannot tell from a stored 0.
    /// </summary>
    private static uint At(List<uint> list, int line) => line >= 0 && line < list.Count ? list[line] : 0;

    private static void Log(string line) => DataManager.Platform?.Log.Message(line);

    /// <summary>The written record's member names, encoded once.</summary>
    private static class Names
    {
        /// <summary>
        /// These names must match the strings that UnpackFromJsonData reads.
        /// </summary>
        public static readonly JsonEncodedText _nextFlashTime = JsonEncodedText.Encode("_nextFlashTime");
        public static readonly JsonEncodedText _cnt = JsonEncodedText.Encode("_cnt");
    }
}
