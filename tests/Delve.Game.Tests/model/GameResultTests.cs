/*
 * Checks the tally of one run: counters for kills, chests and runes, the list of items found, and
 * the JSON record made from them. Counting needs no game, but the item test opens a CombatScope
 * because its items are created from table ids.
 */
namespace Delve.Game.Tests;

public class GameResultTests
{
    [Fact]
    public void KillsChestsAndRunesCountByTheirTables()
    {
        var result = new GameResult();
        // Seven kills fill five counters once each, so two of these ids are not counted. The same
        // holds for three of the eight chests and for rune 20006.
        foreach (int kill in new[] { 80, 81, 82, 83, 84, 85, 86 })
        {
            result.OnKill(kill);
        }

        foreach (int chest in new[] { 1, 2, 3, 4, 5, 6, 7, 8 })
        {
            result.OnOpenChest(chest);
        }

        result.OnGetRune(20003);
        result.OnGetRune(20006);
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, result._arrMonsterTypeAmount);
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, result._arrChestTypeAmount);
        Assert.Equal(new[] { 0, 0, 1, 0, 0 }, result._arrRuneTypeAmount);
    }

    [Fact]
    public void StackingItemsShareAnEntryAndTheRecordKeepsItsKeyOrder()
    {
        using var scope = new CombatScope();
        var result = new GameResult();
        var potion = new Item();
        potion.Create(401001);
        // The stack holds 4, yet each call adds one, so three calls give 3. Swords do not stack
        // and get an entry each.
        potion.SetCount(4);
        var sword = new Item();
        sword.Create(111001);
        for (int i = 0; i < 3; i++)
        {
            result.OnAddItem(potion);
        }

        result.OnAddItem(sword);
        result.OnAddItem(sword);
        Assert.Equal(new[] { (401001u, 3u), (111001u, 1u), (111001u, 1u) }, result._arrItem.Select(i => (i.GetID(), i.GetCount())));

        using var writer = new JsonRecordWriter();
        // Comparing the text pins the key order, with monster, chest and rune counters interleaved
        // by index.
        new GameResult().PackJsonData(writer);
        Assert.StartsWith(
            "{\"_strDate\":\"\",\"_nExp\":0,\"_nLevel\":0,\"_nGold\":0,\"_itemCnt\":0,\"MONSTER0\":0,\"CHEST0\":0,\"RUNE0\":0,\"MONSTER1\":0,",
            writer.ToJsonText());
    }
}
