using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Delve.Server;

/// <summary>
/// The server's SQLite database: players, world messages, backups and referrals. Device ids
/// and backup codes are kept only as HMAC-SHA256 under a secret made for each database.
/// All SQL is parameterised; the schema is versioned by user_version.
/// </summary>
public sealed class PlayerStore : IDisposable
{
    public const int SchemaVersion = 3;

    private const string Columns =
        "id, name, face, pfkey, level, power, eml, pvprank, unlaw, refnum, rewardflag, comgem, data, last_msg, last_login";

    private readonly string _connectionString;
    private readonly byte[] _secret;
    private readonly ConcurrentBag<StoreSession> _sessions = new();
    private readonly object _writeLock = new();

    private PlayerStore(string connectionString, byte[] secret, long worldCreateTime)
    {
        _connectionString = connectionString;
        _secret = secret;
        WorldCreateTime = worldCreateTime;
    }

    /// <summary>When the world was made, in seconds since 1970; part of the world address.</summary>
    public long WorldCreateTime { get; }

    /// <summary>Opens the database file, making it and its schema when needed.</summary>
    public static PlayerStore Open(string path, long now)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(path),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var db = new StoreSession(connectionString, null);
        db.Execute("PRAGMA journal_mode=WAL;");
        var version = (long)(db.Scalar("PRAGMA user_version;") ?? 0L);
        if (version > SchemaVersion)
        {
            throw new InvalidDataException($"{path} has schema version {version}; this server knows up to {SchemaVersion}.");
        }

        if (version < 1)
        {
            using var tx = db.Connection.BeginTransaction();
            db.Execute("""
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
                """, tx);
            db.Execute("INSERT INTO meta(key, value) VALUES ('secret', $v);", tx, ("$v", RandomNumberGenerator.GetBytes(32)));
            db.Execute("INSERT INTO meta(key, value) VALUES ('createtime', $v);", tx, ("$v", now));
            db.Execute("PRAGMA user_version = 1;", tx);
            tx.Commit();
        }

        if (version < 2)
        {
            using var tx = db.Connection.BeginTransaction();
            db.Execute("CREATE INDEX players_power ON players(power); CREATE INDEX players_eml ON players(eml); CREATE INDEX players_pvprank ON players(pvprank);", tx);
            db.Execute("PRAGMA user_version = 2;", tx);
            tx.Commit();
        }

        if (version < 3)
        {
            using var tx = db.Connection.BeginTransaction();
            db.Execute("CREATE TABLE reward_items(id INTEGER PRIMARY KEY AUTOINCREMENT, player_id INTEGER NOT NULL, idmix INTEGER NOT NULL, amount INTEGER NOT NULL);", tx);
            db.Execute("CREATE INDEX reward_items_player ON reward_items(player_id, id);", tx);
            db.Execute("PRAGMA user_version = 3;", tx);
            tx.Commit();
        }

        var secret = (byte[])db.Scalar("SELECT value FROM meta WHERE key = 'secret';")!;
        var created = Convert.ToInt64(db.Scalar("SELECT value FROM meta WHERE key = 'createtime';"), System.Globalization.CultureInfo.InvariantCulture);
        return new PlayerStore(connectionString, secret, created);
    }

    /// <summary>Closes the connections kept for requests.</summary>
    public void Dispose()
    {
        while (_sessions.TryTake(out var session))
        {
            session.Close();
        }
    }

    /// <summary>The keyed hash a device id, backup code or GM key is kept and compared as.</summary>
    public byte[] Mac(string text) => HMACSHA256.HashData(_secret, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// A game login in one transaction: the player of a device id (made when the id is new), its
    /// profile stored, its fight-value and depth ranks, and the newest world messages, after which
    /// its read mark moves past them.
    /// </summary>
    public LoginResult Login(string uuid, string name, long face, string pfkey, long level, long power, long eml, string data, string stats, long now, int messages)
    {
        using var db = ConnectForWrite();
        using var tx = db.Connection.BeginTransaction();
        var mac = Mac(uuid);
        var found = db.Scalar("SELECT id FROM players WHERE uuid_mac = $u;", tx, ("$u", mac));
        bool isNew = found == null;
        long id = isNew
            ? (long)db.Scalar("INSERT INTO players(uuid_mac, created) VALUES ($u, $t) RETURNING id;", tx, ("$u", mac), ("$t", now))!
            : (long)found!;
        var recent = new List<string>();
        long newest = 0;
        using (var reader = db.Command(tx, "SELECT id, msg FROM (SELECT id, msg FROM messages ORDER BY id DESC LIMIT $n) ORDER BY id;", ("$n", messages)).ExecuteReader())
        {
            while (reader.Read())
            {
                newest = reader.GetInt64(0);
                recent.Add(reader.GetString(1));
            }
        }

        // Indexed columns are written only when they change, which spares their index pages.
        db.Execute(
            "UPDATE players SET name = $n, face = $f, level = $l, data = $d, stats = $s, last_login = $t, last_msg = MAX(last_msg, $m) WHERE id = $i;",
            tx,
            ("$n", name), ("$f", face), ("$l", level), ("$d", data), ("$s", stats), ("$t", now), ("$m", newest), ("$i", id));
        db.Execute(
            "UPDATE players SET pfkey = $p, power = $w, eml = $e, pvprank = CASE WHEN pvprank = 0 THEN id ELSE pvprank END "
            + "WHERE id = $i AND (pfkey <> $p OR power <> $w OR eml <> $e OR pvprank = 0);",
            tx,
            ("$p", pfkey), ("$w", power), ("$e", eml), ("$i", id));
        var player = ReadOne(db, tx, "id = $i", ("$i", id))!;
        long powerRank = 1 + (long)db.Scalar("SELECT COUNT(*) FROM players WHERE power > $v;", tx, ("$v", player.Power))!;
        long mapRank = 1 + (long)db.Scalar("SELECT COUNT(*) FROM players WHERE eml > $v;", tx, ("$v", player.ExploreMaxLevel))!;
        tx.Commit();
        return new LoginResult(player, isNew, powerRank, mapRank, recent);
    }

    /// <summary>The player of a device id, or null.</summary>
    public PlayerRow? FindByUuid(string uuid)
    {
        using var db = Connect();
        return ReadOne(db, null, "uuid_mac = $u", ("$u", Mac(uuid)));
    }

    public PlayerRow? FindById(long id)
    {
        using var db = Connect();
        return ReadOne(db, null, "id = $i", ("$i", id));
    }

    /// <summary>The player of a device id when it is the given player id, else null.</summary>
    public PlayerRow? FindOwned(string uuid, long playerId)
    {
        var player = FindByUuid(uuid);
        return player != null && player.Id == playerId ? player : null;
    }

    /// <summary>
    /// A heartbeat in one transaction: null unless the device id owns the player id; else the
    /// player, with its statistics stored and the world messages since its last ones taken.
    /// </summary>
    public (PlayerRow Player, IReadOnlyList<string> Messages)? Heartbeat(string uuid, long playerId, long level, long power, long eml, string stats, int maxMessages)
    {
        using var db = ConnectForWrite();
        using var tx = db.Connection.BeginTransaction();
        var player = ReadOne(db, tx, "uuid_mac = $u", ("$u", Mac(uuid)));
        if (player == null || player.Id != playerId)
        {
            return null;
        }

        var messages = new List<string>();
        long newest = player.LastMessage;
        if (player.Unlaw == 0)
        {
            using (var reader = db.Command(tx, "SELECT id, msg FROM messages WHERE id > $l ORDER BY id LIMIT $n;", ("$l", player.LastMessage), ("$n", maxMessages)).ExecuteReader())
            {
                while (reader.Read())
                {
                    newest = reader.GetInt64(0);
                    messages.Add(reader.GetString(1));
                }
            }

            db.Execute(
                "UPDATE players SET level = $l, stats = $s, last_msg = $m WHERE id = $i;",
                tx,
                ("$l", level), ("$s", stats), ("$m", newest), ("$i", playerId));
            if (power != player.Power || eml != player.ExploreMaxLevel)
            {
                db.Execute("UPDATE players SET power = $w, eml = $e WHERE id = $i;", tx, ("$w", power), ("$e", eml), ("$i", playerId));
            }
        }

        tx.Commit();
        return (player, messages);
    }

    public void AddMessage(long playerId, string msg, long now)
    {
        using var db = ConnectForWrite();
        db.Execute("INSERT INTO messages(time, player_id, msg) VALUES ($t, $p, $m);", null, ("$t", now), ("$p", playerId), ("$m", msg));
    }

    /// <summary>One page of a board: 1 fight value, 2 deepest level, 3 arena rank.</summary>
    public IReadOnlyList<PlayerRow> Board(int type, int page, int pageSize)
    {
        var order = type switch
        {
            1 => "power DESC, id",
            2 => "eml DESC, id",
            _ => "pvprank, id",
        };
        using var db = Connect();
        return ReadMany(db, null, "1 = 1 ORDER BY " + order + " LIMIT $n OFFSET $o", ("$n", pageSize), ("$o", (long)page * pageSize));
    }

    /// <summary>The players just above an arena rank, best first.</summary>
    public IReadOnlyList<PlayerRow> ArenaTargets(long rank, long selfId, int count)
    {
        using var db = Connect();
        return ReadMany(db, null, "pvprank < $r AND id <> $s ORDER BY pvprank DESC LIMIT $n", ("$r", rank), ("$s", selfId), ("$n", count));
    }

    /// <summary>An arena win: the winner takes the beaten player's rank when it is better; returns the winner's rank.</summary>
    public long ArenaWin(long winnerId, long targetId)
    {
        using var db = ConnectForWrite();
        using var tx = db.Connection.BeginTransaction();
        var mine = (long)(db.Scalar("SELECT pvprank FROM players WHERE id = $i;", tx, ("$i", winnerId)) ?? 0L);
        var theirs = db.Scalar("SELECT pvprank FROM players WHERE id = $i;", tx, ("$i", targetId));
        if (theirs is long target && target < mine)
        {
            db.Execute("UPDATE players SET pvprank = $r WHERE id = $i;", tx, ("$r", mine), ("$i", targetId));
            db.Execute("UPDATE players SET pvprank = $r WHERE id = $i;", tx, ("$r", target), ("$i", winnerId));
            mine = target;
        }

        tx.Commit();
        return mine;
    }

    public IReadOnlyList<PlayerRow> FindByPfKeys(IReadOnlyList<string> keys)
    {
        var found = new List<PlayerRow>();
        using var db = Connect();
        foreach (var key in keys.Where(k => k.Length > 0).Distinct(StringComparer.Ordinal))
        {
            found.AddRange(ReadMany(db, null, "pfkey = $k", ("$k", key)));
        }

        return found;
    }

    /// <summary>Stores a backup under a new code and returns the code ("player id@random").</summary>
    public string AddBackup(long playerId, string data, long now)
    {
        var code = playerId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "@" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        using var db = ConnectForWrite();
        db.Execute("INSERT INTO backups(code_mac, player_id, data, time) VALUES ($c, $p, $d, $t);", null, ("$c", Mac(code)), ("$p", playerId), ("$d", data), ("$t", now));
        return code;
    }

    /// <summary>The record stored under a backup code, or null.</summary>
    public string? FindBackup(string code)
    {
        using var db = Connect();
        return db.Scalar("SELECT data FROM backups WHERE code_mac = $c;", null, ("$c", Mac(code))) as string;
    }

    /// <summary>The newest backup of a player, or null.</summary>
    public string? LatestBackup(long playerId)
    {
        using var db = Connect();
        return db.Scalar("SELECT data FROM backups WHERE player_id = $p ORDER BY time DESC, rowid DESC LIMIT 1;", null, ("$p", playerId)) as string;
    }

    /// <summary>Records who referred a player, once; true when it was recorded now.</summary>
    public bool AddReferral(long playerId, long fromId, long now)
    {
        using var db = ConnectForWrite();
        using var tx = db.Connection.BeginTransaction();
        if (db.Scalar("SELECT id FROM players WHERE id = $f;", tx, ("$f", fromId)) == null
            || db.Scalar("SELECT id FROM players WHERE id = $p;", tx, ("$p", playerId)) == null)
        {
            return false;
        }

        var added = db.Execute("INSERT OR IGNORE INTO referrals(player_id, from_id, time) VALUES ($p, $f, $t);", tx, ("$p", playerId), ("$f", fromId), ("$t", now)) == 1;
        if (added)
        {
            db.Execute("UPDATE players SET refnum = refnum + 1 WHERE id = $f;", tx, ("$f", fromId));
        }

        tx.Commit();
        return added;
    }

    /// <summary>Holds an item for a player until its next reward-list request, and raises its reward flag.</summary>
    public bool AddRewardItem(long playerId, long idmix, long amount)
    {
        using var db = ConnectForWrite();
        using var tx = db.Connection.BeginTransaction();
        if (db.Execute("UPDATE players SET rewardflag = 1 WHERE id = $p;", tx, ("$p", playerId)) != 1)
        {
            return false;
        }

        db.Execute("INSERT INTO reward_items(player_id, idmix, amount) VALUES ($p, $i, $a);", tx, ("$p", playerId), ("$i", idmix), ("$a", amount));
        tx.Commit();
        return true;
    }

    /// <summary>The items held for a player, in the order they were added; they are handed out once and the flag drops.</summary>
    public IReadOnlyList<(long IdMix, long Amount)> TakeRewardItems(long playerId)
    {
        using var db = ConnectForWrite();
        using var tx = db.Connection.BeginTransaction();
        var items = new List<(long, long)>();
        using (var reader = db.Command(tx, "SELECT idmix, amount FROM reward_items WHERE player_id = $p ORDER BY id;", ("$p", playerId)).ExecuteReader())
        {
            while (reader.Read())
            {
                items.Add((reader.GetInt64(0), reader.GetInt64(1)));
            }
        }

        db.Execute("DELETE FROM reward_items WHERE player_id = $p;", tx, ("$p", playerId));
        db.Execute("UPDATE players SET rewardflag = 0 WHERE id = $p;", tx, ("$p", playerId));
        tx.Commit();
        return items;
    }

    public bool SetUnlaw(long playerId, long unlaw)
    {
        using var db = ConnectForWrite();
        return db.Execute("UPDATE players SET unlaw = $u WHERE id = $i;", null, ("$u", unlaw), ("$i", playerId)) == 1;
    }

    public bool AddComGem(long playerId, long gems)
    {
        using var db = ConnectForWrite();
        return db.Execute("UPDATE players SET comgem = comgem + $g WHERE id = $i;", null, ("$g", gems), ("$i", playerId)) == 1;
    }

    private StoreSession Connect() => _sessions.TryTake(out var session) ? session : new StoreSession(_connectionString, _sessions);

    /// <summary>
    /// A session for a write: one writer at a time in this process, so SQLite never answers
    /// "busy" (whose retry waits long) between requests; readers go on beside it.
    /// </summary>
    private WriteLease ConnectForWrite()
    {
        Monitor.Enter(_writeLock);
        return new WriteLease(Connect(), _writeLock);
    }

    private static PlayerRow? ReadOne(StoreSession db, SqliteTransaction? tx, string where, params (string, object)[] args) =>
        ReadMany(db, tx, where + " LIMIT 1", args).FirstOrDefault();

    private static List<PlayerRow> ReadMany(StoreSession db, SqliteTransaction? tx, string where, params (string, object)[] args)
    {
        using var reader = db.Command(tx, "SELECT " + Columns + " FROM players WHERE " + where + ";", args).ExecuteReader();
        var rows = new List<PlayerRow>();
        while (reader.Read())
        {
            rows.Add(new PlayerRow(
                reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3), reader.GetInt64(4),
                reader.GetInt64(5), reader.GetInt64(6), reader.GetInt64(7), reader.GetInt64(8), reader.GetInt64(9),
                reader.GetInt64(10), reader.GetInt64(11), reader.GetString(12), reader.GetInt64(13), reader.GetInt64(14)));
        }

        return rows;
    }

    /// <summary>A session held under the write lock; disposing gives both back.</summary>
    private sealed class WriteLease(StoreSession session, object writeLock) : IDisposable
    {
        public SqliteConnection Connection => session.Connection;

        public SqliteCommand Command(SqliteTransaction? tx, string sql, params (string Name, object Value)[] args) => session.Command(tx, sql, args);

        public int Execute(string sql, SqliteTransaction? tx = null, params (string, object)[] args) => session.Execute(sql, tx, args);

        public object? Scalar(string sql, SqliteTransaction? tx = null, params (string, object)[] args) => session.Scalar(sql, tx, args);

        public static implicit operator StoreSession(WriteLease lease) => lease.Session;

        private StoreSession Session => session;

        public void Dispose()
        {
            session.Dispose();
            Monitor.Exit(writeLock);
        }
    }
}
