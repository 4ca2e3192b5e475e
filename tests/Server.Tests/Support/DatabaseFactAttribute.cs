using Xunit.Abstractions;
using Xunit.Sdk;

namespace Velmarsh.Server.Tests.Support;

/// <summary>The two storage back ends a test runs against.</summary>
public static class Databases
{
    public const string Sqlite = "SQLite";
    public const string Postgres = "PostgreSQL";
}

/// <summary>
/// A test that runs once on SQLite and once on PostgreSQL; its one parameter is the database
/// name. Without the PostgreSQL binaries the PostgreSQL run is reported as skipped, with the reason.
/// </summary>
[XunitTestCaseDiscoverer("Velmarsh.Server.Tests.Support.DatabaseFactDiscoverer", "Velmarsh.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class DatabaseFactAttribute : FactAttribute;

public sealed class DatabaseFactDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
    {
        var display = options.MethodDisplayOrDefault();
        var displayOptions = options.MethodDisplayOptionsOrDefault();
        yield return new XunitTestCase(diagnostics, display, displayOptions, method, new object[] { Databases.Sqlite });
        if (PostgresCluster.Available)
            yield return new XunitTestCase(diagnostics, display, displayOptions, method, new object[] { Databases.Postgres });
        else
            yield return new XunitSkippedDataRowTestCase(diagnostics, display, displayOptions, method, PostgresCluster.MissingReason, new object[] { Databases.Postgres });
    }
}
