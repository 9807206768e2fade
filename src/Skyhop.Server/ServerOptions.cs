using System.Globalization;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Skyhop.Engine.Platform;

namespace Skyhop.Server;

/// <summary>How one server runs: where it listens, what it serves, where it keeps the boards, and its bounds.</summary>
public sealed class ServerOptions
{
    /// <summary>The environment variable a PostgreSQL connection string is read from, so its password stays off the command line.</summary>
    public const string PostgresVariable = "SKYHOP_POSTGRES";

    public const string Usage = """
        usage: Skyhop.Server [options]
          --listen ADDRESS   the address to listen on (default 127.0.0.1)
          --port N           the port (default 8080, where the game looks by default; 0 picks a free one)
          --http             plain HTTP instead of HTTPS
          --cert FILE        the certificate (PEM) to serve HTTPS with; --key FILE its private key (PEM)
                             without them: the ASP.NET Core development certificate (dotnet dev-certs https)
          --files DIR        the content files to serve (default: the server/ folder built in)
          --db FILE          the SQLite file of the boards (default: skyhop-server/boards.db in the data folder)
          --workers N        replays run at once (default: one per core)
          --queue N          runs waiting for a replay before the server answers busy (default 64)
        SKYHOP_POSTGRES=CONNECTION-STRING keeps the boards in PostgreSQL instead of SQLite.
        """;

    public IPAddress Address { get; set; } = IPAddress.Loopback;

    public int Port { get; set; } = 8080;

    public bool Http { get; set; }

    public string? CertificatePath { get; set; }

    public string? KeyPath { get; set; }

    /// <summary>A certificate given in code (the tests make their own); takes the place of the two paths.</summary>
    public X509Certificate2? Certificate { get; set; }

    /// <summary>The folder served as it is: the datasheet, the notice, the ad files, the packages.</summary>
    public string FilesPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "files");

    /// <summary>The game's packed content, which the replays play on.</summary>
    public string ContentPath { get; set; } = DataFolders.FindContentPath(AppContext.BaseDirectory);

    public string SqlitePath { get; set; } = Path.GetFullPath(Path.Combine(DataFolders.DefaultDataPath(Environment.GetEnvironmentVariable), "..", "skyhop-server", "boards.db"));

    /// <summary>Set: the boards live in PostgreSQL and <see cref="SqlitePath"/> is not used.</summary>
    public string? PostgresConnection { get; set; } = Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } c ? c : null;

    public int Workers { get; set; } = Environment.ProcessorCount;

    public int QueueLength { get; set; } = 64;

    /// <summary>How long a submission waits for its replay before it answers "pending".</summary>
    public TimeSpan AnswerWait { get; set; } = TimeSpan.FromSeconds(5);

    public long MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>The longest run taken: an hour of play at 60 frames a second.</summary>
    public int MaxFrames { get; set; } = 60 * 60 * 60;

    /// <summary>Runs one player may send in <see cref="RateWindow"/>.</summary>
    public int RunsPerPlayer { get; set; } = 10;

    /// <summary>Runs one address may send in <see cref="RateWindow"/> (several players may share one).</summary>
    public int RunsPerAddress { get; set; } = 60;

    public TimeSpan RateWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Reads the command line; null with <paramref name="error"/> set when it is not understood.</summary>
    public static ServerOptions? Parse(string[] args, out string? error)
    {
        var options = new ServerOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name == "--http")
            {
                options.Http = true;
                continue;
            }

            if (i + 1 >= args.Length)
            {
                error = $"{name} needs a value, or is not an option";
                return null;
            }

            var value = args[++i];
            switch (name)
            {
                case "--listen" when IPAddress.TryParse(value, out var address):
                    options.Address = address;
                    break;
                case "--port" when Number(value, 0, 65535) is { } port:
                    options.Port = port;
                    break;
                case "--cert":
                    options.CertificatePath = value;
                    break;
                case "--key":
                    options.KeyPath = value;
                    break;
                case "--files":
                    options.FilesPath = Path.GetFullPath(value);
                    break;
                case "--db":
                    options.SqlitePath = Path.GetFullPath(value);
                    break;
                case "--workers" when Number(value, 1, 1024) is { } workers:
                    options.Workers = workers;
                    break;
                case "--queue" when Number(value, 1, 1_000_000) is { } queue:
                    options.QueueLength = queue;
                    break;
                default:
                    error = $"{name} {value} is not understood";
                    return null;
            }
        }

        if ((options.CertificatePath is null) != (options.KeyPath is null))
        {
            error = "--cert and --key go together";
            return null;
        }

        return options;
    }

    private static int? Number(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? n : null;
}
