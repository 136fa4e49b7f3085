using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The hero's currencies, energy, experience, points, bag sizes and their rules.</summary>
public partial class Player
{
    public const uint TextGoldFull = 1134;
    public const uint TextSlotsShort = 1064;
    public const uint TextNoServer = 1191091;
    public const uint TextDoubleExp = 1112;
    public const uint TextExp = 1113;
    public const string LevelUpFX = "prefabs/fx/levelup";

    /// <summary>Seconds of fixed-step time between idle saves.</summary>
    public const float IdleSaveSeconds = 60f;

    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    private static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    private static readonly Vector3 HeadTextOffset = new(0f, 3f, 0f);

    // ----- plain accessors -----

    public void SetGem(int gem) => _nGem = gem;

    public int GetEnergy() => _nEnergy;

    public void SetEnergy(int energy) => _nEnergy = energy;

    public uint GetExp() => _uExp;

    public int GetPVPToken() => _nPVPToken;

    public uint GetPackageSize() => _uPackageCnt;

    public void SetPackageSize(uint size) => _uPackageCnt = size;

    public uint GetStorePackageSize() => _uStoreCnt;

    public uint GetReliveTimes() => _uReliveTimes;

    public void ClearReliveTimes() => _uReliveTimes = 0;

    public uint GetRewardADTimes() => _uRewardADTimes;

    public void IncreaseRewardADTimes() => _uRewardADTimes++;

    public uint GetEnterLevelTimes() => _uEnterLevelTimes;

    public void IncreaseEnterLevelTime() => _uEnterLevelTimes++;

    public uint GetExploreTimes() => _uExploreTimes;

    public uint GetDoubleExpTime() => _uDoubleEXPEndTime;

    public void SetDoubleExpTime(uint time) => _uDoubleEXPEndTime = time;

    public uint GetTowerPveLev() => _uTowerPVELev;

    public void SetTowerPveLev(uint lev) => _uTowerPVELev = lev;

    /// <summary>Hit points carried between tower floors.</summary>
    public uint GetTowerPveHP() => _uTowerPVEHP;

    public void SetTowerPveHP(uint hp) => _uTowerPVEHP = hp;

    /// <summary>Mana carried between tower floors.</summary>
    public uint GetTowerPveMP() => _uTowerPVEMP;

    public void SetTowerPveMP(uint mp) => _uTowerPVEMP = mp;

    public uint Get12HourEnergy() => _uCanGet12HourEnergy;

    public void SetExtMoney(uint uExtMoney) => _uExtMoney = uExtMoney;

    public bool IsAutoReflashNormalShop() => _bAutoReflashShop;

    public void SetAutoReflashNormalShop(bool bReflash) => _bAutoReflashShop = bReflash;

    public void SetIAPInMap() => _uIAPInMap = 1;

    public void ClearIAPInMap() => _uIAPInMap = 0;

    public bool IsIAPInMap() => _uIAPInMap != 0;

    public void SetVideoRewardFlag(bool bGem) => _bVideoGemReward = bGem;

    public uint GetMineTotalWorker() => _uMineWorkTotal;

    public bool IsInvisibleStatus() => IsInvisible();

    public int GetPetFoods() => _nPetFoods;

    public int GetPetBall() => _nPetBall;

    // ----- currencies -----

    /// <summary>Adds gems (a spend counts into the gems spent), never below 0.</summary>
    public void AddGem(int gem)
    {
        if (gem < 0)
        {
            _uCostGem = unchecked(_uCostGem + (uint)-(long)gem);
            _nGem = _nGem > -(long)gem ? _nGem + gem : 0;
            return;
        }

        _nGem = (int)Math.Min((long)_nGem + gem, int.MaxValue);
    }

    /// <summary>
    /// Gold: a spend takes the gold held beyond the mine first, then the gold mine; a gain goes to the
    /// gold mine up to its store and is counted whole in the run summary. A gain that leaves the store
    /// full shows that it is full, also while gold is held beyond it.
    /// </summary>
    public override void AddMoney(int money)
    {
        long amount = money;
        if (amount < 0 && _uExtMoney != 0)
        {
            if (_uExtMoney >= -amount)
            {
                _uExtMoney -= (uint)-amount;
                return;
            }

            amount += _uExtMoney;
            _uExtMoney = 0;
        }

        var mine = _arrMine[(int)eMineType.eMineGold];
        mine.AddValue((int)Math.Max(amount, int.MinValue + 1L));
        if (amount > 0)
        {
            _currentGameResult.OnAddGold(money);
            if (mine.GetStoreValueMax() == (uint)Math.Max(0, mine.GetValue()))
            {
                Hint(TextGoldFull, "金币储蓄达到上限!", Red);
            }
        }
    }

    /// <summary>
    /// Grants the gold the hero lacks for a price: the gold store takes what it can hold, the rest is
    /// held beyond it, so the price can then be paid whole.
    /// </summary>
    public void TopUpMoneyTo(int price)
    {
        long need = (long)price - GetMoney();
        if (need <= 0)
        {
            return;
        }

        var mine = _arrMine[(int)eMineType.eMineGold];
        long room = Math.Max(0L, (long)mine.GetStoreValueMax() - Math.Max(0, mine.GetValue()));
        long stored = Math.Min(need, room);
        mine.AddValue((int)stored);
        _uExtMoney = (uint)Math.Min(uint.MaxValue, _uExtMoney + (need - stored));
    }

    public int GetIron() => _arrMine[(int)eMineType.eMineIron].GetValue();

    public void AddIron(int val) => _arrMine[(int)eMineType.eMineIron].AddValue(val);

    public int GetTong() => _arrMine[(int)eMineType.eMineTong].GetValue();

    public void AddTong(int val) => _arrMine[(int)eMineType.eMineTong].AddValue(val);

    public int GetSilver() => _arrMine[(int)eMineType.eMineSilver].GetValue();

    public void AddSilver(int val) => _arrMine[(int)eMineType.eMineSilver].AddValue(val);

    public override void AddSoul(int val) => _nSoul = AddCount(_nSoul, val);

    public void AddPetFood(int val) => _nPetFoods = AddCount(_nPetFoods, val);

    public void AddPetBall(int val) => _nPetBall = AddCount(_nPetBall, val);

    public void AddPVPToken(int val) => _nPVPToken = AddCount(_nPVPToken, val);

    // ----- energy -----

    /// <summary>Adds energy without a cap; the regeneration clock runs only below the maximum.</summary>
    public void AddEnergy(int val)
    {
        _nEnergy = AddCount(_nEnergy, val);
        if (_nEnergy >= Config()._uEnergyMax)
        {
            _uLastEngeryAddTime = 0;
        }
        else if (_uLastEngeryAddTime == 0)
        {
            _uLastEngeryAddTime = ServerTime();
        }
    }

    /// <summary>Seconds to the next energy point while the clock runs.</summary>
    public int GetNextEnergyTime() => (int)((long)Config()._uPerEnergyTime + _uLastEngeryAddTime - ServerTime());

    /// <summary>Each fixed step: the idle save, then every energy point the clock has earned.</summary>
    public void UpdateFix()
    {
        var app = GameApplication.Instance;
        double now = app?.Runtime?.Times.FixedTime ?? 0d;
        if (now - _lastSaveDataTime > IdleSaveSeconds && _lastAnimName.Contains("IDLE", StringComparison.Ordinal) && !IsFightStatus())
        {
            _lastSaveDataTime = (float)now;
            DataManager.Instance?.SaveUserData();
        }

        if (_uLastEngeryAddTime == 0)
        {
            return;
        }

        uint server = ServerTime();
        long period = Math.Max(0, Config()._uPerEnergyTime);
        while (_uLastEngeryAddTime != 0 && server >= _uLastEngeryAddTime + period)
        {
            _uLastEngeryAddTime = (uint)Math.Min(_uLastEngeryAddTime + period, uint.MaxValue);
            AddEnergy(1);
        }
    }

    // ----- experience -----

    /// <summary>Adds experience (doubled during double experience), levels up as far as it reaches and shows the gain.</summary>
    public override void AddExp(int exp)
    {
        bool doubled = IsDoubleExpTime();
        if (doubled)
        {
            exp *= 2;
        }

        _currentGameResult.OnAddExp(exp);
        _uExp = unchecked(_uExp + (uint)exp);
        int gained = 0;
        while (UpgradeLevel())
        {
            gained++;
            _currentGameResult.OnAddLevel(1);
            if (_uLevel > CommonDefine._skillAttrPointBeginLevel)
            {
                _uLeaveSkillPoints++;
            }

            _uLeaveAttrPoints += 4;
            _bFightUpgradeLevel = true;
        }

        if (gained > 0)
        {
            CalaculatePlayerAttr();
            PlayFX(LevelUpFX, "levelup", string.Empty);
            AudioManager.Instance.Play(_eAudioLayer.AudioEffect, "levelupgrade");
        }

        string text = doubled ? GameText(TextDoubleExp, "(2X)经验+") : GameText(TextExp, "经验+");
        AddHeadPopText(GetTransform(), text + exp.ToString(CultureInfo.InvariantCulture), Green, HeadTextOffset, 1, string.Empty);
    }

    /// <summary>One level up when the experience reaches the need and the maximum level is not reached.</summary>
    public bool UpgradeLevel()
    {
        uint need = GetNeedExp();
        if (_uLevel >= (uint)Math.Max(0, Config()._maxPlayerLevel) || _uExp < need)
        {
            return false;
        }

        _uExp -= need;
        _uLevel++;
        _task.OnValChange(eTaskType.eTTPlayerLevel, (int)_uLevel);
        _archievement.OnValChange(eAchievementType.eATPlayerLevel, (int)_uLevel);
        return true;
    }

    public uint GetNeedExp() => DataManager.Instance?.GetUpgradeNeedExp(_uLevel) ?? uint.MaxValue;

    public override void AddDoubleExpTime(uint time)
    {
        uint now = ServerTime();
        _uDoubleEXPEndTime = _uDoubleEXPEndTime < now ? unchecked(now + time) : unchecked(_uDoubleEXPEndTime + time);
    }

    public bool IsDoubleExpTime()
    {
        uint now = ServerTime();
        return now != 0 && _uDoubleEXPEndTime >= now;
    }

    // ----- points and attributes -----

    public void ResetAttrPoint()
    {
        _uLeaveAttrPoints = unchecked((4 * _uLevel) - 4);
        _uStrVal = 0;
        _uIntVal = 0;
        _uAgiVal = 0;
        _uVitVal = 0;
        CalaculatePlayerAttr();
    }

    public void ResetSkillAttrPoint(bool bUnactiveSkill)
    {
        _playerSkill.DeleteAllkill(bUnactiveSkill);
        if (bUnactiveSkill)
        {
            _uLeaveSkillPoints = _uLevel > CommonDefine._skillAttrPointBeginLevel ? _uLevel - CommonDefine._skillAttrPointBeginLevel : 0;
        }
        else
        {
            foreach (var pet in _listPet)
            {
                pet.OnResetOwnerSkill();
            }
        }

        CalaculatePlayerAttr();
    }

    /// <summary>
    /// The player character's total; a change of invisibility switches the see-through look. Then the
    /// fight value and stats are reported to achievements and tasks.
    /// </summary>
    public override void CalaculatePlayerAttr()
    {
        bool wasInvisible = _bInvisibleStatus;
        base.CalaculatePlayerAttr();
        if (_bInvisibleStatus != wasInvisible)
        {
            ShowTransparent(_bInvisibleStatus ? InvisibleTransparency : 0f);
        }

        if (_task == null)
        {
            return;
        }

        int fight = (int)Math.Min(GetFightVaule(), int.MaxValue);
        _archievement.OnValChange(eAchievementType.eATPlayerAttrFightValue, fight);
        _task.OnValChange(eTaskType.eTTAttrFightValue, fight);
        var val = _roleAttr._arrAttrVal;
        _task.OnValChange(eTaskType.eTTAttrStrValue, (int)(_uStrVal + val[(int)eRoleAttr.eRAStrAttrVal]));
        _task.OnValChange(eTaskType.eTTAttrIntValue, (int)(_uIntVal + val[(int)eRoleAttr.eRAIntAttrVal]));
        _task.OnValChange(eTaskType.eTTAttrAgiValue, (int)(_uAgiVal + val[(int)eRoleAttr.eRAAgiAttrVal]));
        _task.OnValChange(eTaskType.eTTAttrVitValue, (int)(_uVitVal + val[(int)eRoleAttr.eRAVitAttrVal]));
    }

    /// <summary>Shows another wing look when it is not above the wing level.</summary>
    public void SetWingView(uint idView)
    {
        if (idView <= _uWingLevel)
        {
            _idWingView = idView;
            ShowWing();
        }
    }

    // ----- bag, storage and equipment -----

    /// <summary>The opened bag slots are active in a dungeon, the opened storage slots in town.</summary>
    public void ResetPackageOpenFlag(bool bInGame)
    {
        var config = Config();
        _uPackageCnt = Math.Max(_uPackageCnt, (uint)Math.Max(0, config._packageStartSize));
        _uStoreCnt = Math.Max(_uStoreCnt, (uint)Math.Max(0, config._storeStartSize));
        for (uint i = 0; i < Math.Min(_uPackageCnt, (uint)CommonDefine._packageSize); i++)
        {
            _itemPackage.SetOpen(i, bInGame);
        }

        for (uint i = 0; i < Math.Min(_uStoreCnt, (uint)CommonDefine._storeSize); i++)
        {
            _itemPackage.SetOpen(CommonDefine._packageSize + i, !bInGame);
        }
    }

    public void ExtendItempackage(bool bItempackage, uint amount)
    {
        if (bItempackage)
        {
            _uPackageCnt = Math.Min(_uPackageCnt + amount, (uint)CommonDefine._packageSize);
        }
        else
        {
            _uStoreCnt = Math.Min(_uStoreCnt + amount, (uint)CommonDefine._storeSize);
        }

        ResetPackageOpenFlag(GameApplication.Instance?.IsInGame() ?? false);
    }

    /// <summary>Whether the hero may put the item on: equipment for one of his slots, at his level, not locked whole.</summary>
    public bool CanWear(Item? item) =>
        item?.GetItemData() is { } data && data.isEquipment() && GetLevel() >= data._uUseLimitLevel && !item.IsLock()
        && _equipPackage.GetItemBySlot(data._subType) != null;

    /// <summary>Moves items between bag and equipment; a wholly locked bag item changes nothing at all.</summary>
    public void SpawnItem(bool bSrcEquipmentPackage, int idxSrc, bool bTagEquipmentPackage, int idxTarget)
    {
        if (!bSrcEquipmentPackage && bTagEquipmentPackage && _itemPackage.GetItemBySlot((uint)idxSrc) is { } locked && locked.IsLock())
        {
            return;
        }

        uint from = GetFightVaule();
        if (!bSrcEquipmentPackage && !bTagEquipmentPackage)
        {
            _itemPackage.Spawn(idxSrc, idxTarget);
        }
        else if (bSrcEquipmentPackage != bTagEquipmentPackage)
        {
            int equipSlot = bSrcEquipmentPackage ? idxSrc : idxTarget;
            int bagSlot = bSrcEquipmentPackage ? idxTarget : idxSrc;
            var equipped = _equipPackage.GetItemBySlot((uint)equipSlot);
            var bagged = _itemPackage.GetItemBySlot((uint)bagSlot);
            if (equipped != null && bagged != null)
            {
                if (!equipped.IsEmpty())
                {
                    UnShowEquip((uint)equipSlot);
                }

                _itemPackage.SetItem(bagSlot, equipped);
                _equipPackage.SetItem(equipSlot, bagged);
                if (!bagged.IsEmpty())
                {
                    ShowEquip(bagged._itemData?._subType ?? (uint)equipSlot);
                }

                CalaculatePlayerAttr();
            }
        }

        uiManager.Instance?.GetNotify()?.ShowFightValueChange((int)Math.Min(from, int.MaxValue), (int)Math.Min(GetFightVaule(), int.MaxValue));
    }

    public void SetItemCoolTime(uint idGroup, float fSec)
    {
        if (idGroup < CommonDefine._CoolTimeGroupMax)
        {
            _arrItemCoolTimeGroup[idGroup] = fSec;
        }
    }

    public float GetItemCoolTime(uint idGroup) => idGroup < CommonDefine._CoolTimeGroupMax ? _arrItemCoolTimeGroup[idGroup] : 0f;

    // ----- recipes, arena, logs and progress -----

    public void AddRecipe(uint id)
    {
        if (id < CommonDefine._maxRecipeAmount)
        {
            _arrRecipeLearnFlag[id / 32] |= 1u << (int)(id % 32);
        }
    }

    public bool HasRecipe(uint id) => id < CommonDefine._maxRecipeAmount && (_arrRecipeLearnFlag[id / 32] & (1u << (int)(id % 32))) != 0;

    /// <summary>Records an arena fight first; the oldest of ten goes.</summary>
    public void AddPVPRecord(PlayerInfo player, bool bWin)
    {
        var record = new PVPRecord();
        var now = GameContext.RequireRuntime("An arena record").LocalClock.Now;
        record.Set(player, bWin, now.ToString(CultureInfo.InvariantCulture));
        record._keyvalue = _uPVPRank > player._keyvalue ? _uPVPRank - player._keyvalue : 0;
        if (_arrPVPRecord.Count >= PVPRecord.MaxRecords)
        {
            _arrPVPRecord.RemoveAt(_arrPVPRecord.Count - 1);
        }

        _arrPVPRecord.Insert(0, record);
    }

    /// <summary>Keeps a copy of a finished run's summary; the oldest beyond ten goes.</summary>
    public void AddGameResultLog(GameResult result)
    {
        _arrGameResultLog.Add(result.Clone());
        if (_arrGameResultLog.Count > CommonDefine._maxGameResultLogAmount)
        {
            _arrGameResultLog.RemoveAt(0);
        }
    }

    public void SetMaxMapLev(uint lev)
    {
        _uMaxMapLevel = Math.Max(_uMaxMapLevel, lev);
        _uExploreMaxLev = Math.Max(_uExploreMaxLev, _uMaxMapLevel);
    }

    public void OpenTowerPVE()
    {
        if (_uTowerPVELev == 0)
        {
            _uTowerPVELev = 1;
            _uTowerPVEHP = (uint)Math.Max(0, GetMaxHp());
            _uTowerPVEMP = (uint)Math.Max(0, GetMaxMp());
        }
    }

    // ----- messages -----

    public void TipItemslotNotEnough() => Hint(TextSlotsShort, "你的仓库没有足够的空位!", Red);

    public void TipServerTimeUnknown() => Hint(TextNoServer, "连接服务器失败，请重新连接!", Red);

    // ----- shared helpers -----

    private static int AddCount(int count, int val) => val < 0 && -(long)val >= count ? 0 : (int)Math.Min((long)count + val, int.MaxValue);

    private static GameConfig Config() => DataManager.Instance?.GetGameConfig() ?? new GameConfig();

    private static uint ServerTime() => GameApplication.Instance?.GetServerTime() ?? 0;

    internal static string GameText(uint id, string def) =>
        DataManager.Instance is { } data ? data.GetGameText(id, data.GetLanguageCode(), def) : def;

    internal static void Hint(uint id, string def, Vector4 color) => uiManager.Instance?.HintText(GameText(id, def), color);
}
