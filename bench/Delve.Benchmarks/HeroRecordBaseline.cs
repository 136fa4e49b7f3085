/*
 * Gives System.Text.Json a fixed shape for one hero's record, with a property for each JSON member
 * and a nested class for each JSON object. The classes hold no logic: property names become member
 * names unchanged, and declaration order becomes writing order. The context at the end has the
 * serializer's metadata generated at build time for the root class and, through its properties,
 * for the nested ones. Members that the record numbers are spelled out one by one, since an array
 * property would be written as a single member with a bracketed list.
 */
using System.Text.Json.Serialization;

namespace Delve.Benchmarks;

/// <summary>
/// The members of the benchmark hero's full record, in the order the record writes them, as plain classes
/// for System.Text.Json: the benchmark's baseline. Numbers are <c>long</c>, the float members <c>double</c>.
/// A member the record gains must be added here too; the benchmark's setup names the first that differs.
/// </summary>
public sealed class HeroRecordBaseline
{
    /// <summary>
    /// The property name is the JSON name, and reading matches it by exact case, so renaming or
    /// moving a property changes the text this class produces. The prefixes and odd spellings
    /// further down are part of the names for the same reason.
    /// </summary>
    public long LEV { get; set; }
    public long STR { get; set; }
    public long INT { get; set; }
    public long AGI { get; set; }
    public long VIT { get; set; }
    /// <summary>
    /// Starts empty because an unset string would otherwise be written as null instead of "". The
    /// other string members follow the same rule.
    /// </summary>
    public string NAME { get; set; } = string.Empty;
    public long FACE { get; set; }
    /// <summary>
    /// Creating the object here makes a new record write {"SKA":0} for this member, where an unset
    /// reference would write null. Each nested object below is created in the same way.
    /// </summary>
    public SkillRecord SK { get; set; } = new();
    public RuledRecord RD { get; set; } = new();
    public long PETCNT { get; set; }
    public long WLEV { get; set; }
    public long WSTARS { get; set; }
    public long WVIEW { get; set; }
    public long WLOSES { get; set; }
    /// <summary>
    /// A long holds the whole range of a 32-bit unsigned number, up to 4294967295, as well as
    /// negative values, so signed and unsigned members can share one type.
    /// </summary>
    public long _nGem { get; set; }
    public long _nEnergy { get; set; }
    public long _nSoul { get; set; }
    public long _uExp { get; set; }
    public long _nHp { get; set; }
    public long _nMp { get; set; }
    /// <summary>
    /// This must be a double, because reading a number with a fraction, such as 0.5, into a long
    /// throws. A value read as 0.1 is written as 0.1 again, whereas a C# float 0.1f widened to
    /// double would come out as 0.10000000149011612.
    /// </summary>
    public double _fDropRateAddon { get; set; }
    public long _uLeaveAttrPoints { get; set; }
    public long _uLeaveSkillPoints { get; set; }
    public long _uPackageCnt { get; set; }
    public long _uStoreCnt { get; set; }
    public long _uReturnCityStoneCoolTime { get; set; }
    public long _uEnterLevelTimes { get; set; }
    public long _uMaxMapLevel { get; set; }
    public long _uNewFlag { get; set; }
    public long _uLockDoorKey { get; set; }
    public long _uLastLoginTime { get; set; }
    public long _uReliveTimes { get; set; }
    public long _nPVPToken { get; set; }
    public long _uLastFlashPVPTargetListTime { get; set; }
    public long _uPVPRank { get; set; }
    public long _uPVPGetRewardTime { get; set; }
    public long _uRewardADTimes { get; set; }
    public long _uExploreLevelRewardStep { get; set; }
    public long _uLastEngeryAddTime { get; set; }
    public long _uVIPExpiryDate { get; set; }
    public long _uVIPDayGem { get; set; }
    public long _uVIPFreeSlotTimes { get; set; }
    public long _uTowerPVELev { get; set; }
    public long _uTowerPVEHP { get; set; }
    public long _uTowerPVEMP { get; set; }
    public long _uDoubleEXPEndTime { get; set; }
    /// <summary>
    /// A single number with no numbered members after it, unlike the recipe flags below, whose
    /// names carry an index.
    /// </summary>
    public long _arrGiftBoxBuyRecordAmount { get; set; }
    public long _uRuleLeaveTimes { get; set; }
    public long _uNoticeVersion { get; set; }
    public long _uProduceExp { get; set; }
    /// <summary>
    /// Four separate members, numbered 0 to 3, stand side by side in the record itself and not in a
    /// nested object.
    /// </summary>
    public long _arrRecipeLearnFlag0 { get; set; }
    public long _arrRecipeLearnFlag1 { get; set; }
    public long _arrRecipeLearnFlag2 { get; set; }
    public long _arrRecipeLearnFlag3 { get; set; }
    /// <summary>
    /// The lower-case name is deliberate for matching: a property called Status would not pick up a
    /// member called status under the default case-sensitive reading.
    /// </summary>
    public StatusRecord status { get; set; } = new();
    /// <summary>
    /// Its class has no properties, so this is written as {}. On reading, whatever the object
    /// contains is skipped under the serializer's default handling of unknown members.
    /// </summary>
    public ItemPackageRecord itempackage { get; set; } = new();
    public long _uMineWorkTotal { get; set; }
    /// <summary>
    /// The four mines share one class but each has its own instance, so setting a value on one
    /// leaves the others alone. Together they write 4 objects of 9 members.
    /// </summary>
    public MineRecord _arrMine0 { get; set; } = new();
    public MineRecord _arrMine1 { get; set; } = new();
    public MineRecord _arrMine2 { get; set; } = new();
    public MineRecord _arrMine3 { get; set; } = new();
    /// <summary>
    /// This one object is the run under way; past runs are represented separately by gamelog, which
    /// here holds just a count.
    /// </summary>
    public GameResultRecord _currentGameResult { get; set; } = new();
    public GameLogRecord gamelog { get; set; } = new();
    public ArenaRecords PVPRD { get; set; } = new();
    public AchievementRecords archievement { get; set; } = new();
    public TaskRecord task { get; set; } = new();
    /// <summary>
    /// The three shops have the same two members, so one class serves them all, and the property
    /// name alone tells them apart in the JSON.
    /// </summary>
    public ShopRecord gemshop { get; set; } = new();
    public ShopRecord moneyshop { get; set; } = new();
    public ShopRecord equipshop { get; set; } = new();
    public TargetList pvptargetlist { get; set; } = new();
    /// <summary>
    /// Fifty pairs follow, numbered 0 to 49, with each RKID directly before the RKLT of the same
    /// index. That makes 100 members in the order RKID0, RKLT0, RKID1, RKLT1. Listing all the RKID
    /// members first would hold the same data but write different text.
    /// </summary>
    public long RKID0 { get; set; }
    public long RKLT0 { get; set; }
    public long RKID1 { get; set; }
    public long RKLT1 { get; set; }
    public long RKID2 { get; set; }
    public long RKLT2 { get; set; }
    public long RKID3 { get; set; }
    public long RKLT3 { get; set; }
    public long RKID4 { get; set; }
    public long RKLT4 { get; set; }
    public long RKID5 { get; set; }
    public long RKLT5 { get; set; }
    public long RKID6 { get; set; }
    public long RKLT6 { get; set; }
    public long RKID7 { get; set; }
    public long RKLT7 { get; set; }
    public long RKID8 { get; set; }
    public long RKLT8 { get; set; }
    public long RKID9 { get; set; }
    public long RKLT9 { get; set; }
    public long RKID10 { get; set; }
    public long RKLT10 { get; set; }
    public long RKID11 { get; set; }
    public long RKLT11 { get; set; }
    public long RKID12 { get; set; }
    public long RKLT12 { get; set; }
    public long RKID13 { get; set; }
    public long RKLT13 { get; set; }
    public long RKID14 { get; set; }
    public long RKLT14 { get; set; }
    public long RKID15 { get; set; }
    public long RKLT15 { get; set; }
    public long RKID16 { get; set; }
    public long RKLT16 { get; set; }
    public long RKID17 { get; set; }
    public long RKLT17 { get; set; }
    public long RKID18 { get; set; }
    public long RKLT18 { get; set; }
    public long RKID19 { get; set; }
    public long RKLT19 { get; set; }
    public long RKID20 { get; set; }
    public long RKLT20 { get; set; }
    public long RKID21 { get; set; }
    public long RKLT21 { get; set; }
    public long RKID22 { get; set; }
    public long RKLT22 { get; set; }
    public long RKID23 { get; set; }
    public long RKLT23 { get; set; }
    public long RKID24 { get; set; }
    public long RKLT24 { get; set; }
    public long RKID25 { get; set; }
    public long RKLT25 { get; set; }
    public long RKID26 { get; set; }
    public long RKLT26 { get; set; }
    public long RKID27 { get; set; }
    public long RKLT27 { get; set; }
    public long RKID28 { get; set; }
    public long RKLT28 { get; set; }
    public long RKID29 { get; set; }
    public long RKLT29 { get; set; }
    public long RKID30 { get; set; }
    public long RKLT30 { get; set; }
    public long RKID31 { get; set; }
    public long RKLT31 { get; set; }
    public long RKID32 { get; set; }
    public long RKLT32 { get; set; }
    public long RKID33 { get; set; }
    public long RKLT33 { get; set; }
    public long RKID34 { get; set; }
    public long RKLT34 { get; set; }
    public long RKID35 { get; set; }
    public long RKLT35 { get; set; }
    public long RKID36 { get; set; }
    public long RKLT36 { get; set; }
    public long RKID37 { get; set; }
    public long RKLT37 { get; set; }
    public long RKID38 { get; set; }
    public long RKLT38 { get; set; }
    public long RKID39 { get; set; }
    public long RKLT39 { get; set; }
    public long RKID40 { get; set; }
    public long RKLT40 { get; set; }
    public long RKID41 { get; set; }
    public long RKLT41 { get; set; }
    public long RKID42 { get; set; }
    public long RKLT42 { get; set; }
    public long RKID43 { get; set; }
    public long RKLT43 { get; set; }
    public long RKID44 { get; set; }
    public long RKLT44 { get; set; }
    public long RKID45 { get; set; }
    public long RKLT45 { get; set; }
    public long RKID46 { get; set; }
    public long RKLT46 { get; set; }
    public long RKID47 { get; set; }
    public long RKLT47 { get; set; }
    public long RKID48 { get; set; }
    public long RKLT48 { get; set; }
    public long RKID49 { get; set; }
    public long RKLT49 { get; set; }
    /// <summary>
    /// Ten numbered members, 0 to 9, typed double so that a fractional value can be read. Unlike
    /// the pairs above they have no partner member, so the index simply runs on.
    /// </summary>
    public double ITEMCOOL0 { get; set; }
    public double ITEMCOOL1 { get; set; }
    public double ITEMCOOL2 { get; set; }
    public double ITEMCOOL3 { get; set; }
    public double ITEMCOOL4 { get; set; }
    public double ITEMCOOL5 { get; set; }
    public double ITEMCOOL6 { get; set; }
    public double ITEMCOOL7 { get; set; }
    public double ITEMCOOL8 { get; set; }
    public double ITEMCOOL9 { get; set; }
    public long _uComGem { get; set; }
    public long _uExploreTimes { get; set; }
    /// <summary>
    /// A double among whole-number counters: changing it to long to match its neighbours would make
    /// a fractional game time fail to read.
    /// </summary>
    public double _fGameTime { get; set; }
    public long _uExploreMaxLev { get; set; }
    public long _uDeadReturnTimes { get; set; }
    public long _uCostGem { get; set; }
    public long _uStrengthenCnt { get; set; }
    public long _uDemonCnt { get; set; }
    public long _uEmbedCnt { get; set; }
    public long _uRecastCnt { get; set; }
    public long _uForgingCnt { get; set; }
    public long _uPVPCnt { get; set; }
    public long _uTowerCnt { get; set; }
    public long _uRuleCnt { get; set; }
    public long _uMineUpgradeCnt { get; set; }
    public long _uNoAchvGem { get; set; }
    public long _uAchvGem { get; set; }
    public long _uIAPGem { get; set; }
    public long _uUnlaw { get; set; }
    public long _uFBLoginReward { get; set; }
    /// <summary>
    /// These four are text, so a quoted value is expected even when it consists of digits. By
    /// default the serializer does not convert between quoted text and numbers in either direction.
    /// </summary>
    public string _sLastIAPStoreId { get; set; } = string.Empty;
    public string _sLastIAPProductId { get; set; } = string.Empty;
    public string _sLastIAPOrderId { get; set; } = string.Empty;
    public string _sLastIAPToken { get; set; } = string.Empty;
    public long _nPetFoods { get; set; }
    public long _nPetBall { get; set; }
    public long _uLoginDays { get; set; }
    public long _uLoginDaysRewardDays { get; set; }
    public long _uLoginDaysRewardLastGetTime { get; set; }
    public long _uContinueLoginDays { get; set; }
    public long _uContinueLoginDaysRewardStep { get; set; }
    public long _uIAPInMap { get; set; }
    public long _uReferralCodeRewardStep { get; set; }
    public long _uReferralSuccessRewardStep { get; set; }
    public long _uLimitOffsaleFlag { get; set; }
    /// <summary>
    /// Text again, in the middle of a run of numbers. Its place matters as well as its type,
    /// because members are written in the order declared here.
    /// </summary>
    public string _vipSubscription { get; set; } = string.Empty;
    public long _uRefCodeGetFlag { get; set; }
    public long _uCanGet12HourEnergy { get; set; }
    public long _uBuyGemEnergyTimes { get; set; }
    public long _uRewardFlag { get; set; }
    public long _uLastRecoveryDataTime { get; set; }
    public long _uLastLoginServerTime { get; set; }
    public long _idServer { get; set; }
    public long _uExtMoney { get; set; }
    public long _uTowerChestFloor { get; set; }
    /// <summary>
    /// These three start at 4294967295 instead of zero. A new object therefore writes that number,
    /// and reading a record that lacks the member leaves it in place, while a value present in the
    /// JSON replaces it. It would not fit in an int, but fits in a long.
    /// </summary>
    public long _arrTowerChest0 { get; set; } = uint.MaxValue;
    public long _arrTowerChest1 { get; set; } = uint.MaxValue;
    public long _arrTowerChest2 { get; set; } = uint.MaxValue;

    /// <summary>Units held for want of room: none for the benchmark hero.</summary>
    public long HELDCNT { get; set; }

    /// <summary>The skills: "SKA", their count; none learned for the benchmark hero.</summary>
    public sealed class SkillRecord
    {
        /// <summary>
        /// With no skill learned the count is the only member. A hero with skills would need
        /// properties for the entries too, since the serializer writes just what is declared.
        /// </summary>
        public long SKA { get; set; }
    }

    /// <summary>The members of the hero's <c>Ruled</c>.</summary>
    public sealed class RuledRecord
    {
        /// <summary>
        /// The first four members have no index; the numbered groups start after them. In all the
        /// object has 36 members: these 4, then 4 pairs, then 12 pairs.
        /// </summary>
        public long FT { get; set; }
        public long MRLT { get; set; }
        public long GRT { get; set; }
        public long LGRT { get; set; }
        /// <summary>
        /// Each ST is followed by the STF of the same index, for indexes 0 to 3, giving ST0, STF0,
        /// ST1, STF1 and so on.
        /// </summary>
        public long ST0 { get; set; }
        public long STF0 { get; set; }
        public long ST1 { get; set; }
        public long STF1 { get; set; }
        public long ST2 { get; set; }
        public long STF2 { get; set; }
        public long ST3 { get; set; }
        public long STF3 { get; set; }
        /// <summary>
        /// Twelve pairs, indexes 0 to 11, each LV directly before its E. The numbering starts again
        /// from 0 here and is independent of the four pairs above.
        /// </summary>
        public long LV0 { get; set; }
        public long E0 { get; set; }
        public long LV1 { get; set; }
        public long E1 { get; set; }
        public long LV2 { get; set; }
        public long E2 { get; set; }
        public long LV3 { get; set; }
        public long E3 { get; set; }
        public long LV4 { get; set; }
        public long E4 { get; set; }
        public long LV5 { get; set; }
        public long E5 { get; set; }
        public long LV6 { get; set; }
        public long E6 { get; set; }
        public long LV7 { get; set; }
        public long E7 { get; set; }
        public long LV8 { get; set; }
        public long E8 { get; set; }
        public long LV9 { get; set; }
        public long E9 { get; set; }
        public long LV10 { get; set; }
        public long E10 { get; set; }
        public long LV11 { get; set; }
        public long E11 { get; set; }
    }

    /// <summary>The running statuses.</summary>
    public sealed class StatusRecord
    {
        /// <summary>
        /// Only the amount is declared, so this class can stand for a record without status
        /// entries. Any entries in JSON being read would be skipped without an error.
        /// </summary>
        public long _statusamount { get; set; }
    }

    /// <summary>The bag's filled slots: none for the benchmark hero.</summary>
    public sealed class ItemPackageRecord
    {
    }

    /// <summary>One mine.</summary>
    public sealed class MineRecord
    {
        /// <summary>
        /// The nine members of one mine carry no index of their own, because the mine's number is
        /// in the name of the property that holds it, such as _arrMine2.
        /// </summary>
        public long _uLevel { get; set; }
        public long _uLevelUpgradeFinishTime { get; set; }
        public long _uWokers { get; set; }
        public long _uProductValue { get; set; }
        public long _uLastProductAddTime { get; set; }
        public long _lLastGetTime { get; set; }
        public long _uMineFieldAmount { get; set; }
        /// <summary>
        /// Empty text is written as "", so the member is still present for a mine with nothing set
        /// here.
        /// </summary>
        public string _strSNSEmploy { get; set; } = string.Empty;
        /// <summary>
        /// The one fractional member of a mine, so it is a double where the others are long.
        /// </summary>
        public double _fEmployAddRate { get; set; }
    }

    /// <summary>The summary of the run under way.</summary>
    public sealed class GameResultRecord
    {
        /// <summary>
        /// The date is kept as plain text. The serializer neither parses nor reformats it, so
        /// whatever form it has is carried through unchanged, and an unset one stays empty.
        /// </summary>
        public string _strDate { get; set; } = string.Empty;
        public long _nExp { get; set; }
        public long _nLevel { get; set; }
        public long _nGold { get; set; }
        public long _itemCnt { get; set; }
        /// <summary>
        /// Five groups of three follow, indexes 0 to 4, arranged by index and not by kind:
        /// MONSTER0, CHEST0, RUNE0, then MONSTER1. A further index would add all three members
        /// after RUNE4.
        /// </summary>
        public long MONSTER0 { get; set; }
        public long CHEST0 { get; set; }
        public long RUNE0 { get; set; }
        public long MONSTER1 { get; set; }
        public long CHEST1 { get; set; }
        public long RUNE1 { get; set; }
        public long MONSTER2 { get; set; }
        public long CHEST2 { get; set; }
        public long RUNE2 { get; set; }
        public long MONSTER3 { get; set; }
        public long CHEST3 { get; set; }
        public long RUNE3 { get; set; }
        public long MONSTER4 { get; set; }
        public long CHEST4 { get; set; }
        public long RUNE4 { get; set; }
    }

    /// <summary>The summaries of past runs: none for the benchmark hero.</summary>
    public sealed class GameLogRecord
    {
        /// <summary>
        /// With a count of zero there are no summaries to declare. A hero with past runs would need
        /// a property for each summary as well as this number.
        /// </summary>
        public long nGameResultLogCnt { get; set; }
    }

    /// <summary>"cnt" and the members of the benchmark hero's 10 arena records, whose names carry the index.</summary>
    public sealed class ArenaRecords
    {
        /// <summary>
        /// The count comes before the records and is a plain number that nothing here ties to the
        /// ten blocks below, so whoever fills the object must set it to match them.
        /// </summary>
        public long cnt { get; set; }
        /// <summary>
        /// Eight members make up one arena record. They lie flat in this object with the index in
        /// the prefix, where mines and achievements use a nested object each. With the count, the
        /// ten blocks give 81 members.
        /// </summary>
        public long RD0_idpalyer { get; set; }
        public long RD0_keyvalue { get; set; }
        public long RD0_combat { get; set; }
        public string RD0_name { get; set; } = string.Empty;
        public string RD0_strPFKey { get; set; } = string.Empty;
        public long RD0_win { get; set; }
        public string RD0_time { get; set; } = string.Empty;
        public long RD0_level { get; set; }
        /// <summary>
        /// Each later block repeats the eight members in the same order with the next index. A
        /// member added to one block has to be added at the same place in the other nine, or the
        /// blocks stop being alike.
        /// </summary>
        public long RD1_idpalyer { get; set; }
        public long RD1_keyvalue { get; set; }
        public long RD1_combat { get; set; }
        public string RD1_name { get; set; } = string.Empty;
        public string RD1_strPFKey { get; set; } = string.Empty;
        public long RD1_win { get; set; }
        public string RD1_time { get; set; } = string.Empty;
        public long RD1_level { get; set; }
        public long RD2_idpalyer { get; set; }
        public long RD2_keyvalue { get; set; }
        public long RD2_combat { get; set; }
        public string RD2_name { get; set; } = string.Empty;
        public string RD2_strPFKey { get; set; } = string.Empty;
        public long RD2_win { get; set; }
        public string RD2_time { get; set; } = string.Empty;
        public long RD2_level { get; set; }
        public long RD3_idpalyer { get; set; }
        public long RD3_keyvalue { get; set; }
        public long RD3_combat { get; set; }
        public string RD3_name { get; set; } = string.Empty;
        public string RD3_strPFKey { get; set; } = string.Empty;
        public long RD3_win { get; set; }
        public string RD3_time { get; set; } = string.Empty;
        public long RD3_level { get; set; }
        public long RD4_idpalyer { get; set; }
        public long RD4_keyvalue { get; set; }
        public long RD4_combat { get; set; }
        public string RD4_name { get; set; } = string.Empty;
        public string RD4_strPFKey { get; set; } = string.Empty;
        public long RD4_win { get; set; }
        public string RD4_time { get; set; } = string.Empty;
        public long RD4_level { get; set; }
        public long RD5_idpalyer { get; set; }
        public long RD5_keyvalue { get; set; }
        public long RD5_combat { get; set; }
        public string RD5_name { get; set; } = string.Empty;
        public string RD5_strPFKey { get; set; } = string.Empty;
        public long RD5_win { get; set; }
        public string RD5_time { get; set; } = string.Empty;
        public long RD5_level { get; set; }
        public long RD6_idpalyer { get; set; }
        public long RD6_keyvalue { get; set; }
        public long RD6_combat { get; set; }
        public string RD6_name { get; set; } = string.Empty;
        public string RD6_strPFKey { get; set; } = string.Empty;
        public long RD6_win { get; set; }
        public string RD6_time { get; set; } = string.Empty;
        public long RD6_level { get; set; }
        public long RD7_idpalyer { get; set; }
        public long RD7_keyvalue { get; set; }
        public long RD7_combat { get; set; }
        public string RD7_name { get; set; } = string.Empty;
        public string RD7_strPFKey { get; set; } = string.Empty;
        public long RD7_win { get; set; }
        public string RD7_time { get; set; } = string.Empty;
        public long RD7_level { get; set; }
        public long RD8_idpalyer { get; set; }
        public long RD8_keyvalue { get; set; }
        public long RD8_combat { get; set; }
        public string RD8_name { get; set; } = string.Empty;
        public string RD8_strPFKey { get; set; } = string.Empty;
        public long RD8_win { get; set; }
        public string RD8_time { get; set; } = string.Empty;
        public long RD8_level { get; set; }
        /// <summary>
        /// The last block has index 9, because numbering starts at 0. An eleventh record would use
        /// the prefix RD10_ and come after RD9_level.
        /// </summary>
        public long RD9_idpalyer { get; set; }
        public long RD9_keyvalue { get; set; }
        public long RD9_combat { get; set; }
        public string RD9_name { get; set; } = string.Empty;
        public string RD9_strPFKey { get; set; } = string.Empty;
        public long RD9_win { get; set; }
        public string RD9_time { get; set; } = string.Empty;
        public long RD9_level { get; set; }
    }

    /// <summary>One achievement.</summary>
    public sealed class AchievementRecord
    {
        /// <summary>
        /// Each achievement writes its value before its step, so an untouched one comes out as
        /// {"arch_val":0,"arch_step":0}.
        /// </summary>
        public long arch_val { get; set; }
        public long arch_step { get; set; }
    }

    /// <summary>The achievements.</summary>
    public sealed class AchievementRecords
    {
        /// <summary>
        /// A new object has a count of 0 although 44 achievement objects exist below, as nothing
        /// computes it from them. It has to be set separately.
        /// </summary>
        public long arch_cnt { get; set; }
        /// <summary>
        /// The entries run from index 0 to 43, each with its own instance. With two numbers in each
        /// and the count above, the object carries 89 numbers. Leaving out an index would drop that
        /// member from the text without any error, since the serializer knows nothing of the
        /// numbering.
        /// </summary>
        public AchievementRecord _arch0 { get; set; } = new();
        public AchievementRecord _arch1 { get; set; } = new();
        public AchievementRecord _arch2 { get; set; } = new();
        public AchievementRecord _arch3 { get; set; } = new();
        public AchievementRecord _arch4 { get; set; } = new();
        public AchievementRecord _arch5 { get; set; } = new();
        public AchievementRecord _arch6 { get; set; } = new();
        public AchievementRecord _arch7 { get; set; } = new();
        public AchievementRecord _arch8 { get; set; } = new();
        public AchievementRecord _arch9 { get; set; } = new();
        public AchievementRecord _arch10 { get; set; } = new();
        public AchievementRecord _arch11 { get; set; } = new();
        public AchievementRecord _arch12 { get; set; } = new();
        public AchievementRecord _arch13 { get; set; } = new();
        public AchievementRecord _arch14 { get; set; } = new();
        public AchievementRecord _arch15 { get; set; } = new();
        public AchievementRecord _arch16 { get; set; } = new();
        public AchievementRecord _arch17 { get; set; } = new();
        public AchievementRecord _arch18 { get; set; } = new();
        public AchievementRecord _arch19 { get; set; } = new();
        public AchievementRecord _arch20 { get; set; } = new();
        public AchievementRecord _arch21 { get; set; } = new();
        public AchievementRecord _arch22 { get; set; } = new();
        public AchievementRecord _arch23 { get; set; } = new();
        public AchievementRecord _arch24 { get; set; } = new();
        public AchievementRecord _arch25 { get; set; } = new();
        public AchievementRecord _arch26 { get; set; } = new();
        public AchievementRecord _arch27 { get; set; } = new();
        public AchievementRecord _arch28 { get; set; } = new();
        public AchievementRecord _arch29 { get; set; } = new();
        public AchievementRecord _arch30 { get; set; } = new();
        public AchievementRecord _arch31 { get; set; } = new();
        public AchievementRecord _arch32 { get; set; } = new();
        public AchievementRecord _arch33 { get; set; } = new();
        public AchievementRecord _arch34 { get; set; } = new();
        public AchievementRecord _arch35 { get; set; } = new();
        public AchievementRecord _arch36 { get; set; } = new();
        public AchievementRecord _arch37 { get; set; } = new();
        public AchievementRecord _arch38 { get; set; } = new();
        public AchievementRecord _arch39 { get; set; } = new();
        public AchievementRecord _arch40 { get; set; } = new();
        public AchievementRecord _arch41 { get; set; } = new();
        public AchievementRecord _arch42 { get; set; } = new();
        public AchievementRecord _arch43 { get; set; } = new();
    }

    /// <summary>The task flags.</summary>
    public sealed class TaskRecord
    {
        /// <summary>
        /// Four flag members come first and the count follows them, the reverse of the arena and
        /// achievement objects, where the count leads. The order has to stay this way for the text
        /// to keep its layout.
        /// </summary>
        public long flag0 { get; set; }
        public long flag1 { get; set; }
        public long flag2 { get; set; }
        public long flag3 { get; set; }
        public long task_cnt { get; set; }
    }

    /// <summary>One shop.</summary>
    public sealed class ShopRecord
    {
        /// <summary>
        /// The time is written before the count. There are no properties for goods, so a shop is
        /// complete with these two numbers.
        /// </summary>
        public long _nextFlashTime { get; set; }
        public long _cnt { get; set; }
    }

    /// <summary>
    /// The targets of pvptargetlist, reduced to their amount: with no entry properties it fits a
    /// list without targets, written as {"targetlistamount":0}.
    /// </summary>
    public sealed class TargetList
    {
        public long targetlistamount { get; set; }
    }
}

[JsonSerializable(typeof(HeroRecordBaseline))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.Unspecified)]
internal sealed partial class HeroRecordBaselineContext : JsonSerializerContext
{
}
