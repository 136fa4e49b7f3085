using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;

namespace Delve.Server;

/// <summary>
/// An open database connection with its commands, lent to one request at a time and kept for
/// the next: no connection set-up or statement preparation per request. Parameters are named
/// "@name" in the SQL, which both engines read.
/// </summary>
internal sealed class StoreSession : IDisposable
{
    private readonly Dictionary<string, DbCommand> _commands = new(StringComparer.Ordinal);
    private readonly ConcurrentBag<StoreSession>? _pool;
    private readonly SemaphoreSlim? _slots;

    /// <summary>A session of a pool; disposing it gives it back and frees its slot among the sessions in use.</summary>
    public StoreSession(DbConnection connection, ConcurrentBag<StoreSession>? pool, SemaphoreSlim? slots = null)
    {
        _pool = pool;
        _slots = slots;
        Connection = connection;
    }

    public DbConnection Connection { get; }

    /// <summary>The command of a statement with these parameters; the session owns it.</summary>
    public DbCommand Command(DbTransaction? tx, string sql, params (string Name, object Value)[] args)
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
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    public int Execute(string sql, DbTransaction? tx = null, params (string, object)[] args) => Command(tx, sql, args).ExecuteNonQuery();

    public object? Scalar(string sql, DbTransaction? tx = null, params (string, object)[] args)
    {
        var value = Command(tx, sql, args).ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>Back to the pool for the next request; a session outside any pool, or whose connection broke, closes.</summary>
    public void Dispose()
    {
        if (_pool != null && Connection.State == ConnectionState.Open)
        {
            _pool.Add(this);
        }
        else
        {
            Close();
        }

        _slots?.Release();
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
