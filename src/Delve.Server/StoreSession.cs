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

    public StoreSession(DbConnection connection, ConcurrentBag<StoreSession>? pool)
    {
        _pool = pool;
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
