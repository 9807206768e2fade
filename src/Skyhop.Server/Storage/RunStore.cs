/*
 * Keeps players, their secret hashes and submitted runs in one database, and works the boards out
 * from those runs. The two static openers wrap the database in a delegate that yields opened
 * connections, and run the migrations before they hand the store out, so the other methods find
 * the schema in place. Each database operation opens its own connection and disposes it at the
 * end. A run is inserted with the status its record carries, FinishRunAsync moves it out of
 * pending, and only rows with the text 'verified' count for a board. Boards are queried afresh on
 * each call.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Skyhop.Server.Storage;

/// <summary>
/// The players, the runs and the boards, in a SQLite file or a PostgreSQL database: the same
/// parameterised SQL on both, and the same schema (see <see cref="Migrations"/>).
/// </summary>
internal sealed class RunStore : IAsyncDisposable
{
    /// <summary>
    /// Yields a connection that is already open; whoever calls it owns that connection and must
    /// dispose it.
    /// </summary>
    private readonly Func<CancellationToken, ValueTask<DbConnection>> open;
    /// <summary>
    /// What has to be disposed together with the store: the Npgsql data source for PostgreSQL, null
    /// for SQLite, where only the single connections need disposing.
    /// </summary>
    private readonly IAsyncDisposable? owner;

    /// <summary>
    /// Private, so a store is made only by the openers, which migrate the schema before returning
    /// it.
    /// </summary>
    private RunStore(string kind, Func<CancellationToken, ValueTask<DbConnection>> open, IAsyncDisposable? owner)
    {
        Kind = kind;
        this.open = open;
        this.owner = owner;
    }

    /// <summary>"sqlite" or "postgresql".</summary>
    public string Kind { get; }

    /// <summary>A SQLite file, made with its folder when missing; written ahead so readers do not wait for a writer.</summary>
    public static async Task<RunStore> OpenSqliteAsync(string path, CancellationToken cancel = default)
    {
        // A bare file name such as "runs.db" has an empty folder part, which CreateDirectory
        // rejects; the full path gives it the current directory.
        var full = Path.GetFullPath(path);
        // SQLite can create a missing file but not a missing folder. An existing folder is left as
        // it is.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // SQLite enforces foreign keys per connection, so the setting belongs in the string that
        // each connection is opened with. The timeout is in seconds and also bounds how long a
        // command retries while another connection holds the lock.
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
        var store = new RunStore("sqlite", async c =>
        {
            var connection = new SqliteConnection(connectionString);
            await connection.OpenAsync(c);
            return connection;
        }, null);
        // The journal mode is stored in the database file itself, so setting it on one connection
        // covers the later ones. That connection is disposed before the migration opens its own.
        await using (var connection = await store.open(cancel))
        await using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode = WAL";
            await wal.ExecuteNonQueryAsync(cancel);
        }

        await store.MigrateAsync(cancel);
        return store;
    }

    /// <summary>
    /// Opens a store over an Npgsql data source, which hands out the connections. The store takes
    /// ownership of the source, so disposing the store ends it.
    /// </summary>
    public static async Task<RunStore> OpenPostgresAsync(string connectionString, CancellationToken cancel = default)
    {
        var source = NpgsqlDataSource.Create(connectionString);
        var store = new RunStore("postgresql", async c => await source.OpenConnectionAsync(c), source);
        await store.MigrateAsync(cancel);
        return store;
    }

    /// <summary>
    /// Registers <paramref name="player"/> with the hash of <paramref name="secret"/> when the id is
    /// new, or checks the secret against the hash kept. Two first runs of one id at once register
    /// it once; the other is checked against the winner's hash.
    /// </summary>
    public async Task<PlayerCheck> CheckPlayerAsync(string player, string secret, CancellationToken cancel = default)
    {
        await using var connection = await open(cancel);
        // Looks before inserting, so a known player costs one read and no slow hash is made for a
        // new row.
        var stored = await SecretOf(connection, player, cancel);
        if (stored is null)
        {
            await using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO players (id, secret_hash, registered) VALUES (@id, @hash, @at) ON CONFLICT (id) DO NOTHING";
            insert.AddParameter("id", player);
            insert.AddParameter("hash", SecretHash.Make(secret));
            insert.AddParameter("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            // One affected row means this call registered the player. Zero means another call
            // inserted the same id after the read above, and the conflict clause left that row
            // untouched.
            if (await insert.ExecuteNonQueryAsync(cancel) == 1)
            {
                return PlayerCheck.Registered;
            }

            // Reads the hash that won the race, so the secret is judged against what is really
            // stored. Null here can only mean the row is gone again, which is thrown as an error.
            stored = await SecretOf(connection, player, cancel) ?? throw new InvalidOperationException("a player row vanished while it was being registered");
        }

        return SecretHash.Matches(secret, stored) ? PlayerCheck.Known : PlayerCheck.WrongSecret;
    }

    /// <summary>
    /// Inserts the run as given, including its status and reason. The submission time is not part
    /// of the record; it is taken from the server clock in Unix milliseconds, UTC.
    /// </summary>
    public async Task AddRunAsync(RunRecord run, CancellationToken cancel = default)
    {
        await using var connection = await open(cancel);
        await using var insert = connection.CreateCommand();
        insert.CommandText = """
            INSERT INTO runs (id, player, chapter, hero, frames, score, status, reason, submitted)
            VALUES (@id, @player, @chapter, @hero, @frames, @score, @status, @reason, @at)
            """;
        insert.AddParameter("id", run.Id);
        insert.AddParameter("player", run.Player);
        insert.AddParameter("chapter", run.Chapter);
        insert.AddParameter("hero", run.Hero);
        insert.AddParameter("frames", run.Frames);
        insert.AddParameter("score", run.Score);
        insert.AddParameter("status", StatusText(run.Status));
        insert.AddParameter("reason", run.Reason);
        insert.AddParameter("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        await insert.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>Records the outcome of a pending run's replay.</summary>
    public async Task FinishRunAsync(string id, RunStatus status, string? reason, CancellationToken cancel = default)
    {
        await using var connection = await open(cancel);
        await using var update = connection.CreateCommand();
        // The pending condition lets only the first outcome stick. Finishing a run twice, or
        // finishing an unknown id, changes no row and raises no error, since the affected count is
        // not looked at.
        update.CommandText = "UPDATE runs SET status = @status, reason = @reason WHERE id = @id AND status = @pending";
        update.AddParameter("id", id);
        update.AddParameter("status", StatusText(status));
        update.AddParameter("reason", reason);
        update.AddParameter("pending", StatusText(RunStatus.Pending));
        await update.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Looks one run up by id, whatever its status; null when there is none.
    /// </summary>
    public async Task<RunRecord?> GetRunAsync(string id, CancellationToken cancel = default)
    {
        await using var connection = await open(cancel);
        await using var select = connection.CreateCommand();
        // The column order here is what the ordinals 0 to 7 below rely on; change both together.
        select.CommandText = "SELECT id, player, chapter, hero, frames, score, status, reason FROM runs WHERE id = @id";
        select.AddParameter("id", id);
        await using var reader = await select.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel))
        {
            return null;
        }

        // The providers may box integers in different widths (SQLite gives 64-bit ones), so the
        // numbers go through Convert instead of a typed getter. A value too large for an int
        // throws rather than being cut.
        return new RunRecord(
            reader.GetString(0),
            reader.GetString(1),
            Convert.ToInt32(reader.GetValue(2), CultureInfo.InvariantCulture),
            Convert.ToInt32(reader.GetValue(3), CultureInfo.InvariantCulture),
            Convert.ToInt32(reader.GetValue(4), CultureInfo.InvariantCulture),
            Convert.ToInt64(reader.GetValue(5), CultureInfo.InvariantCulture),
            ParseStatus(reader.GetString(6)),
            reader.IsDBNull(7) ? null : reader.GetString(7));
    }

    /// <summary>The <paramref name="limit"/> best players of a chapter (of one hero when given) by time and by score, and <paramref name="player"/>'s own places.</summary>
    public async Task<Board> BoardAsync(int chapter, int? hero, string? player, int limit, CancellationToken cancel = default)
    {
        await using var connection = await open(cancel);
        var times = await BestAsync(connection, "MIN(frames)", "ASC", chapter, hero, limit, cancel);
        var scores = await BestAsync(connection, "MAX(score)", "DESC", chapter, hero, limit, cancel);
        BoardEntry? ownTime = null, ownScore = null;
        // The own places are not bound by the limit: a player in place 57 gets an entry even when
        // ten lines are listed. They stay null without a player or without a verified run that
        // fits the filter.
        if (player is not null)
        {
            ownTime = await OwnPlaceAsync(connection, "MIN(frames)", "<", chapter, hero, player, cancel);
            ownScore = await OwnPlaceAsync(connection, "MAX(score)", ">", chapter, hero, player, cancel);
        }

        return new Board(chapter, hero, times, scores, ownTime, ownScore);
    }

    /// <summary>Takes the schema steps the database has not taken yet.</summary>
    public async Task MigrateAsync(CancellationToken cancel = default)
    {
        await using var connection = await open(cancel);
        await Migrations.ApplyAsync(connection, cancel);
    }

    public ValueTask DisposeAsync() => owner?.DisposeAsync() ?? ValueTask.CompletedTask;

    /// <summary>
    /// Gives the text kept in the status column, such as Pending to "pending". The board filter
    /// spells 'verified' out, so renaming an enum member would break the match with it and with
    /// rows already stored.
    /// </summary>
    private static string StatusText(RunStatus status) => status.ToString().ToLowerInvariant();

    /// <summary>
    /// Reverses StatusText; the case is ignored because the stored text is lower case. Text that
    /// names no status throws.
    /// </summary>
    private static RunStatus ParseStatus(string text) => Enum.Parse<RunStatus>(text, ignoreCase: true);

    /// <summary>
    /// Gives the stored hash, or null when the player has no row: the scalar is null then, and the
    /// cast turns a database null into null as well.
    /// </summary>
    private static async Task<string?> SecretOf(DbConnection connection, string player, CancellationToken cancel)
    {
        await using var select = connection.CreateCommand();
        select.CommandText = "SELECT secret_hash FROM players WHERE id = @id";
        select.AddParameter("id", player);
        return await select.ExecuteScalarAsync(cancel) as string;
    }

    // The filter every board query shares; the hero only when asked for.
    private static string Verified(int? hero) =>
        "chapter = @chapter AND status = 'verified'" + (hero is null ? "" : " AND hero = @hero");

    private static void AddFilter(DbCommand command, int chapter, int? hero)
    {
        command.AddParameter("chapter", chapter);
        if (hero is not null)
        {
            command.AddParameter("hero", hero.Value);
        }
    }

    // The aggregate and the order are two fixed texts from this class, never input.
    private static async Task<List<BoardEntry>> BestAsync(DbConnection connection, string best, string order, int chapter, int? hero, int limit, CancellationToken cancel)
    {
        await using var select = connection.CreateCommand();
        // The player id as second sort key settles ties, so equal bests keep a fixed order and the
        // limit cuts at a predictable line.
        select.CommandText = $"SELECT player, {best} AS best FROM runs WHERE {Verified(hero)} GROUP BY player ORDER BY best {order}, player LIMIT @limit";
        AddFilter(select, chapter, hero);
        select.AddParameter("limit", limit);
        var entries = new List<BoardEntry>();
        await using var reader = await select.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            var value = Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture);

            // Equal bests share a place; the next place counts everyone above it.
            var rank = entries.Count > 0 && entries[^1].Value == value ? entries[^1].Rank : entries.Count + 1;
            // With times 90, 90 and 95, the second row copies rank 1 and the third gets 2 + 1 = 3.
            entries.Add(new BoardEntry(rank, reader.GetString(0), value));
        }

        return entries;
    }

    /// <summary>
    /// Finds the player's own best first, then counts the players who beat it. The comparison
    /// passed as better must suit the aggregate: "&lt;" for MIN(frames), "&gt;" for MAX(score).
    /// </summary>
    private static async Task<BoardEntry?> OwnPlaceAsync(DbConnection connection, string best, string better, int chapter, int? hero, string player, CancellationToken cancel)
    {
        long own;
        await using (var mine = connection.CreateCommand())
        {
            mine.CommandText = $"SELECT {best} FROM runs WHERE {Verified(hero)} AND player = @player";
            AddFilter(mine, chapter, hero);
            mine.AddParameter("player", player);
            var value = await mine.ExecuteScalarAsync(cancel);
            // An aggregate without GROUP BY returns a row even when nothing matches, holding a
            // database null; that is the case of a player without a verified run here.
            if (value is null or DBNull)
            {
                return null;
            }

            own = Convert.ToInt64(value, CultureInfo.InvariantCulture);
        }

        await using var above = connection.CreateCommand();
        // Reduces each player to one best before counting, so several good runs of one rival count
        // once. The strict comparison leaves ties out, which agrees with the ranks of BestAsync:
        // among times 90, 90 and 95, an own 95 has two ahead and is third, an own 90 has none and
        // is first.
        above.CommandText = $"SELECT COUNT(*) FROM (SELECT {best} AS best FROM runs WHERE {Verified(hero)} GROUP BY player) bests WHERE best {better} @own";
        AddFilter(above, chapter, hero);
        above.AddParameter("own", own);
        var ahead = Convert.ToInt32(await above.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
        return new BoardEntry(ahead + 1, player, own);
    }
}
