using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Delve.Server;

/// <summary>
/// An open database connection with its prepared commands, lent to one request at a time and
/// kept for the next: no connection set-up or statement preparation per request.
/// </summary>
internal sealed class StoreSession : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
    private readonly ConcurrentBag<StoreSession>? _pool;

    public StoreSession(string connectionString, ConcurrentBag<StoreSession>? pool)
    {
        _pool = pool;
        Connection = new SqliteConnection(connectionString);
        Connection.Open();
        Execute("PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;");
    }

    public SqliteConnection Connection { get; }

    /// <summary>The connection string of a database file, made when missing.</summary>
    public static string ConnectionStringOf(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = Path.GetFullPath(path),
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    /// <summary>The prepared command of a statement with these parameters; the session owns it.</summary>
    public SqliteCommand Command(SqliteTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            _commands.Add(sql, command);
        }

        command.Transaction = tx;
        command.Parameters.Clear();
        foreach (var (name, value) in args)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command;
    }

    public int Execute(string sql, SqliteTransaction? tx = null, params (string, object)[] args) => Command(tx, sql, args).ExecuteNonQuery();

    public object? Scalar(string sql, SqliteTransaction? tx = null, params (string, object)[] args)
    {
        var value = Command(tx, sql, args).ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>Back to the pool for the next request; a session outside any pool closes.</summary>
    public void Dispose()
    {
        if (_pool != null)
        {
            _pool.Add(this);
            return;
        }

        Close();
    }

    public void Close()
    {
        foreach (var command in _commands.Values)
        {
            command.Dispose();
        }

        _commands.Clear();
        Connection.Dispose();
    }
}
