using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Skyhop.Engine.Tests.Platform;

/// <summary>
/// A real HTTP server on 127.0.0.1, on a port the system picks, with one route per way a
/// server can answer: well, with an error status, with nothing, too much, or not at all.
/// </summary>
public sealed class LocalWebServer : IAsyncLifetime
{
    public const string Greeting = "hello, tower";
    public const string NotFoundPage = "<html><body>no such page</body></html>";
    public const int BigBodyBytes = 64 * 1024;

    private WebApplication? app;

    public string BaseUrl { get; private set; } = "";

    public string Url(string path) => BaseUrl + path;

    public async Task InitializeAsync()
    {
        (app, BaseUrl) = await LoopbackServer.StartAsync(server =>
        {
            server.MapGet("/hello", () => Results.Text(Greeting, "text/plain"));
            server.MapGet("/missing", () => Results.Text(NotFoundPage, "text/html", statusCode: 404));
            server.MapGet("/broken", () => Results.Text("boom", "text/plain", statusCode: 500));
            server.MapGet("/empty", () => Results.Ok());
            server.MapGet("/moved", () => Results.Redirect("/hello"));
            server.MapGet("/bom", () => Results.Bytes([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"notice\":\"中文\"}")], "application/json"));
            server.MapGet("/stall", async (HttpContext context) =>
            {
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
            });

            // Written in pieces with no length given, so it arrives chunked.
            server.MapGet("/chunked", async (HttpContext context) =>
            {
                var piece = new byte[1024];
                Array.Fill(piece, (byte)'c');
                for (var sent = 0; sent < BigBodyBytes; sent += piece.Length)
                {
                    await context.Response.Body.WriteAsync(piece, context.RequestAborted);
                    await context.Response.Body.FlushAsync(context.RequestAborted);
                }
            });
            server.MapGet("/declared", async (HttpContext context) =>
            {
                context.Response.ContentLength = BigBodyBytes;
                await context.Response.Body.WriteAsync(new byte[BigBodyBytes], context.RequestAborted);
            });
        });
    }

    public async Task DisposeAsync()
    {
        if (app is not null)
        {
            await app.DisposeAsync();
        }
    }
}
