using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.FileProviders;
using Skyhop.Server.Boards;
using Skyhop.Server.Runs;
using Skyhop.Server.Storage;

namespace Skyhop.Server;

/// <summary>
/// One running game server: the content files with their validators, the runs API with its
/// replay workers, and the boards, on one Kestrel endpoint. Disposing stops it and closes the store.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    /// <summary>The rate-limiting policy of submissions, by the address they come from.</summary>
    public const string SubmitPolicy = "submit";

    private readonly WebApplication app;
    private readonly RunStore store;
    private readonly RunVerifier verifier;

    private GameServer(WebApplication app, RunStore store, RunVerifier verifier)
    {
        this.app = app;
        this.store = store;
        this.verifier = verifier;
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        BaseAddress = new Uri(addresses.Addresses.First());
    }

    /// <summary>Where the server listens, with the port it was given.</summary>
    public Uri BaseAddress { get; }

    public string StoreKind => store.Kind;

    /// <summary>Opens the store (bringing its schema up to date), starts the workers and starts listening.</summary>
    public static async Task<GameServer> StartAsync(ServerOptions options, Action<ILoggingBuilder>? logging = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        if (logging is not null)
        {
            builder.Logging.ClearProviders();
            logging(builder.Logging);
        }

        // The framework says a line for every request at information; the server says its own.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var certificate = Certificate(options);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes + 1;
            kestrel.Listen(options.Address, options.Port, listen =>
            {
                if (options.Http)
                {
                    return;
                }

                // Without a certificate of its own, Kestrel takes the development one (dotnet dev-certs https).
                if (certificate is null)
                {
                    listen.UseHttps();
                }
                else
                {
                    listen.UseHttps(certificate);
                }
            });
        });
        builder.Services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = (int)HttpStatusCode.TooManyRequests;
            limits.OnRejected = (context, cancel) => new ValueTask(context.HttpContext.Response.WriteAsJsonAsync(
                RunAnswer.Refused(null, "too many runs from this address; try again later"), RunsApi.Json, cancel));
            limits.AddPolicy(SubmitPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.RunsPerAddress, Window = options.RateWindow, QueueLimit = 0 }));
        });

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Skyhop.Server");
        var store = options.PostgresConnection is { } postgres
            ? await RunStore.OpenPostgresAsync(postgres)
            : await RunStore.OpenSqliteAsync(options.SqlitePath);
        log.LogInformation("boards kept in {Kind}{Where}", store.Kind, options.PostgresConnection is null ? $" at {options.SqlitePath}" : "");
        var verifier = new RunVerifier(store, options.ContentPath, options.Workers, options.QueueLength, log);
        try
        {
            app.UseRateLimiter();
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = new PhysicalFileProvider(Path.GetFullPath(options.FilesPath)),

                // The ad files have no extension; they are served as the bytes they are.
                ServeUnknownFileTypes = true,
                DefaultContentType = "application/octet-stream",
            });
            RunsApi.Map(app, new RunsApi(store, verifier, options, log));
            BoardsApi.Map(app, store);
            await app.StartAsync();
        }
        catch
        {
            await verifier.DisposeAsync();
            await store.DisposeAsync();
            await app.DisposeAsync();
            throw;
        }

        var server = new GameServer(app, store, verifier);
        log.LogInformation("serving {Files} and the runs API at {Address}", options.FilesPath, server.BaseAddress);
        return server;
    }

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await verifier.DisposeAsync();
        await store.DisposeAsync();
        await app.DisposeAsync();
    }

    private static X509Certificate2? Certificate(ServerOptions options)
    {
        if (options.Certificate is not null || options.Http || options.CertificatePath is null)
        {
            return options.Certificate;
        }

        using var pem = X509Certificate2.CreateFromPemFile(options.CertificatePath, options.KeyPath);

        // A key loaded from PEM is ephemeral; the TLS stack of some systems needs it exported once.
        return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
    }
}
