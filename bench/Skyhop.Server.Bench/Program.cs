/*
 * Runs the load once over SQLite and, when the environment names a database, once more over
 * PostgreSQL, then prints a Markdown table with one row per store. Arguments that do not parse end
 * it with exit code 2 before any server starts.
 */
using System.Globalization;
using Skyhop.Server;
using Skyhop.Server.Bench;

// Measures and reports; asserts nothing. The PostgreSQL row needs a database in SKYHOP_POSTGRES.
var settings = LoadSettings.Parse(args, out var error);
if (settings is null)
{
    Console.Error.WriteLine($"Skyhop.Server.Bench: {error}");
    Console.Error.WriteLine(LoadSettings.Usage);
    return 2;
}

// The stores are measured one after the other: ServerLoad reads the processor time of the whole
// process, so overlapping loads would be charged to each other.
var rows = new List<LoadResult> { await ServerLoad.RunAsync(settings, postgres: null) };
if (Environment.GetEnvironmentVariable(ServerOptions.PostgresVariable) is { Length: > 0 } postgres)
{
    rows.Add(await ServerLoad.RunAsync(settings, postgres));
}
else
{
    Console.WriteLine($"(no PostgreSQL row: set {ServerOptions.PostgresVariable} to a connection string, e.g. from tools/postgres/test-cluster.sh)");
}

Console.WriteLine();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{settings.Workers} replay workers, {settings.Runs} runs, board reads by {settings.Readers} clients for {settings.ReadSeconds} s over {settings.BoardRuns} stored runs"));
Console.WriteLine("| store | verified runs/s | per worker core | runs per CPU second | board reads/s | read p50 ms | read p99 ms |");
Console.WriteLine("|---|---|---|---|---|---|---|");
foreach (var row in rows)
{
    // The rate per worker core divides by the workers asked for, so 6 runs/s on 4 workers shows as
    // 1.50.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {row.Store} | {row.RunsPerSecond:F2} | {row.RunsPerSecond / settings.Workers:F2} | {row.RunsPerCpuSecond:F2} | {row.ReadsPerSecond:F0} | {row.ReadP50Ms:F2} | {row.ReadP99Ms:F2} |"));
}

return 0;
