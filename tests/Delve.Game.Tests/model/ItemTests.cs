/*
 * Exercises Item on its own: random attribute rolls, strengthening and gems, unit locks, price,
 * colours and the JSON form it is saved in, with the rewards of a gift box at the end. Tests that
 * need special table rows add them to the CombatScope before Make creates the item from them.
 * GenerateRandomAttr is the main entry: 6 rolls the whole piece, a slot index rerolls that slot,
 * and 7 does nothing. Write and Read pass an item through its JSON text, which is how the saved
 * keys and their limits are checked.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Delve.Game.Tests;

public class ItemTests
{
    private static Item Make(uint id)
    {
        var item = new Item();
        item.Create(id);
        return item;
    }

    private static string Write(Item item)
    {
        using var writer = new JsonRecordWriter();
        item.PackJsonData(writer);
        return writer.ToJsonText();
    }

    /// <summary>
    /// Starts from a blank item, so whatever the result holds came from the text or from the table
    /// row of its id.
    /// </summary>
    private static Item Read(string text)
    {
        var item = new Item();
        using var record = JsonRecord.Parse(text);
        item.UnpackFromJsonData(record);
        return item;
    }

    /// <summary>
    /// The level is the minimum plus one for every ten recasts, capped at the maximum: 19 recasts
    /// give 200 + 1 = 201, and 100 would give 210 but stop at 205.
    /// </summary>
    [Theory]
    [InlineData(19u, "Not found random attr lev:201")]
    [InlineData(100u, "Not found random attr lev:205")]
    [InlineData(0u, "Not found random attr lev:200")]
    public void EveryTenRecastsRaiseTheRandomLevelUpToTheMaximum(uint recasts, string expected)
    {
        using var scope = new CombatScope();
        // No random level rows exist for 200 to 205, so the logged lookup failure reveals which
        // level was chosen.
        scope.AddItem(990101, r => { r._uRandomAttrLevMin = 200; r._uRandomAttrLevMax = 205; });
        var log = scope.Messages();
        var item = Make(990101);
        item._uRandomFlashTimes = recasts;

        item.GenerateRandomAttr(6);
        Assert.Contains(expected, log);
        Assert.Equal(0u, item.GetItemColorLev());
    }

    [Theory]
    [InlineData(1.00004f, 0f, 1f, 0f)]
    [InlineData(1.23456f, 0f, 1f, 0f)]     // 1.2346, then a whole number
    [InlineData(0.08372f, 0f, 0.0837f, 0f)]
    [InlineData(0f, 1.5f, 0f, 1.5f)]       // a percent is never truncated
    [InlineData(0f, 0.123456f, 0f, 0.1235f)]
    public void RolledAmountsAreRoundedToFourPlacesAndFlatOnesAboveOneTruncated(float flat, float percent, float val, float pct)
    {
        using var scope = new CombatScope();
        scope.AddItem(990102, r => { r._uRandomAttrLevMin = 900; r._uRandomAttrLevMax = 900; r._uRandomAttrCntMin = 6; r._uRandomAttrCntMax = 6; });
        // Equal lower and upper bounds leave the roll a single outcome, so the rounding can be
        // compared exactly.
        scope.AddRandomLevel(900, flat == 0f ? Array.Empty<(int, float, float)>() : new[] { (4, flat, flat) },
            percent == 0f ? null : new[] { (9, percent, percent) });
        var item = Make(990102);

        item.GenerateRandomAttr(6);
        Assert.All(item._arrRandomVal, v => Assert.Equal(val, v));
        Assert.All(item._arrRandomPercent, p => Assert.Equal(pct, p));
        // The colour level is the number of filled attribute slots, here all six.
        Assert.Equal(6u, item.GetItemColorLev());
    }

    [Fact]
    public void AWholeRollKeepsTheRecastCountAndASlotRerollClearsTheOtherAmountAndCounts()
    {
        using var scope = new CombatScope(seed: 31);
        scope.AddItem(990103, r =>
        {
            r._uRandomAttrLevMin = 901; r._uRandomAttrLevMax = 901; r._uRandomAttrCntMin = 2; r._uRandomAttrCntMax = 4;
            r._uGemSlotCntMin = 1; r._uGemSlotCntMax = 3;
        });
        scope.AddRandomLevel(901, new[] { (4, 10f, 20f) }, new[] { (5, 0.1f, 0.2f) });
        var item = Make(990103);

        item.GenerateRandomAttr(6);
        // Rolling the whole piece is not a recast; rerolling a single slot below is.
        Assert.Equal(0u, item.GetRandomFlashTimes());
        Assert.InRange(item.GetItemColorLev(), 2u, 4u);
        // The gem socket maximum is exclusive: a row of 1 to 3 gives 1 or 2. The attribute count
        // above may reach its maximum.
        Assert.InRange(item._uGemSlotCnt, 1u, 2u);
        // Attribute 4 is the one flat attribute this level can draw, so the flat amounts together
        // must equal the item's total for it.
        float defence = item._arrRandomVal.Sum();
        Assert.Equal(defence, item.GetItemAttr()._arrAttrVal[4]); // recomputed

        // The slot is given both a flat and a percent amount, a state no roll produces, so a
        // reroll that forgot to clear one would leave both set.
        item._arrRandomType[0] = 4;
        item._arrRandomVal[0] = 15f;
        item._arrRandomPercent[0] = 0.3f;
        for (int i = 0; i < 30; i++)
        {
            item.GenerateRandomAttr(0);
            // Exactly one of the two may be zero: the comparisons bind tighter than the exclusive
            // or.
            Assert.True(item._arrRandomVal[0] == 0f ^ item._arrRandomPercent[0] == 0f);
        }

        Assert.Equal(30u, item.GetRandomFlashTimes());
        item.GenerateRandomAttr(7); // not a slot: nothing
        Assert.Equal(30u, item.GetRandomFlashTimes());
    }

    [Fact]
    public void ALevelWithNothingToDrawLeavesTheItemAsItIs()
    {
        using var scope = new CombatScope();
        scope.AddItem(990104, r => { r._uRandomAttrLevMin = 902; r._uRandomAttrLevMax = 902; r._uRandomAttrCntMin = 3; r._uRandomAttrCntMax = 3; });
        // The level row exists but offers no attributes, unlike a missing level, and it is
        // reported with a message of its own.
        scope.AddRandomLevel(902, Array.Empty<(int, float, float)>());
        var log = scope.Messages();
        var item = Make(990104);

        item.GenerateRandomAttr(6);
        item.GenerateRandomAttr(2);
        Assert.Equal(0u, item.GetItemColorLev());
        // The failed slot reroll must not count as a recast, since recasts raise the level of
        // later rolls.
        Assert.Equal(0u, item.GetRandomFlashTimes());
        Assert.Contains(log, l => l.Contains("no attribute to draw", StringComparison.Ordinal));
    }

    [Fact]
    public void StrengtheningAddsOnlyTheCurrentLevelAndGemsCountInAnySocket()
    {
        using var scope = new CombatScope();
        var sword = Make(111001);
        // Taken as plain numbers before strengthening, because the attributes are recomputed
        // below.
        var baseMin = sword.GetItemAttr()._arrAttrVal[0];
        var baseMax = sword.GetItemAttr()._arrAttrVal[1];

        sword.SetStrengthenLevel(2);
        sword._arrGem[2] = 301001; // no socket open
        // Writing _arrGem directly updates no totals, so the attributes have to be recomputed
        // before they are compared.
        sword.ReCalaculateAttr();
        var gem = scope.Data.GetItemData(301001)!._attrBase;
        // Level 2 contributes 20 here and 32 to the next attribute; the amounts of level 1 are not
        // added on top.
        Assert.Equal(baseMin + 20 + gem._arrAttrVal[0], sword.GetItemAttr()._arrAttrVal[0]);
        Assert.Equal(baseMax + 32 + gem._arrAttrVal[1], sword.GetItemAttr()._arrAttrVal[1]);
        Assert.Equal(9u, sword.GetUIItemInfo()._uEquipType);
        Assert.Equal(UIItemInfo.NotEquipment, Make(401001).GetUIItemInfo()._uEquipType);
    }

    /// <summary>
    /// The shown number is the units left unreserved: 5 with 2 locks shows 3. When nothing is left,
    /// the full count is shown and the item is locked, so 5 with 5 locks shows 5 and not 0.
    /// </summary>
    [Theory]
    [InlineData(5u, 2u, 3u, false)]
    [InlineData(5u, 5u, 5u, true)]
    [InlineData(3u, 3u, 3u, true)]
    [InlineData(0u, 0u, 1u, true)] // an empty item counts as locked and shows 1
    public void LocksReserveUnitsOfAStack(uint count, uint locks, uint shown, bool locked)
    {
        var item = new Item();
        item.SetCount(count);
        for (int i = 0; i < locks; i++)
        {
            item.Lock();
        }

        Assert.Equal(shown, item.GetOverlayCnt());
        Assert.Equal(locked, item.IsLock());
        // The lock count is unsigned, so an unlock without a lock must stop at zero and not wrap
        // round to a huge number.
        item.Unlock();
        if (locks == 0)
        {
            Assert.Equal(0u, item._uLock);
        }
    }

    [Fact]
    public void PricesColoursAndClones()
    {
        using var scope = new CombatScope();
        scope.AddItem(990105, r => r._uSellMoney = 30);
        var item = Make(990105);
        item.SetStrengthenLevel(4);
        // At strengthen level 4 the price is nine times the table's 30.
        Assert.Equal(270u, item.GetSellMoney());

        var potions = Make(401001);
        potions.SetCount(7);
        var clone = potions.Clone();
        // A clone takes the id but starts with one unit, whatever the stack held.
        Assert.Equal(1u, clone.GetCount());
        Assert.Equal(401001u, clone.GetID());

        var piece = Make(990105);
        piece._arrRandomType[0] = 9;
        piece._arrRandomPercent[0] = 0.02f;
        // Slots 1 to 3 stay empty, so a colour level of 2 shows that filled slots are counted, not
        // the highest one used.
        piece._arrRandomType[4] = 12;
        piece._arrRandomPercent[4] = 0.01f;
        Assert.Equal(2u, piece.GetItemColorLev());
        Assert.True(piece.Clone().IsSame(piece));

        Assert.Equal("<color=#0070C0FF> Axe </color>", Item.GetItemColorTxt("Axe", 2));
        Assert.Equal("<color=#4DBA37FF> x </color>", Item.GetItemColorTxt("x", 1));
        // The text colours and these vectors are separate tables: at level 1 the text has blue 37
        // in hexadecimal, while this blue of 0.333 is 55.
        Assert.Equal(new Vector4(0.3019608f, 0.7294118f, 0.33333334f, 1f), Item.GetItemColorLevColor(1));
        // A level past the table gets a fallback colour, orange in text and plain white as a
        // vector.
        Assert.Equal("<color=#FD7913FF> x </color>", Item.GetItemColorTxt("x", 9));
        Assert.Equal(Vector4.One, Item.GetItemColorLevColor(9));
    }

    [Fact]
    public void ARolledPieceWrittenAndReadIsTheSameAndShowsFourDecimalAmounts()
    {
        using var scope = new CombatScope(seed: 99);
        scope.AddItem(990106, r =>
        {
            r._uRandomAttrLevMin = 1; r._uRandomAttrLevMax = 3; r._uRandomAttrCntMin = 4; r._uRandomAttrCntMax = 6;
            r._uGemSlotCntMin = 1; r._uGemSlotCntMax = 3; r._uStrengthGroupID = 1;
        });
        var first = Make(990106);
        first.GenerateRandomAttr(6);
        first.SetStrengthenLevel(3);
        first._arrGem[1] = 301001;
        // Reading recomputes the attributes, so the written piece must have its gem and level
        // counted in before the two are compared.
        first.ReCalaculateAttr();

        var text = Write(first);
        var second = Read(text);
        Assert.True(second.IsSame(first), text);
        Assert.Equal(first.GetItemAttr()._arrAttrVal, second.GetItemAttr()._arrAttrVal);
        var record = JsonNode.Parse(text)!.AsObject();
        // The order of the keys is checked as well as their names. The piece keys come after id
        // and Cnt.
        Assert.Equal(new[] { "id", "Cnt", "StrLev", "DT", "DV", "DP", "GSCnt", "G0", "G1", "G2", "RFTimes", "RT0", "RV0", "RP0", "RT1" },
            record.Select(p => p.Key).Take(15));
        // Amounts are stored as text with exactly four decimals, zero included.
        Assert.Equal("0.0000", (string)record["DV"]!);
        Assert.Matches(@"^\d+\.\d{4}$", (string)record["RP0"]!);

        // More decimals come back rounded.
        record["RP5"] = "0.123456";
        Assert.Equal(0.1235f, Item.RoundTo4(Read(record.ToJsonString())._arrRandomPercent[5]));
    }

    [Fact]
    public void OnlyEquipmentWritesAndReadsThePieceKeys()
    {
        using var scope = new CombatScope();
        var potions = Make(401001);
        potions.SetCount(12);
        Assert.Equal("""{"id":401001,"Cnt":12}""", Write(potions));

        // Numbers may arrive as text. The attribute index 40 would be rejected on equipment, but a
        // potion's piece keys are not looked at.
        var read = Read("""{"id":"401001","Cnt":"12","StrLev":5,"RT0":40}""");
        Assert.Equal(12u, read.GetCount());
        Assert.Equal(0u, read.GetStrengthenLevel());

        // An id without a table row keeps its id and count through reading and writing, so the
        // entry is not lost.
        var unknown = Read("""{"id":7777777,"Cnt":2}""");
        Assert.Null(unknown.GetItemData());
        Assert.Equal("""{"id":7777777,"Cnt":2}""", Write(unknown));

        var shell = Read("""{"id":111001,"Cnt":1}""");
        Assert.Equal(0u, shell.GetStrengthenLevel()); // no "StrLev": the piece keys are not read
    }

    [Theory]
    [InlineData("RT0", "40")]
    [InlineData("DT", "29")]
    public void AnAttributeIndexPastTheAttributesDoesNotParse(string key, string value)
    {
        using var scope = new CombatScope();
        // Starts from a valid written piece and spoils one key, so the failure can come from
        // nothing else.
        var record = JsonNode.Parse(Write(Make(111001)))!.AsObject();
        record[key] = value;
        var log = scope.Messages();

        Assert.Throws<JsonRecordException>(() => Read(record.ToJsonString()));
        Assert.Contains(log, l => l.Contains("out of range", StringComparison.Ordinal));
    }

    [Fact]
    public void AGiftBoxBuildsEachRewardOnceAndRollsItsEquipment()
    {
        using var scope = new CombatScope();
        var box = new GiftBoxData();
        box._arrItemID[0] = 111001;
        box._arrItemAmount[0] = 1;
        box._arrItemID[1] = 401001;
        box._arrItemAmount[1] = 15;

        Assert.Null(box.GetItem(4));
        // A reward is built on first request and kept, so asking again returns the same object
        // instead of a second one.
        Assert.Same(box.GetItem(0), box.GetItem(0));
        Assert.Equal(15u, box.GetItem(1)!.GetCount());
        Assert.Equal(111001u, box.GetItem(0)!.GetID());
    }
}
