/*
 * Keeps a hero's constellation levels, the slots that turn them into attribute bonuses, and the
 * counters that price the draws. A draw takes two calls: RuledNow takes the payment and moves the
 * counters, and OnRuled rolls experience and passes it to AddExp, which raises levels. A
 * constellation with a level above 0 can go into a slot opened by OpenConstellationSlot, and
 * AddRoleAttr then reads the bonus row for its type and current level. Free draws run on server
 * time, and taking one also refills the soul draws. PackJsonData and UnpackFromJsonData carry the
 * whole state to and from a saved record.
 */
using System.Numerics;
using System.Text.Json;

namespace Delve.Game;

/// <summary>A player character's twelve constellations and the four slots they are installed in.</summary>
public sealed class Ruled
{
    /// <summary>
    /// Writing and reading share these key tables, so the indexed names in a record match on both
    /// sides. Changing a prefix makes records saved earlier unreadable under the new name.
    /// </summary>
    private static readonly IndexedKeys SlotTypeKeys = new("ST", string.Empty, CommonDefine._maxConstellationSlot);
    private static readonly IndexedKeys SlotOpenKeys = new("STF", string.Empty, CommonDefine._maxConstellationSlot);
    private static readonly IndexedKeys LevelKeys = new("LV", string.Empty, ConstellationCount);
    private static readonly IndexedKeys ExpKeys = new("E", string.Empty, ConstellationCount);

    public const int ConstellationCount = 12;

    /// <summary>The type of an empty slot.</summary>
    public const uint NoConstellation = 12;

    /// <summary>
    /// Level 0 means not drawn yet: SetUseConstellation refuses it, and the achievement count skips
    /// it.
    /// </summary>
    internal readonly uint[] _arrConstellationLevel = new uint[ConstellationCount];
    /// <summary>
    /// Experience toward the next level; AddExp subtracts the cost of each level gained and keeps
    /// the rest here.
    /// </summary>
    internal readonly uint[] _arrConstellationExp = new uint[ConstellationCount];
    internal readonly uint[] _arrConstellationSlotType = new uint[CommonDefine._maxConstellationSlot];
    /// <summary>
    /// A slot is open when its flag is exactly 1; any other value counts as closed.
    /// </summary>
    internal readonly uint[] _arrConstellationSlotOpenFlag = new uint[CommonDefine._maxConstellationSlot];
    /// <summary>
    /// Server time from which the next free draw is due, that moment included. It starts at 0, so a
    /// new object has a free draw ready at once.
    /// </summary>
    internal uint _uFreeNextTime;
    /// <summary>
    /// Soul draws left until the next free draw refills them; at 0 RuledNow refuses a soul draw.
    /// </summary>
    internal uint _uMoneyRuledLeaveTimes;
    /// <summary>
    /// Gem draws since the last ResetGemRuledTimes; each one raises the price of the next.
    /// </summary>
    internal uint _uGemRuledTimes;
    /// <summary>
    /// Holds the server time of the last gem draw, not a count.
    /// </summary>
    internal uint _uLastGemRuledTimes;

    /// <summary>
    /// Type 0 is a real constellation, so a zero-filled array would read as constellation 0 in each
    /// slot; 12 marks them empty instead.
    /// </summary>
    public Ruled() => Array.Fill(_arrConstellationSlotType, NoConstellation);

    public void ResetGemRuledTimes() => _uGemRuledTimes = 0;

    public uint GetConstellationLevel(uint type) => type < ConstellationCount ? _arrConstellationLevel[type] : 0;

    public uint GetConstellationExp(uint type) => type < ConstellationCount ? _arrConstellationExp[type] : 0;

    public bool IsConstellationSlotOpen(int slot) => slot is >= 0 and < CommonDefine._maxConstellationSlot && _arrConstellationSlotOpenFlag[slot] == 1;

    public uint GetConstellationSlotAmount() => (uint)_arrConstellationSlotOpenFlag.Count(f => f == 1);

    public uint GetConstellationInstallType(int slot) =>
        slot is >= 0 and < CommonDefine._maxConstellationSlot ? _arrConstellationSlotType[slot] : NoConstellation;

    public const uint TextLevelNotEnough = 1135;

    public uint GetNextFreeTime() => _uFreeNextTime;

    public bool IsFreeTime() => ServerTime() >= _uFreeNextTime;

    public uint GetMoneyRuledLeaveTimes() => _uMoneyRuledLeaveTimes;

    /// <summary>Souls for the next soul draw: the base price times the draws already made this period.</summary>
    public int GetMoneyRuledCostNeed()
    {
        var config = Config();
        long perFree = config._moneyRuledTimesPerFree;
        // With a base price of 100 and 5 draws per free draw, 5 left costs 100 * (5 - 5 + 1) =
        // 100, 4 left costs 200 and 1 left costs 500. More draws left than the config grants, as
        // after the config value is lowered, would make the factor zero or negative, so the plain
        // base price applies.
        long price = _uMoneyRuledLeaveTimes > perFree
            ? config._moneyRuledCostMoney
            : config._moneyRuledCostMoney * (perFree - _uMoneyRuledLeaveTimes + 1);
        return (int)Math.Clamp(price, int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// The price grows by the base with each gem draw: for a base of 10 it is 10, 20, then 30. The
    /// product is formed as a long and clamped, so a high count cannot wrap the int.
    /// </summary>
    public int GetGemRuledCostNeed() => (int)Math.Clamp((long)Config()._gemRuledCostGem * (_uGemRuledTimes + 1L), int.MinValue, int.MaxValue);

    /// <summary>
    /// Pays for a draw: a gem draw (bFreeOrMoney false), else the free draw when due or a soul draw.
    /// False when it cannot be paid; nothing changes then.
    /// </summary>
    public bool RuledNow(bool bFreeOrMoney)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        var config = Config();
        if (!bFreeOrMoney)
        {
            int gems = GetGemRuledCostNeed();
            if (hero == null || hero.GetGem() < gems)
            {
                return false;
            }

            // The price was read before the count goes up, so the hero pays for this draw and not
            // for the next one.
            _uLastGemRuledTimes = ServerTime();
            _uGemRuledTimes++;
            hero.AddGem(-gems);
            return true;
        }

        // A due free draw goes before a soul draw and needs no hero. It sets the next due time
        // from now, not from the old due time, so waiting does not save up several free draws.
        if (IsFreeTime())
        {
            _uFreeNextTime = unchecked(ServerTime() + (uint)config._ruledFreeTimeLoop);
            _uMoneyRuledLeaveTimes = (uint)Math.Max(0, config._moneyRuledTimesPerFree);
            return true;
        }

        if (_uMoneyRuledLeaveTimes == 0)
        {
            return false;
        }

        // Must be read before the decrement below, since fewer draws left means a higher price.
        int souls = GetMoneyRuledCostNeed();
        if (hero == null || hero.GetSoul() < souls)
        {
            return false;
        }

        hero.AddSoul(-souls);
        _uMoneyRuledLeaveTimes--;
        return true;
    }

    /// <summary>One draw's experience for a constellation.</summary>
    public void OnRuled(int idx)
    {
        var config = Config();
        int exp = IRole.Next(config._ruleOnceExpMin, config._ruleOnceExpMax);
        // A negative idx becomes a huge uint here, which AddExp turns away by its range check.
        AddExp((uint)idx, (uint)Math.Max(0, exp));
    }

    /// <summary>Adds experience and levels up while a level's row is met, up to the highest level; reports to the achievements.</summary>
    public void AddExp(uint type, uint exp)
    {
        uint max = (uint)Math.Max(0, Config()._maxRuledLevel);
        // At the highest level the experience is dropped, and the achievements are not reported
        // either.
        if (type >= ConstellationCount || _arrConstellationLevel[type] >= max)
        {
            return;
        }

        var data = DataManager.Instance;
        _arrConstellationExp[type] = unchecked(_arrConstellationExp[type] + exp);
        // Without a data manager the need is uint.MaxValue, which in practice stops any level-up
        // while the experience is still kept.
        uint need = data?.GetRuledUpgradeNeedExp(type, _arrConstellationLevel[type]) ?? uint.MaxValue;
        // One large gain can pass several levels. If the rows ask for 100 and then 150, adding 270
        // at level 0 leaves 170 at level 1, then 20 at level 2, where the loop ends if the next
        // row asks for more.
        while (_arrConstellationExp[type] >= need)
        {
            _arrConstellationExp[type] -= need;
            _arrConstellationLevel[type]++;
            need = data?.GetRuledUpgradeNeedExp(type, _arrConstellationLevel[type]) ?? uint.MaxValue;
            // Left-over experience can keep the loop turning at the highest level, so the level is
            // pulled back after each step.
            if (_arrConstellationLevel[type] >= max)
            {
                _arrConstellationLevel[type] = max;
            }

            // The bonus row depends on the level, so an installed constellation changes the hero's
            // attributes as soon as its level has been raised.
            if (isConstellationInstall(type))
            {
                GameApplication.Instance?.GetPlayer()?.CalaculatePlayerAttr();
            }
        }

        // Reports totals, not changes: how many constellations have a level, and the highest level
        // among them. It also runs when this gain brought no new level.
        if (GameApplication.Instance?.GetPlayer()?.GetArchievement() is { } archievement)
        {
            archievement.OnValChange(eAchievementType.eATRuleConstellationAmount, _arrConstellationLevel.Count(l => l > 0));
            archievement.OnValChange(eAchievementType.eATRuleConstellationMaxLevel, (int)Math.Min(int.MaxValue, _arrConstellationLevel.Max()));
        }
    }

    public uint GetConstellationUpgradeExp(uint type) =>
        DataManager.Instance?.GetRuledUpgradeNeedExp(type, GetConstellationLevel(type)) ?? uint.MaxValue;

    /// <summary>
    /// Looks through the slots whether open or closed. NoConstellation gives true while any slot is
    /// empty, so pass a real type.
    /// </summary>
    public bool isConstellationInstall(uint type) => Array.IndexOf(_arrConstellationSlotType, type) >= 0;

    /// <summary>
    /// Slots 0 to 2 cost money and slot 3 costs gems, so for each slot one of the two price methods
    /// returns 0. Negative config values count as 0.
    /// </summary>
    public uint GetOpenConstellationSlotNeedMoney(int slot)
    {
        var config = Config();
        return slot switch
        {
            0 => (uint)Math.Max(0, config._openConstellationSlot0Money),
            1 => (uint)Math.Max(0, config._openConstellationSlot1Money),
            2 => (uint)Math.Max(0, config._openConstellationSlot2Money),
            _ => 0,
        };
    }

    public uint GetOpenConstellationSlotNeedLevel(int slot) => slot switch
    {
        1 => (uint)Math.Max(0, Config()._openConstellationSlot1Lev),
        2 => (uint)Math.Max(0, Config()._openConstellationSlot2Lev),
        _ => 0,
    };

    public uint GetOpenConstellationSlotNeedGem(int slot) => slot == 3 ? (uint)Math.Max(0, Config()._openConstellationSlot4Gem) : 0;

    /// <summary>Opens a closed slot when the hero has the level and the price; else shows why not.</summary>
    public void OpenConstellationSlot(int slot)
    {
        if (slot is < 0 or >= CommonDefine._maxConstellationSlot || IsConstellationSlotOpen(slot)
            || GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        uint money = GetOpenConstellationSlotNeedMoney(slot);
        uint gems = GetOpenConstellationSlotNeedGem(slot);
        if (hero.GetLevel() < GetOpenConstellationSlotNeedLevel(slot))
        {
            var data = DataManager.Instance;
            string text = data?.GetGameText(TextLevelNotEnough, data.GetLanguageCode(), "等级不够!") ?? "等级不够!";
            uiManager.Instance?.HintText(text, new Vector4(1f, 0f, 0f, 1f));
            return;
        }

        // Both prices are checked before either is taken, so a refusal leaves the hero's money and
        // gems as they were.
        if ((long)hero.GetMoney() < money || (long)hero.GetGem() < gems)
        {
            hero.OnGemOrMoneyNotEnough(slot < 3);
            return;
        }

        if (gems != 0)
        {
            hero.AddGem(-(int)gems);
        }

        if (money != 0)
        {
            hero.AddMoney(-(int)money);
        }

        // Set before the task report, so that the reported amount includes this slot.
        _arrConstellationSlotOpenFlag[slot] = 1;
        hero.GetTask().OnValChange(eTaskType.eTTUnlockRuleConstellation, (int)GetConstellationSlotAmount());
    }

    /// <summary>Installs a drawn constellation in an open slot; a slot is never emptied.</summary>
    public void SetUseConstellation(int slot, uint type)
    {
        // GetConstellationLevel gives 0 for types of 12 and up, so the level test also keeps
        // NoConstellation and invalid types out. The hero's attributes are not recalculated here.
        if (slot is >= 0 and < CommonDefine._maxConstellationSlot && GetConstellationLevel(type) > 0 && IsConstellationSlotOpen(slot))
        {
            _arrConstellationSlotType[slot] = type;
        }
    }

    /// <summary>The bonus of the installed constellations: every open slot when bAll, else the one slot.</summary>
    public RoleAttr GetRoleAttr(bool bAll, int index)
    {
        var attr = new RoleAttr();
        AddRoleAttr(attr, bAll, index);
        return attr;
    }

    /// <summary>Adds the bonus of <see cref="GetRoleAttr"/> into a record without making one.</summary>
    internal void AddRoleAttr(RoleAttr into, bool bAll, int index)
    {
        // Adds to what the record already holds, so the caller decides whether it starts empty.
        // With bAll set, index is ignored; otherwise an index outside the slots adds nothing.
        var data = DataManager.Instance;
        for (int i = 0; i < CommonDefine._maxConstellationSlot; i++)
        {
            if ((!bAll && i != index) || !IsConstellationSlotOpen(i))
            {
                continue;
            }

            uint type = _arrConstellationSlotType[i];
            if (type < ConstellationCount && data?.GetRuleData(type, _arrConstellationLevel[type]) is { } row && row._eAttrType < RoleAttr.Count)
            {
                into._arrAttrVal[row._eAttrType] += row._fAttrValue;
                into._arrAttrPercent[row._eAttrType] += row._fAttrPercent;
            }
        }
    }

    public void PackJsonData(JsonRecordWriter data)
    {
        data.Add(Names.FT, (long)_uFreeNextTime);
        data.Add(Names.MRLT, (long)_uMoneyRuledLeaveTimes);
        data.Add(Names.GRT, (long)_uGemRuledTimes);
        data.Add(Names.LGRT, (long)_uLastGemRuledTimes);
        for (int i = 0; i < CommonDefine._maxConstellationSlot; i++)
        {
            data.Add(SlotTypeKeys, i, (long)_arrConstellationSlotType[i]);
            data.Add(SlotOpenKeys, i, (long)_arrConstellationSlotOpenFlag[i]);
        }

        for (int i = 0; i < ConstellationCount; i++)
        {
            data.Add(LevelKeys, i, (long)_arrConstellationLevel[i]);
            data.Add(ExpKeys, i, (long)_arrConstellationExp[i]);
        }
    }

    /// <summary>
    /// Overwrites the whole state, the constructor's empty marks included. Values are stored as
    /// read; a slot type of 12 or more gives no bonus, because AddRoleAttr skips it.
    /// </summary>
    public void UnpackFromJsonData(JsonRecord data)
    {
        _uFreeNextTime = data.ReadUInt("FT");
        _uMoneyRuledLeaveTimes = data.ReadUInt("MRLT");
        _uGemRuledTimes = data.ReadUInt("GRT");
        _uLastGemRuledTimes = data.ReadUInt("LGRT");
        for (int i = 0; i < CommonDefine._maxConstellationSlot; i++)
        {
            _arrConstellationSlotType[i] = data.ReadUInt(SlotTypeKeys, i);
            _arrConstellationSlotOpenFlag[i] = data.ReadUInt(SlotOpenKeys, i);
        }

        for (int i = 0; i < ConstellationCount; i++)
        {
            _arrConstellationLevel[i] = data.ReadUInt(LevelKeys, i);
            _arrConstellationExp[i] = data.ReadUInt(ExpKeys, i);
        }
    }

    /// <summary>
    /// Falls back to a default GameConfig, so callers need no null check.
    /// </summary>
    private static GameConfig Config() => DataManager.Instance?.GetGameConfig() ?? new GameConfig();

    private static uint ServerTime() => GameApplication.Instance?.GetServerTime() ?? 0;

    /// <summary>The written record's member names, encoded once.</summary>
    private static class Names
    {
        /// <summary>
        /// UnpackFromJsonData spells these names as plain strings, so a change here must be made
        /// there too.
        /// </summary>
        public static readonly JsonEncodedText FT = JsonEncodedText.Encode("FT");
        public static readonly JsonEncodedText MRLT = JsonEncodedText.Encode("MRLT");
        public static readonly JsonEncodedText GRT = JsonEncodedText.Encode("GRT");
        public static readonly JsonEncodedText LGRT = JsonEncodedText.Encode("LGRT");
    }
}
