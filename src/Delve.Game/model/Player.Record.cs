using System.Globalization;

namespace Delve.Game;

/// <summary>The hero's full save record: the profile, then the whole account.</summary>
public partial class Player
{
    private static readonly IndexedKeys KillIdKeys = new("RKID", string.Empty, CommonDefine._RecordKillLastTimeMax);
    private static readonly IndexedKeys KillTimeKeys = new("RKLT", string.Empty, CommonDefine._RecordKillLastTimeMax);
    private static readonly IndexedKeys CoolTimeKeys = new("ITEMCOOL", string.Empty, CommonDefine._CoolTimeGroupMax);

    protected override void ToJson(JsonRecordWriter data, bool bSynch)
    {
        base.ToJson(data, bSynch);
        if (bSynch)
        {
            return;
        }

        data.Add("_nGem", _nGem);
        data.Add("_nEnergy", _nEnergy);
        data.Add("_nSoul", _nSoul);
        data.Add("_uExp", (long)_uExp);
        data.Add("_nHp", _nHp);
        data.Add("_nMp", _nMp);
        data.Add("_fDropRateAddon", (double)_fDropRateAddon);
        data.Add("_uLeaveAttrPoints", (long)_uLeaveAttrPoints);
        data.Add("_uLeaveSkillPoints", (long)_uLeaveSkillPoints);
        data.Add("_uPackageCnt", (long)_uPackageCnt);
        data.Add("_uStoreCnt", (long)_uStoreCnt);
        data.Add("_uReturnCityStoneCoolTime", (long)_uReturnCityStoneCoolTime);
        data.Add("_uEnterLevelTimes", (long)_uEnterLevelTimes);
        data.Add("_uMaxMapLevel", (long)_uMaxMapLevel);
        data.Add("_uNewFlag", (long)_uNewFlag);
        data.Add("_uLockDoorKey", (long)_uLockDoorKey);
        data.Add("_uLastLoginTime", (long)_uLastLoginTime);
        data.Add("_uReliveTimes", (long)_uReliveTimes);
        data.Add("_nPVPToken", _nPVPToken);
        data.Add("_uLastFlashPVPTargetListTime", (long)_uLastFlashPVPTargetListTime);
        data.Add("_uPVPRank", (long)_uPVPRank);
        data.Add("_uPVPGetRewardTime", (long)_uPVPGetRewardTime);
        data.Add("_uRewardADTimes", (long)_uRewardADTimes);
        data.Add("_uExploreLevelRewardStep", (long)_uExploreLevelRewardStep);
        data.Add("_uLastEngeryAddTime", (long)_uLastEngeryAddTime);
        data.Add("_uVIPExpiryDate", (long)_uVIPExpiryDate);
        data.Add("_uVIPDayGem", (long)_uVIPDayGem);
        data.Add("_uVIPFreeSlotTimes", (long)_uVIPFreeSlotTimes);
        data.Add("_uTowerPVELev", (long)_uTowerPVELev);
        data.Add("_uTowerPVEHP", (long)_uTowerPVEHP);
        data.Add("_uTowerPVEMP", (long)_uTowerPVEMP);
        data.Add("_uDoubleEXPEndTime", (long)_uDoubleEXPEndTime);
        data.Add("_arrGiftBoxBuyRecordAmount", _arrGiftBoxBuyRecord.Count);
        for (int i = 0; i < _arrGiftBoxBuyRecord.Count; i++)
        {
            data.Add(data.Name("_arrGiftBoxBuyRecord", i), (long)_arrGiftBoxBuyRecord[i]);
        }

        data.Add("_uRuleLeaveTimes", (long)_uRuleLeaveTimes);
        data.Add("_uNoticeVersion", (long)_uNoticeVersion);
        data.Add("_uProduceExp", (long)_uProduceExp);
        for (int i = 0; i < _arrRecipeLearnFlag.Length; i++)
        {
            data.Add(data.Name("_arrRecipeLearnFlag", i), (long)_arrRecipeLearnFlag[i]);
        }

        data.BeginObject("status");
        _roleStatus.PackJsonData(data);
        data.EndObject();
        data.BeginObject("itempackage");
        for (uint i = 0; i < _itemPackage.GetSize(); i++)
        {
            var item = _itemPackage.GetItemBySlot(i)!;
            if (!item.IsEmpty())
            {
                data.BeginObject(data.Name("slot", (int)i));
                item.PackJsonData(data);
                data.EndObject();
            }
        }

        data.EndObject();
        data.Add("_uMineWorkTotal", (long)_uMineWorkTotal);
        for (int i = 0; i < MineCount; i++)
        {
            data.BeginObject(data.Name("_arrMine", i));
            _arrMine[i].PackJsonData(data);
            data.EndObject();
        }

        data.BeginObject("_currentGameResult");
        _currentGameResult.PackJsonData(data);
        data.EndObject();
        data.BeginObject("gamelog");
        data.Add("nGameResultLogCnt", _arrGameResultLog.Count);
        for (int i = 0; i < _arrGameResultLog.Count; i++)
        {
            data.BeginObject(data.Name("log", i));
            _arrGameResultLog[i].PackJsonData(data);
            data.EndObject();
        }

        data.EndObject();
        data.BeginObject("PVPRD");
        data.Add("cnt", _arrPVPRecord.Count);
        for (int i = 0; i < _arrPVPRecord.Count; i++)
        {
            _arrPVPRecord[i].PackJsonData(data, i);
        }

        data.EndObject();
        WriteObject(data, "archievement", _archievement.PackJsonData);
        WriteObject(data, "task", _task.PackJsonData);
        WriteObject(data, "gemshop", _gemShop.PackJsonData);
        WriteObject(data, "moneyshop", _moneyShop.PackJsonData);
        WriteObject(data, "equipshop", _equipShop.PackJsonData);
        PlayerInfo.PackTargetList(data, Array.Empty<PlayerInfo>());
        for (int i = 0; i < CommonDefine._RecordKillLastTimeMax; i++)
        {
            data.Add(KillIdKeys, i, (long)_arrKillMonsterIDS[i]);
            data.Add(KillTimeKeys, i, (long)_arrKillMonsterLastTime[i]);
        }

        for (int i = 0; i < CommonDefine._CoolTimeGroupMax; i++)
        {
            data.Add(CoolTimeKeys, i, (double)_arrItemCoolTimeGroup[i]);
        }

        data.Add("_uComGem", (long)_uComGem);
        data.Add("_uExploreTimes", (long)_uExploreTimes);
        data.Add("_fGameTime", _fGameTime);
        data.Add("_uExploreMaxLev", (long)_uExploreMaxLev);
        data.Add("_uDeadReturnTimes", (long)_uDeadReturnTimes);
        data.Add("_uCostGem", (long)_uCostGem);
        data.Add("_uStrengthenCnt", (long)_uStrengthenCnt);
        data.Add("_uDemonCnt", (long)_uDemonCnt);
        data.Add("_uEmbedCnt", (long)_uEmbedCnt);
        data.Add("_uRecastCnt", (long)_uRecastCnt);
        data.Add("_uForgingCnt", (long)_uForgingCnt);
        data.Add("_uPVPCnt", (long)_uPVPCnt);
        data.Add("_uTowerCnt", (long)_uTowerCnt);
        data.Add("_uRuleCnt", (long)_uRuleCnt);
        data.Add("_uMineUpgradeCnt", (long)_uMineUpgradeCnt);
        data.Add("_uNoAchvGem", (long)_uNoAchvGem);
        data.Add("_uAchvGem", (long)_uAchvGem);
        data.Add("_uIAPGem", (long)_uIAPGem);
        data.Add("_uUnlaw", (long)_uUnlaw);
        data.Add("_uFBLoginReward", (long)_uFBLoginReward);
        data.Add("_sLastIAPStoreId", _sLastIAPStoreId);
        data.Add("_sLastIAPProductId", _sLastIAPProductId);
        data.Add("_sLastIAPOrderId", _sLastIAPOrderId);
        data.Add("_sLastIAPToken", _sLastIAPToken);
        data.Add("_nPetFoods", _nPetFoods);
        data.Add("_nPetBall", _nPetBall);
        data.Add("_uLoginDays", (long)_uLoginDays);
        data.Add("_uLoginDaysRewardDays", (long)_uLoginDaysRewardDays);
        data.Add("_uLoginDaysRewardLastGetTime", (long)_uLoginDaysRewardLastGetTime);
        data.Add("_uContinueLoginDays", (long)_uContinueLoginDays);
        data.Add("_uContinueLoginDaysRewardStep", (long)_uContinueLoginDaysRewardStep);
        data.Add("_uIAPInMap", (long)_uIAPInMap);
        data.Add("_uReferralCodeRewardStep", (long)_uReferralCodeRewardStep);
        data.Add("_uReferralSuccessRewardStep", (long)_uReferralSuccessRewardStep);
        data.Add("_uLimitOffsaleFlag", (long)_uLimitOffsaleFlag);
        data.Add("_vipSubscription", _vipSubscription);
        data.Add("_uRefCodeGetFlag", (long)_uRefCodeGetFlag);
        data.Add("_uCanGet12HourEnergy", (long)_uCanGet12HourEnergy);
        data.Add("_uBuyGemEnergyTimes", (long)_uBuyGemEnergyTimes);
        data.Add("_uRewardFlag", (long)_uRewardFlag);
        data.Add("_uLastRecoveryDataTime", (long)_uLastRecoveryDataTime);
        data.Add("_uLastLoginServerTime", (long)_uLastLoginServerTime);
        data.Add("_idServer", (long)_idServer);
        data.Add("_uExtMoney", (long)_uExtMoney);
        WriteTowerChests(data);
        WriteHeldItems(data);
    }

    /// <summary>
    /// Reads the full record into a hero fresh from its constructor. Members of older versions are
    /// read only when present or when their group's gate member is; without "_uLoginDays" the saved
    /// storage moves up behind the grown bag.
    /// </summary>
    protected override void FromJson(JsonRecord data, bool bSynch)
    {
        base.FromJson(data, bSynch);
        if (bSynch)
        {
            return;
        }

        _nGem = data.ReadInt("_nGem");
        _nEnergy = data.ReadInt("_nEnergy");
        _nSoul = data.ReadInt("_nSoul");
        _uExp = data.ReadUInt("_uExp");
        _nHp = data.ReadInt("_nHp");
        _nMp = data.ReadInt("_nMp");
        _fDropRateAddon = data.ReadFloat("_fDropRateAddon");
        _uLeaveAttrPoints = data.ReadUInt("_uLeaveAttrPoints");
        _uLeaveSkillPoints = data.ReadUInt("_uLeaveSkillPoints");
        _uPackageCnt = data.ReadUInt("_uPackageCnt");
        _uStoreCnt = data.ReadUInt("_uStoreCnt");
        _uReturnCityStoneCoolTime = data.ReadUInt("_uReturnCityStoneCoolTime");
        _uEnterLevelTimes = data.ReadUInt("_uEnterLevelTimes");
        _uMaxMapLevel = data.ReadUInt("_uMaxMapLevel");
        _uNewFlag = data.ReadUInt("_uNewFlag");
        _uLockDoorKey = data.ReadUInt("_uLockDoorKey");
        _uLastLoginTime = data.ReadUInt("_uLastLoginTime");
        _uReliveTimes = data.ReadUInt("_uReliveTimes");
        _nPVPToken = data.ReadInt("_nPVPToken");
        _uLastFlashPVPTargetListTime = data.ReadUInt("_uLastFlashPVPTargetListTime");
        _uPVPRank = data.ReadUInt("_uPVPRank");
        _uPVPGetRewardTime = data.ReadUInt("_uPVPGetRewardTime");
        _uRewardADTimes = data.ReadUInt("_uRewardADTimes");
        _uExploreLevelRewardStep = data.ReadUInt("_uExploreLevelRewardStep");
        if (data.Has("_uLastEngeryAddTime"))
        {
            _uLastEngeryAddTime = data.ReadUInt("_uLastEngeryAddTime");
        }

        _uVIPExpiryDate = data.ReadUInt("_uVIPExpiryDate");
        _uVIPDayGem = data.ReadUInt("_uVIPDayGem");
        _uVIPFreeSlotTimes = data.ReadUInt("_uVIPFreeSlotTimes");
        _uTowerPVELev = data.ReadUInt("_uTowerPVELev");
        _uTowerPVEHP = data.ReadUInt("_uTowerPVEHP");
        _uTowerPVEMP = data.ReadUInt("_uTowerPVEMP");
        _uDoubleEXPEndTime = data.ReadUInt("_uDoubleEXPEndTime");
        uint boxes = data.ReadUInt("_arrGiftBoxBuyRecordAmount");
        for (int i = 0; i < boxes; i++)
        {
            _arrGiftBoxBuyRecord.Add(data.ReadUInt(data.Name("_arrGiftBoxBuyRecord", i)));
        }

        _uRuleLeaveTimes = data.ReadUInt("_uRuleLeaveTimes");
        _uNoticeVersion = data.ReadUInt("_uNoticeVersion");
        _uProduceExp = data.ReadUInt("_uProduceExp");
        for (int i = 0; i < _arrRecipeLearnFlag.Length; i++)
        {
            string key = "_arrRecipeLearnFlag" + Digits(i);
            if (data.Has(key))
            {
                _arrRecipeLearnFlag[i] = data.ReadUInt(key);
            }
        }

        _roleStatus.UnpackFromJsonData(data.ReadObject("status"));
        bool grownBag = data.Has("_uLoginDays");
        var slots = data.ReadObject("itempackage");
        for (int i = 0; i < ItemPackage.AllSlots; i++)
        {
            int target = grownBag || i < OldPackageSize ? i : i + OldStorageShift;
            if (target < ItemPackage.AllSlots && slots.Has(slots.Name("slot", i)))
            {
                _itemPackage.GetItemBySlot((uint)target)!.UnpackFromJsonData(slots.ReadObject(slots.Name("slot", i)));
            }
        }

        _uMineWorkTotal = data.ReadUInt("_uMineWorkTotal");
        for (int i = 0; i < MineCount; i++)
        {
            _arrMine[i].UnpackFromJsonData(data.ReadObject(data.Name("_arrMine", i)));
        }

        _currentGameResult.UnpackFromJsonData(data.ReadObject("_currentGameResult"));
        var log = data.ReadObject("gamelog");
        // A damaged count reads no more entries than the log ever holds.
        int logs = Math.Min(log.ReadInt("nGameResultLogCnt"), CommonDefine._maxGameResultLogAmount);
        for (int i = 0; i < logs; i++)
        {
            var result = new GameResult();
            result.UnpackFromJsonData(log.ReadObject(log.Name("log", i)));
            _arrGameResultLog.Add(result);
        }

        var records = data.ReadObject("PVPRD");
        int count = records.ReadInt("cnt");
        for (int i = 0; i < count; i++)
        {
            var record = new PVPRecord();
            record.UnpackFromJsonData(records, i);
            _arrPVPRecord.Add(record);
        }

        _archievement.UnpackFromJsonData(data.ReadObject("archievement"));
        _task.UnpackFromJsonData(data.ReadObject("task"));
        _gemShop.UnpackFromJsonData(data.ReadObject("gemshop"));
        _moneyShop.UnpackFromJsonData(data.ReadObject("moneyshop"));
        _equipShop.UnpackFromJsonData(data.ReadObject("equipshop"));
        if (data.Has("pvptargetlist"))
        {
            var manager = DataManager.Instance;
            foreach (var target in PlayerInfo.UnpackTargetList(data.ReadObject("pvptargetlist")))
            {
                manager?.AddCurrentPVPTargetList(target);
            }
        }

        for (int i = 0; i < CommonDefine._RecordKillLastTimeMax; i++)
        {
            _arrKillMonsterIDS[i] = data.ReadUInt(KillIdKeys, i);
            _arrKillMonsterLastTime[i] = data.ReadUInt(KillTimeKeys, i);
        }

        for (int i = 0; i < CommonDefine._CoolTimeGroupMax; i++)
        {
            _arrItemCoolTimeGroup[i] = data.ReadFloat(CoolTimeKeys, i);
        }

        _uComGem = data.ReadUInt("_uComGem");
        _uExploreTimes = data.ReadUInt("_uExploreTimes");
        _fGameTime = data.ReadDouble("_fGameTime");
        _uExploreMaxLev = data.ReadUInt("_uExploreMaxLev");
        _uDeadReturnTimes = data.ReadUInt("_uDeadReturnTimes");
        _uCostGem = data.ReadUInt("_uCostGem");
        _uStrengthenCnt = data.ReadUInt("_uStrengthenCnt");
        _uDemonCnt = data.ReadUInt("_uDemonCnt");
        _uEmbedCnt = data.ReadUInt("_uEmbedCnt");
        _uRecastCnt = data.ReadUInt("_uRecastCnt");
        _uForgingCnt = data.ReadUInt("_uForgingCnt");
        _uPVPCnt = data.ReadUInt("_uPVPCnt");
        _uTowerCnt = data.ReadUInt("_uTowerCnt");
        _uRuleCnt = data.ReadUInt("_uRuleCnt");
        _uMineUpgradeCnt = data.ReadUInt("_uMineUpgradeCnt");
        _uNoAchvGem = data.ReadUInt("_uNoAchvGem");
        _uAchvGem = data.ReadUInt("_uAchvGem");
        if (data.Has("_uFBLoginReward"))
        {
            _uIAPGem = data.ReadUInt("_uIAPGem");
            _uUnlaw = data.ReadUInt("_uUnlaw");
            _uFBLoginReward = data.ReadUInt("_uFBLoginReward");
        }

        _sLastIAPStoreId = data.ReadText("_sLastIAPStoreId");
        _sLastIAPProductId = data.ReadText("_sLastIAPProductId");
        _sLastIAPOrderId = data.ReadText("_sLastIAPOrderId");
        _sLastIAPToken = data.ReadText("_sLastIAPToken");
        if (data.Has("_nPetFoods"))
        {
            _nPetFoods = data.ReadInt("_nPetFoods");
            _nPetBall = data.ReadInt("_nPetBall");
        }

        if (grownBag)
        {
            _uLoginDays = data.ReadUInt("_uLoginDays");
            _uLoginDaysRewardDays = data.ReadUInt("_uLoginDaysRewardDays");
            if (data.Has("_uLoginDaysRewardLastGetTime"))
            {
                _uLoginDaysRewardLastGetTime = data.ReadUInt("_uLoginDaysRewardLastGetTime");
            }

            _uContinueLoginDays = data.ReadUInt("_uContinueLoginDays");
            _uContinueLoginDaysRewardStep = data.ReadUInt("_uContinueLoginDaysRewardStep");
            _uIAPInMap = data.ReadUInt("_uIAPInMap");
        }

        if (data.Has("_uReferralCodeRewardStep"))
        {
            _uReferralCodeRewardStep = data.ReadUInt("_uReferralCodeRewardStep");
            _uReferralSuccessRewardStep = data.ReadUInt("_uReferralSuccessRewardStep");
        }

        _uLimitOffsaleFlag = ReadIfPresent(data, "_uLimitOffsaleFlag", _uLimitOffsaleFlag);
        if (data.Has("_vipSubscription"))
        {
            _vipSubscription = data.ReadText("_vipSubscription");
        }

        _uRefCodeGetFlag = ReadIfPresent(data, "_uRefCodeGetFlag", _uRefCodeGetFlag);
        _uCanGet12HourEnergy = ReadIfPresent(data, "_uCanGet12HourEnergy", _uCanGet12HourEnergy);
        _uBuyGemEnergyTimes = ReadIfPresent(data, "_uBuyGemEnergyTimes", _uBuyGemEnergyTimes);
        _uRewardFlag = ReadIfPresent(data, "_uRewardFlag", _uRewardFlag);
        _uLastRecoveryDataTime = ReadIfPresent(data, "_uLastRecoveryDataTime", _uLastRecoveryDataTime);
        _uLastLoginServerTime = ReadIfPresent(data, "_uLastLoginServerTime", _uLastLoginServerTime);
        _idServer = ReadIfPresent(data, "_idServer", 1);
        _uExtMoney = ReadIfPresent(data, "_uExtMoney", _uExtMoney);
        ReadTowerChests(data);
        ReadHeldItems(data);
    }

    private static uint ReadIfPresent(JsonRecord data, string key, uint keep) => data.Has(key) ? data.ReadUInt(key) : keep;

    private static void WriteObject(JsonRecordWriter data, string key, Action<JsonRecordWriter> write)
    {
        data.BeginObject(key);
        write(data);
        data.EndObject();
    }
}
