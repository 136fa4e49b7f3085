using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Delve.Server;

/// <summary>
/// The server's SQLite database: players, world messages, backups and referrals. Device ids
/// and backup codes are kept only as HMAC-SHA256 under a secret made for each database.
/// All SQL is parameterised; the schema is versioned by user_version.
/// </summary>
public sealed class PlayerStore
{
    public const int SchemaVersion = 1;

    private const string Columns =
        "id, name, face, pfkey, level, power, eml, pvprank, unlaw, refnum, rewardflag, comgem, data, last_msg, last_login";

    private readonly string _connectionString;
    private readonly byte[] _secret;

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
        using var db = new SqliteConnection(connectionString);
        db.Open();
        Execute(db, "PRAGMA journal_mode=WAL;");
        var version = (long)(Scalar(db, "PRAGMA user_version;") ?? 0L);
        if (version > SchemaVersion)
        {
            throw new InvalidDataException($"{path} has schema version {version}; this server knows up to {SchemaVersion}.");
        }

        if (version < 1)
        {
            using var tx = db.BeginTransaction();
            Execute(db, """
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
            Execute(db, "INSERT INTO meta(key, value) VALUES ('secret', $v);", tx, ("$v", RandomNumberGenerator.GetBytes(32)));
            Execute(db, "INSERT INTO meta(key, value) VALUES ('createtime', $v);", tx, ("$v", now));
            Execute(db, "PRAGMA user_version = 1;", tx);
            tx.Commit();
        }

        var secret = (byte[])Scalar(db, "SELECT value FROM meta WHERE key = 'secret';")!;
        var created = Convert.ToInt64(Scalar(db, "SELECT value FROM meta WHERE key = 'createtime';"), System.Globalization.CultureInfo.InvariantCulture);
        return new PlayerStore(connectionString, secret, created);
    }

    /// <summary>The keyed hash a device id, backup code or GM key is kept and compared as.</summary>
    public byte[] Mac(string text) => HMACSHA256.HashData(_secret, Encoding.UTF8.GetBytes(text));

    /// <summary>The player of a device id, made when the id is new; true for a new one.</summary>
    public (PlayerRow Player, bool IsNew) Login(string uuid, string name, long face, string pfkey, long level, long power, long eml, string data, string stats, long now)
    {
        using var db = Connect();
        using var tx = db.BeginTransaction();
        var mac = Mac(uuid);
        bool isNew = Scalar(db, "SELECT id FROM players WHERE uuid_mac = $u;", tx, ("$u", mac)) == null;
        if (isNew)
        {
            Execute(db, "INSERT INTO players(uuid_mac, created) VALUES ($u, $t);", tx, ("$u", mac), ("$t", now));
            Execute(db, "UPDATE players SET pvprank = id WHERE uuid_mac = $u;", tx, ("$u", mac));
        }

        Execute(
            db,
            "UPDATE players SET name = $n, face = $f, pfkey = $p, level = $l, power = $w, eml = $e, data = $d, stats = $s, last_login = $t WHERE uuid_mac = $u;",
            tx,
            ("$n", name), ("$f", face), ("$p", pfkey), ("$l", level), ("$w", power), ("$e", eml), ("$d", data), ("$s", stats), ("$t", now), ("$u", mac));
        var player = ReadOne(db, tx, "uuid_mac = $u", ("$u", mac))!;
        tx.Commit();
        return (player, isNew);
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

    /// <summary>A heartbeat: the statistics stored, the world messages since the player's last ones taken.</summary>
    public IReadOnlyList<string> Heartbeat(long playerId, long level, long power, long eml, string stats, int maxMessages)
    {
        using var db = Connect();
        using var tx = db.BeginTransaction();
        var last = (long)(Scalar(db, "SELECT last_msg FROM players WHERE id = $i;", tx, ("$i", playerId)) ?? 0L);
        var messages = new List<string>();
        long newest = last;
        using (var read = Command(db, tx, "SELECT id, msg FROM messages WHERE id > $l ORDER BY id LIMIT $n;", ("$l", last), ("$n", maxMessages)))
        using (var reader = read.ExecuteReader())
        {
            while (reader.Read())
            {
                newest = reader.GetInt64(0);
                messages.Add(reader.GetString(1));
            }
        }

        Execute(
            db,
            "UPDATE players SET level = $l, power = $w, eml = $e, stats = $s, last_msg = $m WHERE id = $i;",
            tx,
            ("$l", level), ("$w", power), ("$e", eml), ("$s", stats), ("$m", newest), ("$i", playerId));
        tx.Commit();
        return messages;
    }

    /// <summary>The newest world messages, oldest first; the player's read mark moves past them.</summary>
    public IReadOnlyList<string> RecentMessages(long playerId, int count)
    {
        using var db = Connect();
        var messages = new List<string>();
        long newest = 0;
        using (var read = Command(db, null, "SELECT id, msg FROM (SELECT id, msg FROM messages ORDER BY id DESC LIMIT $n) ORDER BY id;", ("$n", count)))
        using (var reader = read.ExecuteReader())
        {
            while (reader.Read())
            {
                newest = reader.GetInt64(0);
                messages.Add(reader.GetString(1));
            }
        }

        Execute(db, "UPDATE players SET last_msg = MAX(last_msg, $m) WHERE id = $i;", null, ("$m", newest), ("$i", playerId));
        return messages;
    }

    public void AddMessage(long playerId, string msg, long now)
    {
        using var db = Connect();
        Execute(db, "INSERT INTO messages(time, player_id, msg) VALUES ($t, $p, $m);", null, ("$t", now), ("$p", playerId), ("$m", msg));
    }

    /// <summary>1 + the players with a higher value of the column (power or eml).</summary>
    public long RankOf(PlayerRow player, bool byPower)
    {
        using var db = Connect();
        var sql = byPower
            ? "SELECT COUNT(*) FROM players WHERE power > $v;"
            : "SELECT COUNT(*) FROM players WHERE eml > $v;";
        return 1 + (long)Scalar(db, sql, null, ("$v", byPower ? player.Power : player.ExploreMaxLevel))!;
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
        using var db = Connect();
        using var tx = db.BeginTransaction();
        var mine = (long)(Scalar(db, "SELECT pvprank FROM players WHERE id = $i;", tx, ("$i", winnerId)) ?? 0L);
        var theirs = Scalar(db, "SELECT pvprank FROM players WHERE id = $i;", tx, ("$i", targetId));
        if (theirs is long target && target < mine)
        {
            Execute(db, "UPDATE players SET pvprank = $r WHERE id = $i;", tx, ("$r", mine), ("$i", targetId));
            Execute(db, "UPDATE players SET pvprank = $r WHERE id = $i;", tx, ("$r", target), ("$i", winnerId));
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
        using var db = Connect();
        Execute(db, "INSERT INTO backups(code_mac, player_id, data, time) VALUES ($c, $p, $d, $t);", null, ("$c", Mac(code)), ("$p", playerId), ("$d", data), ("$t", now));
        return code;
    }

    /// <summary>The record stored under a backup code, or null.</summary>
    public string? FindBackup(string code)
    {
        using var db = Connect();
        return Scalar(db, "SELECT data FROM backups WHERE code_mac = $c;", null, ("$c", Mac(code))) as string;
    }

    /// <summary>The newest backup of a player, or null.</summary>
    public string? LatestBackup(long playerId)
    {
        using var db = Connect();
        return Scalar(db, "SELECT data FROM backups WHERE player_id = $p ORDER BY time DESC, rowid DESC LIMIT 1;", null, ("$p", playerId)) as string;
    }

    /// <summary>Records who referred a player, once; true when it was recorded now.</summary>
    public bool AddReferral(long playerId, long fromId, long now)
    {
        using var db = Connect();
        using var tx = db.BeginTransaction();
        if (Scalar(db, "SELECT id FROM players WHERE id = $f;", tx, ("$f", fromId)) == null
            || Scalar(db, "SELECT id FROM players WHERE id = $p;", tx, ("$p", playerId)) == null)
        {
            return false;
        }

        var added = Execute(db, "INSERT OR IGNORE INTO referrals(player_id, from_id, time) VALUES ($p, $f, $t);", tx, ("$p", playerId), ("$f", fromId), ("$t", now)) == 1;
        if (added)
        {
            Execute(db, "UPDATE players SET refnum = refnum + 1 WHERE id = $f;", tx, ("$f", fromId));
        }

        tx.Commit();
        return added;
    }

    public bool SetUnlaw(long playerId, long unlaw)
    {
        using var db = Connect();
        return Execute(db, "UPDATE players SET unlaw = $u WHERE id = $i;", null, ("$u", unlaw), ("$i", playerId)) == 1;
    }

    public bool AddComGem(long playerId, long gems)
    {
        using var db = Connect();
        return Execute(db, "UPDATE players SET comgem = comgem + $g WHERE id = $i;", null, ("$g", gems), ("$i", playerId)) == 1;
    }

    private SqliteConnection Connect()
    {
        var db = new SqliteConnection(_connectionString);
        db.Open();
        Execute(db, "PRAGMA synchronous=NORMAL;");
        return db;
    }

    private static PlayerRow? ReadOne(SqliteConnection db, SqliteTransaction? tx, string where, params (string, object)[] args) =>
        ReadMany(db, tx, where + " LIMIT 1", args).FirstOrDefault();

    private static List<PlayerRow> ReadMany(SqliteConnection db, SqliteTransaction? tx, string where, params (string, object)[] args)
    {
        using var command = Command(db, tx, "SELECT " + Columns + " FROM players WHERE " + where + ";", args);
        using var reader = command.ExecuteReader();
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

    private static SqliteCommand Command(SqliteConnection db, SqliteTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var command = db.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        foreach (var (name, value) in args)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command;
    }

    private static int Execute(SqliteConnection db, string sql, SqliteTransaction? tx = null, params (string, object)[] args)
    {
        using var command = Command(db, tx, sql, args);
        return command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection db, string sql, SqliteTransaction? tx = null, params (string, object)[] args)
    {
        using var command = Command(db, tx, sql, args);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }
}
