/*
 * Keeps the hero's account state in memory and hands it out to other code. Initialize sets the
 * start values and builds the objects that the getters return, such as shops, mines, bag, tasks
 * and achievements, so it has to run before they are used. The getters return live objects rather
 * than copies, and the indexed ones answer null outside their range. Gold is not one number:
 * GetMoney adds the gold mine's stock to _uExtMoney. The current follow pet is a cached reference
 * that OnChangeFollowPet refreshes, and ClearNewPlayerFlag also triggers a save.
 */
using System.Globalization;
using Task = Delve.Game.Systems.Task;

namespace Delve.Game;

/// <summary>
/// The local hero: a player character that carries the whole account (currencies, counters, bag
/// and storage, mines, shops, tasks and achievements, run summaries, arena and purchase state),
/// written and read as its full JSON save record.
/// </summary>
public partial class Player : IPlayer
{
    /// <summary>Bag slots of records written while the bag had 50 slots; storage then began here.</summary>
    public const int OldPackageSize = 50;

    /// <summary>How far the storage of such records moves up.</summary>
    public const int OldStorageShift = CommonDefine._packageSize - OldPackageSize;

    /// <summary>
    /// Length of _arrMine and upper bound in GetMine. Initialize casts the indices 0 to 3 to
    /// eMineType, so a new mine type needs this count raised and its enum value has to follow on
    /// without a gap.
    /// </summary>
    public const int MineCount = 4;

    internal int _nGem;
    internal int _nEnergy;
    internal int _nSoul;
    internal int _nPVPToken;
    internal uint _uExp;
    internal float _fDropRateAddon;
    internal uint _uLeaveAttrPoints;
    internal uint _uLeaveSkillPoints;
    internal uint _uPackageCnt;
    internal uint _uStoreCnt;
    internal uint _uReturnCityStoneCoolTime;
    internal uint _uProduceExp;
    internal uint _uEnterLevelTimes;
    internal uint _uMaxMapLevel;
    internal uint[] _arrRecipeLearnFlag = new uint[CommonDefine._maxRecipeFlagStore];
    internal uint _uNewFlag;
    internal uint _uLockDoorKey;
    internal uint _uLastLoginTime;
    internal uint _uReliveTimes;
    internal uint _uPVPGetRewardTime;
    internal uint _uRewardADTimes;
    internal uint _uExploreLevelRewardStep;
    internal uint _uLastEngeryAddTime;
    internal uint _uVIPExpiryDate;
    internal uint _uVIPDayGem;
    internal uint _uVIPFreeSlotTimes;
    internal uint _uTowerPVELev;
    internal uint _uTowerPVEHP;
    internal uint _uTowerPVEMP;
    internal uint _uDoubleEXPEndTime;
    internal List<uint> _arrGiftBoxBuyRecord = new();
    internal uint _uRuleLeaveTimes;
    internal uint _uNoticeVersion;
    internal uint _uLimitOffsaleFlag;
    internal uint _uCanGet12HourEnergy;
    internal uint _uLastLoginServerTime;
    /// <summary>
    /// Gold outside the gold mine. GetMoney adds it to the mine's value as a long and caps the sum:
    /// 2,000,000,000 in the mine plus 500,000,000 here would be 2,500,000,000, so 2,147,483,647 is
    /// returned. Without the long sum the cast to int could turn negative.
    /// </summary>
    internal uint _uExtMoney;
    internal Shop _gemShop = null!;
    internal Shop _moneyShop = null!;
    internal Shop _equipShop = null!;
    internal uint _uMineWorkTotal;
    /// <summary>
    /// Indexed by the numeric value of eMineType; GetMoney reads the gold mine's entry directly,
    /// without a null check, so the array must be filled first.
    /// </summary>
    internal Mine[] _arrMine = null!;
    internal ItemPackage _itemPackage = null!;
    internal List<GameResult> _arrGameResultLog = new();
    internal List<PVPRecord> _arrPVPRecord = new();
    internal Archievement _archievement = null!;
    internal Task _task = null!;
    internal GameResult _currentGameResult = null!;
    internal uint[] _arrKillMonsterLastTime = new uint[CommonDefine._RecordKillLastTimeMax];
    internal uint[] _arrKillMonsterIDS = new uint[CommonDefine._RecordKillLastTimeMax];
    internal float[] _arrItemCoolTimeGroup = new float[CommonDefine._CoolTimeGroupMax];
    internal uint _uComGem;
    internal int _nPetFoods;
    internal int _nPetBall;
    internal uint _uLoginDays;
    internal uint _uLoginDaysRewardDays;
    internal uint _uLoginDaysRewardLastGetTime;
    internal uint _uContinueLoginDays;
    internal uint _uContinueLoginDaysRewardStep;
    internal uint _uReferralCodeRewardStep;
    internal uint _uReferralSuccessRewardStep;
    /// <summary>
    /// A double, because a float near 1,000,000 moves in steps of 0.0625, and adding a frame of
    /// 0.016 seconds to it would change nothing.
    /// </summary>
    internal double _fGameTime;
    internal uint _uFBLoginReward;
    internal string _vipSubscription = string.Empty;
    internal uint _uRefCodeGetFlag;
    internal uint _uBuyGemEnergyTimes;
    internal uint _uLastRecoveryDataTime;
    internal bool _bAutoReflashShop;
    internal uint _uIAPInMap;

    // Run-time only.
    internal Pet? _currentFollowPet;
    internal bool _bVideoGemReward;
    internal bool _bKillMonsterDoor;
    internal float _lastSaveDataTime;
    internal bool _bFightUpgradeLevel;

    /// <summary>Every field to its start value; the compensation gems, pet food and pet balls are kept.</summary>
    public override void Initialize()
    {
        // The inherited state is reset first, then this class's own values are set on top, so a
        // start value given below wins over one set by the base. A field added to this class needs
        // its own line here, or it carries its old value into the reset hero.
        base.Initialize();
        _nGem = 0;
        _nEnergy = 0;
        _nSoul = 0;
        _nPVPToken = 5;
        _uExp = 0;
        _fDropRateAddon = 0f;
        _uLeaveAttrPoints = 0;
        _uLeaveSkillPoints = 0;
        _uPackageCnt = 0;
        _uStoreCnt = 0;
        _uReturnCityStoneCoolTime = 0;
        _uProduceExp = 0;
        _uEnterLevelTimes = 0;
        _uMaxMapLevel = 0;
        _arrRecipeLearnFlag = new uint[CommonDefine._maxRecipeFlagStore];
        _uNewFlag = 0;
        _uLockDoorKey = 0;
        _uLastLoginTime = 0;
        _uReliveTimes = 0;
        _uLastFlashPVPTargetListTime = 0;
        // Unranked is a named value, not the plain 0 that the neighbouring fields start with, so
        // test against NoPVPRank.
        _uPVPRank = NoPVPRank;
        _uPVPGetRewardTime = 0;
        _uExploreMapLevelRank = 0;
        _uPowerRank = 0;
        _uRewardADTimes = 0;
        _uExploreLevelRewardStep = 0;
        _uLastEngeryAddTime = 0;
        _uVIPExpiryDate = 0;
        _uVIPDayGem = 0;
        _uVIPFreeSlotTimes = 0;
        _uTowerPVELev = 0;
        _uTowerPVEHP = 0;
        _uTowerPVEMP = 0;
        _uDoubleEXPEndTime = 0;
        _arrGiftBoxBuyRecord = new List<uint>();
        _uRuleLeaveTimes = 0;
        _uNoticeVersion = 0;
        _uLimitOffsaleFlag = 0;
        _uCanGet12HourEnergy = 0;
        _uLastLoginServerTime = 0;
        _idServer = 0;
        _uExtMoney = 0;
        // From here on new objects replace the old ones instead of being emptied. A shop, mine,
        // bag or task reference fetched before the reset still points at the former object, and
        // changes made through it no longer reach the hero; fetch it again through the getter.
        _gemShop = new Shop(eShopType.eShopTypeGem);
        _moneyShop = new Shop(eShopType.eShopTypeMoney);
        _equipShop = new Shop(eShopType.eShopTypeGemEquip);
        _uMineWorkTotal = 0;
        _arrMine = new Mine[MineCount];
        // The index doubles as the mine's type, which is what lets GetMine and GetMoney find a
        // mine by its enum value without searching.
        for (int i = 0; i < MineCount; i++)
        {
            _arrMine[i] = new Mine();
            _arrMine[i].Initialize((eMineType)i);
        }

        _itemPackage = new ItemPackage(ItemPackage.AllSlots);
        _arrGameResultLog = new List<GameResult>();
        _arrPVPRecord = new List<PVPRecord>();
        _archievement = new Archievement();
        _task = new Task();
        _currentGameResult = new GameResult();
        _arrKillMonsterLastTime = new uint[CommonDefine._RecordKillLastTimeMax];
        _arrKillMonsterIDS = new uint[CommonDefine._RecordKillLastTimeMax];
        _arrItemCoolTimeGroup = new float[CommonDefine._CoolTimeGroupMax];
        // Both login day counts start at 1, not 0, while the reward fields beside them start at 0;
        // a fresh hero therefore already has one day to its name and no reward step taken.
        _uLoginDays = 1;
        _uLoginDaysRewardDays = 0;
        _uLoginDaysRewardLastGetTime = 0;
        _uContinueLoginDays = 1;
        _uContinueLoginDaysRewardStep = 0;
        _uReferralCodeRewardStep = 0;
        _uReferralSuccessRewardStep = 0;
        _uExploreTimes = 0;
        _fGameTime = 0d;
        _uExploreMaxLev = 0;
        _uDeadReturnTimes = 0;
        _uCostGem = 0;
        _uStrengthenCnt = 0;
        _uDemonCnt = 0;
        _uEmbedCnt = 0;
        _uRecastCnt = 0;
        _uForgingCnt = 0;
        _uPVPCnt = 0;
        _uTowerCnt = 0;
        _uRuleCnt = 0;
        _uMineUpgradeCnt = 0;
        _uNoAchvGem = 0;
        _uAchvGem = 0;
        _uIAPGem = 0;
        _uUnlaw = 0;
        _uFBLoginReward = 0;
        _vipSubscription = string.Empty;
        _uRefNum = 0;
        _uRefCodeGetFlag = 0;
        _uBuyGemEnergyTimes = 0;
        _uRewardFlag = 0;
        _uLastRecoveryDataTime = 0;
        _sLastIAPStoreId = string.Empty;
        _sLastIAPProductId = string.Empty;
        _sLastIAPToken = string.Empty;
        _sLastIAPOrderId = string.Empty;
        _bAutoReflashShop = false;
        _uIAPInMap = 0;
        // The cached pet is dropped too; otherwise GetCurrentFollowPet would go on returning a pet
        // from before the reset until the next OnChangeFollowPet.
        _currentFollowPet = null;
        _bVideoGemReward = false;
        _bKillMonsterDoor = false;
        _lastSaveDataTime = 0f;
        _bFightUpgradeLevel = false;
    }

    // ----- accessors -----

    public bool IsNewPlayer() => _uNewFlag == 0;

    /// <summary>The first login is done: the hero is no longer new; saved at once.</summary>
    public void ClearNewPlayerFlag()
    {
        // Set before the save so that the saved state already holds it. IsNewPlayer tests for 0
        // alone, so any other value also means not new. With no DataManager instance the flag
        // changes in memory only.
        _uNewFlag = 1;
        DataManager.Instance?.SaveUserData();
    }

    /// <summary>Seconds played.</summary>
    public double GetGameTime() => _fGameTime;

    public int GetPVPRecordAmount() => _arrPVPRecord.Count;

    /// <summary>
    /// Valid indices run from 0 to GetPVPRecordAmount() - 1; with 3 records, index 3 or -1 gives
    /// null instead of an exception.
    /// </summary>
    public PVPRecord? GetPVPRecord(int idx) => idx >= 0 && idx < _arrPVPRecord.Count ? _arrPVPRecord[idx] : null;

    public ItemPackage GetItemPackage() => _itemPackage;

    /// <summary>
    /// Task is the alias declared at the top for the game's own type, not the Task of
    /// System.Threading.Tasks; dropping the alias would change or break the meaning of the name
    /// here.
    /// </summary>
    public Task GetTask() => _task;

    public Archievement GetArchievement() => _archievement;

    /// <summary>
    /// Takes the numeric eMineType value; 4 or a negative number gives null, so callers have to
    /// handle a missing mine.
    /// </summary>
    public Mine? GetMine(int type) => type is >= 0 and < MineCount ? _arrMine[type] : null;

    public GameResult GetCurrentGameResult() => _currentGameResult;

    public int GetGameResultLogAmount() => _arrGameResultLog.Count;

    public GameResult? GetGameResultLog(int idx) => idx >= 0 && idx < _arrGameResultLog.Count ? _arrGameResultLog[idx] : null;

    public Shop GetGemShop() => _gemShop;

    public Shop GetMoneyShop() => _moneyShop;

    public Shop GetEquipShop() => _equipShop;

    public int GetSoul() => _nSoul;

    /// <summary>Gold: the gold mine's stock and the gold held beyond it.</summary>
    public int GetMoney() => (int)Math.Min(int.MaxValue, (long)_arrMine[(int)eMineType.eMineGold].GetValue() + _uExtMoney);

    /// <summary>
    /// Returns the cached reference without searching the pets, so it is only as fresh as the last
    /// OnChangeFollowPet call.
    /// </summary>
    public override Pet? GetCurrentFollowPet() => _currentFollowPet;

    /// <summary>The first following pet becomes the current one; the home scene shows it.</summary>
    public override void OnChangeFollowPet()
    {
        // The cache is refreshed before the home window is told, so code that asks for the current
        // pet while redrawing gets the new one. Without a manager or home window the pet still
        // changes, only nothing is redrawn.
        _currentFollowPet = GetFollowPet();
        uiManager.Instance?.GetHomeWnd()?.ShowHomePet();
    }
}
