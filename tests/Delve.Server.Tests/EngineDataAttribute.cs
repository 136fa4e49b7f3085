using System.Reflection;
using Xunit.Sdk;

namespace Delve.Server.Tests;

/// <summary>
/// One theory row per database engine; the PostgreSQL row is skipped, saying why, when no
/// PostgreSQL server is named (test.sh names one wherever it can run PostgreSQL). Values after
/// the engine follow it into the row.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class EngineDataAttribute : DataAttribute
{
    private readonly object[] _values;

    public EngineDataAttribute(string engine, params object[] values)
    {
        Engine = engine;
        _values = values;
        if (engine == TestDatabase.Postgres && TestDatabase.PostgresServer == null)
        {
            Skip = TestDatabase.NoPostgres;
        }
    }

    public string Engine { get; }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => new[] { _values.Prepend(Engine).ToArray() };
}
