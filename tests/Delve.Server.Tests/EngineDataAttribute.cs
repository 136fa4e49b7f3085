using System.Reflection;
using Xunit.Sdk;

namespace Delve.Server.Tests;

/// <summary>
/// One theory row per database engine; the PostgreSQL row is skipped, saying why, when no
/// PostgreSQL server is named (test.sh names one wherever it can run PostgreSQL).
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class EngineDataAttribute : DataAttribute
{
    public EngineDataAttribute(string engine)
    {
        Engine = engine;
        if (engine == TestDatabase.Postgres && TestDatabase.PostgresServer == null)
        {
            Skip = TestDatabase.NoPostgres;
        }
    }

    public string Engine { get; }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => new[] { new object[] { Engine } };
}
