using System.Reflection;
using Xunit.Sdk;

namespace Haltrun.Collector.Tests;

/// <summary>One theory row per store kind; the PostgreSQL row is skipped where no server is given.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class StoreDataAttribute : DataAttribute
{
    private readonly string kind;

    public StoreDataAttribute(string kind)
    {
        this.kind = kind;
        if (kind == "postgresql" && Needs.Postgres is null)
            Skip = "no PostgreSQL: set HALTRUN_TEST_POSTGRES to a connection string (.ci/run starts one)";
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[kind]];
}
