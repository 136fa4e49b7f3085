/*
 * Checks that opening a database written with schema 3 upgrades it without losing data. A
 * hand-written script builds the old file, PlayerStore opens it, and the assertions then read back
 * the world time, players, held item and purchase before playing one arena win. The order matters:
 * the script must run before the store opens, and the arena targets are read before the win
 * changes the ranks.
 */
using Microsoft.Data.Sqlite;

namespace Delve.Server.Tests;

public class SchemaUpgradeTests
{
    /// <summary>A database file as the server before arena offers left it (schema 3, its purchases table made outside the versions), with two ranked players.</summary>
    private static void WriteSchemaThree(string path)
    {
        // Pooling is off so that disposing the connection really closes the file before the store
        // opens it.
        using var db = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = """
            CREATE TABLE meta(key TEXT PRIMARY KEY, value BLOB NOT NULL);
            CREATE TABLE players(
                id INTEGER PRIMARY KEY AUTOINCREMENT, uuid_mac BLOB NOT NULL UNIQUE, name TEXT NOT NULL DEFAULT '',
                face INTEGER NOT NULL DEFAULT 0, pfkey TEXT NOT NULL DEFAULT '', level INTEGER NOT NULL DEFAULT 1,
                power INTEGER NOT NULL DEFAULT 0, eml INTEGER NOT NULL DEFAULT 0, pvprank INTEGER NOT NULL DEFAULT 0,
                unlaw INTEGER NOT NULL DEFAULT 0, refnum INTEGER NOT NULL DEFAULT 0, rewardflag INTEGER NOT NULL DEFAULT 0,
                comgem INTEGER NOT NULL DEFAULT 0, data TEXT NOT NULL DEFAULT '', stats TEXT NOT NULL DEFAULT '',
                last_msg INTEGER NOT NULL DEFAULT 0, created INTEGER NOT NULL, last_login INTEGER NOT NULL DEFAULT 0);
            CREATE INDEX players_pfkey ON players(pfkey);
            CREATE TABLE messages(id INTEGER PRIMARY KEY AUTOINCREMENT, time INTEGER NOT NULL, player_id INTEGER NOT NULL, msg TEXT NOT NULL);
            CREATE TABLE backups(code_mac BLOB PRIMARY KEY, player_id INTEGER NOT NULL, data TEXT NOT NULL, time INTEGER NOT NULL);
            CREATE INDEX backups_player ON backups(player_id, time);
            CREATE TABLE referrals(player_id INTEGER PRIMARY KEY, from_id INTEGER NOT NULL, time INTEGER NOT NULL);
            CREATE INDEX players_power ON players(power); CREATE INDEX players_eml ON players(eml); CREATE INDEX players_pvprank ON players(pvprank);
            CREATE TABLE reward_items(id INTEGER PRIMARY KEY AUTOINCREMENT, player_id INTEGER NOT NULL, idmix INTEGER NOT NULL, amount INTEGER NOT NULL);
            CREATE INDEX reward_items_player ON reward_items(player_id, id);
            INSERT INTO meta(key, value) VALUES ('secret', x'0102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f20'), ('createtime', 1600000000);
            INSERT INTO players(uuid_mac, name, pvprank, data, created) VALUES (x'01', 'Ann', 1, '{"A":1}', 0), (x'02', 'Bob', 2, '{"B":2}', 0);
            INSERT INTO reward_items(player_id, idmix, amount) VALUES (1, 7, 3);
            CREATE TABLE purchases(transaction_id TEXT NOT NULL UNIQUE, player_id INTEGER NOT NULL, product_id TEXT NOT NULL, time INTEGER NOT NULL);
            INSERT INTO purchases VALUES ('sbx-1', 1, 'gems', 0);
            PRAGMA user_version = 3;
            """;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void AnOlderDatabaseKeepsItsWorldPlayersHeldItemsAndPurchasesAndGainsArenaOffers()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        // For SQLite, Create only picks a path, so this call is what makes the file.
        WriteSchemaThree(database.DatabasePath);

        // The time passed here differs from the stored createtime of 1600000000, so the world time
        // check below can only pass if the old value was kept.
        using var store = database.Open(1_700_000_000);
        var targets = store.ArenaTargets(2, 2, GameRequests.ArenaTargetCount);

        Assert.Equal(1_600_000_000, store.WorldCreateTime);
        Assert.Equal(("Ann", "{\"B\":2}"), (store.FindById(1)!.Name, store.FindById(2)!.Data));
        // The script's single held item for player 1, idmix 7 with amount 3, comes back as the
        // pair (7, 3).
        Assert.Equal(new[] { (7L, 3L) }, store.TakeRewardItems(1, 20));
        // The old purchase still counts for player 1, and its transaction id stays taken: adding
        // sbx-1 again returns false even for player 2.
        Assert.Equal((1L, false), (store.PurchaseCount(1), store.AddPurchase("sbx-1", 2, "gems", 1)));
        // Bob, at rank 2, is offered only Ann, who holds rank 1.
        Assert.Equal(1, Assert.Single(targets).Id);
        // Bob's win over Ann gives him rank 1, so the board that follows lists ids 2 and then 1.
        Assert.Equal(1, store.ArenaWin(2, 1));
        Assert.Equal(new long[] { 2, 1 }, store.Board(3, 0, 20).Select(p => p.Id));
    }
}
