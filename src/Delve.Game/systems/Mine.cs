using System.Globalization;
using System.Text.Json;

namespace Delve.Game;

/// <summary>One of the hero's four mines: level, upgrade timer, workers, stock and production clock.</summary>
public sealed class Mine
{
    internal uint _uLevel = 1;
    internal uint _uLevelUpgradeFinishTime;
    internal uint _uWokers;
    internal uint _uProductValue;
    internal uint _uLastProductAddTime;
    internal long _lLastGetTime;
    internal uint _uMineFieldAmount;
    internal readonly uint[] _arrMineFieldLevel = new uint[CommonDefine._maxMinePointsAmount];
    internal string _strSNSEmploy = string.Empty;
    internal float _fEmployAddRate;
    internal MineData? _data;

    public void Initialize(eMineType type) => _data = DataManager.Instance?.GetMineData((uint)type);

    public MineData? GetData() => _data;

    public uint GetLevel() => _uLevel;

    public int GetValue() => unchecked((int)_uProductValue);

    public uint GetWorker() => _uWokers;

    public uint GetMineFieldAmount() => _uMineFieldAmount;

    public uint GetStoreValueMax() =>
        _data == null || _uLevel == 0 || _uLevel > CommonDefine._maxMineMaxLevel ? 0 : _data._arrMineMaxStoreValue[_uLevel - 1];

    public uint GetCurrentStoreValue() => Math.Min(_uProductValue, GetStoreValueMax());

    public uint GetMaxWorker() => _uMineFieldAmount * (uint)Math.Max(0, Config()._nPerMineWokerNumber);

    /// <summary>Adds to or takes from the stock, never below 0 nor above the storage limit.</summary>
    public void AddValue(int val)
    {
        if (val < 0 && -(long)val >= _uProductValue)
        {
            _uProductValue = 0;
            return;
        }

        long sum = _uProductValue + (long)val;
        _uProductValue = (uint)Math.Min(sum, GetStoreValueMax());
    }

    /// <summary>Finishes a due upgrade, then pays the whole minutes passed since the last production. The amount made.</summary>
    public uint Update()
    {
        uint now = ServerTime();
        var hero = GameApplication.Instance?.GetPlayer();
        if (_uLevelUpgradeFinishTime != 0 && now >= _uLevelUpgradeFinishTime)
        {
            _uLevel++;
            _uLevelUpgradeFinishTime = 0;
            hero?.GetTask().OnValChange(eTaskType.eTTMineUpgrade, 1);
        }

        if (_uWokers == 0)
        {
            return 0;
        }

        uint m0 = _uLastProductAddTime / 60;
        uint m1 = now / 60;
        if (m1 <= m0)
        {
            return 0;
        }

        float made = (float)(m1 - m0) * PerMinute();
        uint amount = made > 0f ? (uint)Math.Min(made, (double)uint.MaxValue) : 0;
        int gain = (int)Math.Min(amount, (uint)int.MaxValue);
        AddValue(gain);
        if (hero != null && (_data?._id ?? 0) is >= 1 and <= 3)
        {
            hero.GetArchievement().OnValAdd(MetalAchievement(), gain);
        }

        _uLastProductAddTime = now;
        return amount;
    }

    /// <summary>Empties the store into the hero's currency of this mine's kind.</summary>
    public void DoGetProduct()
    {
        uint amount = GetCurrentStoreValue();
        if (amount == 0)
        {
            return;
        }

        _uProductValue = 0;
        _lLastGetTime = ServerTime();
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        hero.GetTask().OnValChange(eTaskType.eTTMineDoGetProduce, 1);
        int gain = (int)Math.Min(amount, (uint)int.MaxValue);
        switch (_data?._id)
        {
            case 0:
                hero.AddMoney(gain);
                return;
            case 1:
                hero.AddIron(gain);
                break;
            case 2:
                hero.AddTong(gain);
                break;
            default:
                hero.AddSilver(gain);
                break;
        }

        hero.GetArchievement().OnValAdd(MetalAchievement(), gain);
    }

    /// <summary>Gold needed to upgrade now; 0 when no upgrade can start.</summary>
    public uint GetUpgradeNeedCoin() => UpgradeBlocked() ? 0 : _data!._arrUpgradeNeedGold[_uLevel - 1];

    /// <summary>Gems for an upgrade paid at once: the gold at the exchange rate, rounded up, at least 1.</summary>
    public uint GetOnekeyUpgradeGem()
    {
        float gems = GetUpgradeNeedCoin() * Config()._fCoinExchangeGem;
        return (uint)Math.Clamp(Math.Ceiling(gems), 1d, uint.MaxValue);
    }

    public bool CanUpdgrade() => GameApplication.Instance?.GetPlayer() != null && _uLevel is >= 1 and < CommonDefine._maxMineMaxLevel;

    /// <summary>
    /// Starts an upgrade, paid in gold unless bOnekey (gems already taken). Short of gold it shows so and
    /// returns the cost; otherwise 0, also when no upgrade can start. A gold-paid start is counted on the hero.
    /// </summary>
    public uint DoUpgrade(bool bOnekey)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null || UpgradeBlocked())
        {
            return 0;
        }

        uint cost = _data!._arrUpgradeNeedGold[_uLevel - 1];
        if (!bOnekey && hero.GetMoney() < (long)cost)
        {
            hero.OnGemOrMoneyNotEnough(true);
            return cost;
        }

        _uLevelUpgradeFinishTime = unchecked(ServerTime() + _data._arrUpgradeNeedTimeSec[_uLevel - 1]);
        if (!bOnekey)
        {
            hero.AddMoney(-(int)Math.Min(cost, (uint)int.MaxValue));
            hero._uMineUpgradeCnt++;
        }

        return 0;
    }

    /// <summary>Moves workers in (positive) or out, kept between 0 and the fields' room; true when the count changed.</summary>
    public bool DoAssignWork(int change)
    {
        uint old = _uWokers;
        uint max = GetMaxWorker();
        uint next = change < 0 && -(long)change >= old ? 0 : (uint)Math.Min(old + (long)change, max);
        _uWokers = next;
        if (old == 0)
        {
            _uLastProductAddTime = ServerTime();
        }

        return next != old;
    }

    /// <summary>Seconds until the store is full at the present rate; 0 while nothing is produced.</summary>
    public uint GetFullNeedSeconds()
    {
        float rate = PerMinute();
        if (rate == 0f)
        {
            return 0;
        }

        float missing = unchecked((int)(GetStoreValueMax() - GetCurrentStoreValue()));
        double minutes = Math.Truncate(missing / rate + 1f);
        return (uint)Math.Clamp(60d * minutes, 0d, uint.MaxValue);
    }

    public bool HasLevelResources(uint level)
    {
        for (int i = 0; i < _uMineFieldAmount && i < _arrMineFieldLevel.Length; i++)
        {
            if (_arrMineFieldLevel[i] == level)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Takes the mine field of a map level, once; 30 fields at most.</summary>
    public void OwnMine(uint level)
    {
        if (HasLevelResources(level))
        {
            return;
        }

        int free = Array.IndexOf(_arrMineFieldLevel, 0u);
        if (free >= 0)
        {
            _arrMineFieldLevel[free] = level;
            _uMineFieldAmount++;
        }
    }

    /// <summary>Employs a friend by social key; the bonus is the friend's level in percent, at most 100.</summary>
    public void SetEmpolyFriend(string keySNS)
    {
        _strSNSEmploy = keySNS;
        if (DataManager.Instance?.GetFriendByPFKey(keySNS) is { } friend)
        {
            _fEmployAddRate = (float)Math.Round(Math.Min(friend._keyvalue / 100f, 1f), 2, MidpointRounding.ToEven);
        }
    }

    public void PackJsonData(JsonRecordWriter data)
    {
        data.Add(Names._uLevel, (long)_uLevel);
        data.Add(Names._uLevelUpgradeFinishTime, (long)_uLevelUpgradeFinishTime);
        data.Add(Names._uWokers, (long)_uWokers);
        data.Add(Names._uProductValue, (long)_uProductValue);
        data.Add(Names._uLastProductAddTime, (long)_uLastProductAddTime);
        data.Add(Names._lLastGetTime, _lLastGetTime);
        data.Add(Names._uMineFieldAmount, (long)_uMineFieldAmount);
        for (int i = 0; i < _uMineFieldAmount && i < _arrMineFieldLevel.Length; i++)
        {
            data.Add(data.Name("_arrMineFieldLevel", i), (long)_arrMineFieldLevel[i]);
        }

        data.Add(Names._strSNSEmploy, _strSNSEmploy);
        data.Add(Names._fEmployAddRate, (double)_fEmployAddRate);
    }

    public void UnpackFromJsonData(JsonRecord data)
    {
        _uLevel = data.ReadUInt("_uLevel");
        _uLevelUpgradeFinishTime = data.ReadUInt("_uLevelUpgradeFinishTime");
        _uWokers = data.ReadUInt("_uWokers");
        _uProductValue = data.ReadUInt("_uProductValue");
        _uLastProductAddTime = data.ReadUInt("_uLastProductAddTime");
        _lLastGetTime = long.TryParse(data.ReadText("_lLastGetTime"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var got)
            ? got
            : throw new JsonRecordException("member '_lLastGetTime' is not a signed number");
        uint fields = data.ReadUInt("_uMineFieldAmount");
        if (fields > _arrMineFieldLevel.Length)
        {
            DataManager.Platform?.Log.Warning("Mine: saved field count " + fields.ToString(CultureInfo.InvariantCulture)
                + " is more than " + _arrMineFieldLevel.Length.ToString(CultureInfo.InvariantCulture) + "; the first ones are read.");
            fields = (uint)_arrMineFieldLevel.Length;
        }

        _uMineFieldAmount = fields;
        for (int i = 0; i < _uMineFieldAmount; i++)
        {
            _arrMineFieldLevel[i] = data.ReadUInt(data.Name("_arrMineFieldLevel", i));
        }

        if (data.Has("_strSNSEmploy"))
        {
            _strSNSEmploy = data.ReadText("_strSNSEmploy");
            _fEmployAddRate = data.ReadFloat("_fEmployAddRate");
        }
    }

    /// <summary>The achievement the iron, copper or silver this mine makes counts into.</summary>
    private eAchievementType MetalAchievement() => _data?._id switch
    {
        1 => eAchievementType.eATMineIron,
        2 => eAchievementType.eATMineTong,
        _ => eAchievementType.eATMineSliver,
    };

    /// <summary>No row, no hero, a level that cannot rise, or an upgrade already running.</summary>
    public bool UpgradeBlocked() =>
        _data == null || GameApplication.Instance?.GetPlayer() == null || _uLevel == 0 || _uLevel >= CommonDefine._maxMineMaxLevel
        || _uLevelUpgradeFinishTime != 0;

    /// <summary>What the workers make in a minute, friend bonus included, in single precision.</summary>
    private float PerMinute() => (float)_uWokers * ((float)(_data?._uPerWorkPerMinuteProductValue ?? 0) * (_fEmployAddRate + 1f));

    private static uint ServerTime() => GameApplication.Instance?.GetServerTime() ?? 0;

    private static GameConfig Config() => DataManager.Instance?.GetGameConfig() ?? new GameConfig();

    /// <summary>The written record's member names, encoded once.</summary>
    private static class Names
    {
        public static readonly JsonEncodedText _uLevel = JsonEncodedText.Encode("_uLevel");
        public static readonly JsonEncodedText _uLevelUpgradeFinishTime = JsonEncodedText.Encode("_uLevelUpgradeFinishTime");
        public static readonly JsonEncodedText _uWokers = JsonEncodedText.Encode("_uWokers");
        public static readonly JsonEncodedText _uProductValue = JsonEncodedText.Encode("_uProductValue");
        public static readonly JsonEncodedText _uLastProductAddTime = JsonEncodedText.Encode("_uLastProductAddTime");
        public static readonly JsonEncodedText _lLastGetTime = JsonEncodedText.Encode("_lLastGetTime");
        public static readonly JsonEncodedText _uMineFieldAmount = JsonEncodedText.Encode("_uMineFieldAmount");
        public static readonly JsonEncodedText _strSNSEmploy = JsonEncodedText.Encode("_strSNSEmploy");
        public static readonly JsonEncodedText _fEmployAddRate = JsonEncodedText.Encode("_fEmployAddRate");
    }
}
