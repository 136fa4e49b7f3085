namespace Delve.Game;

/// <summary>
/// The record tables: their lists, loaders and lookups. Every loader reads rows from 1 in file
/// order; an empty or zero column 0 skips a row ("@mine": only an empty one); the first value that
/// does not parse stops the loader with false, keeping the records read before that row. Lookups
/// scan in file order and take the first match.
/// </summary>
public partial class DataManager
{
    /// <summary>Size of the experience table.</summary>
    public const int ExpTableSize = 200;

    /// <summary>What <see cref="GetProduceUpgradeNeedExp"/> answers past the last forging level.</summary>
    public const uint ProduceExpBeyondLast = 100000000;

    internal readonly List<ItemData> _arrItemData = new();
    internal readonly List<StatusData> _arrStatusData = new();
    internal readonly List<SkillData> _arrSkillData = new();
    internal readonly List<MonsterData> _arrMonsterData = new();
    internal readonly List<DropTableData> _arrDropTableData = new();
    internal readonly List<DropTableGroupData> _arrDropTableGroupData = new();
    internal readonly uint[] _arrExp = new uint[ExpTableSize];
    internal readonly List<AchievementData> _arrAchievementData = new();
    internal readonly List<TaskData> _arrTaskData = new();
    internal readonly List<RandomAttrData> _arrRandomAttrData = new();
    internal readonly List<StrengthenData> _arrStrengthenData = new();
    internal readonly List<MineData> _arrMineData = new();
    internal readonly List<RecipeData> _arrRecipeData = new();
    internal readonly List<ShopData> _arrShopData = new();
    internal readonly List<RuledData> _arrRuledData = new();
    internal readonly List<PVPRewardData> _arrPVPReward = new();
    internal readonly List<SlotRewardData> _arrSlotData = new();
    internal readonly List<GiftBoxData> _arrGiftBoxData = new();
    internal readonly List<TowerPveData> _arrTowerPveData = new();
    internal readonly List<PetData> _arrPetData = new();
    internal readonly List<WingData> _arrWingData = new();
    internal readonly uint[] _arrProduceExp = new uint[CommonDefine._maxProduceLevel];
    internal readonly uint[] _arrProduceIronBlockMax = new uint[CommonDefine._maxProduceLevel];
    internal readonly uint[] _arrProduceMaterialMax = new uint[CommonDefine._maxProduceLevel];

    // ----- loaders -----

    /// <summary>Reads "@exp": row 1, one column per hero level up to the configured highest level.</summary>
    internal bool LoadExpData(string text)
    {
        var reader = CsvReader.FromText(text);
        if (!reader.isValid())
        {
            return false;
        }

        int levels = Math.Min(GetGameConfig()._maxPlayerLevel, ExpTableSize);
        for (int c = 0; c < levels; c++)
        {
            if (!reader.TryGetUInt(1, c, out var exp))
            {
                ReportBadCell(reader, 1, c);
                return false;
            }

            _arrExp[c] = exp;
        }

        return true;
    }

    /// <summary>Reads "@item".</summary>
    internal bool LoadItemData(string text) => LoadRecords(text, _arrItemData, ItemData.Read);

    /// <summary>Reads "@status".</summary>
    internal bool LoadStatusData(string text) => LoadRecords(text, _arrStatusData, StatusData.Read);

    /// <summary>Reads "@skill".</summary>
    internal bool LoadSkillData(string text) => LoadRecords(text, _arrSkillData, SkillData.Read);

    /// <summary>Reads "@monster".</summary>
    internal bool LoadMonsterData(string text) => LoadRecords(text, _arrMonsterData, MonsterData.Read);

    /// <summary>Reads "@droptable".</summary>
    internal bool LoadDropTableData(string text) => LoadRecords(text, _arrDropTableData, DropTableData.Read);

    /// <summary>Reads "@droptablegroup".</summary>
    internal bool LoadDropTableGroupData(string text) => LoadRecords(text, _arrDropTableGroupData, DropTableGroupData.Read);

    /// <summary>Reads "@achievement".</summary>
    internal bool LoadAchievementData(string text) => LoadRecords(text, _arrAchievementData, AchievementData.Read);

    /// <summary>Reads "@task".</summary>
    internal bool LoadTaskData(string text) => LoadRecords(text, _arrTaskData, TaskData.Read);

    /// <summary>Reads "@randomattr".</summary>
    internal bool LoadRandomAttrData(string text) => LoadRecords(text, _arrRandomAttrData, RandomAttrData.Read);

    /// <summary>Reads "@strengthen".</summary>
    internal bool LoadStrengthenData(string text) => LoadRecords(text, _arrStrengthenData, StrengthenData.Read);

    /// <summary>Reads "@mine": the gold mine's type is 0, so only an empty column 0 skips a row.</summary>
    internal bool LoadMineData(string text) => LoadRecords(text, _arrMineData, MineData.Read, zeroKeySkips: false);

    /// <summary>Reads "@recipe".</summary>
    internal bool LoadRecipeData(string text) => LoadRecords(text, _arrRecipeData, RecipeData.Read);

    /// <summary>Reads "@produce": row r (1 to 15) gives forging level r; later rows are ignored.</summary>
    internal bool LoadProduceData(string text) => ReadKeyedRows(text, true, (reader, r) =>
    {
        if (r > CommonDefine._maxProduceLevel)
        {
            return true;
        }

        var row = new RecordRow(reader, r);
        uint exp = row.U(1);
        uint ironMax = row.U(2);
        uint materialMax = row.U(3);
        if (!row.Ok)
        {
            ReportBadCell(reader, r, row.FailedColumn);
            return false;
        }

        _arrProduceExp[r - 1] = exp;
        _arrProduceIronBlockMax[r - 1] = ironMax;
        _arrProduceMaterialMax[r - 1] = materialMax;
        return true;
    });

    /// <summary>Reads "@shop".</summary>
    internal bool LoadShopData(string text) => LoadRecords(text, _arrShopData, ShopData.Read);

    /// <summary>Reads "@ruled".</summary>
    internal bool LoadRuledData(string text) => LoadRecords(text, _arrRuledData, RuledData.Read);

    /// <summary>Reads "@pvpreward".</summary>
    internal bool LoadPvpRewardData(string text) => LoadRecords(text, _arrPVPReward, PVPRewardData.Read);

    /// <summary>Reads "@slot".</summary>
    internal bool LoadSlotRewardData(string text) => LoadRecords(text, _arrSlotData, SlotRewardData.Read);

    /// <summary>Reads "@giftbox".</summary>
    internal bool LoadGiftBoxData(string text) => LoadRecords(text, _arrGiftBoxData, GiftBoxData.Read);

    /// <summary>Reads "@towerpve".</summary>
    internal bool LoadTowerPveData(string text) => LoadRecords(text, _arrTowerPveData, TowerPveData.Read);

    /// <summary>Reads "@pet".</summary>
    internal bool LoadPetData(string text) => LoadRecords(text, _arrPetData, PetData.Read);

    /// <summary>Reads "@wing".</summary>
    internal bool LoadWingata(string text) => LoadRecords(text, _arrWingData, WingData.Read);

    private static bool LoadRecords<T>(string text, List<T> list, Func<RecordRow, T> read, bool zeroKeySkips = true) =>
        ReadKeyedRows(text, zeroKeySkips, (reader, r) =>
        {
            var row = new RecordRow(reader, r);
            var record = read(row);
            if (row.Ok)
            {
                list.Add(record);
            }
            else
            {
                ReportBadCell(reader, r, row.FailedColumn);
            }

            return row.Ok;
        });

    /// <summary>
    /// Runs readRow on every data row whose column 0 holds a key (an empty column skips the row, a
    /// zero key too when zeroKeySkips); false when the text is missing, a key does not parse or
    /// readRow fails, which stops the reading there.
    /// </summary>
    private static bool ReadKeyedRows(string text, bool zeroKeySkips, Func<CsvReader, int, bool> readRow)
    {
        var reader = CsvReader.FromText(text);
        if (!reader.isValid())
        {
            return false;
        }

        for (int r = 1; r < reader.getRowCount(); r++)
        {
            var key = reader.GetSpan(r, 0);
            if (key.IsEmpty)
            {
                continue;
            }

            if (!CsvReader.ParseUInt(key, out var id))
            {
                ReportBadCell(reader, r, 0);
                return false;
            }

            if ((id != 0 || !zeroKeySkips) && !readRow(reader, r))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Says where a table stops reading; the loading step's "failed!" line follows.</summary>
    internal static void ReportBadCell(CsvReader reader, int row, int col) =>
        Platform?.Log.Warning($"Table row {row}, column {col}: '{reader.getData(row, col)}' does not parse; the rows from here on are not read.");

    // ----- items, workshop and drops -----

    public ItemData? GetItemData(uint idItem) => _arrItemData.Find(d => d._id == idItem);

    public RandomAttrData? GetRandomAttrData(uint uLev) => _arrRandomAttrData.Find(d => d._uLev == uLev);

    public StrengthenData? GetStrengthenData(uint idGroup, uint uLev) =>
        _arrStrengthenData.Find(d => d._idGroup == idGroup && d._uLev == uLev);

    /// <summary>Level-1 recipe rows of a type; <see cref="eRecipeType.eRecipeTypeMax"/> counts every type.</summary>
    public int GetRecipeTypeAmount(uint type) => _arrRecipeData.Count(d => IsRecipeOfType(d, type));

    public RecipeData? GetRecipeTypeByIdx(uint type, int index) =>
        index < 0 ? null : _arrRecipeData.Where(d => IsRecipeOfType(d, type)).ElementAtOrDefault(index);

    /// <summary>Number of levels (rows) of a recipe.</summary>
    public int GetRecipeDataAmount(uint idRecipe) => _arrRecipeData.Count(d => d._idRecipe == idRecipe);

    public RecipeData? GetRecipeDataByIdx(uint idRecipe, int index) =>
        index < 0 ? null : _arrRecipeData.Where(d => d._idRecipe == idRecipe).ElementAtOrDefault(index);

    public RecipeData? GetRecipeData(uint idRecipe, uint idBaseItemID) =>
        _arrRecipeData.Find(d => d._idRecipe == idRecipe && d._idBaseItem == idBaseItemID);

    /// <summary>The forging level of a forging experience: the last level whose threshold is reached.</summary>
    public uint GetProduceLevel(uint exp)
    {
        uint level = 1;
        for (int i = 0; i < _arrProduceExp.Length; i++)
        {
            if (_arrProduceExp[i] <= exp)
            {
                level = (uint)i + 1;
            }
        }

        return level;
    }

    /// <summary>Experience still missing to the next forging level, or with bNeedTotal the whole span of the current one.</summary>
    public uint GetProduceUpgradeNeedExp(uint exp, bool bNeedTotal)
    {
        int i = Array.FindIndex(_arrProduceExp, threshold => threshold > exp);
        if (i < 0)
        {
            return ProduceExpBeyondLast;
        }

        if (!bNeedTotal)
        {
            return _arrProduceExp[i] - exp;
        }

        return i == 0 ? _arrProduceExp[0] : _arrProduceExp[i] - _arrProduceExp[i - 1];
    }

    public uint GetProduceMaxIronBlock(uint level) => ProduceEntry(_arrProduceIronBlockMax, level);

    public uint GetProduceMaxMaterial(uint level) => ProduceEntry(_arrProduceMaterialMax, level);

    public DropTableData? GetDropTableData(uint id) => _arrDropTableData.Find(d => d._id == id);

    public DropTableGroupData? GetDropTableGroupData(uint id) => _arrDropTableGroupData.Find(d => d._idGroup == id);

    public int GetGiftBoxAmount() => _arrGiftBoxData.Count;

    public GiftBoxData? GetGiftBoxByIdx(int index) => EntryAt(_arrGiftBoxData, index);

    public GiftBoxData? GetGiftBox(uint id) => _arrGiftBoxData.Find(d => d._id == id);

    public GiftBoxData? GetVipGiftBox() => _arrGiftBoxData.Find(d => d._type == (uint)eGiftBoxType.eGiftBoxVIP);

    /// <summary>The pack whose product id equals product exactly (ordinal, case-sensitive).</summary>
    public GiftBoxData? GetGiftBoxByProductID(string product) =>
        _arrGiftBoxData.Find(d => string.Equals(d._sProductId, product, StringComparison.Ordinal));

    public WingData? GetWingData(uint idWing) => _arrWingData.Find(d => d._idLevel == idWing);

    public SlotRewardData? GetSlotRewardData(uint lev) =>
        _arrSlotData.Find(d => d._uLevLimitLow <= lev && lev <= d._uLevLimitHigh);

    // ----- actors -----

    /// <summary>Experience needed to rise from level lev; the largest uint for 0 and for the highest level and above.</summary>
    public uint GetUpgradeNeedExp(uint lev)
    {
        int max = GetGameConfig()._maxPlayerLevel;
        if (lev == 0 || lev >= max || lev > ExpTableSize)
        {
            return uint.MaxValue;
        }

        return _arrExp[lev - 1];
    }

    public MonsterData? GetMonsterData(uint idMonster) => _arrMonsterData.Find(d => d._id == idMonster);

    public int GetMonsterDataAmount() => _arrMonsterData.Count;

    public MonsterData? GetMonsterDataByIdx(int idx) => EntryAt(_arrMonsterData, idx);

    public SkillData? GetSkillData(uint idSkill) => _arrSkillData.Find(d => d._id == idSkill);

    public int GetSkillDataAmount() => _arrSkillData.Count;

    public SkillData? GetSkilDataByIdx(int idx) => EntryAt(_arrSkillData, idx);

    /// <summary>The id of the first skill row of the group whose level is 1; 0 when there is none.</summary>
    public uint GetFirstSkillIDByGroundID(uint idGround) =>
        _arrSkillData.Find(d => d.GetSkillGroundID() == idGround && d.GetSkillLevel() == 1)?._id ?? 0;

    public StatusData? GetStatusData(uint idStatus) => _arrStatusData.Find(d => d._id == idStatus);

    // ----- game systems -----

    public PetData? GetPetData(uint id) => _arrPetData.Find(d => d._id == id);

    public MineData? GetMineData(uint type) => _arrMineData.Find(d => d._id == type);

    public RuledData? GetRuleData(uint type, uint lev) =>
        _arrRuledData.Find(d => d._eConstellationType == type && d._uLevel == lev);

    /// <summary>Experience to rise from that level; the largest uint when the table has no such row.</summary>
    public uint GetRuledUpgradeNeedExp(uint type, uint lev) => GetRuleData(type, lev)?._uExp ?? uint.MaxValue;

    public TaskData? GetTaskData(uint id) => _arrTaskData.Find(d => d._id == id);

    public int GetTaskDataAmount() => _arrTaskData.Count;

    public TaskData? GetTaskDataByIdx(int index) => EntryAt(_arrTaskData, index);

    public AchievementData? GetAchievementDataByType(uint type) => _arrAchievementData.Find(d => d._type == type);

    public int GetShopDataAmount() => _arrShopData.Count;

    public ShopData? GetShopsData(uint id) => _arrShopData.Find(d => d.idShop == id);

    public ShopData? GetShopDataByIdx(int index) => EntryAt(_arrShopData, index);

    public PVPRewardData? GetPVPRewardDataByIdx(int idx) => EntryAt(_arrPVPReward, idx);

    /// <summary>The first row whose inclusive range holds the rank, else the last row; none for an empty table.</summary>
    public PVPRewardData? GetPvpRewardDataByRank(uint uRank) =>
        _arrPVPReward.Find(d => d._uRankBegin <= uRank && uRank <= d._uRankEnd)
        ?? (_arrPVPReward.Count == 0 ? null : _arrPVPReward[^1]);

    public TowerPveData? GetTowerPveData(uint lev) =>
        _arrTowerPveData.Find(d => d._uLimitLevLow <= lev && lev <= d._uLimitLevHigh);

    private static bool IsRecipeOfType(RecipeData d, uint type) =>
        d._uLevel == 1 && (d._uType == type || type == (uint)eRecipeType.eRecipeTypeMax);

    private static uint ProduceEntry(uint[] entries, uint level) =>
        level == 0 || level > entries.Length ? 0 : entries[level - 1];
}
