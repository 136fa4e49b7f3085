using System.Globalization;
using System.Numerics;

namespace Delve.Game;

/// <summary>The hero's creation and login, purchases, gift boxes, adverts, mine workers and timed events.</summary>
public partial class Player
{
    public const uint StartPotion = 401001;
    public const uint StartPotionCount = 5;
    public const uint FirstStartRecipe = 8;
    public const uint LastStartRecipe = 49;
    public const uint StartGemBonus = 100;
    public const uint TextVideoEnergy = 1137;
    public const uint TextVideoGem = 1052;

    /// <summary>The start kit's equipment and the equipment slots it goes into.</summary>
    private static readonly (uint Item, int Slot)[] StartEquipment = { (102001, 1), (106001, 5), (111001, 9) };

    private static readonly (string Picture, uint Text, string Default)[] MinePopTexts =
    {
        ("icons/money", 1071, "(矿场)金币+"), ("icons/iron", 1072, "(矿场)铁+"), ("icons/sliver", 1073, "(矿场)铜+"), ("icons/blackiron", 1074, "(矿场)银+"),
    };

    private static readonly Vector3 PopDrift = new(0f, -40f, 0f);

    /// <summary>
    /// Builds the hero from its saved record. A new hero (an empty record) gets the start kit, full
    /// hit points and mana; a record that does not read whole keeps what was read, and the answer is false.
    /// </summary>
    public override bool Create(string data)
    {
        bool empty = string.IsNullOrEmpty(data);
        bool read = empty || UnpackFromJsonData(data, false);
        ResetPackageOpenFlag(false);
        if (empty && _uNewFlag == 0)
        {
            GiveStartKit();
        }

        _currentFollowPet = GetFollowPet();
        CalaculatePlayerAttr();
        if (empty)
        {
            _nHp = GetMaxHp();
            _nMp = GetMaxMp();
        }

        return read;
    }

    private void GiveStartKit()
    {
        var config = Config();
        _nEnergy = config._uEnergyMax;
        AddMoney(config._uInitCoin);
        _nGem = (int)Math.Min((long)config._uInitGem + StartGemBonus, int.MaxValue);
        _uNoAchvGem += StartGemBonus;
        foreach (var (item, slot) in StartEquipment)
        {
            _equipPackage.CreateNewItem(item, slot);
        }

        _itemPackage.CreateNewItem(StartPotion, -1)?.SetCount(StartPotionCount);
        for (uint id = FirstStartRecipe; id <= LastStartRecipe; id++)
        {
            AddRecipe(id);
        }
    }

    /// <summary>After the login reply: the task list refills, the time rules run and the following pet is taken.</summary>
    public void OnLoginSuccess()
    {
        _task.OnFinishTask();
        UpdateTimeEvent();
        OnChangeFollowPet();
    }

    public override void SetPFKey(string key) => DataManager.Platform?.Preferences.SetText(PFKeyPreference, key);

    // ----- VIP and gift boxes -----

    public bool IsVIP()
    {
        uint now = ServerTime();
        return now != 0 && now <= _uVIPExpiryDate;
    }

    public void OnBuyVip()
    {
        if (DataManager.Instance?.GetVipGiftBox() is not { } box)
        {
            return;
        }

        AddGem((int)Math.Min(box._uVIPGEM, (uint)int.MaxValue));
        uint from = IsVIP() ? _uVIPExpiryDate : ServerTime();
        _uVIPExpiryDate = (uint)Math.Min((ulong)from + ((ulong)box._uVIPDays * 86400) - 1, uint.MaxValue);
        _uIAPGem = unchecked(_uIAPGem + box._uVIPGEM + (box._uVIPDays * box._uVIPDayGEM));
        _uVIPDayGem = box._uVIPDayGEM;
        _uVIPFreeSlotTimes = box._uVIPDayFREESlotTime;
    }

    /// <summary>The weekday of a server time's UTC+8 date: Sunday 1, Monday 2 … Saturday 7.</summary>
    public static uint GetGameWeekday(uint serverTime) => (uint)GameDate(serverTime).DayOfWeek + 1;

    /// <summary>The gift box recommended now, 0 for none; every box that may be offered goes into the list.</summary>
    public uint GetGiftBoxRecommend(out List<GiftBoxData> listCommend, bool bOffsale)
    {
        listCommend = new List<GiftBoxData>();
        uint now = ServerTime();
        var data = DataManager.Instance;
        if (now == 0 || data == null)
        {
            return 0;
        }

        var date = GameDate(now);
        uint weekday = (uint)date.DayOfWeek + 1;
        uint yearDay = (uint)date.DayOfYear;
        uint best = 0;
        uint bestPriority = 0;
        for (int i = 0; i < data.GetGiftBoxAmount(); i++)
        {
            var box = data.GetGiftBoxByIdx(i);
            if (box == null || box._type == (uint)eGiftBoxType.eGiftBoxVIP
                || box._uLimitLevLow > _uMaxMapLevel || _uMaxMapLevel > box._uLimitLevHigh
                || (box._uLimitWeekday != 0 && box._uLimitWeekday != weekday)
                || (box._uYeardayStart != 0 && box._uYeardayKeepDays != 0
                    && (yearDay < box._uYeardayStart || yearDay >= (ulong)box._uYeardayStart + box._uYeardayKeepDays))
                || GetLimitSellGiftBoxAmount(box._id) > unchecked(box._uLimitBuyTimes - 1)
                || (box._type == (uint)eGiftBoxType.eGiftBoxOffsale) != bOffsale)
            {
                continue;
            }

            listCommend.Add(box);
            if (box._uPriority > bestPriority)
            {
                bestPriority = box._uPriority;
                best = box._id;
            }
        }

        return best;
    }

    public uint GetLimitSellGiftBoxAmount(uint id) => (uint)_arrGiftBoxBuyRecord.Count(r => r == id);

    public void OnBuyLimitSellGiftBox(uint id) => _arrGiftBoxBuyRecord.Add(id);

    /// <summary>
    /// Hands out a bought gift box: its gems, currencies and every unit of its items. Without a free
    /// active slot a unit goes to the other opened place, with the slot hint; with both full it is
    /// held on the hero until room comes, never put in a slot not bought.
    /// </summary>
    public void OnBuyGiftBox(uint idGB)
    {
        var data = DataManager.Instance;
        if (data?.GetGiftBox(idGB) is not { } box)
        {
            return;
        }

        AddGem((int)Math.Min(box._uGiftBoxGem, (uint)int.MaxValue));
        _uIAPGem = unchecked(_uIAPGem + box._uGiftBoxGem);
        bool hinted = false;
        for (int k = 0; k < GiftBoxData.GIFTBOXITEM_MAX; k++)
        {
            uint id = box._arrItemID[k];
            uint amount = box._arrItemAmount[k];
            if (data.GetItemData(id) is not { } row)
            {
                continue;
            }

            if (id <= GiftBoxData.CurrencyRewardIdMax)
            {
                uiManager.Instance?.GetReward(id, amount, true);
                continue;
            }

            var prepared = box.GetItem(k);
            if (prepared != null)
            {
                PopText(row._icon, prepared.GetItemData()!.getName() + amount.ToString(CultureInfo.InvariantCulture), Item.GetItemColorLevColor(prepared.GetItemColorLev()));
            }

            if (row.isEquipment())
            {
                if (prepared != null && !PlaceCopy(prepared, ref hinted))
                {
                    HoldItem(prepared.Clone());
                }

                continue;
            }

            for (uint n = 0; n < amount; n++)
            {
                if (GiveUnit(id, ref hinted) is not { } given)
                {
                    HoldItem(id, amount - n);
                    break;
                }

                if (given.IsEquipment())
                {
                    given.GenerateRandomAttr(CommonDefine._itemRandomPropertyAmount);
                }
            }
        }

        if (box._uLimitBuyTimes != 0)
        {
            OnBuyLimitSellGiftBox(idGB);
        }
    }

    /// <summary>An advert watched: energy, or gems when the coming reward was flagged as gems.</summary>
    public void OnVideoReward()
    {
        _uRewardADTimes++;
        var config = Config();
        if (!_bVideoGemReward)
        {
            Hint(TextVideoEnergy, "观看视频获得食物奖励！", Green);
            AddEnergy(config._uVideoADRewardEnergy);
            return;
        }

        AddGem((int)Math.Min(config._uAdRewardGem, (uint)int.MaxValue));
        _uNoAchvGem += config._uAdRewardGem;
        PopText("icons/gem", " +" + config._uAdRewardGem.ToString(CultureInfo.InvariantCulture), Item.GetItemColorLevColor(0));
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "gem");
        Hint(TextVideoGem, "观看视频获得宝石奖励！", Green);
        DataManager.Instance?.SaveUserData();
    }

    // ----- mines and workers -----

    public bool HasMineLevel(uint idMapLevel) => _arrMine.Any(m => m.HasLevelResources(idMapLevel));

    public void OwnMine(uint idMapLevel, uint type)
    {
        if (type < MineCount)
        {
            _arrMine[type].OwnMine(idMapLevel);
        }
    }

    public uint GetMineFieldTotal() => (uint)_arrMine.Sum(m => (long)m.GetMineFieldAmount());

    public uint GetEmpolyWorkerTotal() => _uMineWorkTotal + (uint)_arrMine.Sum(m => (long)m.GetWorker());

    /// <summary>Hires a worker into the idle pool at the price of the hires so far; a price past the cost rows is refused.</summary>
    public bool BuyMineWorker(bool bOnekey)
    {
        var config = Config();
        uint hired = GetEmpolyWorkerTotal();
        if (hired >= (uint)Math.Max(0, config._mineEmpolyWorkerMax))
        {
            return false;
        }

        if (hired >= config._arrMineworkerCostMoney.Length)
        {
            DataManager.Platform?.Log.Warning($"Player: no mine worker price for hire {hired}; the hire is refused.");
            return false;
        }

        int price = config._arrMineworkerCostMoney[hired];
        if (!bOnekey)
        {
            if (GetMoney() < price)
            {
                OnGemOrMoneyNotEnough(true);
                return false;
            }

            AddMoney(-price);
        }

        _uMineWorkTotal++;
        _task.OnValChange(eTaskType.eTTMineEmployWorker, 1);
        _archievement.OnValAdd(eAchievementType.eATMineEmployWorkers, 1);
        return true;
    }

    public bool AssignMineWorker(uint type)
    {
        if (type >= MineCount || _uMineWorkTotal == 0 || !_arrMine[type].DoAssignWork(1))
        {
            return false;
        }

        _uMineWorkTotal--;
        return true;
    }

    public bool UnassignMineWoker(uint type)
    {
        if (type >= MineCount || _arrMine[type].GetWorker() == 0 || !_arrMine[type].DoAssignWork(-1))
        {
            return false;
        }

        _uMineWorkTotal++;
        return true;
    }

    // ----- timed events -----

    /// <summary>Seconds to the next game-day boundary; 0 while there is no server time.</summary>
    public uint GetNextDayTimeSec()
    {
        uint now = ServerTime();
        return now == 0 ? 0 : GameApplication.GetGameDayLeftSeconds(now);
    }

    /// <summary>
    /// The clock's rules: the noon and evening gift, a new game day's resets and refills, and mine
    /// production. Nothing while a run is saved or no server time has come yet.
    /// </summary>
    public void UpdateTimeEvent()
    {
        var manager = DataManager.Instance;
        uint server = ServerTime();
        if (!string.IsNullOrEmpty(manager?.GetUserData()?.GetMapData()) || server == 0)
        {
            return;
        }

        uint last = _uLastLoginTime;
        uint now = unchecked(server + (uint)CommonDefine._nTimeZoneOffsetSecond);
        bool newDay = last / 86400 != now / 86400;
        if (last != 0)
        {
            uint h = last / 3600 % 24;
            uint hNow = now / 3600 % 24;
            if ((h <= 11 && hNow >= 12) || (h <= 17 && hNow >= 18) || (newDay && h <= 11))
            {
                _uCanGet12HourEnergy = Config()._u12HoursEnergyReward;
            }
        }

        if (newDay && last != 0)
        {
            _uLoginDays++;
            int r = IRole.Next(0, 100);
            var weekday = GameContext.RequireRuntime("The day change").LocalClock.Now.DayOfWeek;
            if (r <= (_uIAPGem / 500) + 20 || weekday is DayOfWeek.Saturday or DayOfWeek.Sunday)
            {
                _uLimitOffsaleFlag = 1;
            }

            if (_nPVPToken < 5)
            {
                _nPVPToken = 5;
            }

            _uTowerPVELev = 0;
            _uTowerPVEHP = (uint)Math.Max(0, GetMaxHp());
            _uTowerPVEMP = (uint)Math.Max(0, GetMaxMp());
            _archievement.OnValAdd(eAchievementType.eATLoginDays, 1);
            _ruled.ResetGemRuledTimes();
            _uRewardADTimes = 0;
            _uBuyGemEnergyTimes = 0;
            if (IsVIP() && manager?.GetVipGiftBox() is { } vip)
            {
                _uVIPDayGem = vip._uVIPDayGEM;
                _uVIPFreeSlotTimes = vip._uVIPDayFREESlotTime;
            }

            _uLastLoginTime = now;
            manager?.SaveUserData();
            if (_uIAPGem != 0 || _uMaxMapLevel >= 50)
            {
                GameApplication.Instance?.GetNetwork().RequestUploadData(true);
            }
        }

        _uLastLoginTime = now;
        for (int i = 0; i < MineCount; i++)
        {
            uint amount = _arrMine[i].Update();
            if (amount != 0)
            {
                var (picture, text, def) = MinePopTexts[i];
                PopText(picture, GameText(text, def) + amount.ToString(CultureInfo.InvariantCulture), Item.GetItemColorLevColor(0));
            }
        }
    }

    // ----- helpers -----

    private static DateTime GameDate(uint serverTime) =>
        DateTime.UnixEpoch.AddSeconds((double)serverTime + CommonDefine._nTimeZoneOffsetSecond);

    internal static void PopText(string picture, string text, Vector4 color) =>
        uiManager.Instance?.AddScreenPopTxt(picture, text, color)?.GetComponent<uiFightValueEffect>()?.SetMoveOffset(PopDrift);

    /// <summary>One unit into the active slots, else onto a stack with room or into a slot of the other place.</summary>
    private Item? GiveUnit(uint id, ref bool hinted)
    {
        if (_itemPackage.CreateNewItem(id, -1) is { } made)
        {
            return made;
        }

        uint stack = Math.Max(1u, DataManager.Instance?.GetItemData(id)?._uOverlayCnt ?? 1u);
        for (uint i = 0; i < _itemPackage.GetSize(); i++)
        {
            var held = _itemPackage.GetItemBySlot(i)!;
            if (stack > 1 && held.GetID() == id && held.GetCount() < stack)
            {
                held.SetCount(held.GetCount() + 1);
                _task.OnValAdd(eTaskType.eTTGetItem, (int)id);
                return held;
            }
        }

        int slot = FallbackSlot(ref hinted);
        if (slot < 0)
        {
            return null;
        }

        var item = _itemPackage.GetItemBySlot((uint)slot)!;
        item.Clear();
        item.Create(id);
        _task.OnValAdd(eTaskType.eTTGetItem, (int)id);
        return item;
    }

    private bool PlaceCopy(Item prepared, ref bool hinted)
    {
        int slot = _itemPackage.GetEmptySlotIdx();
        if (slot < 0)
        {
            slot = FallbackSlot(ref hinted);
        }

        if (slot < 0)
        {
            return false;
        }

        _itemPackage.SetItem(slot, prepared.Clone());
        return true;
    }

    /// <summary>The first empty slot of the opened place not now in use; the hint shows once.</summary>
    private int FallbackSlot(ref bool hinted)
    {
        bool inGame = GameApplication.Instance?.IsInGame() ?? false;
        int found = -1;
        var (from, count) = inGame
            ? (CommonDefine._packageSize, (int)Math.Min(_uStoreCnt, (uint)CommonDefine._storeSize))
            : (0, (int)Math.Min(_uPackageCnt, (uint)CommonDefine._packageSize));
        for (int i = from; i < from + count && found < 0; i++)
        {
            if (_itemPackage.GetItemBySlot((uint)i)!.IsEmpty())
            {
                found = i;
            }
        }

        if (!hinted)
        {
            hinted = true;
            TipItemslotNotEnough();
        }

        return found;
    }
}
