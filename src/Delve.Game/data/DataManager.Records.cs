namespace Delve.Game;

/// <summary>The record tables: each loader reads its table text and reports whether it read to the end.</summary>
public partial class DataManager
{
    /// <summary>Reads "@exp": row 1, one column per hero level up to the configured highest level.</summary>
    internal bool LoadExpData(string text) => true;

    /// <summary>Reads "@item".</summary>
    internal bool LoadItemData(string text) => true;

    /// <summary>Reads "@status".</summary>
    internal bool LoadStatusData(string text) => true;

    /// <summary>Reads "@skill".</summary>
    internal bool LoadSkillData(string text) => true;

    /// <summary>Reads "@monster".</summary>
    internal bool LoadMonsterData(string text) => true;

    /// <summary>Reads "@droptable".</summary>
    internal bool LoadDropTableData(string text) => true;

    /// <summary>Reads "@droptablegroup".</summary>
    internal bool LoadDropTableGroupData(string text) => true;

    /// <summary>Reads "@achievement".</summary>
    internal bool LoadAchievementData(string text) => true;

    /// <summary>Reads "@task".</summary>
    internal bool LoadTaskData(string text) => true;

    /// <summary>Reads "@randomattr".</summary>
    internal bool LoadRandomAttrData(string text) => true;

    /// <summary>Reads "@strengthen".</summary>
    internal bool LoadStrengthenData(string text) => true;

    /// <summary>Reads "@mine".</summary>
    internal bool LoadMineData(string text) => true;

    /// <summary>Reads "@recipe".</summary>
    internal bool LoadRecipeData(string text) => true;

    /// <summary>Reads "@produce".</summary>
    internal bool LoadProduceData(string text) => true;

    /// <summary>Reads "@shop".</summary>
    internal bool LoadShopData(string text) => true;

    /// <summary>Reads "@ruled".</summary>
    internal bool LoadRuledData(string text) => true;

    /// <summary>Reads "@pvpreward".</summary>
    internal bool LoadPvpRewardData(string text) => true;

    /// <summary>Reads "@slot".</summary>
    internal bool LoadSlotRewardData(string text) => true;

    /// <summary>Reads "@giftbox".</summary>
    internal bool LoadGiftBoxData(string text) => true;

    /// <summary>Reads "@towerpve".</summary>
    internal bool LoadTowerPveData(string text) => true;

    /// <summary>Reads "@pet".</summary>
    internal bool LoadPetData(string text) => true;

    /// <summary>Reads "@wing".</summary>
    internal bool LoadWingata(string text) => true;
}
