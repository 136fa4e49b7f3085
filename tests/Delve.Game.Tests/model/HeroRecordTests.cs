/*
 * Checks that a hero packed to JSON text reads back the same, and what becomes of older, damaged
 * or foreign records. Parse turns a packed record into an editable object, a test removes or
 * changes members, and Read or the Player itself takes the text back. Create answers whether the
 * record was read whole, and a false answer can still leave the values read before the failure. A
 * CombatScope is opened first in each test.
 */
using System.Text.Json.Nodes;

namespace Delve.Game.Tests;

public class HeroRecordTests
{
    /// <summary>
    /// Returns the hero even when the read is expected to fail, so that a caller can look at what
    /// was kept.
    /// </summary>
    private static Player Read(string text, bool expectWhole = true)
    {
        var hero = new Player();
        Assert.Equal(expectWhole, hero.Create(text));
        return hero;
    }

    private static JsonObject Parse(string text) => JsonNode.Parse(text)!.AsObject();

    private static Player FullHero(CombatScope scope)
    {
        // The status row is added before the hero is given status 990401 further down.
        scope.AddStatus(990401, eStatusType.eStatusTypeAttrAddon, seconds: 30);
        var hero = new Player { _uLevel = 12, _uStrVal = 4, _sName = "Hero", _uFace = 3, _nGem = 77, _uWingLevel = 2, _uWingStars = 3, _idWingView = 2 };
        var equip = hero.GetEquipPackage();
        foreach (uint id in new uint[] { 101003, 102003, 111003 })
        {
            var item = equip.CreateNewItem(id, (int)scope.Data.GetItemData(id)!._subType)!;
            item.GenerateRandomAttr(6);
            item.SetStrengthenLevel(2);
            item.ReCalaculateAttr();
        }

        var bag = hero.GetItemPackage();
        bag.SetOpen(0, true);
        bag.SetOpen(75, true);
        bag.CreateNewItem(401001, 0)!.SetCount(7);
        bag.CreateNewItem(301001, 75);
        var stored = bag.CreateNewItem(106003, 140)!;
        stored.GenerateRandomAttr(6);
        hero.GetRoleStatus().AddStatus(990401, 0);
        hero.GetPlayerSkill().LearnSkill(110101);
        hero.GetPlayerSkill().LearnSkill(110201)!.SetCoolLeaveTime(1.5f);
        hero.OnGetPet(1000000);
        hero.OnGetPet(1010000);
        hero.GetMine(0)!._uProductValue = 1234;
        hero.GetMine(0)!.OwnMine(7);
        hero.GetCurrentGameResult().OnAddExp(50);
        hero.GetCurrentGameResult().OnKill(81);
        hero.GetCurrentGameResult().OnAddItem(bag.GetItemBySlot(0)!);
        hero._arrGameResultLog.Add(hero.GetCurrentGameResult().Clone());
        hero.GetRuled()._arrConstellationLevel[3] = 2;
        hero.GetArchievement().OnValAdd(eAchievementType.eATExploreTimes, 4);
        hero._arrGiftBoxBuyRecord.Add(5);
        hero._arrItemCoolTimeGroup[2] = 1.25f;
        hero._arrKillMonsterIDS[1] = 1003;
        hero._uExtMoney = 9;
        hero.ResetPackageOpenFlag(false);
        hero.CalaculatePlayerAttr();
        // Set after the recalculation so that the record holds 321 whatever that step did to the
        // hit points.
        hero._nHp = 321;
        return hero;
    }

    [Fact]
    public void AFullHeroWrittenReadAndWrittenAgainGivesTheSameText()
    {
        using var scope = new CombatScope(seed: 4);
        var first = FullHero(scope).PackToJsonData(false);

        var hero = Read(first);
        // Equal text proves only that what is written survives; the checks below look at the hero
        // itself, for example 1234 in the mine + 9 held = 1243 gold.
        Assert.Equal(first, hero.PackToJsonData(false));
        Assert.Equal(2, hero.GetPetAmount());
        Assert.Equal(321, hero.GetHp());
        Assert.Equal(1243, hero.GetMoney());
        Assert.Equal(7u, hero.GetItemPackage().GetItemBySlot(0)!.GetCount());
        Assert.Equal(2, hero.GetPlayerSkill().GetSkillAmount() - 2); // two learnt, two taught by the pets
        Assert.True(hero.GetAttr().GetVal(eRoleAttr.eRAHpVal) > 0); // recomputed after reading
        Assert.Empty(scope.Game.Errors);
    }

    /// <summary>
    /// A record without login days counts as old: its slots from 50 on move up by 20, so 50 becomes
    /// 70 and 169 becomes 189, while 49 stays in place.
    /// </summary>
    [Theory]
    [InlineData(49, 49)]
    [InlineData(50, 70)]
    [InlineData(169, 189)]
    [InlineData(170, -1)] // past the last slot: skipped
    public void ARecordWithoutLoginDaysMovesTheOldStorageBehindTheGrownBag(int saved, int expected)
    {
        using var scope = new CombatScope();
        var record = Parse(new Player().PackToJsonData(false));
        record.Remove("_uLoginDays");
        record.Remove("_uLoginDaysRewardDays");
        record.Remove("_uContinueLoginDays");
        record.Remove("_uContinueLoginDaysRewardStep");
        record.Remove("_uIAPInMap");
        // A leftover time that must come back as 0, while the login days start at 1.
        record["_uLoginDaysRewardLastGetTime"] = 5;
        // Replaces the whole package with one item, so the filled slot found later can only be
        // this one.
        record["itempackage"] = new JsonObject { ["slot" + saved] = new JsonObject { ["id"] = 401001, ["Cnt"] = 3 } };

        var hero = Read(record.ToJsonString());
        var filled = Enumerable.Range(0, ItemPackage.AllSlots).Where(i => !hero.GetItemPackage().GetItemBySlot((uint)i)!.IsEmpty()).ToArray();
        Assert.Equal(expected < 0 ? Array.Empty<int>() : new[] { expected }, filled);
        Assert.Equal((1u, 0u), (hero._uLoginDays, hero._uLoginDaysRewardLastGetTime));
    }

    [Fact]
    public void GatesAndDefaultsOfOlderRecords()
    {
        using var scope = new CombatScope();
        var record = Parse(new Player().PackToJsonData(false));
        foreach (var key in new[] { "NAME", "FACE", "WLEV", "_uFBLoginReward", "_idServer", "_nPetFoods", "PETCNT" })
        {
            record.Remove(key);
        }

        // This value is ignored: without the members removed above it is read as 0.
        record["_uIAPGem"] = 500;
        var hero = Read(record.ToJsonString());
        Assert.Equal(IPlayer.DefaultName, hero.GetName());
        Assert.Equal(0u, hero._uIAPGem);
        Assert.Equal(1u, hero._idServer);
        Assert.Equal(0, hero.GetPetAmount());

        // "WLEV" gates the other wing members: without them the record stops there.
        var wings = Parse(new Player().PackToJsonData(false));
        // With "WLEV" present "WSTARS" is required, so its absence makes Create answer false,
        // unlike the loss of "WLEV" itself above.
        wings.Remove("WSTARS");
        Assert.False(new Player().Create(wings.ToJsonString()));
    }

    [Fact]
    public void AFailingMemberEndsTheReadingKeepsWhatWasReadAndIsReported()
    {
        using var scope = new CombatScope();
        var record = Parse(new Player { _nGem = 12, _sName = "Kept" }.PackToJsonData(false));
        // The name and the gems are read before this member, so they survive, and _uExp keeps its
        // default of 0.
        record["_uExp"] = "not a number";

        var hero = Read(record.ToJsonString(), expectWhole: false);
        Assert.Equal(("Kept", 12, 0u), (hero.GetName(), hero.GetGem(), hero._uExp));
    }

    [Fact]
    public void AnotherPlayersBadProfileLosesOnlyItsBadPartsAndNeverThrows()
    {
        using var scope = new CombatScope();
        var hero = new Player();
        hero.OnGetPet(1000000);
        var record = Parse(hero.PackToJsonData(true));
        var pet = record["PET0"]!.AsObject();
        // No pet row has this id, and the drop costs only that pet: the read still answers true.
        pet["ID"] = 4242;
        record["PETCNT"] = 1;
        var read = new Player();
        Assert.True(read.UnpackFromJsonData(record.ToJsonString(), true));
        Assert.Equal(0, read.GetPetAmount()); // a pet without a row is dropped

        // This equip entry makes the read answer false without throwing; cut-off text and a root
        // that is not an object end the same way.
        record["EQ_9"] = new JsonObject { ["id"] = 111001, ["Cnt"] = 1, ["StrLev"] = 1, ["DT"] = 99 };
        Assert.False(new Player().UnpackFromJsonData(record.ToJsonString(), true));
        Assert.False(new Player().Create("{\"LEV\":"));
        Assert.False(new Player().Create("[]"));
    }

    /// <summary>Each case: run-log entries the record holds, the count it names, and the entries read.</summary>
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(12, 12, 10)]
    [InlineData(10, 100000, 10)]
    public void TheRunLogReadsNoMoreThanItsTenEntriesWhateverItsCountSays(int held, int named, int read)
    {
        using var scope = new CombatScope();
        var hero = new Player();
        for (int i = 0; i < held; i++)
        {
            hero.GetCurrentGameResult().OnAddExp(i + 1);
            // Added straight to the list, as AddGameResultLog keeps only ten and a 12-entry record
            // could not be made through it.
            hero._arrGameResultLog.Add(hero.GetCurrentGameResult().Clone());
        }

        var record = Parse(hero.PackToJsonData(false));
        // The named count is set apart from the entries held: 100000 over 10 entries must read 10,
        // not run on.
        record["gamelog"]!["nGameResultLogCnt"] = named;

        var back = Read(record.ToJsonString());
        Assert.Equal(read, back._arrGameResultLog.Count);
        // The first entries are the ones kept, in order: of 12, the last two are dropped.
        Assert.Equal(hero._arrGameResultLog.Take(read).Select(r => r.GetExp()), back._arrGameResultLog.Select(r => r.GetExp()));
    }
}
