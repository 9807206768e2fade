using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Skyhop.Testing;

/// <summary>Real HTTP servers on 127.0.0.1 for the tests that talk to one, and loopback ports nobody answers on.</summary>
public static class LoopbackServer
{
    /// <summary>
    /// Starts a server on a port the system picks, its requests answered as <paramref name="map"/>
    /// routes them; gives it with the address it listens on ("http://127.0.0.1:port").
    /// </summary>
    public static async Task<(WebApplication App, string Address)> StartAsync(Action<WebApplication> map)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        map(app);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return (app, address);
    }

    /// <summary>A loopback port nothing listens on: every connection to it is refused.</summary>
    public static int UnusedPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>"127.0.0.1:port" of a port nothing listens on, as the build settings hold a host.</summary>
    public static string DeadHost() => "127.0.0.1:" + UnusedPort();
}
