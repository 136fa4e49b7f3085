using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Delve.Server;

/// <summary>
/// The server's data: players, world messages, backups, referrals and arena offers, on SQLite
/// (embedded) or PostgreSQL. Device ids and backup codes are kept only as HMAC-SHA256 under a
/// secret made once per database. All SQL is parameterised. The rules several writers could
/// break (one player per device, unique arena ranks, one referral per player) are held by
/// constraints, upserts and row locks, so several server processes may share one PostgreSQL.
/// </summary>
public sealed class PlayerStore : IDisposable
{
    public const int SchemaVersion = SqliteEngine.SchemaVersion;

    private const int WriteAttempts = 5;

    private const string Columns =
        "id, name, face, pfkey, level, power, eml, pvprank, unlaw, refnum, rewardflag, comgem, data, last_msg, last_login";

    private readonly StoreEngine _engine;
    private readonly ServerSettings _limits;
    private readonly byte[] _secret;
    private readonly ConcurrentBag<StoreSession> _sessions = new();
    private readonly SemaphoreSlim _slots;
    private readonly Lock _rankLock = new();
    private RankSnapshot _ranks = RankSnapshot.Empty;
    private Task? _rankRefresh;

    private PlayerStore(StoreEngine engine, ServerSettings limits, long now, int maxSessions)
    {
        _engine = engine;
        _limits = limits;
        Sessions = Math.Clamp(maxSessions, 1, engine.MaxConnections);
        _slots = new SemaphoreSlim(Sessions);
        using (var db = Connect())
        {
            (_secret, WorldCreateTime) = engine.Prepare(db, now);
        }

        RefreshRanks(now);
    }

    /// <summary>When the world was made, in seconds since 1970; part of the world address.</summary>
    public long WorldCreateTime { get; }

    /// <summary>Database connections open at once at most: the engine's, or fewer when the caller asked.</summary>
    public int Sessions { get; }

    /// <summary>Opens the SQLite database file, making it and its schema when needed.</summary>
    public static PlayerStore Open(string path, long now, ServerSettings? limits = null, int maxSessions = int.MaxValue) =>
        Open(new SqliteEngine(path), now, limits, maxSessions);

    /// <summary>Opens a PostgreSQL database by its connection string, making the schema when needed.</summary>
    public static PlayerStore OpenPostgres(string connectionString, long now, ServerSettings? limits = null, int maxSessions = int.MaxValue) =>
        Open(new PostgresEngine(connectionString), now, limits, maxSessions);

    /// <summary>Closes the connections kept for requests.</summary>
    public void Dispose()
    {
        Task? refresh;
        lock (_rankLock)
        {
            refresh = _rankRefresh;
        }

        refresh?.Wait();
        while (_sessions.TryTake(out var session))
        {
            session.Close();
        }

        _engine.Dispose();
    }

    /// <summary>The keyed hash a device id, backup code or GM key is kept and compared as.</summary>
    public byte[] Mac(string text) => HMACSHA256.HashData(_secret, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// A game login in one transaction: the player of a device id (made when the id is new), its
    /// profile stored, and the newest world messages, after which its read mark moves past them.
    /// The fight-value and depth ranks come from the last rank snapshot, which a login renews in
    /// the background once it is older than the settings allow.
    /// </summary>
    public LoginResult Login(string uuid, string name, long face, string pfkey, long level, long power, long eml, string data, string stats, long now, int messages)
    {
        var mac = Mac(uuid);
        var (player, isNew, recent) = Write((db, tx) =>
        {
            // Looked up first: PostgreSQL spends an id on every insert that meets a conflict, and new ids become new ranks.
            const string Find = "SELECT id FROM players WHERE uuid_mac = @u;";
            var found = db.Scalar(Find, tx, ("@u", mac));
            var made = found == null
                ? db.Scalar("INSERT INTO players(uuid_mac, created) VALUES (@u, @t) ON CONFLICT (uuid_mac) DO NOTHING RETURNING id;", tx, ("@u", mac), ("@t", now))
                : null;
            long id = (long)(found ?? made ?? db.Scalar(Find, tx, ("@u", mac)))!;
            var recent = new List<string>();
            long newest = 0;
            using (var reader = db.Command(tx, "SELECT id, msg FROM (SELECT id, msg FROM messages ORDER BY id DESC LIMIT @n) AS newest ORDER BY id;", ("@n", messages)).ExecuteReader())
            {
                while (reader.Read())
                {
                    newest = reader.GetInt64(0);
                    recent.Add(reader.GetString(1));
                }
            }

            // Indexed columns are written only when they change, which spares their index pages;
            // the last update hands the row back.
            db.Execute(
                "UPDATE players SET pfkey = @p, power = @w, eml = @e, pvprank = CASE WHEN pvprank = 0 THEN id ELSE pvprank END "
                + "WHERE id = @i AND (pfkey <> @p OR power <> @w OR eml <> @e OR pvprank = 0);",
                tx,
                ("@p", pfkey), ("@w", power), ("@e", eml), ("@i", id));
            var player = ReadRows(
                db,
                tx,
                "UPDATE players SET name = @n, face = @f, level = @l, data = @d, stats = @s, last_login = @t, last_msg = " + _engine.Greatest + "(last_msg, @m) WHERE id = @i RETURNING " + Columns + ";",
                ("@n", name), ("@f", face), ("@l", level), ("@d", data), ("@s", stats), ("@t", now), ("@m", newest), ("@i", id)).Single();
            return (player, made != null, (IReadOnlyList<string>)recent);
        });
        var ranks = RanksAt(now);
        return new LoginResult(player, isNew, ranks.PowerRank(player.Power), ranks.MapLevelRank(player.ExploreMaxLevel), recent);
    }

    /// <summary>The player of a device id, or null.</summary>
    public PlayerRow? FindByUuid(string uuid)
    {
        using var db = Connect();
        return ReadOne(db, null, "uuid_mac = @u", false, ("@u", Mac(uuid)));
    }

    public PlayerRow? FindById(long id)
    {
        using var db = Connect();
        return ReadOne(db, null, "id = @i", false, ("@i", id));
    }

    /// <summary>The player of a device id when it is the given player id, else null.</summary>
    public PlayerRow? FindOwned(string uuid, long playerId)
    {
        var player = FindByUuid(uuid);
        return player != null && player.Id == playerId ? player : null;
    }

    /// <summary>
    /// A heartbeat in one transaction: null unless the device id owns the player id; else the
    /// player, with its statistics stored and the world messages since its last ones taken. The
    /// level and fight value others are shown go with the profile text they describe: they are
    /// stored only from a heartbeat that carries one (null keeps all three).
    /// </summary>
    public (PlayerRow Player, IReadOnlyList<string> Messages)? Heartbeat(string uuid, long playerId, long level, long power, long eml, string? profile, string stats, int maxMessages)
    {
        var mac = Mac(uuid);
        return Write<(PlayerRow, IReadOnlyList<string>)?>((db, tx) =>
        {
            var player = ReadOne(db, tx, "uuid_mac = @u", true, ("@u", mac));
            if (player == null || player.Id != playerId)
            {
                return null;
            }

            var messages = new List<string>();
            long newest = player.LastMessage;
            if (player.Unlaw == 0)
            {
                using (var reader = db.Command(tx, "SELECT id, msg FROM messages WHERE id > @l ORDER BY id LIMIT @n;", ("@l", player.LastMessage), ("@n", maxMessages)).ExecuteReader())
                {
                    while (reader.Read())
                    {
                        newest = reader.GetInt64(0);
                        messages.Add(reader.GetString(1));
                    }
                }

                if (profile == null)
                {
                    level = player.Level;
                    power = player.Power;
                }

                db.Execute("UPDATE players SET level = @l, stats = @s, last_msg = @m WHERE id = @i;", tx, ("@l", level), ("@s", stats), ("@m", newest), ("@i", playerId));
                if (profile != null && profile != player.Data)
                {
                    db.Execute("UPDATE players SET data = @d WHERE id = @i;", tx, ("@d", profile), ("@i", playerId));
                }

                if (power != player.Power || eml != player.ExploreMaxLevel)
                {
                    db.Execute("UPDATE players SET power = @w, eml = @e WHERE id = @i;", tx, ("@w", power), ("@e", eml), ("@i", playerId));
                }
            }

            return (player, messages);
        });
    }

    /// <summary>
    /// Adds a world message unless the player sent as many as the settings allow within their
    /// window; the pool keeps only the newest messages the settings allow. False when refused.
    /// </summary>
    public bool AddMessage(long playerId, string msg, long now) => Write((db, tx) =>
    {
        LockPlayer(db, tx, playerId);
        var recent = (long)db.Scalar(
            "SELECT COUNT(*) FROM (SELECT 1 FROM messages WHERE player_id = @p AND time > @s LIMIT @n) AS recent;",
            tx,
            ("@p", playerId), ("@s", now - _limits.BroadcastWindowSeconds), ("@n", (long)_limits.BroadcastsPerWindow))!;
        if (recent >= _limits.BroadcastsPerWindow)
        {
            return false;
        }

        var id = (long)db.Scalar("INSERT INTO messages(time, player_id, msg) VALUES (@t, @p, @m) RETURNING id;", tx, ("@t", now), ("@p", playerId), ("@m", msg))!;
        db.Execute("DELETE FROM messages WHERE id <= @c;", tx, ("@c", id - Math.Max(1, _limits.MessagePoolSize)));
        return true;
    });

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
        return ReadMany(db, null, "1 = 1 ORDER BY " + order + " LIMIT @n OFFSET @o", ("@n", pageSize), ("@o", (long)page * pageSize));
    }

    /// <summary>
    /// The ranked players just above an arena rank, best first; a player with none above (the
    /// leader) gets the ones just below, nearest first. They become the player's offered targets,
    /// replacing those of its last list.
    /// </summary>
    public IReadOnlyList<PlayerRow> ArenaTargets(long rank, long selfId, int count) => Write((db, tx) =>
    {
        var targets = ReadMany(db, tx, "pvprank > 0 AND pvprank < @r AND id <> @s ORDER BY pvprank DESC LIMIT @n", ("@r", rank), ("@s", selfId), ("@n", count));
        if (targets.Count == 0)
        {
            targets = ReadMany(db, tx, "pvprank > @r AND id <> @s ORDER BY pvprank LIMIT @n", ("@r", Math.Max(rank, 0)), ("@s", selfId), ("@n", count));
        }

        db.Execute("DELETE FROM arena_offers WHERE player_id = @s;", tx, ("@s", selfId));
        foreach (var target in targets)
        {
            db.Execute("INSERT INTO arena_offers(player_id, target_id) VALUES (@s, @t) ON CONFLICT DO NOTHING;", tx, ("@s", selfId), ("@t", target.Id));
        }

        return (IReadOnlyList<PlayerRow>)targets;
    });

    /// <summary>
    /// An arena win against a target of the winner's last arena list, which uses that offer up:
    /// the winner takes the beaten player's rank when it is better, and the beaten player the
    /// winner's. Returns the winner's rank, or null when the target was not on offer.
    /// </summary>
    public long? ArenaWin(long winnerId, long targetId) => Write<long?>((db, tx) =>
    {
        // Both rows are locked in id order, so two wins over the same players cannot deadlock.
        var ranks = new Dictionary<long, long>();
        using (var reader = db.Command(tx, "SELECT id, pvprank FROM players WHERE id IN (@a, @b) ORDER BY id" + _engine.ForUpdate + ";", ("@a", winnerId), ("@b", targetId)).ExecuteReader())
        {
            while (reader.Read())
            {
                ranks[reader.GetInt64(0)] = reader.GetInt64(1);
            }
        }

        if (db.Execute("DELETE FROM arena_offers WHERE player_id = @p AND target_id = @t;", tx, ("@p", winnerId), ("@t", targetId)) == 0
            || !ranks.TryGetValue(winnerId, out var mine))
        {
            return null;
        }

        if (ranks.TryGetValue(targetId, out var theirs) && theirs > 0 && theirs < mine)
        {
            // Through 0 ("no rank"), as every rank above it is unique at every step.
            db.Execute("UPDATE players SET pvprank = 0 WHERE id = @i;", tx, ("@i", winnerId));
            db.Execute("UPDATE players SET pvprank = @r WHERE id = @i;", tx, ("@r", mine), ("@i", targetId));
            db.Execute("UPDATE players SET pvprank = @r WHERE id = @i;", tx, ("@r", theirs), ("@i", winnerId));
            mine = theirs;
        }

        return mine;
    });

    /// <summary>The players of each friend key, at most a few per key, the latest logged in first.</summary>
    public IReadOnlyList<PlayerRow> FindByPfKeys(IReadOnlyList<string> keys, int perKey)
    {
        var found = new List<PlayerRow>();
        using var db = Connect();
        foreach (var key in keys.Where(k => k.Length > 0).Distinct(StringComparer.Ordinal))
        {
            found.AddRange(ReadMany(db, null, "pfkey = @k ORDER BY last_login DESC, id LIMIT @n", ("@k", key), ("@n", perKey)));
        }

        return found;
    }

    /// <summary>
    /// Stores a backup under a new code and returns the code ("player id@random"); only the
    /// player's newest backups, as many as the settings allow, are kept.
    /// </summary>
    public string AddBackup(long playerId, string data, long now)
    {
        var code = playerId.ToString(CultureInfo.InvariantCulture) + "@" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        var mac = Mac(code);
        return Write((db, tx) =>
        {
            LockPlayer(db, tx, playerId);
            db.Execute("INSERT INTO backups(code_mac, player_id, data, time) VALUES (@c, @p, @d, @t);", tx, ("@c", mac), ("@p", playerId), ("@d", data), ("@t", now));
            db.Execute(
                "DELETE FROM backups WHERE player_id = @p AND code_mac NOT IN "
                + "(SELECT code_mac FROM backups WHERE player_id = @p ORDER BY time DESC, " + _engine.BackupOrder + " DESC LIMIT @n);",
                tx,
                ("@p", playerId), ("@n", (long)Math.Max(1, _limits.MaxBackupsPerPlayer)));
            return code;
        });
    }

    /// <summary>The record stored under a backup code, or null.</summary>
    public string? FindBackup(string code)
    {
        using var db = Connect();
        return db.Scalar("SELECT data FROM backups WHERE code_mac = @c;", null, ("@c", Mac(code))) as string;
    }

    /// <summary>The newest backup of a player, or null.</summary>
    public string? LatestBackup(long playerId)
    {
        using var db = Connect();
        return db.Scalar("SELECT data FROM backups WHERE player_id = @p ORDER BY time DESC, " + _engine.BackupOrder + " DESC LIMIT 1;", null, ("@p", playerId)) as string;
    }

    /// <summary>Records who referred a player, once; true when it was recorded now.</summary>
    public bool AddReferral(long playerId, long fromId, long now) => Write((db, tx) =>
    {
        if (db.Scalar("SELECT id FROM players WHERE id = @f;", tx, ("@f", fromId)) == null
            || db.Scalar("SELECT id FROM players WHERE id = @p;", tx, ("@p", playerId)) == null)
        {
            return false;
        }

        var added = db.Execute("INSERT INTO referrals(player_id, from_id, time) VALUES (@p, @f, @t) ON CONFLICT (player_id) DO NOTHING;", tx, ("@p", playerId), ("@f", fromId), ("@t", now)) == 1;
        if (added)
        {
            db.Execute("UPDATE players SET refnum = refnum + 1 WHERE id = @f;", tx, ("@f", fromId));
        }

        return added;
    });

    /// <summary>Holds an item for a player until its next reward-list request, and raises its reward flag.</summary>
    public bool AddRewardItem(long playerId, long idmix, long amount) => Write((db, tx) =>
    {
        if (db.Execute("UPDATE players SET rewardflag = 1 WHERE id = @p;", tx, ("@p", playerId)) != 1)
        {
            return false;
        }

        db.Execute("INSERT INTO reward_items(player_id, idmix, amount) VALUES (@p, @i, @a);", tx, ("@p", playerId), ("@i", idmix), ("@a", amount));
        return true;
    });

    /// <summary>
    /// The oldest items held for a player, at most a few, in the order they were added; they are
    /// handed out once, and the flag drops when none are left. The player's row is locked first,
    /// so two takes hand nothing out twice and an item held meanwhile keeps its flag.
    /// </summary>
    public IReadOnlyList<(long IdMix, long Amount)> TakeRewardItems(long playerId, int max) => Write((db, tx) =>
    {
        LockPlayer(db, tx, playerId);
        var items = new List<(long, long)>();
        long last = 0;
        using (var reader = db.Command(tx, "SELECT id, idmix, amount FROM reward_items WHERE player_id = @p ORDER BY id LIMIT @n;", ("@p", playerId), ("@n", max)).ExecuteReader())
        {
            while (reader.Read())
            {
                last = reader.GetInt64(0);
                items.Add((reader.GetInt64(1), reader.GetInt64(2)));
            }
        }

        db.Execute("DELETE FROM reward_items WHERE player_id = @p AND id <= @l;", tx, ("@p", playerId), ("@l", last));
        db.Execute("UPDATE players SET rewardflag = CASE WHEN EXISTS (SELECT 1 FROM reward_items WHERE player_id = @p) THEN 1 ELSE 0 END WHERE id = @p;", tx, ("@p", playerId));
        return (IReadOnlyList<(long, long)>)items;
    });

    /// <summary>Records a confirmed store transaction once; false when its id was recorded before.</summary>
    public bool AddPurchase(string transactionId, long playerId, string productId, long now) => Write((db, tx) =>
        db.Execute(
            "INSERT INTO purchases(transaction_id, player_id, product_id, time) VALUES (@x, @p, @r, @t) ON CONFLICT (transaction_id) DO NOTHING;",
            tx,
            ("@x", transactionId), ("@p", playerId), ("@r", productId), ("@t", now)) == 1);

    /// <summary>How many purchases of a player were confirmed.</summary>
    public long PurchaseCount(long playerId)
    {
        using var db = Connect();
        return (long)db.Scalar("SELECT COUNT(*) FROM purchases WHERE player_id = @p;", null, ("@p", playerId))!;
    }

    /// <summary>
    /// Stores the public profile a request carries for its player (the arena list and the arena win
    /// send it), so other players' views, the boards and duels show the hero as he is now. Each part
    /// left null keeps what is stored; the indexed columns are written only when they change.
    /// False when no such player is stored.
    /// </summary>
    public bool UpdateProfile(long playerId, PlayerProfile profile) => Write((db, tx) =>
    {
        var set = new List<string>();
        var args = new List<(string, object)> { ("@i", playerId) };
        void Add(string column, string name, object? value)
        {
            if (value != null)
            {
                set.Add(column + " = " + name);
                args.Add((name, value));
            }
        }

        Add("name", "@n", profile.Name);
        Add("face", "@f", profile.Face);
        Add("level", "@l", profile.Level);
        Add("data", "@d", profile.Data);
        int found = db.Execute("UPDATE players SET " + string.Join(", ", set.Append("id = id")) + " WHERE id = @i;", tx, args.ToArray());
        if (profile.Power is { } power)
        {
            db.Execute("UPDATE players SET power = @w WHERE id = @i AND power <> @w;", tx, ("@w", power), ("@i", playerId));
        }

        if (profile.PfKey is { } pfkey)
        {
            db.Execute("UPDATE players SET pfkey = @p WHERE id = @i AND pfkey <> @p;", tx, ("@p", pfkey), ("@i", playerId));
        }

        return found == 1;
    });

    public bool SetUnlaw(long playerId, long unlaw) =>
        Write((db, tx) => db.Execute("UPDATE players SET unlaw = @u WHERE id = @i;", tx, ("@u", unlaw), ("@i", playerId)) == 1);

    public bool AddComGem(long playerId, long gems) =>
        Write((db, tx) => db.Execute("UPDATE players SET comgem = comgem + @g WHERE id = @i;", tx, ("@g", gems), ("@i", playerId)) == 1);

    private static PlayerStore Open(StoreEngine engine, long now, ServerSettings? limits, int maxSessions)
    {
        try
        {
            return new PlayerStore(engine, limits ?? new ServerSettings(), now, maxSessions);
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    /// <summary>A kept session, or a new one while fewer than the engine's connections are open; else waits for one.</summary>
    private StoreSession Connect()
    {
        _slots.Wait();
        try
        {
            return _sessions.TryTake(out var session) ? session : new StoreSession(_engine.Connect(), _sessions, _slots);
        }
        catch
        {
            _slots.Release();
            throw;
        }
    }

    /// <summary>
    /// Runs one write transaction in the engine's write turn and commits it; a transaction the
    /// engine rolled back for a deadlock or a serialisation failure runs again.
    /// </summary>
    private T Write<T>(Func<StoreSession, DbTransaction, T> work)
    {
        for (int attempt = 1; ; attempt++)
        {
            using var turn = _engine.EnterWrite();
            using var db = Connect();
            try
            {
                using var tx = db.Connection.BeginTransaction();
                var result = work(db, tx);
                tx.Commit();
                return result;
            }
            catch (DbException ex) when (attempt < WriteAttempts && _engine.IsTransient(ex))
            {
            }
        }
    }

    /// <summary>Locks a player's row until the transaction ends, so its own writes take turns across processes.</summary>
    private void LockPlayer(StoreSession db, DbTransaction tx, long playerId) =>
        db.Execute("SELECT id FROM players WHERE id = @i" + _engine.ForUpdate + ";", tx, ("@i", playerId));

    /// <summary>The rank snapshot, renewed in the background when it is older than the settings allow.</summary>
    private RankSnapshot RanksAt(long now)
    {
        lock (_rankLock)
        {
            if (now - _ranks.TakenAt >= _limits.RankRefreshSeconds && (_rankRefresh == null || _rankRefresh.IsCompleted))
            {
                _rankRefresh = Task.Run(() => RefreshRanks(now));
            }

            return _ranks;
        }
    }

    /// <summary>Reads every fight value and deepest level, sorted by their indexes, outside any write.</summary>
    private void RefreshRanks(long now)
    {
        try
        {
            using var db = Connect();
            var snapshot = new RankSnapshot(Column(db, "power"), Column(db, "eml"), now);
            lock (_rankLock)
            {
                _ranks = snapshot;
            }
        }
        catch (Exception ex) when (ex is DbException or ObjectDisposedException or InvalidOperationException)
        {
            // The snapshot stays as it was; the next login past its age tries again.
        }
    }

    private static long[] Column(StoreSession db, string column)
    {
        var values = new List<long>();
        using var reader = db.Command(null, "SELECT " + column + " FROM players ORDER BY " + column + ";").ExecuteReader();
        while (reader.Read())
        {
            values.Add(reader.GetInt64(0));
        }

        return values.ToArray();
    }

    private PlayerRow? ReadOne(StoreSession db, DbTransaction? tx, string where, bool lockRow, params (string, object)[] args) =>
        ReadMany(db, tx, where + " LIMIT 1" + (lockRow ? _engine.ForUpdate : string.Empty), args).FirstOrDefault();

    private static List<PlayerRow> ReadMany(StoreSession db, DbTransaction? tx, string where, params (string, object)[] args) =>
        ReadRows(db, tx, "SELECT " + Columns + " FROM players WHERE " + where + ";", args);

    /// <summary>The players a statement gives back, their columns in the order of <see cref="Columns"/>.</summary>
    private static List<PlayerRow> ReadRows(StoreSession db, DbTransaction? tx, string sql, params (string, object)[] args)
    {
        using var reader = db.Command(tx, sql, args).ExecuteReader();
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
}
