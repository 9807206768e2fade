/*
 * Measures one store in two phases against a server started for the purpose. RunAsync first
 * replays the recorded tracks to learn the frames and score to claim, posts those claims under new
 * player names and times how fast they are verified. It then writes filler rows straight into the
 * database and lets several readers request boards until a shared deadline. Filling and reading
 * must derive the same player names and chapter range, as the readers ask for the players the
 * filler made.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using Microsoft.Data.Sqlite;
using Npgsql;
using Skyhop.Engine.Platform;
using Skyhop.Runs.Replay;
using Skyhop.Server.Runs;
using Skyhop.Server.Tests;

namespace Skyhop.Server.Bench;

/// <summary>
/// The read percentiles are NaN when no read was made.
/// </summary>
internal sealed record LoadResult(string Store, double RunsPerSecond, double RunsPerCpuSecond, double ReadsPerSecond, double ReadP50Ms, double ReadP99Ms);

/// <summary>
/// One store's row: a real server on 127.0.0.1 over HTTPS, sent the committed chapter runs as
/// fresh players until <see cref="LoadSettings.Runs"/> are verified, then, over a board filled
/// with made-up verified runs, read by several clients at once for a while.
/// </summary>
internal static class ServerLoad
{
    /// <summary>
    /// Both the filler rows and the board requests use chapters 1 to this number.
    /// </summary>
    private const int Chapters = 6;

    public static async Task<LoadResult> RunAsync(LoadSettings settings, string? postgres)
    {
        var certificate = LoopbackCertificate.Make();
        // Declared before the server and the client, so it is disposed after them and the database
        // file is deleted only once the server has been shut down.
        using var folder = new TempDirectory();
        // Port 0 lets the system pick a free port, which is why the client takes its address from
        // the server. The limits per player and address are lifted because all the load comes from
        // this one machine.
        var options = new ServerOptions
        {
            Address = IPAddress.Loopback,
            Port = 0,
            Certificate = certificate,
            SqlitePath = Path.Combine(folder.Path, "boards.db"),
            PostgresConnection = postgres is null ? null : await PostgresSchema.FreshAsync(postgres),
            Workers = settings.Workers,
            QueueLength = settings.Runs,
            AnswerWait = TimeSpan.FromMinutes(10),
            RunsPerPlayer = int.MaxValue,
            RunsPerAddress = int.MaxValue,
        };
        var store = options.PostgresConnection is null ? "SQLite" : "PostgreSQL";
        Console.WriteLine($"{store}: replaying {settings.Runs} runs on {settings.Workers} workers");
        // Replaying the tracks costs processor time, so it is done before the clocks start.
        var claims = Claims();
        await using var server = await GameServer.StartAsync(options, logging => { });
        using var client = LoopbackCertificate.Trusting(server.BaseAddress, certificate);

        // One untimed run per worker first, so the timed ones find the code compiled and the pools filled.
        await Task.WhenAll(Enumerable.Range(0, settings.Workers).Select(i => client.PostAsJsonAsync("/api/runs", claims[i % claims.Length].Body($"warm-{i:D6}"))));

        // This counts the whole process, so the work of sending the requests is part of the runs
        // per CPU second.
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        var verified = 0;
        // Two requests per worker, 8 for 4 workers, keep a next run at hand while the others wait
        // here instead of all being posted at once.
        using (var gate = new SemaphoreSlim(settings.Workers * 2))
        {
            await Task.WhenAll(Enumerable.Range(0, settings.Runs).Select(async i =>
            {
                await gate.WaitAsync();
                try
                {
                    // The claims are reused in turn, each time for a new player: with 6 claims,
                    // run 6 sends claim 0 again.
                    var claim = claims[i % claims.Length];
                    var response = await client.PostAsJsonAsync("/api/runs", claim.Body($"bench-{i:D6}"));
                    // Any other status leaves the run uncounted, which lowers the reported rate
                    // and prints the shortfall below.
                    if (response.StatusCode == HttpStatusCode.OK)
                    {
                        Interlocked.Increment(ref verified);
                    }
                }
                finally
                {
                    gate.Release();
                }
            }));
        }

        watch.Stop();
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
        if (verified != settings.Runs)
        {
            Console.WriteLine($"  only {verified} of {settings.Runs} runs were verified");
        }

        // Filled only after the timed runs, so the inserts touch neither their clock nor their
        // processor time.
        await FillBoardsAsync(options, settings.BoardRuns);
        var (reads, p50, p99) = await ReadBoardsAsync(client, settings);
        return new LoadResult(store, verified / watch.Elapsed.TotalSeconds, verified / cpu, reads, p50, p99);
    }

    /// <summary>The committed runs with what their replays come to, as a player's game would claim them.</summary>
    private static Claim[] Claims()
    {
        var content = DataFolders.FindContentPath(AppContext.BaseDirectory);
        var folder = Path.Combine(TreeRoot(), "tests", "Skyhop.Tests", "replays");
        return [.. Directory.GetFiles(folder, "*.track").Order().Select(path =>
        {
            var text = File.ReadAllText(path);
            var track = InputTrack.Parse(text);
            var outcome = RunReplay.Play(content, track);
            return new Claim(text, int.Parse(track.Chapter, CultureInfo.InvariantCulture), int.Parse(track.Hero, CultureInfo.InvariantCulture), outcome.Frames, outcome.Score);
        })];
    }

    // Made-up verified runs straight into the tables, in one transaction: a board of a busy server to read.
    private static async Task FillBoardsAsync(ServerOptions options, int count)
    {
        // The shared ADO.NET base types let the same SQL and parameter code serve both stores.
        await using System.Data.Common.DbConnection connection = options.PostgresConnection is { } postgres
            ? new NpgsqlConnection(postgres)
            : new SqliteConnection($"Data Source={options.SqlitePath}");
        await connection.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // The fixed seed gives both stores the same filler rows. Five runs per player on average:
        // 5000 runs make 1000 players, and fewer than 5 still make one.
        var random = new Random(1);
        var players = Math.Max(1, count / 5);
        for (var p = 0; p < players; p++)
        {
            await ExecuteAsync(connection, transaction, "INSERT INTO players (id, secret_hash, registered) VALUES (@id, 'made-up', 0)", ("id", Player(p)));
        }

        for (var r = 0; r < count; r++)
        {
            // Chapters go round in turn, so 5000 runs put 833 or 834 on each of the 6 boards. The
            // upper bounds of Next are exclusive, so heroes are 1 to 6.
            await ExecuteAsync(
                connection,
                transaction,
                "INSERT INTO runs (id, player, chapter, hero, frames, score, status, reason, submitted) VALUES (@id, @player, @chapter, @hero, @frames, @score, 'verified', NULL, 0)",
                ("id", $"fill{r:D28}"),
                ("player", Player(random.Next(players))),
                ("chapter", r % Chapters + 1),
                ("hero", random.Next(1, 7)),
                ("frames", random.Next(2500, 9000)),
                ("score", (long)random.Next(1000, 9000)));
        }

        await transaction.CommitAsync();
    }

    /// <summary>
    /// Each reader sends its next request only after the last body has arrived, so the number of
    /// readers is the number of requests in flight.
    /// </summary>
    private static async Task<(double ReadsPerSecond, double P50, double P99)> ReadBoardsAsync(HttpClient client, LoadSettings settings)
    {
        // The same formula as in FillBoardsAsync, so the names drawn below exist.
        var players = Math.Max(1, settings.BoardRuns / 5);
        var until = Stopwatch.GetTimestamp() + (long)(settings.ReadSeconds * (double)Stopwatch.Frequency);
        var watch = Stopwatch.StartNew();
        var latencies = await Task.WhenAll(Enumerable.Range(0, settings.Readers).Select(async reader =>
        {
            // Seeded by reader number: readers differ from one another but repeat their sequence
            // in the next run.
            var random = new Random(reader);
            var mine = new List<double>();
            while (Stopwatch.GetTimestamp() < until)
            {
                var path = $"/api/boards/{random.Next(1, Chapters + 1)}?player={Player(random.Next(players))}";
                var started = Stopwatch.GetTimestamp();
                using var response = await client.GetAsync(path);
                await response.Content.ReadAsByteArrayAsync();
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }

            return mine;
        }));
        // A request begun just before the deadline still finishes and counts, so the rate uses the
        // measured time, not the seconds asked for.
        watch.Stop();
        var all = latencies.SelectMany(l => l).Order().ToArray();
        return (all.Length / watch.Elapsed.TotalSeconds, Percentile(all, 0.50), Percentile(all, 0.99));
    }

    /// <summary>
    /// Expects ascending order and picks one sample without interpolating: of 10 samples, p 0.50
    /// gives index 5, the sixth smallest.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    private static string Player(int n) => $"filler-{n:D6}";

    private static async Task ExecuteAsync(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = connection.CreateCommand();
        // Microsoft.Data.Sqlite refuses a command that does not carry its connection's open
        // transaction.
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }

        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Climbs from the build folder to the first one holding the solution file, and throws if none
    /// does, since the tracks are found from there.
    /// </summary>
    private static string TreeRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, DataFolders.SolutionFileName)))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the benchmark runs from a build inside the source tree");
    }

    private sealed class TempDirectory : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("skyhop-server-bench-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
