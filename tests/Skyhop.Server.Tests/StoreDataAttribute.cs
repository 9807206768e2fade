using System.Reflection;
using Xunit.Sdk;

namespace Skyhop.Server.Tests;

/// <summary>
/// Runs a theory on one store, SQLite or PostgreSQL, first argument the store's name, then the
/// rows of <see cref="Member"/> (a static property of the test class) when one is named. The
/// PostgreSQL rows skip, saying why, when no database is given in <see cref="TestServers.PostgresVariable"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class StoreDataAttribute : DataAttribute
{
    public StoreDataAttribute(string store)
    {
        Store = store;
        if (store == TestServers.Postgres && TestServers.PostgresConnection is null)
        {
            Skip = $"no PostgreSQL database given: set {TestServers.PostgresVariable} to a connection string (.ci/run starts one)";
        }
    }

    public string Store { get; }

    public string? Member { get; init; }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod)
    {
        if (Member is null)
        {
            return [[Store]];
        }

        var property = testMethod.DeclaringType!.GetProperty(Member, BindingFlags.Public | BindingFlags.Static)
            ?? throw new InvalidOperationException($"{testMethod.DeclaringType.Name} has no static property {Member}");
        var rows = (IEnumerable<object[]>)property.GetValue(null)!;
        return rows.Select(row => (object[])[Store, .. row]);
    }
}
