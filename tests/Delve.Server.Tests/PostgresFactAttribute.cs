namespace Delve.Server.Tests;

/// <summary>A test that needs PostgreSQL; skipped, saying why, when no PostgreSQL server is named.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabase.PostgresServer == null)
        {
            Skip = TestDatabase.NoPostgres;
        }
    }
}
