/*
 * Models one item stack and, for equipment, the extras that change its attributes. Create and
 * UnpackFromJsonData set the state fields and end in Initialize, which adds the item row,
 * strengthening, gems, random slots and demon attribute onto _itemAttr and refreshes _uiItemInfo.
 * Because Initialize adds to what is there, a later change of that state needs ReCalaculateAttr,
 * which clears the record first. GenerateRandomAttr picks attributes and amounts through RollSlot
 * and Draw, on the random source shared with IRole. PackJsonData and UnpackFromJsonData are a pair
 * that must agree on member names.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// One stack of one item kind in a slot. Equipment adds its own strengthen level, gem sockets,
/// random attributes and demon attribute; the item computes its attribute record from these.
/// </summary>
public sealed class Item
{
    /// <summary>The text formats of the colour grades 0 to 6, then every higher grade.</summary>
    private static readonly string[] ColorTexts =
    {
        "<color=#FFFFFFFF> {0} </color>", "<color=#4DBA37FF> {0} </color>", "<color=#0070C0FF> {0} </color>",
        "<color=#A273D3FF> {0} </color>", "<color=#E56E1DFF> {0} </color>", "<color=#C80000FF> {0} </color>",
        "<color=#FFF700FF> {0} </color>", "<color=#FD7913FF> {0} </color>",
    };

    /// <summary>
    /// Indexed by colour grade; GetItemColorLevColor holds the index at the last entry, so a grade
    /// above 7 takes the eighth colour.
    /// </summary>
    private static readonly Vector4[] Colors =
    {
        new(1f, 1f, 1f, 1f), new(0.3019608f, 0.7294118f, 0.33333334f, 1f), new(0f, 0.4392157f, 0.7529412f, 1f),
        new(0.63529414f, 0.4509804f, 0.827451f, 1f), new(0.8980392f, 0.43137255f, 0.039215688f, 1f),
        new(0.78431374f, 0f, 0f, 1f), new(1f, 0.96862745f, 0f, 1f), new(1f, 1f, 1f, 1f),
    };

    /// <summary>
    /// The prefixes of these four key sets must stay equal to those UnpackFromJsonData reads ("G",
    /// "RT", "RV", "RP"), or saved sockets and random slots no longer load.
    /// </summary>
    private static readonly IndexedKeys GemKeys = new("G", string.Empty, CommonDefine._itemGemSlotAmount);
    private static readonly IndexedKeys RandomTypeKeys = new("RT", string.Empty, CommonDefine._itemRandomPropertyAmount);
    private static readonly IndexedKeys RandomValueKeys = new("RV", string.Empty, CommonDefine._itemRandomPropertyAmount);
    private static readonly IndexedKeys RandomPercentKeys = new("RP", string.Empty, CommonDefine._itemRandomPropertyAmount);

    /// <summary>
    /// 0 marks an empty item; IsEmpty looks at this alone, so a stack whose count was set to 0 is
    /// not empty while its id remains.
    /// </summary>
    internal uint _idData;
    internal uint _uOverlayCnt;
    internal uint _uStrengthenLevel;
    internal uint _uDemonAttrType;
    internal float _fDemonAttrVal;
    internal float _fDemonAttrPercent;
    /// <summary>
    /// A demon attribute on offer, held apart from the accepted one until SumitDemon copies it
    /// over. Type 0 means no offer. These three fields are neither saved, cloned nor compared.
    /// </summary>
    internal uint _uTmpDemonAttrType;
    internal float _fTmpDemonAttrVal;
    internal float _fTmpDemonAttrPercent;
    /// <summary>
    /// The rolled number of sockets. Initialize does not consult it: a gem id in _arrGem counts
    /// whatever this number is.
    /// </summary>
    internal uint _uGemSlotCnt;
    /// <summary>
    /// The item ids of the gems, by socket; 0 is an empty socket.
    /// </summary>
    internal readonly uint[] _arrGem = new uint[CommonDefine._itemGemSlotAmount];
    /// <summary>
    /// Counts single-slot re-rolls only, not whole-set rolls; each full ten raise the level of the
    /// row the next roll draws from.
    /// </summary>
    internal uint _uRandomFlashTimes;
    /// <summary>
    /// This array and the next two run in parallel: index i is one random slot with its attribute
    /// index, flat amount and percent. A cleared slot has type 0, which is also a valid attribute
    /// index, so only the amounts tell whether a slot is in use.
    /// </summary>
    internal readonly uint[] _arrRandomType = new uint[CommonDefine._itemRandomPropertyAmount];
    internal readonly float[] _arrRandomVal = new float[CommonDefine._itemRandomPropertyAmount];
    internal readonly float[] _arrRandomPercent = new float[CommonDefine._itemRandomPropertyAmount];
    /// <summary>
    /// Null for an empty item and for an id the data manager has no row for; the methods here then
    /// treat the item as non-equipment without attributes.
    /// </summary>
    internal ItemData? _itemData;
    /// <summary>
    /// A computed sum, never saved; it lags behind the fields above until ReCalaculateAttr runs.
    /// </summary>
    internal readonly RoleAttr _itemAttr = new();
    internal readonly UIItemInfo _uiItemInfo = new();
    /// <summary>
    /// The number of reserved units, raised and lowered one at a time by Lock and Unlock; it is not
    /// part of the saved record.
    /// </summary>
    internal uint _uLock;
    internal bool _bSelect;

    public Item() => Clear();

    public uint GetID() => _idData;

    public ItemData? GetItemData() => _itemData;

    public RoleAttr GetItemAttr() => _itemAttr;

    public UIItemInfo GetUIItemInfo() => _uiItemInfo;

    public uint GetCount() => _uOverlayCnt;

    public void SetCount(uint count) => _uOverlayCnt = count;

    public uint GetStrengthenLevel() => _uStrengthenLevel;

    /// <summary>
    /// Stores the level only; the attributes follow at the next ReCalaculateAttr.
    /// </summary>
    public void SetStrengthenLevel(uint lev) => _uStrengthenLevel = lev;

    public uint GetRandomFlashTimes() => _uRandomFlashTimes;

    public bool IsEmpty() => _idData == 0;

    public bool IsEquipment() => _itemData?.isEquipment() ?? false;

    /// <summary>Empties the item; the display record stays as it was.</summary>
    public void Clear()
    {
        _idData = 0;
        _uOverlayCnt = 0;
        _uStrengthenLevel = 0;
        _uGemSlotCnt = 0;
        _uLock = 0;
        _bSelect = false;
        Array.Clear(_arrGem);
        _uRandomFlashTimes = 0;
        Array.Clear(_arrRandomType);
        Array.Clear(_arrRandomVal);
        Array.Clear(_arrRandomPercent);
        _uDemonAttrType = 0;
        _fDemonAttrVal = 0f;
        _fDemonAttrPercent = 0f;
        _uTmpDemonAttrType = 0;
        _fTmpDemonAttrVal = 0f;
        _fTmpDemonAttrPercent = 0f;
        _itemData = null;
        // Initialize adds onto this record, so a reused item would otherwise carry the old piece's
        // attributes into the next Create or UnpackFromJsonData.
        _itemAttr.Clear();
    }

    /// <summary>Fills an empty item with one unit of the id and computes its attributes.</summary>
    public void Create(uint idItem)
    {
        // Only id, row and count are set here. Strengthening, gems, random slots and demon
        // attribute keep their values and enter the computation, which Clone relies on.
        _idData = idItem;
        _itemData = DataManager.Instance?.GetItemData(idItem);
        _uOverlayCnt = 1;
        Initialize();
    }

    /// <summary>Adds the item's attributes onto its record and refreshes the display record.</summary>
    public void Initialize()
    {
        var data = _itemData;
        if (data == null)
        {
            // Without a row nothing is computed, and the display record keeps its former id and
            // icon.
            return;
        }

        _itemAttr.Equip(data._attrBase);
        var manager = DataManager.Instance;
        // Level 0 has no lookup, and a level without a row adds nothing. A row gives two flat
        // amounts and no percent.
        if (_uStrengthenLevel != 0 && manager?.GetStrengthenData(data._uStrengthGroupID, _uStrengthenLevel) is { } strengthen)
        {
            AddValue(strengthen._uBaseAttrType0, strengthen._fBaseAttrVal0, 0f);
            AddValue(strengthen._uBaseAttrType1, strengthen._fBaseAttrVal1, 0f);
        }

        foreach (uint gem in _arrGem)
        {
            if (gem != 0 && manager?.GetItemData(gem) is { } gemData)
            {
                _itemAttr.Equip(gemData._attrBase);
            }
        }

        // Unused slots need no test: they add 0 to attribute 0. Two slots with the same attribute
        // add up.
        for (int i = 0; i < _arrRandomType.Length; i++)
        {
            AddValue(_arrRandomType[i], _arrRandomVal[i], _arrRandomPercent[i]);
        }

        AddValue(_uDemonAttrType, _fDemonAttrVal, _fDemonAttrPercent);

        _uiItemInfo._idItem = _idData;
        _uiItemInfo._uEquipType = data.isEquipment() ? data._subType : UIItemInfo.NotEquipment;
        var icon = DataManager.Platform?.Assets.GetBuiltIn<PictureAsset>(data._icon);
        if (icon == null)
        {
            // The missing icon is only logged; _uiItemInfo keeps the icon it had, though its id
            // and equip type are already new.
            DataManager.Platform?.Log.Message("loss icon texture:" + data._icon);
        }
        else
        {
            _uiItemInfo._icon = icon;
        }
    }

    /// <summary>
    /// The way to bring the attributes up to date after a change. Without the clearing, Initialize
    /// would count the base, gems and slots a second time.
    /// </summary>
    public void ReCalaculateAttr()
    {
        _itemAttr.Clear();
        Initialize();
    }

    /// <summary>Rolls a whole new set of random attributes (6) or re-rolls one slot (0 to 5).</summary>
    public void GenerateRandomAttr(uint uRandomAttrIdx)
    {
        var data = _itemData;
        // The slot count itself passes this test because it is the request for a whole set; only
        // larger indexes are refused.
        if (data == null || uRandomAttrIdx > CommonDefine._itemRandomPropertyAmount)
        {
            return;
        }

        // Whole-number division gives one level per ten re-rolls, capped at the item's maximum.
        // With a minimum of 2 and a maximum of 5, 25 re-rolls give 2 + 2 = 4, and 40 give 6, cut
        // to 5.
        uint level = Math.Min(data._uRandomAttrLevMin + (_uRandomFlashTimes / 10), data._uRandomAttrLevMax);
        var row = DataManager.Instance?.GetRandomAttrData(level);
        if (row == null)
        {
            Log("Not found random attr lev:" + level.ToString(CultureInfo.InvariantCulture));
            return;
        }

        var candidates = new List<int>();
        for (int i = 0; i < RoleAttr.Count; i++)
        {
            // The minimum row decides what can be drawn: an attribute whose minimum amount and
            // percent are both 0 is left out, even if its maximum is not 0.
            if (row._attrMin._arrAttrVal[i] != 0f || row._attrMin._arrAttrPercent[i] != 0f)
            {
                candidates.Add(i);
            }
        }

        // RollSlot indexes into this list and would throw on an empty one. Leaving here also keeps
        // the slots and the re-roll count unchanged.
        if (candidates.Count == 0)
        {
            Log("Random attr lev:" + level.ToString(CultureInfo.InvariantCulture) + " has no attribute to draw; item "
                + _idData.ToString(CultureInfo.InvariantCulture) + " left as it is.");
            return;
        }

        if (uRandomAttrIdx == CommonDefine._itemRandomPropertyAmount)
        {
            // Next excludes its upper bound, so the + 1 lets the maximum count come up: 2 and 4
            // give 2, 3 or 4. The clamp below keeps the count within the slot arrays.
            int n = Next((int)data._uRandomAttrCntMin, (int)data._uRandomAttrCntMax + 1);
            n = Math.Clamp(n, 0, CommonDefine._itemRandomPropertyAmount);
            for (int s = 0; s < n; s++)
            {
                RollSlot(s, row, candidates, clearOther: false);
            }

            _uGemSlotCnt = (uint)Next((int)data._uGemSlotCntMin, (int)data._uGemSlotCntMax);
            ReCalaculateAttr();
            return;
        }

        // Unlike the whole-set branch, this one does not recompute, so the caller has to call
        // ReCalaculateAttr. The count rises after the level was chosen, so the eleventh re-roll is
        // the first to use the higher level.
        RollSlot((int)uRandomAttrIdx, row, candidates, clearOther: true);
        _uRandomFlashTimes++;
    }

    /// <summary>Accepts the demon attribute the workshop offered; the caller recomputes.</summary>
    public void SumitDemon()
    {
        // With no offer the accepted attribute stays. After an acceptance the offer is not
        // cleared, so a second call copies the same values again.
        if (_uTmpDemonAttrType == 0)
        {
            return;
        }

        _uDemonAttrType = _uTmpDemonAttrType;
        _fDemonAttrVal = _fTmpDemonAttrVal;
        _fDemonAttrPercent = _fTmpDemonAttrPercent;
    }

    /// <summary>The colour grade: for equipment the random slots in use, else the row's grade.</summary>
    public uint GetItemColorLev()
    {
        if (_itemData == null)
        {
            return 0;
        }

        if (!_itemData.isEquipment())
        {
            return _itemData._uNoEquipColorLev;
        }

        uint count = 0;
        for (int i = 0; i < _arrRandomType.Length; i++)
        {
            // Tests the amounts and not the type, since type 0 is a real attribute. Three slots
            // with an amount or percent give grade 3.
            if (_arrRandomVal[i] != 0f || _arrRandomPercent[i] != 0f)
            {
                count++;
            }
        }

        return count;
    }

    public static Vector4 GetItemColorLevColor(uint lev) => Colors[Math.Min(lev, (uint)Colors.Length - 1)];

    /// <summary>
    /// The name goes in as a format argument, so braces inside it are not read as placeholders.
    /// </summary>
    public static string GetItemColorTxt(string name, uint levColor) =>
        string.Format(CultureInfo.InvariantCulture, ColorTexts[Math.Min(levColor, (uint)ColorTexts.Length - 1)], name);

    /// <summary>
    /// The price of one unit, whatever the count: a row price of 100 at strengthen level 3 gives
    /// 100 * (1 + 6) = 700. It is 0 without a row, and the unsigned product wraps on overflow.
    /// </summary>
    public uint GetSellMoney() => unchecked((_itemData?._uSellMoney ?? 0) * (1 + (2 * _uStrengthenLevel)));

    public void Lock() => _uLock++;

    public void Unlock()
    {
        // Keeps a surplus Unlock from wrapping the unsigned count round to its largest value.
        if (_uLock != 0)
        {
            _uLock--;
        }
    }

    /// <summary>True when every unit is reserved; an empty item counts as locked.</summary>
    public bool IsLock() => _uOverlayCnt == _uLock;

    /// <summary>The units not reserved; a wholly reserved stack shows its whole count, an empty one 1.</summary>
    public uint GetOverlayCnt() => _uOverlayCnt > _uLock ? _uOverlayCnt - _uLock : _uOverlayCnt == 0 ? 1 : _uOverlayCnt;

    public bool IsSelect() => _bSelect;

    public void SetSelect(bool bSelect) => _bSelect = bSelect;

    /// <summary>
    /// Compares the saved state, count included, with exact float equality; locks, selection and
    /// the offered demon attribute do not matter. An other item without a row is never the same, so
    /// two empty items compare as different.
    /// </summary>
    public bool IsSame(Item? other)
    {
        if (other?._itemData == null || other._idData != _idData || other._uOverlayCnt != _uOverlayCnt
            || other._uStrengthenLevel != _uStrengthenLevel || other._uDemonAttrType != _uDemonAttrType
            || other._fDemonAttrVal != _fDemonAttrVal || other._fDemonAttrPercent != _fDemonAttrPercent
            || other._uGemSlotCnt != _uGemSlotCnt || other._uRandomFlashTimes != _uRandomFlashTimes)
        {
            return false;
        }

        return _arrGem.AsSpan().SequenceEqual(other._arrGem) && _arrRandomType.AsSpan().SequenceEqual(other._arrRandomType)
            && _arrRandomVal.AsSpan().SequenceEqual(other._arrRandomVal) && _arrRandomPercent.AsSpan().SequenceEqual(other._arrRandomPercent);
    }

    /// <summary>One unit of this piece, with its attributes computed afresh.</summary>
    public Item Clone()
    {
        // Count, locks, selection and the offered demon attribute are not copied; the arrays are
        // copied by element below, so the two items share none.
        var copy = new Item
        {
            _uStrengthenLevel = _uStrengthenLevel,
            _uDemonAttrType = _uDemonAttrType,
            _fDemonAttrVal = _fDemonAttrVal,
            _fDemonAttrPercent = _fDemonAttrPercent,
            _uGemSlotCnt = _uGemSlotCnt,
            _uRandomFlashTimes = _uRandomFlashTimes,
        };
        _arrGem.CopyTo(copy._arrGem, 0);
        _arrRandomType.CopyTo(copy._arrRandomType, 0);
        _arrRandomVal.CopyTo(copy._arrRandomVal, 0);
        _arrRandomPercent.CopyTo(copy._arrRandomPercent, 0);
        // Has to come last: it sets the count to 1 and computes the attributes from the fields
        // copied above.
        copy.Create(_idData);
        return copy;
    }

    /// <summary>The item record: id and count, and for equipment its piece, amounts as 4-decimal texts.</summary>
    public void PackJsonData(JsonRecordWriter data)
    {
        data.Add(Names.id, (long)_idData);
        data.Add(Names.Cnt, (long)_uOverlayCnt);
        // Other items, and ids without a row, end after id and count.
        if (_itemData?.isEquipment() != true)
        {
            return;
        }

        data.Add(Names.StrLev, (long)_uStrengthenLevel);
        data.Add(Names.DT, (long)_uDemonAttrType);
        data.Add(Names.DV, F4(_fDemonAttrVal));
        data.Add(Names.DP, F4(_fDemonAttrPercent));
        data.Add(Names.GSCnt, (long)_uGemSlotCnt);
        for (int i = 0; i < _arrGem.Length; i++)
        {
            data.Add(GemKeys, i, (long)_arrGem[i]);
        }

        data.Add(Names.RFTimes, (long)_uRandomFlashTimes);
        for (int i = 0; i < _arrRandomType.Length; i++)
        {
            data.Add(RandomTypeKeys, i, (long)_arrRandomType[i]);
            data.Add(RandomValueKeys, i, F4(_arrRandomVal[i]));
            data.Add(RandomPercentKeys, i, F4(_arrRandomPercent[i]));
        }
    }

    /// <summary>
    /// Reads an item record into a new or cleared item. An attribute index of 29 or more does not
    /// parse: the record fails to read with a log line, whoever wrote it.
    /// </summary>
    public void UnpackFromJsonData(JsonRecord data)
    {
        // Members missing from the record leave their fields untouched and Initialize adds, which
        // is why the item must be new or cleared.
        _idData = data.ReadUInt("id");
        _uOverlayCnt = data.ReadUInt("Cnt");
        _itemData = _idData == 0 ? null : DataManager.Instance?.GetItemData(_idData);
        // An equipment record holding just id and count is accepted: without "StrLev" the piece is
        // read as plain, with no strengthening, gems or random slots.
        if (_itemData?.isEquipment() == true && data.Has("StrLev"))
        {
            _uStrengthenLevel = data.ReadUInt("StrLev");
            _uDemonAttrType = ReadAttrIndex(data, "DT");
            _fDemonAttrVal = data.ReadFloat("DV");
            _fDemonAttrPercent = data.ReadFloat("DP");
            _uGemSlotCnt = data.ReadUInt("GSCnt");
            for (int i = 0; i < _arrGem.Length; i++)
            {
                _arrGem[i] = data.ReadUInt(data.Name("G", i));
            }

            _uRandomFlashTimes = data.ReadUInt("RFTimes");
            for (int i = 0; i < _arrRandomType.Length; i++)
            {
                _arrRandomType[i] = ReadAttrIndex(data, "RT" + Digit(i));
                _arrRandomVal[i] = data.ReadFloat(data.Name("RV", i));
                _arrRandomPercent[i] = data.ReadFloat(data.Name("RP", i));
            }
        }

        Initialize();
    }

    /// <summary>
    /// Rejects a bad index here because AddValue would silently skip it and the attribute would
    /// vanish unnoticed. When this throws, id and count are already set but Initialize has not run,
    /// so the item is only partly filled.
    /// </summary>
    private static uint ReadAttrIndex(JsonRecord data, string key)
    {
        uint index = data.ReadUInt(key);
        if (index >= RoleAttr.Count)
        {
            Log("Item record: attribute index " + index.ToString(CultureInfo.InvariantCulture) + " of '" + key + "' is out of range.");
            throw new JsonRecordException($"member '{key}' is not an attribute index");
        }

        return index;
    }

    /// <summary>
    /// Rolls either a flat amount or a percent, never both; a flat minimum other than 0 takes
    /// precedence. clearOther zeroes the kind not rolled, so a slot re-rolled from percent to flat
    /// does not apply its old percent to the new attribute.
    /// </summary>
    private void RollSlot(int slot, RandomAttrData row, List<int> candidates, bool clearOther)
    {
        int attr = candidates[Next(0, candidates.Count)];
        _arrRandomType[slot] = (uint)attr;
        if (row._attrMin._arrAttrVal[attr] != 0f)
        {
            float amount = Draw(row._attrMin._arrAttrVal[attr], row._attrMax._arrAttrVal[attr]);
            // Amounts above 1 become whole numbers, so 12.7 turns into 12, while a fraction such
            // as 0.35 is kept.
            _arrRandomVal[slot] = amount > 1f ? MathF.Truncate(amount) : amount;
            if (clearOther)
            {
                _arrRandomPercent[slot] = 0f;
            }
        }
        else
        {
            _arrRandomPercent[slot] = Draw(row._attrMin._arrAttrPercent[attr], row._attrMax._arrAttrPercent[attr]);
            if (clearOther)
            {
                _arrRandomVal[slot] = 0f;
            }
        }
    }

    /// <summary>An amount between the bounds in steps of 0.00001, rounded to 4 places, halves to even.</summary>
    internal static float Draw(float min, float max)
    {
        // The upper bound is excluded before rounding: 0.01 and 0.05 give 1000 to 4999, and 4999
        // still rounds up to 0.05. The scaled bounds must fit an int, so they have to stay below
        // about 21474.
        int r = Next((int)(min * 100000f), (int)(max * 100000f));
        return RoundTo4(r / 100000f);
    }

    /// <summary>
    /// Four places are also what F4 writes, so a drawn amount loses nothing more when it is saved.
    /// </summary>
    internal static float RoundTo4(float value) => (float)Math.Round((double)value, 4, MidpointRounding.ToEven);

    /// <summary>
    /// An index outside the attribute table is skipped, so a strengthen row with such a type adds
    /// nothing and does not throw.
    /// </summary>
    private void AddValue(uint type, float val, float percent)
    {
        if (type >= RoleAttr.Count)
        {
            return;
        }

        _itemAttr._arrAttrVal[type] += val;
        _itemAttr._arrAttrPercent[type] += percent;
    }

    /// <summary>
    /// The invariant culture fixes the decimal point, so the saved text does not depend on the
    /// machine's language: 12 becomes "12.0000".
    /// </summary>
    private static string F4(float value) => value.ToString("F4", CultureInfo.InvariantCulture);

    private static string Digit(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Without a running application IRole.Next returns min, so RollSlot then takes the first
    /// candidate at its lower bound.
    /// </summary>
    private static int Next(int min, int max) => IRole.Next(min, max);

    private static void Log(string line) => DataManager.Platform?.Log.Message(line);

    /// <summary>The written record's member names, encoded once.</summary>
    private static class Names
    {
        /// <summary>
        /// UnpackFromJsonData spells these names again as plain strings; a rename has to be made in
        /// both places, and records already saved keep the old name.
        /// </summary>
        public static readonly JsonEncodedText id = JsonEncodedText.Encode("id");
        public static readonly JsonEncodedText Cnt = JsonEncodedText.Encode("Cnt");
        public static readonly JsonEncodedText StrLev = JsonEncodedText.Encode("StrLev");
        public static readonly JsonEncodedText DT = JsonEncodedText.Encode("DT");
        public static readonly JsonEncodedText DV = JsonEncodedText.Encode("DV");
        public static readonly JsonEncodedText DP = JsonEncodedText.Encode("DP");
        public static readonly JsonEncodedText GSCnt = JsonEncodedText.Encode("GSCnt");
        public static readonly JsonEncodedText RFTimes = JsonEncodedText.Encode("RFTimes");
    }
}
