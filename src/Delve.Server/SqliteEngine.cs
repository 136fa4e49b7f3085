/*
 * Opens connections to a SQLite file, brings its schema up to date and supplies the SQL fragments
 * and write turns an engine has to provide. Prepare runs the upgrade steps the file still lacks
 * and returns the stored secret and creation time, so it has to come before queries that rely on
 * the tables. EnterWrite hands out turns on one lock shared by the whole instance, held until the
 * turn is disposed.
 */
using System.Data.Common;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Delve.Server;

/// <summary>
/// The embedded engine: one SQLite file in WAL mode, schema versioned by user_version. One
/// writer at a time in this process, so SQLite never answers "busy" (whose retry waits long)
/// between requests; readers go on beside it.
/// </summary>
internal sealed class SqliteEngine : StoreEngine
{
    /// <summary>
    /// The last upgrade step in Prepare. A new step needs this raised with it, or a file that has
    /// taken the step is refused at the next start.
    /// </summary>
    public const int SchemaVersion = 5;

    private readonly string _connectionString;
    private readonly string _path;
    private readonly Lock _writeLock = new();

    public SqliteEngine(string path)
    {
        _path = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(path),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string Greatest => "MAX";

    public override string ForUpdate => string.Empty;

    public override string BackupOrder => "rowid";

    public override int MaxConnections => 256;

    /// <summary>Files one connection keeps open: the database, its write-ahead log and its shared memory.</summary>
    public const int FilesPerConnection = 3;

    public override DbConnection Connect()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        // Both settings belong to a connection and not to the file, so each Connect sets them. The
        // timeout, in milliseconds, covers locks held by other processes, which the write lock
        // here cannot see.
        pragma.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    public override (byte[] Secret, long CreateTime) Prepare(StoreSession db, long now)
    {
        // WAL mode is stored in the file, so once is enough. SQLite cannot switch to it inside a
        // transaction, so it precedes the upgrades.
        db.Execute("PRAGMA journal_mode=WAL;");
        // A new file reports 0. The value is read once and not updated, so the tests below compare
        // with the starting version: a file at 3 runs steps 4 and 5, a new one all five in order.
        var version = (long)(db.Scalar("PRAGMA user_version;") ?? 0L);
        if (version > SchemaVersion)
        {
            throw new InvalidDataException($"{_path} has schema version {version}; this server knows up to {SchemaVersion}.");
        }

        // The secret and creation time are inserted in the transaction that creates the tables, so
        // no file reaches version 1 without them, and later starts read the same secret back.
        if (version < 1)
        {
            Upgrade(db, 1, """
                CREATE TABLE meta(key TEXT PRIMARY KEY, value BLOB NOT NULL);
                CREATE TABLE players(
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    uuid_mac BLOB NOT NULL UNIQUE,
                    name TEXT NOT NULL DEFAULT '',
                    face INTEGER NOT NULL DEFAULT 0,
                    pfkey TEXT NOT NULL DEFAULT '',
                    level INTEGER NOT NULL DEFAULT 1,
                    power INTEGER NOT NULL DEFAULT 0,
                    eml INTEGER NOT NULL DEFAULT 0,
                    pvprank INTEGER NOT NULL DEFAULT 0,
                    unlaw INTEGER NOT NULL DEFAULT 0,
                    refnum INTEGER NOT NULL DEFAULT 0,
                    rewardflag INTEGER NOT NULL DEFAULT 0,
                    comgem INTEGER NOT NULL DEFAULT 0,
                    data TEXT NOT NULL DEFAULT '',
                    stats TEXT NOT NULL DEFAULT '',
                    last_msg INTEGER NOT NULL DEFAULT 0,
                    created INTEGER NOT NULL,
                    last_login INTEGER NOT NULL DEFAULT 0);
                CREATE INDEX players_pfkey ON players(pfkey);
                CREATE TABLE messages(id INTEGER PRIMARY KEY AUTOINCREMENT, time INTEGER NOT NULL, player_id INTEGER NOT NULL, msg TEXT NOT NULL);
                CREATE TABLE backups(code_mac BLOB PRIMARY KEY, player_id INTEGER NOT NULL, data TEXT NOT NULL, time INTEGER NOT NULL);
                CREATE INDEX backups_player ON backups(player_id, time);
                CREATE TABLE referrals(player_id INTEGER PRIMARY KEY, from_id INTEGER NOT NULL, time INTEGER NOT NULL);
                INSERT INTO meta(key, value) VALUES ('secret', @s), ('createtime', @t);
                """,
                ("@s", RandomNumberGenerator.GetBytes(32)),
                ("@t", now));
        }

        if (version < 2)
        {
            Upgrade(db, 2, "CREATE INDEX players_power ON players(power); CREATE INDEX players_eml ON players(eml); CREATE INDEX players_pvprank ON players(pvprank);");
        }

        if (version < 3)
        {
            Upgrade(db, 3, """
                CREATE TABLE reward_items(id INTEGER PRIMARY KEY AUTOINCREMENT, player_id INTEGER NOT NULL, idmix INTEGER NOT NULL, amount INTEGER NOT NULL);
                CREATE INDEX reward_items_player ON reward_items(player_id, id);
                """);
        }

        // The old index goes first because the new one takes its name. Two players sharing a rank
        // above 0 would make the unique index fail and leave the file at version 3.
        if (version < 4)
        {
            // Arena ranks become unique by constraint; a rank of 0 is "none yet".
            Upgrade(db, 4, """
                DROP INDEX players_pvprank;
                CREATE UNIQUE INDEX players_pvprank ON players(pvprank) WHERE pvprank > 0;
                CREATE INDEX messages_player ON messages(player_id, time);
                CREATE TABLE arena_offers(player_id INTEGER NOT NULL, target_id INTEGER NOT NULL, PRIMARY KEY(player_id, target_id));
                """);
        }

        if (version < 5)
        {
            // The table may be there already: the purchase ledger once made it outside the versions.
            Upgrade(db, 5, """
                CREATE TABLE IF NOT EXISTS purchases(
                    transaction_id TEXT NOT NULL UNIQUE,
                    player_id INTEGER NOT NULL,
                    product_id TEXT NOT NULL,
                    time INTEGER NOT NULL);
                CREATE INDEX IF NOT EXISTS purchases_player ON purchases(player_id);
                """);
        }

        var secret = (byte[])db.Scalar("SELECT value FROM meta WHERE key = 'secret';")!;
        var created = Convert.ToInt64(db.Scalar("SELECT value FROM meta WHERE key = 'createtime';"), System.Globalization.CultureInfo.InvariantCulture);
        return (secret, created);
    }

    /// <summary>
    /// Blocks until the turn is free. The lock belongs to a thread, so the turn must be disposed on
    /// the thread that took it and not held across an await.
    /// </summary>
    public override IDisposable EnterWrite() => new WriteTurn(_writeLock);

    public override bool IsTransient(Exception error) => false;

    /// <summary>
    /// Runs a step and its version number in one transaction. If the SQL throws, disposing the
    /// uncommitted transaction rolls both back, and the next start tries the step again.
    /// </summary>
    private static void Upgrade(StoreSession db, int version, string sql, params (string, object)[] args)
    {
        using var tx = db.Connection.BeginTransaction();
        db.Execute(sql, tx, args);
        db.Execute("PRAGMA user_version = " + version.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";", tx);
        tx.Commit();
    }

    private sealed class WriteTurn : IDisposable
    {
        private readonly Lock _lock;

        public WriteTurn(Lock writeLock)
        {
            _lock = writeLock;
            _lock.Enter();
        }

        public void Dispose() => _lock.Exit();
    }
}
