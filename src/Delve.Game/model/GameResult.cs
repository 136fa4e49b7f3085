/*
 * Gathers what one dungeon run yields and turns it into a JSON record and back. The On... methods
 * add up experience, gold, levels, kills, chests, runes and items as they happen, and the getters
 * read them out by index, with out-of-range answers instead of exceptions. The three count arrays
 * share one length and are indexed by kind, not by the raw type or status id that the On...
 * methods receive. PackJsonData and UnpackFromJsonData must agree on the member names, which are
 * encoded constants on one side and plain strings on the other.
 */
using System.Text.Json;

namespace Delve.Game;

/// <summary>The summary of one dungeon run: gains, items found, and kills, chests and runes by kind.</summary>
public sealed class GameResult
{
    /// <summary>
    /// The same three key tables serve writing and reading, so a count is looked up under the very
    /// name it was stored with.
    /// </summary>
    private static readonly IndexedKeys MonsterKeys = new("MONSTER", string.Empty, CommonDefine._nExploreResultTypeMaxRecord);
    private static readonly IndexedKeys ChestKeys = new("CHEST", string.Empty, CommonDefine._nExploreResultTypeMaxRecord);
    private static readonly IndexedKeys RuneKeys = new("RUNE", string.Empty, CommonDefine._nExploreResultTypeMaxRecord);

    /// <summary>
    /// The status id that counts as rune kind 0; a kind is the id less this, so 20003 is kind 2.
    /// </summary>
    public const uint FirstRune = 20001;

    internal string _strDate = string.Empty;
    internal int _nExp;
    internal int _nLevel;
    internal int _nGold;
    /// <summary>
    /// Holds clones or freshly read items, because OnAddItem changes the stack count of a listed
    /// entry.
    /// </summary>
    internal readonly List<Item> _arrItem = new();
    /// <summary>
    /// OnKill and OnOpenChest use indexes 0 to 4, so the shared length must stay at least 5.
    /// </summary>
    internal readonly int[] _arrMonsterTypeAmount = new int[CommonDefine._nExploreResultTypeMaxRecord];
    internal readonly int[] _arrChestTypeAmount = new int[CommonDefine._nExploreResultTypeMaxRecord];
    internal readonly int[] _arrRuneTypeAmount = new int[CommonDefine._nExploreResultTypeMaxRecord];

    public GameResult() => Clear();

    public string GetDate() => _strDate;

    public void SetDate(string date) => _strDate = date;

    public int GetExp() => _nExp;

    public int GetLevel() => _nLevel;

    public int GetGold() => _nGold;

    public int GetItemAmount() => _arrItem.Count;

    public Item? GetItem(int idx) => idx >= 0 && idx < _arrItem.Count ? _arrItem[idx] : null;

    /// <summary>
    /// A kind outside the array answers 0, so a caller may ask for a kind that does not exist.
    /// </summary>
    public int GetMonsterAmount(int kind) => kind is >= 0 and < CommonDefine._nExploreResultTypeMaxRecord ? _arrMonsterTypeAmount[kind] : 0;

    public int GetChestAmount(int kind) => kind is >= 0 and < CommonDefine._nExploreResultTypeMaxRecord ? _arrChestTypeAmount[kind] : 0;

    public int GetRuneAmount(int kind) => kind is >= 0 and < CommonDefine._nExploreResultTypeMaxRecord ? _arrRuneTypeAmount[kind] : 0;

    public void Clear()
    {
        _strDate = string.Empty;
        _nExp = 0;
        _nLevel = 0;
        _nGold = 0;
        _arrItem.Clear();
        Array.Clear(_arrMonsterTypeAmount);
        Array.Clear(_arrChestTypeAmount);
        Array.Clear(_arrRuneTypeAmount);
    }

    public GameResult Clone()
    {
        // The constructor's Clear runs before these initializers, so the copied values are not
        // wiped.
        var copy = new GameResult { _strDate = _strDate, _nExp = _nExp, _nLevel = _nLevel, _nGold = _nGold };
        // The arrays are readonly and already made by the constructor, so the counts are copied
        // into them; sharing the arrays would let one summary change the other.
        _arrMonsterTypeAmount.CopyTo(copy._arrMonsterTypeAmount, 0);
        _arrChestTypeAmount.CopyTo(copy._arrChestTypeAmount, 0);
        _arrRuneTypeAmount.CopyTo(copy._arrRuneTypeAmount, 0);
        foreach (var item in _arrItem)
        {
            copy._arrItem.Add(item.Clone());
        }

        return copy;
    }

    public void OnAddExp(int exp) => _nExp += exp;

    public void OnAddGold(int gold) => _nGold += gold;

    public void OnAddLevel(int lev) => _nLevel += lev;

    /// <summary>Counts a kill by the function of its block: 80 to 83 normal to boss, 85 the door monster.</summary>
    public void OnKill(int type)
    {
        // Maps the block function to an array index: 85 becomes 4, while 84 and any unlisted
        // number become -1 and are not counted.
        int kind = type switch
        {
            80 => 0,
            81 => 1,
            82 => 2,
            83 => 3,
            85 => 4,
            _ => -1,
        };
        if (kind >= 0)
        {
            _arrMonsterTypeAmount[kind]++;
        }
    }

    /// <summary>Counts a chest by its type: normal, silver, gold, gem and the friends' chest.</summary>
    public void OnOpenChest(int type)
    {
        // Types 1 to 4 move down by one and 7 closes the gap as index 4; types 5, 6 and the rest
        // are ignored.
        int kind = type switch
        {
            1 => 0,
            2 => 1,
            3 => 2,
            4 => 3,
            7 => 4,
            _ => -1,
        };
        if (kind >= 0)
        {
            _arrChestTypeAmount[kind]++;
        }
    }

    public void OnGetRune(uint idStatus)
    {
        // The lower bound is tested before the subtraction below, which is unsigned and would wrap
        // to a huge index for a smaller id.
        if (idStatus >= FirstRune && idStatus < FirstRune + CommonDefine._nExploreResultTypeMaxRecord)
        {
            _arrRuneTypeAmount[idStatus - FirstRune]++;
        }
    }

    /// <summary>A stacking kind already listed counts one more; anything else is listed as one unit.</summary>
    public void OnAddItem(Item it)
    {
        // Missing item data counts as a limit of 0, so such an item gets an entry of its own, as
        // does one whose limit is 1.
        if ((it.GetItemData()?._uOverlayCnt ?? 0) >= 2)
        {
            foreach (var listed in _arrItem)
            {
                if (listed.GetID() == it.GetID())
                {
                    // Rises by one whatever stack count the incoming item carries: three finds of
                    // a stacking kind make one entry raised twice.
                    listed._uOverlayCnt++;
                    return;
                }
            }
        }

        _arrItem.Add(it.Clone());
    }

    public void PackJsonData(JsonRecordWriter data)
    {
        data.Add(Names._strDate, _strDate);
        data.Add(Names._nExp, _nExp);
        data.Add(Names._nLevel, _nLevel);
        data.Add(Names._nGold, _nGold);
        // Stored ahead of the items because the reader needs the number to know how many item
        // objects to ask for.
        data.Add(Names._itemCnt, _arrItem.Count);
        for (int i = 0; i < CommonDefine._nExploreResultTypeMaxRecord; i++)
        {
            data.Add(MonsterKeys, i, _arrMonsterTypeAmount[i]);
            data.Add(ChestKeys, i, _arrChestTypeAmount[i]);
            data.Add(RuneKeys, i, _arrRuneTypeAmount[i]);
        }

        for (int i = 0; i < _arrItem.Count; i++)
        {
            // Each item sits in its own nested object, named by its list index, so the member
            // names of different items do not collide.
            data.BeginObject(data.Name("_item", i));
            _arrItem[i].PackJsonData(data);
            data.EndObject();
        }
    }

    /// <summary>Reads a summary into a new or cleared one; items are appended.</summary>
    public void UnpackFromJsonData(JsonRecord data)
    {
        // Numbers and counts are overwritten but the item list is not emptied, hence the need for
        // a new or cleared summary.
        _strDate = data.ReadText("_strDate");
        _nExp = data.ReadInt("_nExp");
        _nLevel = data.ReadInt("_nLevel");
        _nGold = data.ReadInt("_nGold");
        // A count of zero or less simply reads no items.
        int count = data.ReadInt("_itemCnt");
        for (int i = 0; i < CommonDefine._nExploreResultTypeMaxRecord; i++)
        {
            _arrMonsterTypeAmount[i] = data.ReadInt(MonsterKeys, i);
            _arrChestTypeAmount[i] = data.ReadInt(ChestKeys, i);
            _arrRuneTypeAmount[i] = data.ReadInt(RuneKeys, i);
        }

        for (int i = 0; i < count; i++)
        {
            var item = new Item();
            item.UnpackFromJsonData(data.ReadObject(data.Name("_item", i)));
            _arrItem.Add(item);
        }
    }

    /// <summary>The written record's member names, encoded once.</summary>
    private static class Names
    {
        /// <summary>
        /// These must match the string literals in UnpackFromJsonData letter for letter; rename a
        /// member in both places.
        /// </summary>
        public static readonly JsonEncodedText _strDate = JsonEncodedText.Encode("_strDate");
        public static readonly JsonEncodedText _nExp = JsonEncodedText.Encode("_nExp");
        public static readonly JsonEncodedText _nLevel = JsonEncodedText.Encode("_nLevel");
        public static readonly JsonEncodedText _nGold = JsonEncodedText.Encode("_nGold");
        public static readonly JsonEncodedText _itemCnt = JsonEncodedText.Encode("_itemCnt");
    }
}
