using Npgsql;

namespace Delve.Server.Tests;

/// <summary>
/// A throwaway database for one test: a temporary SQLite file, or a schema of its own in the
/// PostgreSQL that DELVE_POSTGRES names (test.sh starts one).
/// </summary>
internal sealed class TestDatabase : IDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>Why a PostgreSQL test is skipped.</summary>
    public const string NoPostgres = "no PostgreSQL: set DELVE_POSTGRES to a connection string, or run ./test.sh, which starts one";

    private TestDatabase(string engine, string path, string? connectionString, string? schema)
    {
        Engine = engine;
        DatabasePath = path;
        ConnectionString = connectionString;
        Schema = schema;
    }

    /// <summary>The PostgreSQL to test against, or null when there is none.</summary>
    public static string? PostgresServer =>
        Environment.GetEnvironmentVariable("DELVE_POSTGRES") is { Length: > 0 } value ? value : null;

    public string Engine { get; }

    /// <summary>The SQLite file; empty on PostgreSQL.</summary>
    public string DatabasePath { get; }

    /// <summary>The PostgreSQL connection string, its search path on this test's schema; null on SQLite.</summary>
    public string? ConnectionString { get; }

    private string? Schema { get; }

    public static TestDatabase Create(string engine)
    {
        if (engine == Sqlite)
        {
            return new TestDatabase(engine, Path.Combine(Path.GetTempPath(), "delve-server-" + Guid.NewGuid().ToString("N") + ".db"), null, null);
        }

        var server = PostgresServer ?? throw new InvalidOperationException("DELVE_POSTGRES names no PostgreSQL server.");
        var schema = "test_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(server))
        {
            connection.Open();
            using var command = new NpgsqlCommand("CREATE SCHEMA " + schema + ";", connection);
            command.ExecuteNonQuery();
        }

        var builder = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema };
        return new TestDatabase(engine, string.Empty, builder.ConnectionString, schema);
    }

    public PlayerStore Open(long now, ServerSettings? limits = null) =>
        ConnectionString != null ? PlayerStore.OpenPostgres(ConnectionString, now, limits) : PlayerStore.Open(DatabasePath, now, limits);

    public void Dispose()
    {
        if (Schema != null)
        {
            using var connection = new NpgsqlConnection(PostgresServer);
            connection.Open();
            using var command = new NpgsqlCommand("DROP SCHEMA " + Schema + " CASCADE;", connection);
            command.ExecuteNonQuery();
            return;
        }

        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var suffix in new[] { string.Empty, "-wal", "-shm" })
        {
            File.Delete(DatabasePath + suffix);
        }
    }
}
