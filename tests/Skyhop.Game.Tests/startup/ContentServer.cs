using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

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
        (server.app, var address) = await LoopbackServer.StartAsync(app => app.Run(server.AnswerAsync));
        server.Host = new Uri(address).Authority;
        return server;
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
