using System.Reflection;
using Xunit.Sdk;

namespace Tiko.Server.Tests;

/// <summary>Runs a theory against the SQLite store, with "sqlite" as its first argument.</summary>
public sealed class OnSqliteAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [["sqlite"]];
}

/// <summary>
/// Runs a theory against PostgreSQL when TIKO_TEST_POSTGRES holds a connection string (a role that may create schemas);
/// skipped with that message otherwise.
/// </summary>
public sealed class OnPostgresAttribute : DataAttribute
{
    public const string Variable = "TIKO_TEST_POSTGRES";

    public OnPostgresAttribute()
    {
        if (string.IsNullOrWhiteSpace(ConnectionString))
            Skip = $"PostgreSQL not available: set {Variable} to a connection string, e.g. Host=127.0.0.1;Username=tiko;Password=tiko;Database=tiko_test";
    }

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable);

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [["postgres"]];
}
