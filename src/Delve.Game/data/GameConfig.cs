namespace Delve.Game;

/// <summary>
/// The tuning values of the "@config" table: one value per row in column 0, no header row.
/// Rows after the mine worker costs are placed by the worker count read from row 63.
/// </summary>
public sealed class GameConfig
{
    /// <summary>Size of the worker cost array: the most worker-cost rows the table may hold.</summary>
    public const int MineWorkerCostMax = 100;

    /// <summary>Fixed first dimension of the login-reward grids.</summary>
    public const int LoginStages = 3;

    /// <summary>Row 0.</summary>
    public float _fAttackSpeedBaseMS = 1000f;

    /// <summary>Row 1.</summary>
    public int _maxPlayerLevel = 70;

    /// <summary>Row 2.</summary>
    public int _maxSceneType = 100;

    /// <summary>Row 3.</summary>
    public int _maxMapLevel = 300;

    /// <summary>Row 4.</summary>
    public int _packageStartSize = 15;

    /// <summary>Row 5.</summary>
    public int _storeStartSize = 20;

    /// <summary>Row 6.</summary>
    public int _nPerMineWokerNumber = 5;

    /// <summary>Row 7.</summary>
    public int _shopFlashTime = 14400;

    /// <summary>Row 8.</summary>
    public int _shopReflashCostGem = 50;

    /// <summary>Rows 9 to 22.</summary>
    public readonly int[] _arrBackSlotExtendCost = new int[14];

    /// <summary>Rows 23 to 46.</summary>
    public readonly int[] _arrStoreSlotExtendCost = new int[24];

    /// <summary>Which entries of the bag's extension prices the table gave; the others are missing.</summary>
    public readonly bool[] _arrBackSlotExtendCostRead = new bool[14];

    /// <summary>Which entries of the storage's extension prices the table gave; the others are missing.</summary>
    public readonly bool[] _arrStoreSlotExtendCostRead = new bool[24];

    /// <summary>Row 47.</summary>
    public int _demonCostMoney = 100;

    /// <summary>Row 48.</summary>
    public int _demonMaxMaterial = 100;

    /// <summary>Row 49.</summary>
    public int _fixOpenGemSlotItemID = 201035;

    /// <summary>Row 50.</summary>
    public int _fixRecastItemID = 201034;

    /// <summary>Row 51.</summary>
    public int _ruledFreeTimeLoop = 14400;

    /// <summary>Row 52.</summary>
    public int _moneyRuledTimesPerFree = 3;

    /// <summary>Row 53.</summary>
    public int _moneyRuledCostMoney = 5000;

    /// <summary>Row 54.</summary>
    public int _gemRuledCostGem = 500;

    /// <summary>Row 55.</summary>
    public int _ruleOnceExpMin = 5;

    /// <summary>Row 56.</summary>
    public int _ruleOnceExpMax = 20;

    /// <summary>Row 57.</summary>
    public int _openConstellationSlot1Lev = 10;

    /// <summary>Row 58.</summary>
    public int _openConstellationSlot2Lev = 30;

    /// <summary>Row 59.</summary>
    public int _openConstellationSlot0Money = 1000;

    /// <summary>Row 60.</summary>
    public int _openConstellationSlot1Money = 10000;

    /// <summary>Row 61.</summary>
    public int _openConstellationSlot2Money = 100000;

    /// <summary>Row 62.</summary>
    public int _openConstellationSlot4Gem = 1000;

    /// <summary>Row 63.</summary>
    public int _mineEmpolyWorkerMax = 100;

    /// <summary>Row 64.</summary>
    public int _uArchievementMonsterIDBegin = 90000;

    /// <summary>Row 65.</summary>
    public int _pvpReflashTargetListCostGem = 50;

    /// <summary>Row 66.</summary>
    public int _pvp5TokensCostGem = 50;

    /// <summary>Row 67.</summary>
    public int _BlacksmithDemonLimtLev = 1;

    /// <summary>Row 68.</summary>
    public int _BlacksmithEmbedLimtLev = 1;

    /// <summary>Row 69.</summary>
    public int _BlacksmithStrengthLimitLev = 1;

    /// <summary>Row 70.</summary>
    public int _BlacksmithForgingLimitLev = 1;

    /// <summary>Row 71.</summary>
    public int _BlacksmithRecastLimitLev = 2;

    /// <summary>Row 72.</summary>
    public uint _uAdRewardGem = 5u;

    /// <summary>Row 73.</summary>
    public uint _uADRewardPerDayMax = 20u;

    /// <summary>Row 74.</summary>
    public int _reliveNeedBaseGem = 50;

    /// <summary>Row 75.</summary>
    public int _exploreLevelRewardLevels = 10;

    /// <summary>Row 76.</summary>
    public int _exploreLevelRewardDropTableBeginID = 10000;

    /// <summary>Row 77.</summary>
    public int _uReturnCityCoolTime = 1200;

    /// <summary>Row 78.</summary>
    public int _uReturnCityCoolTimeVIP = 600;

    /// <summary>Row 79.</summary>
    public int _uReturnCityCostGem = 50;

    /// <summary>Row 80.</summary>
    public int _uResetAttrOrSkillCostGem = 45;

    /// <summary>Row 81.</summary>
    public int _uRuleOpenLevel = 15;

    /// <summary>Row 82.</summary>
    public int _uArenaOpenLevel = 20;

    /// <summary>Row 83.</summary>
    public int _uEnergyMax = 12;

    /// <summary>Row 84.</summary>
    public int _uFillEnergyAmount = 10;

    /// <summary>Row 85.</summary>
    public int _uPerEnergyTime = 600;

    /// <summary>Row 86.</summary>
    public int _uFillEnergyCostGem = 50;

    /// <summary>Row 87.</summary>
    public int _uInitCoin = 1000;

    /// <summary>Row 88.</summary>
    public int _uInitGem = 100000;

    /// <summary>Row 89.</summary>
    public float _fCoinExchangeGem = 0.1f;

    /// <summary>Row 90.</summary>
    public float _fIronExchangeGem = 1f;

    /// <summary>Row 91.</summary>
    public float _fTongExchangeGem = 2f;

    /// <summary>Row 92.</summary>
    public float _fSilverExchangeGem = 3f;

    /// <summary>Row 93.</summary>
    public int _uRollSlotCostGem = 50;

    /// <summary>Row 94.</summary>
    public int _uTowerPVESecondChestGem = 50;

    /// <summary>Row 95.</summary>
    public int _uTowerPVEThirdChestGem = 150;

    /// <summary>Row 96.</summary>
    public int _uStrengthenLuckStoneMax = 5;

    /// <summary>Row 97.</summary>
    public int _uVideoADRewardEnergy = 3;

    /// <summary>Row 98.</summary>
    public int _uInviteFriendRewardEnergy = 5;

    /// <summary>Row 99.</summary>
    public int _uPVETowerOpenLevel = 30;

    /// <summary>Row 100.</summary>
    public int _uSnsChestFriendsNeedAmount = 5;

    /// <summary>Row 101.</summary>
    public int _maxRuledLevel = 30;

    /// <summary>Not read from the table.</summary>
    public int _uFollowFBRewardGem = 50;

    /// <summary>Rows 102 to 101 + W, W the value of row 63.</summary>
    public readonly int[] _arrMineworkerCostMoney = new int[MineWorkerCostMax];

    /// <summary>Row P = 102 + W.</summary>
    public int _uPetResetGem = 50;

    /// <summary>Row P + 1.</summary>
    public float _fPetBallExchangeGem = 10f;

    /// <summary>Row P + 2.</summary>
    public float _fPetFoodExchangeGem = 1f;

    /// <summary>Row P + 3 + 37k: best dungeon level from which stage k applies.</summary>
    public readonly uint[] _arrContinueLevelStep = new uint[LoginStages];

    /// <summary>Row P + 4 + 37k + 2i.</summary>
    public readonly uint[,] _arrContinueLoginRewardMixID = new uint[LoginStages, CommonDefine._nContinueLoginDayRewardMaxStep];

    /// <summary>Row P + 5 + 37k + 2i.</summary>
    public readonly uint[,] _arrContinueLoginRewardMixCnt = new uint[LoginStages, CommonDefine._nContinueLoginDayRewardMaxStep];

    /// <summary>Row P + 10 + 37k + 2j.</summary>
    public readonly uint[,] _arrLoginRewardMixID = new uint[LoginStages, CommonDefine._nLoginDayRewardMaxDay];

    /// <summary>Row P + 11 + 37k + 2j.</summary>
    public readonly uint[,] _arrLoginRewardMixCnt = new uint[LoginStages, CommonDefine._nLoginDayRewardMaxDay];

    /// <summary>Row R = P + 114.</summary>
    public uint _uPerReferrallSuceessGem = 20;

    /// <summary>Row R + 1 + 3i.</summary>
    public readonly uint[] _arrReferralCodeRewardStep = new uint[CommonDefine._nReferralCodeSuccessRewardMaxStep];

    /// <summary>Row R + 2 + 3i.</summary>
    public readonly uint[] _arrReferralCodeRewardMixID = new uint[CommonDefine._nReferralCodeSuccessRewardMaxStep];

    /// <summary>Row R + 3 + 3i.</summary>
    public readonly uint[] _arrReferralCodeRewardMixCnt = new uint[CommonDefine._nReferralCodeSuccessRewardMaxStep];

    /// <summary>Row R + 10 + 2j.</summary>
    public readonly uint[] _arrReferralCodeExchangeMixID = new uint[CommonDefine._nReferralCodeExchangeMaxItem];

    /// <summary>Row R + 11 + 2j.</summary>
    public readonly uint[] _arrReferralCodeExchangeMixCnt = new uint[CommonDefine._nReferralCodeExchangeMaxItem];

    /// <summary>Not read from the table.</summary>
    public uint _uVipSubRewardGem = 50;

    /// <summary>Not read from the table.</summary>
    public uint _u12HoursEnergyReward = 6;

    /// <summary>Row R + 16.</summary>
    public float _demonSide1;

    /// <summary>Row R + 17.</summary>
    public float _demonSide2;

    /// <summary>Row R + 18.</summary>
    public float _demonRerandomRate1;

    /// <summary>Row R + 19.</summary>
    public float _demonRerandomRate2;

    /// <summary>The table was read to its end.</summary>
    private bool _bInvlid;

    /// <summary>Every value at its built-in default.</summary>
    public GameConfig()
    {
    }

    /// <summary>The defaults overwritten row by row from the table of that asset name.</summary>
    public GameConfig(string pathGameConfig)
        : this()
    {
        Read(DataManager.LoadTableText(pathGameConfig));
    }

    /// <summary>The defaults overwritten row by row from a table text; null keeps the defaults.</summary>
    internal static GameConfig FromText(string? text)
    {
        var config = new GameConfig();
        config.Read(text);
        return config;
    }

    /// <summary>True when the table was read to its last value.</summary>
    public bool IsValid() => _bInvlid;

    private void Read(string? text)
    {
        if (text == null)
        {
            return;
        }

        var c = new RowCursor(CsvReader.FromText(text));
        _fAttackSpeedBaseMS = c.Float(_fAttackSpeedBaseMS);
        _maxPlayerLevel = c.Int(_maxPlayerLevel);
        _maxSceneType = c.Int(_maxSceneType);
        _maxMapLevel = c.Int(_maxMapLevel);
        _packageStartSize = c.Int(_packageStartSize);
        _storeStartSize = c.Int(_storeStartSize);
        _nPerMineWokerNumber = c.Int(_nPerMineWokerNumber);
        _shopFlashTime = c.Int(_shopFlashTime);
        _shopReflashCostGem = c.Int(_shopReflashCostGem);
        c.Ints(_arrBackSlotExtendCost, _arrBackSlotExtendCostRead);
        c.Ints(_arrStoreSlotExtendCost, _arrStoreSlotExtendCostRead);
        _demonCostMoney = c.Int(_demonCostMoney);
        _demonMaxMaterial = c.Int(_demonMaxMaterial);
        _fixOpenGemSlotItemID = c.Int(_fixOpenGemSlotItemID);
        _fixRecastItemID = c.Int(_fixRecastItemID);
        _ruledFreeTimeLoop = c.Int(_ruledFreeTimeLoop);
        _moneyRuledTimesPerFree = c.Int(_moneyRuledTimesPerFree);
        _moneyRuledCostMoney = c.Int(_moneyRuledCostMoney);
        _gemRuledCostGem = c.Int(_gemRuledCostGem);
        _ruleOnceExpMin = c.Int(_ruleOnceExpMin);
        _ruleOnceExpMax = c.Int(_ruleOnceExpMax);
        _openConstellationSlot1Lev = c.Int(_openConstellationSlot1Lev);
        _openConstellationSlot2Lev = c.Int(_openConstellationSlot2Lev);
        _openConstellationSlot0Money = c.Int(_openConstellationSlot0Money);
        _openConstellationSlot1Money = c.Int(_openConstellationSlot1Money);
        _openConstellationSlot2Money = c.Int(_openConstellationSlot2Money);
        _openConstellationSlot4Gem = c.Int(_openConstellationSlot4Gem);
        _mineEmpolyWorkerMax = c.Int(_mineEmpolyWorkerMax);
        _uArchievementMonsterIDBegin = c.Int(_uArchievementMonsterIDBegin);
        _pvpReflashTargetListCostGem = c.Int(_pvpReflashTargetListCostGem);
        _pvp5TokensCostGem = c.Int(_pvp5TokensCostGem);
        _BlacksmithDemonLimtLev = c.Int(_BlacksmithDemonLimtLev);
        _BlacksmithEmbedLimtLev = c.Int(_BlacksmithEmbedLimtLev);
        _BlacksmithStrengthLimitLev = c.Int(_BlacksmithStrengthLimitLev);
        _BlacksmithForgingLimitLev = c.Int(_BlacksmithForgingLimitLev);
        _BlacksmithRecastLimitLev = c.Int(_BlacksmithRecastLimitLev);
        _uAdRewardGem = c.UInt(_uAdRewardGem);
        _uADRewardPerDayMax = c.UInt(_uADRewardPerDayMax);
        _reliveNeedBaseGem = c.Int(_reliveNeedBaseGem);
        _exploreLevelRewardLevels = c.Int(_exploreLevelRewardLevels);
        _exploreLevelRewardDropTableBeginID = c.Int(_exploreLevelRewardDropTableBeginID);
        _uReturnCityCoolTime = c.Int(_uReturnCityCoolTime);
        _uReturnCityCoolTimeVIP = c.Int(_uReturnCityCoolTimeVIP);
        _uReturnCityCostGem = c.Int(_uReturnCityCostGem);
        _uResetAttrOrSkillCostGem = c.Int(_uResetAttrOrSkillCostGem);
        _uRuleOpenLevel = c.Int(_uRuleOpenLevel);
        _uArenaOpenLevel = c.Int(_uArenaOpenLevel);
        _uEnergyMax = c.Int(_uEnergyMax);
        _uFillEnergyAmount = c.Int(_uFillEnergyAmount);
        _uPerEnergyTime = c.Int(_uPerEnergyTime);
        _uFillEnergyCostGem = c.Int(_uFillEnergyCostGem);
        _uInitCoin = c.Int(_uInitCoin);
        _uInitGem = c.Int(_uInitGem);
        _fCoinExchangeGem = c.Float(_fCoinExchangeGem);
        _fIronExchangeGem = c.Float(_fIronExchangeGem);
        _fTongExchangeGem = c.Float(_fTongExchangeGem);
        _fSilverExchangeGem = c.Float(_fSilverExchangeGem);
        _uRollSlotCostGem = c.Int(_uRollSlotCostGem);
        _uTowerPVESecondChestGem = c.Int(_uTowerPVESecondChestGem);
        _uTowerPVEThirdChestGem = c.Int(_uTowerPVEThirdChestGem);
        _uStrengthenLuckStoneMax = c.Int(_uStrengthenLuckStoneMax);
        _uVideoADRewardEnergy = c.Int(_uVideoADRewardEnergy);
        _uInviteFriendRewardEnergy = c.Int(_uInviteFriendRewardEnergy);
        _uPVETowerOpenLevel = c.Int(_uPVETowerOpenLevel);
        _uSnsChestFriendsNeedAmount = c.Int(_uSnsChestFriendsNeedAmount);
        _maxRuledLevel = c.Int(_maxRuledLevel);
        int workers = Math.Max(_mineEmpolyWorkerMax, 0);
        for (int i = 0; i < workers; i++)
        {
            if (i >= _arrMineworkerCostMoney.Length)
            {
                c.Fail($"{_mineEmpolyWorkerMax} mine workers is more than the {_arrMineworkerCostMoney.Length} that have a cost");
                break;
            }

            _arrMineworkerCostMoney[i] = c.Int(_arrMineworkerCostMoney[i]);
        }

        _uPetResetGem = c.Int(_uPetResetGem);
        _fPetBallExchangeGem = c.Float(_fPetBallExchangeGem);
        _fPetFoodExchangeGem = c.Float(_fPetFoodExchangeGem);
        for (int k = 0; k < LoginStages; k++)
        {
            _arrContinueLevelStep[k] = c.UInt(_arrContinueLevelStep[k]);
            for (int i = 0; i < CommonDefine._nContinueLoginDayRewardMaxStep; i++)
            {
                _arrContinueLoginRewardMixID[k, i] = c.UInt(_arrContinueLoginRewardMixID[k, i]);
                _arrContinueLoginRewardMixCnt[k, i] = c.UInt(_arrContinueLoginRewardMixCnt[k, i]);
            }

            for (int j = 0; j < CommonDefine._nLoginDayRewardMaxDay; j++)
            {
                _arrLoginRewardMixID[k, j] = c.UInt(_arrLoginRewardMixID[k, j]);
                _arrLoginRewardMixCnt[k, j] = c.UInt(_arrLoginRewardMixCnt[k, j]);
            }
        }

        _uPerReferrallSuceessGem = c.UInt(_uPerReferrallSuceessGem);
        for (int i = 0; i < CommonDefine._nReferralCodeSuccessRewardMaxStep; i++)
        {
            _arrReferralCodeRewardStep[i] = c.UInt(_arrReferralCodeRewardStep[i]);
            _arrReferralCodeRewardMixID[i] = c.UInt(_arrReferralCodeRewardMixID[i]);
            _arrReferralCodeRewardMixCnt[i] = c.UInt(_arrReferralCodeRewardMixCnt[i]);
        }

        for (int j = 0; j < CommonDefine._nReferralCodeExchangeMaxItem; j++)
        {
            _arrReferralCodeExchangeMixID[j] = c.UInt(_arrReferralCodeExchangeMixID[j]);
            _arrReferralCodeExchangeMixCnt[j] = c.UInt(_arrReferralCodeExchangeMixCnt[j]);
        }

        _demonSide1 = c.Float(_demonSide1);
        _demonSide2 = c.Float(_demonSide2);
        _demonRerandomRate1 = c.Float(_demonRerandomRate1);
        _demonRerandomRate2 = c.Float(_demonRerandomRate2);
        _bInvlid = c.Ok;
    }

    /// <summary>Reads column 0 row after row; after the first value that does not parse it reads nothing more.</summary>
    private sealed class RowCursor
    {
        private readonly CsvReader _csv;
        private int _row;

        public RowCursor(CsvReader csv) => _csv = csv;

        public bool Ok { get; private set; } = true;

        /// <summary>Stops the reading at the current row, saying why.</summary>
        public void Fail(string why)
        {
            if (Ok)
            {
                DataManager.Platform?.Log.Warning($"Table row {_row}, column 0: {why}; the rows from here on are not read.");
            }

            Ok = false;
        }

        public int Int(int current) => Next(CsvReader.ParseInt, current);

        public uint UInt(uint current) => Next(CsvReader.ParseUInt, current);

        public float Float(float current) => Next(CsvReader.ParseFloat, current);

        /// <summary>Reads the values in turn, marking those the table held.</summary>
        public void Ints(int[] values, bool[] read)
        {
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = Int(values[i]);
                if (i < read.Length)
                {
                    read[i] = Ok;
                }
            }
        }

        private T Next<T>(Parser<T> parse, T current)
        {
            if (!Ok)
            {
                return current;
            }

            if (!parse(_csv.GetSpan(_row, 0), out var value))
            {
                DataManager.ReportBadCell(_csv, _row, 0);
                Ok = false;
                return current;
            }

            _row++;

            return value;
        }
    }

    private delegate bool Parser<T>(ReadOnlySpan<char> text, out T value);
}
