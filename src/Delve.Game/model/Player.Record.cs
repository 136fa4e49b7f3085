/*
 * Turns the hero's state into a JSON save record and back, through the ToJson and FromJson
 * overrides. Both run the base class first and stop there when bSynch is set, so the account part
 * exists only in a full save. The writer takes its member names from Names and the IndexedKeys
 * tables, while the reader mostly uses plain strings, so a name has to be kept equal on both
 * sides. Lists are stored as a count plus numbered entries, and larger parts pack themselves into
 * nested objects. The reader checks for members that a record may lack, and one of them,
 * "_uLoginDays", also decides how saved item slots map to the present ones.
 */
using System.Globalization;
using System.Text.Json;

namespace Delve.Game;

/// <summary>The hero's full save record: the profile, then the whole account.</summary>
public partial class Player
{
    /// <summary>
    /// RKID and RKLT are parallel series: index i in both describes the same kill entry. These two
    /// tables serve both the writer and the reader, so a changed prefix changes both sides at once
    /// but no longer matches existing records.
    /// </summary>
    private static readonly IndexedKeys KillIdKeys = new("RKID", string.Empty, CommonDefine._RecordKillLastTimeMax);
    private static readonly IndexedKeys KillTimeKeys = new("RKLT", string.Empty, CommonDefine._RecordKillLastTimeMax);
    private static readonly IndexedKeys CoolTimeKeys = new("ITEMCOOL", string.Empty, CommonDefine._CoolTimeGroupMax);
    /// <summary>
    /// Only the writer uses this table. FromJson builds the same names from the literal
    /// "_arrRecipeLearnFlag" and Digits(i), so a change of prefix has to be made there too.
    /// </summary>
    private static readonly IndexedKeys RecipeFlagKeys = new("_arrRecipeLearnFlag", string.Empty, CommonDefine._maxRecipeFlagStore);
    /// <summary>
    /// Sized for the bag and storage slots together, because ToJson numbers them as one series.
    /// FromJson forms the matching names with slots.Name("slot", i).
    /// </summary>
    private static readonly IndexedKeys SlotKeys = new("slot", string.Empty, ItemPackage.AllSlots);
    /// <summary>
    /// FromJson reads these objects through data.Name("_arrMine", i). The index is the eMineType
    /// value used elsewhere to pick a mine, so renumbering that enum would hand saved stocks to
    /// other mines.
    /// </summary>
    private static readonly IndexedKeys MineKeys = new("_arrMine", string.Empty, MineCount);

    /// <summary>
    /// Writes fields as they stand and changes none of them. A field added here needs its partner
    /// in FromJson, with a presence check there if records without it must still load.
    /// </summary>
    protected override void ToJson(JsonRecordWriter data, bool bSynch)
    {
        // The base part comes before the bSynch test, so it is written in both modes.
        base.ToJson(data, bSynch);
        if (bSynch)
        {
            // A synch record ends here, without currencies, items, shops or progress. FromJson
            // must be given the same flag, or it would look for members that were not written.
            return;
        }

        data.Add(Names._nGem, _nGem);
        data.Add(Names._nEnergy, _nEnergy);
        data.Add(Names._nSoul, _nSoul);
        // The cast to long holds the full uint range. As an int, 3,000,000,000 would turn into
        // -1,294,967,296.
        data.Add(Names._uExp, (long)_uExp);
        data.Add(Names._nHp, _nHp);
        data.Add(Names._nMp, _nMp);
        // Widening float to double loses nothing, and ReadFloat takes it back as a float on load.
        data.Add(Names._fDropRateAddon, (double)_fDropRateAddon);
        data.Add(Names._uLeaveAttrPoints, (long)_uLeaveAttrPoints);
        data.Add(Names._uLeaveSkillPoints, (long)_uLeaveSkillPoints);
        data.Add(Names._uPackageCnt, (long)_uPackageCnt);
        data.Add(Names._uStoreCnt, (long)_uStoreCnt);
        data.Add(Names._uReturnCityStoneCoolTime, (long)_uReturnCityStoneCoolTime);
        data.Add(Names._uEnterLevelTimes, (long)_uEnterLevelTimes);
        // Saved apart from _uExploreMaxLev, because SetMaxMapLev only keeps that one from being
        // lower than this; it can be higher, so neither can be derived from the other.
        data.Add(Names._uMaxMapLevel, (long)_uMaxMapLevel);
        data.Add(Names._uNewFlag, (long)_uNewFlag);
        data.Add(Names._uLockDoorKey, (long)_uLockDoorKey);
        data.Add(Names._uLastLoginTime, (long)_uLastLoginTime);
        data.Add(Names._uReliveTimes, (long)_uReliveTimes);
        data.Add(Names._nPVPToken, _nPVPToken);
        data.Add(Names._uLastFlashPVPTargetListTime, (long)_uLastFlashPVPTargetListTime);
        data.Add(Names._uPVPRank, (long)_uPVPRank);
        data.Add(Names._uPVPGetRewardTime, (long)_uPVPGetRewardTime);
        data.Add(Names._uRewardADTimes, (long)_uRewardADTimes);
        data.Add(Names._uExploreLevelRewardStep, (long)_uExploreLevelRewardStep);
        // A server time, with 0 for a stopped clock. Saving it lets UpdateFix pay the energy
        // earned while the game was closed: with a saved 1000, a period of 300 and a server time
        // of 1950, it pays at 1300, 1600 and 1900, three points, unless the maximum stops the
        // clock sooner.
        data.Add(Names._uLastEngeryAddTime, (long)_uLastEngeryAddTime);
        data.Add(Names._uVIPExpiryDate, (long)_uVIPExpiryDate);
        data.Add(Names._uVIPDayGem, (long)_uVIPDayGem);
        data.Add(Names._uVIPFreeSlotTimes, (long)_uVIPFreeSlotTimes);
        data.Add(Names._uTowerPVELev, (long)_uTowerPVELev);
        data.Add(Names._uTowerPVEHP, (long)_uTowerPVEHP);
        data.Add(Names._uTowerPVEMP, (long)_uTowerPVEMP);
        // The end is saved as a server time and not as seconds left, so double experience goes on
        // running out while the game is closed.
        data.Add(Names._uDoubleEXPEndTime, (long)_uDoubleEXPEndTime);
        // The reader takes its loop length from this count, so it must equal the number of entries
        // written below.
        data.Add(Names._arrGiftBoxBuyRecordAmount, _arrGiftBoxBuyRecord.Count);
        for (int i = 0; i < _arrGiftBoxBuyRecord.Count; i++)
        {
            data.Add(data.Name("_arrGiftBoxBuyRecord", i), (long)_arrGiftBoxBuyRecord[i]);
        }

        data.Add(Names._uRuleLeaveTimes, (long)_uRuleLeaveTimes);
        data.Add(Names._uNoticeVersion, (long)_uNoticeVersion);
        data.Add(Names._uProduceExp, (long)_uProduceExp);
        for (int i = 0; i < _arrRecipeLearnFlag.Length; i++)
        {
            // A word carries 32 recipes, one per bit, as AddRecipe sets them. Recipe 37 is word 37
            // / 32 = 1, bit 37 % 32 = 5, so learning it alone stores 32 in word 1.
            data.Add(RecipeFlagKeys, i, (long)_arrRecipeLearnFlag[i]);
        }

        // Every BeginObject needs its EndObject before the next outer member; without it the
        // following members would land inside the status object, where FromJson does not look for
        // them.
        data.BeginObject(Names.status);
        _roleStatus.PackJsonData(data);
        data.EndObject();
        data.BeginObject(Names.itempackage);
        // Covers bag and storage in one run of numbers: the bag slots come first and storage
        // starts at CommonDefine._packageSize, as ResetPackageOpenFlag shows.
        for (uint i = 0; i < _itemPackage.GetSize(); i++)
        {
            var item = _itemPackage.GetItemBySlot(i)!;
            // Empty slots are left out, and the slot number in the name keeps the gaps. With items
            // in slots 0 and 7 only, just those two objects are written, and both items return to
            // their places.
            if (!item.IsEmpty())
            {
                data.BeginObject(SlotKeys, (int)i);
                item.PackJsonData(data);
                data.EndObject();
            }
        }

        data.EndObject();
        data.Add(Names._uMineWorkTotal, (long)_uMineWorkTotal);
        for (int i = 0; i < MineCount; i++)
        {
            data.BeginObject(MineKeys, i);
            _arrMine[i].PackJsonData(data);
            data.EndObject();
        }

        // The summary of the current run, which AddMoney and AddExp keep adding to, is saved apart
        // from the finished runs in the log below.
        data.BeginObject(Names._currentGameResult);
        _currentGameResult.PackJsonData(data);
        data.EndObject();
        data.BeginObject(Names.gamelog);
        // Written inside the "gamelog" object, so the reader must open that object before it asks
        // for the count. The entries follow oldest first, the order in which AddGameResultLog
        // appends them.
        data.Add(Names.nGameResultLogCnt, _arrGameResultLog.Count);
        for (int i = 0; i < _arrGameResultLog.Count; i++)
        {
            data.BeginObject(data.Name("log", i));
            _arrGameResultLog[i].PackJsonData(data);
            data.EndObject();
        }

        data.EndObject();
        data.BeginObject(Names.PVPRD);
        data.Add(Names.cnt, _arrPVPRecord.Count);
        for (int i = 0; i < _arrPVPRecord.Count; i++)
        {
            // Unlike the run log, a record gets no object of its own here: it receives the shared
            // "PVPRD" object and its index, and must be read back with the same index.
            _arrPVPRecord[i].PackJsonData(data, i);
        }

        data.EndObject();
        data.BeginObject(Names.archievement);
        _archievement.PackJsonData(data);
        data.EndObject();
        data.BeginObject(Names.task);
        _task.PackJsonData(data);
        data.EndObject();
        WriteShop(data, Names.gemshop, _gemShop);
        WriteShop(data, Names.moneyshop, _moneyShop);
        WriteShop(data, Names.equipshop, _equipShop);
        // The list passed is empty, so a save carries no arena targets from here. FromJson still
        // accepts targets from a record that has them.
        PlayerInfo.PackTargetList(data, Array.Empty<PlayerInfo>());
        // The bound is the constant and not the array length, so both arrays need at least
        // _RecordKillLastTimeMax elements.
        for (int i = 0; i < CommonDefine._RecordKillLastTimeMax; i++)
        {
            data.Add(KillIdKeys, i, (long)_arrKillMonsterIDS[i]);
            data.Add(KillTimeKeys, i, (long)_arrKillMonsterLastTime[i]);
        }

        for (int i = 0; i < CommonDefine._CoolTimeGroupMax; i++)
        {
            data.Add(CoolTimeKeys, i, (double)_arrItemCoolTimeGroup[i]);
        }

        data.Add(Names._uComGem, (long)_uComGem);
        data.Add(Names._uExploreTimes, (long)_uExploreTimes);
        data.Add(Names._fGameTime, _fGameTime);
        data.Add(Names._uExploreMaxLev, (long)_uExploreMaxLev);
        data.Add(Names._uDeadReturnTimes, (long)_uDeadReturnTimes);
        // The running total of gems spent, which AddGem raises on each negative amount. It cannot
        // be worked out from the gems left, so it needs its own member.
        data.Add(Names._uCostGem, (long)_uCostGem);
        data.Add(Names._uStrengthenCnt, (long)_uStrengthenCnt);
        data.Add(Names._uDemonCnt, (long)_uDemonCnt);
        data.Add(Names._uEmbedCnt, (long)_uEmbedCnt);
        data.Add(Names._uRecastCnt, (long)_uRecastCnt);
        data.Add(Names._uForgingCnt, (long)_uForgingCnt);
        data.Add(Names._uPVPCnt, (long)_uPVPCnt);
        data.Add(Names._uTowerCnt, (long)_uTowerCnt);
        data.Add(Names._uRuleCnt, (long)_uRuleCnt);
        data.Add(Names._uMineUpgradeCnt, (long)_uMineUpgradeCnt);
        data.Add(Names._uNoAchvGem, (long)_uNoAchvGem);
        data.Add(Names._uAchvGem, (long)_uAchvGem);
        data.Add(Names._uIAPGem, (long)_uIAPGem);
        data.Add(Names._uUnlaw, (long)_uUnlaw);
        data.Add(Names._uFBLoginReward, (long)_uFBLoginReward);
        data.Add(Names._sLastIAPStoreId, _sLastIAPStoreId);
        data.Add(Names._sLastIAPProductId, _sLastIAPProductId);
        data.Add(Names._sLastIAPOrderId, _sLastIAPOrderId);
        data.Add(Names._sLastIAPToken, _sLastIAPToken);
        data.Add(Names._nPetFoods, _nPetFoods);
        data.Add(Names._nPetBall, _nPetBall);
        data.Add(Names._uLoginDays, (long)_uLoginDays);
        data.Add(Names._uLoginDaysRewardDays, (long)_uLoginDaysRewardDays);
        data.Add(Names._uLoginDaysRewardLastGetTime, (long)_uLoginDaysRewardLastGetTime);
        data.Add(Names._uContinueLoginDays, (long)_uContinueLoginDays);
        data.Add(Names._uContinueLoginDaysRewardStep, (long)_uContinueLoginDaysRewardStep);
        data.Add(Names._uIAPInMap, (long)_uIAPInMap);
        data.Add(Names._uReferralCodeRewardStep, (long)_uReferralCodeRewardStep);
        data.Add(Names._uReferralSuccessRewardStep, (long)_uReferralSuccessRewardStep);
        data.Add(Names._uLimitOffsaleFlag, (long)_uLimitOffsaleFlag);
        data.Add(Names._vipSubscription, _vipSubscription);
        data.Add(Names._uRefCodeGetFlag, (long)_uRefCodeGetFlag);
        data.Add(Names._uCanGet12HourEnergy, (long)_uCanGet12HourEnergy);
        data.Add(Names._uBuyGemEnergyTimes, (long)_uBuyGemEnergyTimes);
        data.Add(Names._uRewardFlag, (long)_uRewardFlag);
        data.Add(Names._uLastRecoveryDataTime, (long)_uLastRecoveryDataTime);
        data.Add(Names._uLastLoginServerTime, (long)_uLastLoginServerTime);
        data.Add(Names._idServer, (long)_idServer);
        // Gold held beyond the gold mine's store. The mine object above holds only the stored
        // part, so without this member a load would lose what TopUpMoneyTo placed outside the
        // store.
        data.Add(Names._uExtMoney, (long)_uExtMoney);
        WriteTowerChests(data);
        // Writes the count and one object per held unit directly into the outer record, so its
        // "HELD" names must not meet another member here.
        WriteHeldItems(data);
    }

    /// <summary>
    /// Reads the full record into a hero fresh from its constructor. Members of older versions are
    /// read only when present or when their group's gate member is; without "_uLoginDays" the saved
    /// storage moves up behind the grown bag.
    /// </summary>
    protected override void FromJson(JsonRecord data, bool bSynch)
    {
        // The hero must be fresh because the lists below are appended to and not cleared: a second
        // load into the same hero would double gift box records, run logs, arena records and held
        // items.
        base.FromJson(data, bSynch);
        if (bSynch)
        {
            return;
        }

        // Values go straight into the fields and bypass AddGem, AddEnergy and AddExp, so loading
        // counts no gem as spent, starts no energy clock and triggers no level up.
        _nGem = data.ReadInt("_nGem");
        _nEnergy = data.ReadInt("_nEnergy");
        _nSoul = data.ReadInt("_nSoul");
        _uExp = data.ReadUInt("_uExp");
        _nHp = data.ReadInt("_nHp");
        _nMp = data.ReadInt("_nMp");
        _fDropRateAddon = data.ReadFloat("_fDropRateAddon");
        _uLeaveAttrPoints = data.ReadUInt("_uLeaveAttrPoints");
        _uLeaveSkillPoints = data.ReadUInt("_uLeaveSkillPoints");
        // The two sizes are taken as saved. ResetPackageOpenFlag raises them to the configured
        // start sizes and sets which slots are open; this method does not call it.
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
        // Without the member the clock keeps its constructor value. AddEnergy can start a stopped
        // clock again when energy is below the maximum.
        if (data.Has("_uLastEngeryAddTime"))
        {
            _uLastEngeryAddTime = data.ReadUInt("_uLastEngeryAddTime");
        }

        _uVIPExpiryDate = data.ReadUInt("_uVIPExpiryDate");
        _uVIPDayGem = data.ReadUInt("_uVIPDayGem");
        _uVIPFreeSlotTimes = data.ReadUInt("_uVIPFreeSlotTimes");
        // Level 0 means the tower is not opened yet: OpenTowerPVE acts only on 0 and then fills
        // hit points and mana itself. From level 1 on, the two values below are what the hero
        // carries between floors.
        _uTowerPVELev = data.ReadUInt("_uTowerPVELev");
        _uTowerPVEHP = data.ReadUInt("_uTowerPVEHP");
        _uTowerPVEMP = data.ReadUInt("_uTowerPVEMP");
        _uDoubleEXPEndTime = data.ReadUInt("_uDoubleEXPEndTime");
        uint boxes = data.ReadUInt("_arrGiftBoxBuyRecordAmount");
        for (int i = 0; i < boxes; i++)
        {
            // Appended in index order, so entry i returns to position i of the list.
            _arrGiftBoxBuyRecord.Add(data.ReadUInt(data.Name("_arrGiftBoxBuyRecord", i)));
        }

        _uRuleLeaveTimes = data.ReadUInt("_uRuleLeaveTimes");
        _uNoticeVersion = data.ReadUInt("_uNoticeVersion");
        _uProduceExp = data.ReadUInt("_uProduceExp");
        for (int i = 0; i < _arrRecipeLearnFlag.Length; i++)
        {
            string key = "_arrRecipeLearnFlag" + Digits(i);
            // Checked word by word, so a record with fewer flag words than the array still loads;
            // the words it lacks keep their constructor value.
            if (data.Has(key))
            {
                _arrRecipeLearnFlag[i] = data.ReadUInt(key);
            }
        }

        _roleStatus.UnpackFromJsonData(data.ReadObject("status"));
        // Presence of this one member stands for the newer slot layout and, further down, for the
        // login group. Renaming it or leaving it out of ToJson would make new saves count as old
        // ones and shift their storage.
        bool grownBag = data.Has("_uLoginDays");
        var slots = data.ReadObject("itempackage");
        for (int i = 0; i < ItemPackage.AllSlots; i++)
        {
            // In an old record, slot OldPackageSize - 1 was still in the bag and stays, while slot
            // OldPackageSize was the first of storage and goes to OldPackageSize +
            // OldStorageShift. In a newer record each slot keeps its number.
            int target = grownBag || i < OldPackageSize ? i : i + OldStorageShift;
            // The bound on target comes first, because a shifted slot can fall past the last one
            // and is then skipped. The name is looked up with the saved number i, not with target.
            // An absent name is normal, as empty slots are not written.
            if (target < ItemPackage.AllSlots && slots.Has(slots.Name("slot", i)))
            {
                // Fills the item already in the slot and does not replace it, so the package keeps
                // its own objects.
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
        // With a limit of 10, a count of 400 reads entries 0 to 9, and a count of 0 or less reads
        // none. Entries are appended in order, so the oldest stays at index 0, where
        // AddGameResultLog removes.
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
            // Adding at the end keeps the saved order, newest first. AddPVPRecord relies on it: it
            // inserts at 0 and drops the last entry as the oldest.
            _arrPVPRecord.Add(record);
        }

        _archievement.UnpackFromJsonData(data.ReadObject("archievement"));
        _task.UnpackFromJsonData(data.ReadObject("task"));
        // The three shops are read from separate objects, whose names must match those passed to
        // WriteShop.
        _gemShop.UnpackFromJsonData(data.ReadObject("gemshop"));
        _moneyShop.UnpackFromJsonData(data.ReadObject("moneyshop"));
        _equipShop.UnpackFromJsonData(data.ReadObject("equipshop"));
        if (data.Has("pvptargetlist"))
        {
            var manager = DataManager.Instance;
            // Targets go to the DataManager and not into the hero. With no manager they are still
            // unpacked, then dropped.
            foreach (var target in PlayerInfo.UnpackTargetList(data.ReadObject("pvptargetlist")))
            {
                manager?.AddCurrentPVPTargetList(target);
            }
        }

        for (int i = 0; i < CommonDefine._RecordKillLastTimeMax; i++)
        {
            // Both arrays are filled at the same index, which keeps a monster id beside its own
            // time.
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
        // Assigned as saved; the rule that it is not below _uMaxMapLevel is applied by
        // SetMaxMapLev, not by this load.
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
        // One member answers for three, which works because ToJson writes them together. Without
        // it, all three keep their constructor values.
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
        // Also stands for _nPetBall, so the two must go on being written as a pair.
        if (data.Has("_nPetFoods"))
        {
            _nPetFoods = data.ReadInt("_nPetFoods");
            _nPetBall = data.ReadInt("_nPetBall");
        }

        // Uses the answer found before the slots were read, so the slot layout and this group
        // follow the same test.
        if (grownBag)
        {
            _uLoginDays = data.ReadUInt("_uLoginDays");
            _uLoginDaysRewardDays = data.ReadUInt("_uLoginDaysRewardDays");
            // Has its own check inside the group, so a record may have "_uLoginDays" without this
            // member and still load.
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

        // Passing the field as its own fallback leaves it unchanged when the member is absent.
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
        // The fallback here is 1 and not the field's present value, so a record without a server
        // id always gives server 1.
        _idServer = ReadIfPresent(data, "_idServer", 1);
        _uExtMoney = ReadIfPresent(data, "_uExtMoney", _uExtMoney);
        ReadTowerChests(data);
        // Checks for its count member itself, so no test is needed here, and adds to the held list
        // without clearing it.
        ReadHeldItems(data);
    }

    /// <summary>
    /// Tests with Has before reading, so a saved 0 counts as present and replaces the old value;
    /// only a missing member returns keep.
    /// </summary>
    private static uint ReadIfPresent(JsonRecord data, string key, uint keep) => data.Has(key) ? data.ReadUInt(key) : keep;

    /// <summary>
    /// Gives the shop an object of its own, so three shops packed by the same method can use the
    /// same member names without clashing.
    /// </summary>
    private static void WriteShop(JsonRecordWriter data, JsonEncodedText name, Shop shop)
    {
        data.BeginObject(name);
        shop.PackJsonData(data);
        data.EndObject();
    }

    /// <summary>The written record's member names, encoded once.</summary>
    private static partial class Names
    {
        /// <summary>
        /// JsonEncodedText holds the name already escaped, so the writer need not do that work on
        /// every save. The string in Encode is what lands in the record and must match the literal
        /// in FromJson; the C# field name can change without touching the format.
        /// </summary>
        public static readonly JsonEncodedText _nGem = JsonEncodedText.Encode("_nGem");
        public static readonly JsonEncodedText _nEnergy = JsonEncodedText.Encode("_nEnergy");
        public static readonly JsonEncodedText _nSoul = JsonEncodedText.Encode("_nSoul");
        public static readonly JsonEncodedText _uExp = JsonEncodedText.Encode("_uExp");
        public static readonly JsonEncodedText _nHp = JsonEncodedText.Encode("_nHp");
        public static readonly JsonEncodedText _nMp = JsonEncodedText.Encode("_nMp");
        public static readonly JsonEncodedText _fDropRateAddon = JsonEncodedText.Encode("_fDropRateAddon");
        public static readonly JsonEncodedText _uLeaveAttrPoints = JsonEncodedText.Encode("_uLeaveAttrPoints");
        public static readonly JsonEncodedText _uLeaveSkillPoints = JsonEncodedText.Encode("_uLeaveSkillPoints");
        public static readonly JsonEncodedText _uPackageCnt = JsonEncodedText.Encode("_uPackageCnt");
        public static readonly JsonEncodedText _uStoreCnt = JsonEncodedText.Encode("_uStoreCnt");
        public static readonly JsonEncodedText _uReturnCityStoneCoolTime = JsonEncodedText.Encode("_uReturnCityStoneCoolTime");
        public static readonly JsonEncodedText _uEnterLevelTimes = JsonEncodedText.Encode("_uEnterLevelTimes");
        public static readonly JsonEncodedText _uMaxMapLevel = JsonEncodedText.Encode("_uMaxMapLevel");
        public static readonly JsonEncodedText _uNewFlag = JsonEncodedText.Encode("_uNewFlag");
        public static readonly JsonEncodedText _uLockDoorKey = JsonEncodedText.Encode("_uLockDoorKey");
        public static readonly JsonEncodedText _uLastLoginTime = JsonEncodedText.Encode("_uLastLoginTime");
        public static readonly JsonEncodedText _uReliveTimes = JsonEncodedText.Encode("_uReliveTimes");
        public static readonly JsonEncodedText _nPVPToken = JsonEncodedText.Encode("_nPVPToken");
        public static readonly JsonEncodedText _uLastFlashPVPTargetListTime = JsonEncodedText.Encode("_uLastFlashPVPTargetListTime");
        public static readonly JsonEncodedText _uPVPRank = JsonEncodedText.Encode("_uPVPRank");
        public static readonly JsonEncodedText _uPVPGetRewardTime = JsonEncodedText.Encode("_uPVPGetRewardTime");
        public static readonly JsonEncodedText _uRewardADTimes = JsonEncodedText.Encode("_uRewardADTimes");
        public static readonly JsonEncodedText _uExploreLevelRewardStep = JsonEncodedText.Encode("_uExploreLevelRewardStep");
        /// <summary>
        /// The spelling is part of the saved format. Changing it on one side only would make the
        /// presence check in FromJson fail, and the running energy clock would be lost on load.
        /// </summary>
        public static readonly JsonEncodedText _uLastEngeryAddTime = JsonEncodedText.Encode("_uLastEngeryAddTime");
        public static readonly JsonEncodedText _uVIPExpiryDate = JsonEncodedText.Encode("_uVIPExpiryDate");
        public static readonly JsonEncodedText _uVIPDayGem = JsonEncodedText.Encode("_uVIPDayGem");
        public static readonly JsonEncodedText _uVIPFreeSlotTimes = JsonEncodedText.Encode("_uVIPFreeSlotTimes");
        public static readonly JsonEncodedText _uTowerPVELev = JsonEncodedText.Encode("_uTowerPVELev");
        public static readonly JsonEncodedText _uTowerPVEHP = JsonEncodedText.Encode("_uTowerPVEHP");
        public static readonly JsonEncodedText _uTowerPVEMP = JsonEncodedText.Encode("_uTowerPVEMP");
        public static readonly JsonEncodedText _uDoubleEXPEndTime = JsonEncodedText.Encode("_uDoubleEXPEndTime");
        public static readonly JsonEncodedText _arrGiftBoxBuyRecordAmount = JsonEncodedText.Encode("_arrGiftBoxBuyRecordAmount");
        public static readonly JsonEncodedText _uRuleLeaveTimes = JsonEncodedText.Encode("_uRuleLeaveTimes");
        public static readonly JsonEncodedText _uNoticeVersion = JsonEncodedText.Encode("_uNoticeVersion");
        public static readonly JsonEncodedText _uProduceExp = JsonEncodedText.Encode("_uProduceExp");
        public static readonly JsonEncodedText status = JsonEncodedText.Encode("status");
        public static readonly JsonEncodedText itempackage = JsonEncodedText.Encode("itempackage");
        public static readonly JsonEncodedText _uMineWorkTotal = JsonEncodedText.Encode("_uMineWorkTotal");
        public static readonly JsonEncodedText _currentGameResult = JsonEncodedText.Encode("_currentGameResult");
        public static readonly JsonEncodedText gamelog = JsonEncodedText.Encode("gamelog");
        /// <summary>
        /// Belongs inside the "gamelog" object, not at the top level.
        /// </summary>
        public static readonly JsonEncodedText nGameResultLogCnt = JsonEncodedText.Encode("nGameResultLogCnt");
        public static readonly JsonEncodedText PVPRD = JsonEncodedText.Encode("PVPRD");
        public static readonly JsonEncodedText archievement = JsonEncodedText.Encode("archievement");
        public static readonly JsonEncodedText task = JsonEncodedText.Encode("task");
        public static readonly JsonEncodedText gemshop = JsonEncodedText.Encode("gemshop");
        public static readonly JsonEncodedText moneyshop = JsonEncodedText.Encode("moneyshop");
        public static readonly JsonEncodedText equipshop = JsonEncodedText.Encode("equipshop");
        /// <summary>
        /// Belongs inside "PVPRD", beside the arena records that are packed flat into the same
        /// object.
        /// </summary>
        public static readonly JsonEncodedText cnt = JsonEncodedText.Encode("cnt");
        public static readonly JsonEncodedText _uComGem = JsonEncodedText.Encode("_uComGem");
        public static readonly JsonEncodedText _uExploreTimes = JsonEncodedText.Encode("_uExploreTimes");
        public static readonly JsonEncodedText _fGameTime = JsonEncodedText.Encode("_fGameTime");
        public static readonly JsonEncodedText _uExploreMaxLev = JsonEncodedText.Encode("_uExploreMaxLev");
        public static readonly JsonEncodedText _uDeadReturnTimes = JsonEncodedText.Encode("_uDeadReturnTimes");
        public static readonly JsonEncodedText _uCostGem = JsonEncodedText.Encode("_uCostGem");
        public static readonly JsonEncodedText _uStrengthenCnt = JsonEncodedText.Encode("_uStrengthenCnt");
        public static readonly JsonEncodedText _uDemonCnt = JsonEncodedText.Encode("_uDemonCnt");
        public static readonly JsonEncodedText _uEmbedCnt = JsonEncodedText.Encode("_uEmbedCnt");
        public static readonly JsonEncodedText _uRecastCnt = JsonEncodedText.Encode("_uRecastCnt");
        public static readonly JsonEncodedText _uForgingCnt = JsonEncodedText.Encode("_uForgingCnt");
        public static readonly JsonEncodedText _uPVPCnt = JsonEncodedText.Encode("_uPVPCnt");
        public static readonly JsonEncodedText _uTowerCnt = JsonEncodedText.Encode("_uTowerCnt");
        public static readonly JsonEncodedText _uRuleCnt = JsonEncodedText.Encode("_uRuleCnt");
        public static readonly JsonEncodedText _uMineUpgradeCnt = JsonEncodedText.Encode("_uMineUpgradeCnt");
        public static readonly JsonEncodedText _uNoAchvGem = JsonEncodedText.Encode("_uNoAchvGem");
        public static readonly JsonEncodedText _uAchvGem = JsonEncodedText.Encode("_uAchvGem");
        public static readonly JsonEncodedText _uIAPGem = JsonEncodedText.Encode("_uIAPGem");
        public static readonly JsonEncodedText _uUnlaw = JsonEncodedText.Encode("_uUnlaw");
        /// <summary>
        /// Gate for _uIAPGem and _uUnlaw as well: removing it from the writer would stop all three
        /// from being read.
        /// </summary>
        public static readonly JsonEncodedText _uFBLoginReward = JsonEncodedText.Encode("_uFBLoginReward");
        public static readonly JsonEncodedText _sLastIAPStoreId = JsonEncodedText.Encode("_sLastIAPStoreId");
        public static readonly JsonEncodedText _sLastIAPProductId = JsonEncodedText.Encode("_sLastIAPProductId");
        public static readonly JsonEncodedText _sLastIAPOrderId = JsonEncodedText.Encode("_sLastIAPOrderId");
        public static readonly JsonEncodedText _sLastIAPToken = JsonEncodedText.Encode("_sLastIAPToken");
        public static readonly JsonEncodedText _nPetFoods = JsonEncodedText.Encode("_nPetFoods");
        public static readonly JsonEncodedText _nPetBall = JsonEncodedText.Encode("_nPetBall");
        /// <summary>
        /// Gate for the login group and marker of the newer slot layout, so it has to be in every
        /// full record, also when its value is 0.
        /// </summary>
        public static readonly JsonEncodedText _uLoginDays = JsonEncodedText.Encode("_uLoginDays");
        public static readonly JsonEncodedText _uLoginDaysRewardDays = JsonEncodedText.Encode("_uLoginDaysRewardDays");
        public static readonly JsonEncodedText _uLoginDaysRewardLastGetTime = JsonEncodedText.Encode("_uLoginDaysRewardLastGetTime");
        public static readonly JsonEncodedText _uContinueLoginDays = JsonEncodedText.Encode("_uContinueLoginDays");
        public static readonly JsonEncodedText _uContinueLoginDaysRewardStep = JsonEncodedText.Encode("_uContinueLoginDaysRewardStep");
        public static readonly JsonEncodedText _uIAPInMap = JsonEncodedText.Encode("_uIAPInMap");
        /// <summary>
        /// Also decides whether _uReferralSuccessRewardStep is read.
        /// </summary>
        public static readonly JsonEncodedText _uReferralCodeRewardStep = JsonEncodedText.Encode("_uReferralCodeRewardStep");
        public static readonly JsonEncodedText _uReferralSuccessRewardStep = JsonEncodedText.Encode("_uReferralSuccessRewardStep");
        public static readonly JsonEncodedText _uLimitOffsaleFlag = JsonEncodedText.Encode("_uLimitOffsaleFlag");
        public static readonly JsonEncodedText _vipSubscription = JsonEncodedText.Encode("_vipSubscription");
        public static readonly JsonEncodedText _uRefCodeGetFlag = JsonEncodedText.Encode("_uRefCodeGetFlag");
        public static readonly JsonEncodedText _uCanGet12HourEnergy = JsonEncodedText.Encode("_uCanGet12HourEnergy");
        public static readonly JsonEncodedText _uBuyGemEnergyTimes = JsonEncodedText.Encode("_uBuyGemEnergyTimes");
        public static readonly JsonEncodedText _uRewardFlag = JsonEncodedText.Encode("_uRewardFlag");
        public static readonly JsonEncodedText _uLastRecoveryDataTime = JsonEncodedText.Encode("_uLastRecoveryDataTime");
        public static readonly JsonEncodedText _uLastLoginServerTime = JsonEncodedText.Encode("_uLastLoginServerTime");
        public static readonly JsonEncodedText _idServer = JsonEncodedText.Encode("_idServer");
        public static readonly JsonEncodedText _uExtMoney = JsonEncodedText.Encode("_uExtMoney");
    }
}
