/*
 * Turns the command line into options, starts the server and holds the process until shutdown; it
 * exits with 2 when the arguments are not understood, 1 when HTTPS finds no certificate, and 0
 * after an ordinary stop.
 */
using Skyhop.Server;

var options = ServerOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"Skyhop.Server: {error}");
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}

GameServer server;
try
{
    server = await GameServer.StartAsync(options);
}
catch (InvalidOperationException e) when (!options.Http && options.Certificate is null && options.CertificatePath is null)
{
    // Kestrel found no development certificate to serve HTTPS with.
    Console.Error.WriteLine($"Skyhop.Server: {e.Message}");
    Console.Error.WriteLine("Make the development certificate once with `dotnet dev-certs https`, give one with --cert and --key, or serve plain HTTP with --http.");
    return 1;
}

await using (server)
{
    await server.WaitForShutdownAsync();
}

return 0;
