/*
 * Checks RunStore against SQLite and PostgreSQL with the same expectations, and SecretHash on its
 * own. Each store test begins empty, in a temporary folder or a new schema, so ranks and counts
 * can be written out exactly. Runs go in as pending and get their verdict from FinishRunAsync,
 * after CheckPlayerAsync has made the player known, which is the order the tests keep to
 * throughout.
 */
using Skyhop.Server.Storage;

namespace Skyhop.Server.Tests;

public sealed class StoreTests
{
    [Theory]
    [StoreData(TestServers.Sqlite)]
    [StoreData(TestServers.Postgres)]
    public async Task A_store_opened_again_takes_no_step_twice_and_keeps_its_runs(string store)
    {
        using var folder = new TempFolder();
        // The schema is made once, outside Open, so that both openings reach the same data; made
        // inside it, the second store would begin empty.
        var postgres = store == TestServers.Postgres ? await TestServers.FreshPostgresSchemaAsync() : null;
        Task<RunStore> Open() => postgres is null ? RunStore.OpenSqliteAsync(folder.File("boards.db")) : RunStore.OpenPostgresAsync(postgres);
        var run = new RunRecord("0123456789abcdef0123456789abcdef", "player-one", 2, 3, 4000, 5000, RunStatus.Pending, null);
        // The block closes the first store before the second opens, so what is read later must
        // have come from the database and not from memory.
        await using (var first = await Open())
        {
            Assert.Equal(PlayerCheck.Registered, await first.CheckPlayerAsync(run.Player, "a-secret-of-twenty-chars"));
            await first.AddRunAsync(run);
            await first.FinishRunAsync(run.Id, RunStatus.Verified, null);
        }

        await using var second = await Open();

        // Opened on a database that already has its tables, the store must take a further
        // migration without an error and without losing the run read next.
        await second.MigrateAsync();
        Assert.Equal(run with { Status = RunStatus.Verified }, await second.GetRunAsync(run.Id));
        Assert.Equal(PlayerCheck.Known, await second.CheckPlayerAsync(run.Player, "a-secret-of-twenty-chars"));
        // The secret lacks only its last character, so a comparison that stops early or goes by a
        // prefix would be caught.
        Assert.Equal(PlayerCheck.WrongSecret, await second.CheckPlayerAsync(run.Player, "a-secret-of-twenty-char"));
    }

    [Theory]
    [StoreData(TestServers.Sqlite)]
    [StoreData(TestServers.Postgres)]
    public async Task Boards_keep_each_players_best_and_share_places_on_a_tie(string store)
    {
        using var folder = new TempFolder();
        await using var runs = store == TestServers.Postgres
            ? await RunStore.OpenPostgresAsync(await TestServers.FreshPostgresSchemaAsync())
            : await RunStore.OpenSqliteAsync(folder.File("boards.db"));

        // (player, hero, frames, score, verified): a refused or pending run never counts.
        (string, int, int, long, RunStatus)[] played =
        [
            ("player-aa", 1, 3000, 100, RunStatus.Verified),
            ("player-aa", 1, 2900, 90, RunStatus.Verified),
            ("player-bb", 2, 2900, 300, RunStatus.Verified),
            ("player-cc", 1, 3100, 200, RunStatus.Verified),
            ("player-cc", 1, 100, 9999, RunStatus.Refused),
            ("player-dd", 1, 50, 99999, RunStatus.Pending),
        ];
        var n = 0;
        foreach (var (player, hero, frames, score, status) in played)
        {
            await runs.CheckPlayerAsync(player, "a-secret-of-twenty-chars");
            // Turns the counter into 32 hex digits, so ids are unique and the same on each run of
            // the test: 10 would end in "a" after 31 zeros.
            var id = (n++).ToString("x32", System.Globalization.CultureInfo.InvariantCulture);
            await runs.AddRunAsync(new RunRecord(id, player, 1, hero, frames, score, RunStatus.Pending, null));
            if (status != RunStatus.Pending)
            {
                await runs.FinishRunAsync(id, status, status == RunStatus.Refused ? "no" : null);
            }
        }

        var all = await runs.BoardAsync(1, null, "player-cc", 10);
        var heroOne = await runs.BoardAsync(1, 1, "player-bb", 10);

        // The 2900 of player-aa replaces their 3000 and ties with player-bb. Both take place 1 and
        // the next place is 3, not 2. The faster 100 and 50 are missing because those runs were
        // refused or are pending.
        Assert.Equal([new(1, "player-aa", 2900), new(1, "player-bb", 2900), new(3, "player-cc", 3100)], all.Times);
        // The best score of player-aa comes from the slower run, 100 against 90, so time and score
        // are picked separately and may belong to different runs.
        Assert.Equal([new(1, "player-bb", 300), new(2, "player-cc", 200), new(3, "player-aa", 100)], all.Scores);
        Assert.Equal((new BoardEntry(3, "player-cc", 3100), new BoardEntry(2, "player-cc", 200)), (all.OwnTime, all.OwnScore));
        // Places are counted afresh among hero 1's runs, so player-cc moves from 3 to 2. Player-bb
        // has only played hero 2 and so has no time of their own here.
        Assert.Equal([new(1, "player-aa", 2900), new(2, "player-cc", 3100)], heroOne.Times);
        Assert.Null(heroOne.OwnTime);
        Assert.Empty((await runs.BoardAsync(2, null, null, 10)).Times);
    }

    [Fact]
    public void A_secret_is_kept_as_a_salted_hash_that_only_it_matches()
    {
        const string Secret = "a-secret-of-twenty-chars";
        var stored = SecretHash.Make(Secret);

        Assert.DoesNotContain(Secret, stored, StringComparison.Ordinal);
        // The same secret gives another text each time because of the salt, so stored values
        // cannot be compared with each other; Matches has to be used.
        Assert.NotEqual(stored, SecretHash.Make(Secret));
        Assert.True(SecretHash.Matches(Secret, stored));
        Assert.False(SecretHash.Matches(Secret + "x", stored));
        // Stored text that cannot be read must give false and not throw. The last row is a good
        // hash with only its algorithm name changed, so the name has to be checked too.
        Assert.All(
            ["", "pbkdf2-sha256$0$AAAA$AAAA", "pbkdf2-sha256$1000$not base64$AAAA", stored.Replace("pbkdf2-sha256", "md5", StringComparison.Ordinal)],
            bad => Assert.False(SecretHash.Matches(Secret, bad)));
    }
}
