using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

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
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        app = builder.Build();

        app.MapGet("/hello", () => Results.Text(Greeting, "text/plain"));
        app.MapGet("/missing", () => Results.Text(NotFoundPage, "text/html", statusCode: 404));
        app.MapGet("/broken", () => Results.Text("boom", "text/plain", statusCode: 500));
        app.MapGet("/empty", () => Results.Ok());
        app.MapGet("/moved", () => Results.Redirect("/hello"));
        app.MapGet("/bom", () => Results.Bytes([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"notice\":\"中文\"}")], "application/json"));
        app.MapGet("/stall", async (HttpContext context) =>
        {
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        });

        // Written in pieces with no length given, so it arrives chunked.
        app.MapGet("/chunked", async (HttpContext context) =>
        {
            var piece = new byte[1024];
            Array.Fill(piece, (byte)'c');
            for (var sent = 0; sent < BigBodyBytes; sent += piece.Length)
            {
                await context.Response.Body.WriteAsync(piece, context.RequestAborted);
                await context.Response.Body.FlushAsync(context.RequestAborted);
            }
        });
        app.MapGet("/declared", async (HttpContext context) =>
        {
            context.Response.ContentLength = BigBodyBytes;
            await context.Response.Body.WriteAsync(new byte[BigBodyBytes], context.RequestAborted);
        });

        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        BaseUrl = addresses.Addresses.Single();
    }

    public async Task DisposeAsync()
    {
        if (app is not null)
        {
            await app.DisposeAsync();
        }
    }
}
