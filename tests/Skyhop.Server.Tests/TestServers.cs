using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography.X509Certificates;
using System.Text.Json;

namespace Skyhop.Server.Tests;

/// <summary>
/// Real game servers on 127.0.0.1 over HTTPS, one per store, started when a test first asks and
/// stopped with the test run. Each serves with a certificate made here, which only these tests'
/// clients trust. Every test sends as players of its own, so the tests share the servers freely.
/// </summary>
public sealed class TestServers : IAsyncLifetime
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgresql";
    public const string PostgresVariable = "SKYHOP_TEST_POSTGRES";

    private readonly Dictionary<string, Task<Running>> running = [];
    private readonly List<TempFolder> folders = [];

    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } c ? c : null;

    public static X509Certificate2 Certificate { get; } = LoopbackCertificate.Make();

    /// <summary>The shared server on <paramref name="store"/>, with a client that trusts it.</summary>
    public async Task<HttpClient> ClientAsync(string store)
    {
        Task<Running> start;
        lock (running)
        {
            if (!running.TryGetValue(store, out start!))
            {
                start = StartAsync(store, _ => { });
                running[store] = start;
            }
        }

        return (await start).Client;
    }

    /// <summary>A server of the test's own, on <paramref name="store"/>, with <paramref name="configure"/> applied; the caller disposes it.</summary>
    public async Task<OwnServer> StartOwnAsync(string store, Action<ServerOptions> configure)
    {
        var started = await StartAsync(store, configure);
        return new OwnServer(started.Server, started.Client);
    }

    /// <summary>A connection string to a schema of its own in the test database, so each server starts on an empty one.</summary>
    public static Task<string> FreshPostgresSchemaAsync() => PostgresSchema.FreshAsync(PostgresConnection!);

    public static HttpClient Trusting(Uri address) => LoopbackCertificate.Trusting(address, Certificate);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var start in running.Values)
        {
            var started = await start;
            started.Client.Dispose();
            await started.Server.DisposeAsync();
        }

        foreach (var folder in folders)
        {
            folder.Dispose();
        }
    }

    private async Task<Running> StartAsync(string store, Action<ServerOptions> configure)
    {
        var folder = new TempFolder("skyhop-server-test-");
        lock (folders)
        {
            folders.Add(folder);
        }

        var options = new ServerOptions
        {
            Address = IPAddress.Loopback,
            Port = 0,
            Certificate = Certificate,
            SqlitePath = folder.File("boards.db"),
            PostgresConnection = store == Postgres ? await FreshPostgresSchemaAsync() : null,
            Workers = 2,

            // The tests all come from 127.0.0.1; the address bound has a test of its own.
            RunsPerAddress = 100_000,
            AnswerWait = TimeSpan.FromSeconds(60),
        };
        configure(options);
        var server = await GameServer.StartAsync(options, logging => { });
        return new Running(server, Trusting(server.BaseAddress));
    }

    private sealed record Running(GameServer Server, HttpClient Client);
}

/// <summary>A server a single test starts with settings of its own.</summary>
public sealed class OwnServer(GameServer server, HttpClient client) : IAsyncDisposable
{
    public HttpClient Client { get; } = client;

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await server.DisposeAsync();
    }
}

[CollectionDefinition(Name)]
public sealed class ServerCollection : ICollectionFixture<TestServers>
{
    public const string Name = "game servers";
}

/// <summary>What a test reads back from the runs API.</summary>
public sealed record Answer(HttpStatusCode Code, string Status, string? Reason, string? Id, string? Location)
{
    public static async Task<Answer> ReadAsync(HttpResponseMessage response)
    {
        using var json = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync());
        var root = json.RootElement;
        return new Answer(response.StatusCode, root.GetProperty("status").GetString()!, Text(root, "reason"), Text(root, "id"), Text(root, "location"));
    }

    private static string? Text(JsonElement root, string name) => root.TryGetProperty(name, out var value) ? value.GetString() : null;
}

public static class ClientExtensions
{
    public static async Task<Answer> SubmitAsync(this HttpClient client, object body) =>
        await Answer.ReadAsync(await client.PostAsJsonAsync("/api/runs", body));
}
