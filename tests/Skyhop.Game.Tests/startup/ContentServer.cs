using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Skyhop.Game.Tests.startup;

/// <summary>
/// A real HTTP server on 127.0.0.1 on a port the system picks. Each test says what a path
/// answers; a path it has not set answers 404 with an empty body. Requests are counted per path.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly ConcurrentDictionary<string, Answer> answers = new();
    private readonly ConcurrentDictionary<string, int> hits = new();
    private WebApplication? app;

    private ContentServer()
    {
    }

    /// <summary>"127.0.0.1:port": the host as the build settings hold it.</summary>
    public string Host { get; private set; } = "";

    public static async Task<ContentServer> StartAsync()
    {
        var server = new ContentServer();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        server.app = builder.Build();
        server.app.Run(server.AnswerAsync);
        await server.app.StartAsync();
        var address = server.app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        server.Host = new Uri(address).Authority;
        return server;
    }

    /// <summary>A loopback host with nothing listening: every request to it fails to connect.</summary>
    public static string DeadHost()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return "127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public ContentServer Serve(string path, byte[] body, int status = 200, string contentType = "application/octet-stream")
    {
        answers[path] = new Answer(status, body, contentType);
        return this;
    }

    public int Hits(string path) => hits.GetValueOrDefault(path);

    public async ValueTask DisposeAsync()
    {
        if (app is not null)
        {
            await app.DisposeAsync();
        }
    }

    private async Task AnswerAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        var answer = answers.GetValueOrDefault(path, new Answer(404, [], "text/plain"));
        context.Response.StatusCode = answer.Status;
        context.Response.ContentType = answer.ContentType;
        context.Response.ContentLength = answer.Body.Length;
        await context.Response.Body.WriteAsync(answer.Body, context.RequestAborted);
    }

    private sealed record Answer(int Status, byte[] Body, string ContentType);
}
