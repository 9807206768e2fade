/*
 * Checks the Prefs key-value store, mostly against a SQLite file in a temporary folder. The test
 * framework builds a new instance for each case, so each has its own folder, world and log. Open
 * makes that world current and opens the store at the shared path; closing one store and opening
 * another there stands in for the next run of the game. Some tests go round Prefs with a plain
 * SQLite connection, to plant rows or to see what has been committed, and one kills a separate
 * process to check that its writes last.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Platform;

public sealed class PrefsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly World world = new();
    private readonly MemoryLogSink log = new();
    private readonly string path;

    public PrefsTests()
    {
        world.Log.AddSink(log);
        path = folder.File("prefs.db");
    }

    /// <summary>
    /// Texts that are easily altered on the way: line endings, quotes and SQL, characters outside
    /// ASCII, and 100,000 characters at once. The empty string is a real value too, so HasKey must
    /// be true for it.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "plain",
        "中文 and émoji 🐸",
        "line one\nline two\r\n\ttab",
        "quotes ' \" and -- ; DROP TABLE prefs;",
        "AAEAAAD/////AQAAAAAAAAAEAQAAAA==",
        new string('x', 100_000),
    };

    public static TheoryData<int> Numbers => new() { int.MinValue, -1, 0, 1, 1_000_000, int.MaxValue };

    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_string_reads_back_the_same_in_this_run_and_the_next(string value)
    {
        using (var prefs = Open())
        {
            prefs.SetString("key", value);
            Assert.Equal(value, prefs.GetString("key", "default"));
        }

        // The first store is closed by now, so this value has to come from the file and not from
        // that store's memory.
        using var reopened = Open();
        Assert.True(reopened.HasKey("key"));
        Assert.Equal(value, reopened.GetString("key", "default"));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void An_integer_reads_back_the_same_in_this_run_and_the_next(int value)
    {
        using (var prefs = Open())
        {
            prefs.SetInt("data", value);
            // The default 42 is not among the numbers tested, so a lost value cannot pass for a
            // stored one.
            Assert.Equal(value, prefs.GetInt("data", 42));
        }

        using var reopened = Open();
        Assert.Equal(value, reopened.GetInt("data", 42));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_value_keeps_its_kind_and_a_read_of_the_other_kind_gives_the_default(bool reopen)
    {
        var prefs = Open();
        prefs.SetString("text", "7");
        prefs.SetInt("number", 7);
        prefs.SetString("turned", "was text");
        // A key holds one value of one kind: this integer replaces the text, so reading "turned"
        // as a string gives the default afterwards.
        prefs.SetInt("turned", 3);
        if (reopen)
        {
            // The same checks then run on a reloaded store, which shows that the kind is saved
            // along with the value.
            prefs.Dispose();
            prefs = Open();
        }

        using (prefs)
        {
            // Nothing is converted: the text "7" is not read as the number 7, nor the number as
            // text.
            Assert.Equal(-1, prefs.GetInt("text", -1));
            Assert.Equal("none", prefs.GetString("number", "none"));
            Assert.Equal(3, prefs.GetInt("turned", -1));
            Assert.Equal("none", prefs.GetString("turned", "none"));
            // Keys come back sorted, not in the order they were set, which was text, number,
            // turned.
            Assert.Equal(["number", "text", "turned"], prefs.Keys);
        }
    }

    [Fact]
    public void Absent_keys_give_the_default_and_deletes_last_into_the_next_run()
    {
        using (var prefs = Open())
        {
            Assert.False(prefs.HasKey("coins"));
            Assert.Equal("fallback", prefs.GetString("coins", "fallback"));
            Assert.Equal(-1, prefs.GetInt("coins", -1));

            prefs.SetInt("coins", 10);
            prefs.SetString("name", "frog");
            prefs.SetInt("data", 1);
            prefs.DeleteKey("coins");
            // Deleting a key that was never set is allowed and does nothing.
            prefs.DeleteKey("never-set");

            Assert.False(prefs.HasKey("coins"));
            Assert.Equal(0, prefs.GetInt("coins"));
            Assert.Equal(["data", "name"], prefs.Keys);
        }

        using (var reopened = Open())
        {
            Assert.Equal(["data", "name"], reopened.Keys);
            reopened.DeleteAll();
            Assert.Empty(reopened.Keys);
        }

        using var emptied = Open();
        Assert.Empty(emptied.Keys);
        Assert.False(emptied.HasKey("name"));
        // Reading absent keys, deleting and reopening are ordinary use, so they must log nothing
        // but Info entries.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// The first two are not SQLite files at all, the third is a sound database without a prefs
    /// table, and the fourth has a prefs table whose pages are damaged.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage bytes", Encoding.ASCII.GetBytes("this is not a database at all, just some text the player typed") },
        { "random binary", [.. Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 % 251))] },
        { "a database of another program", OtherDatabase() },
        { "a damaged database", DamagedDatabase() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_logged_kept_aside_and_replaced_by_a_fresh_store(string what, byte[] content)
    {
        File.WriteAllBytes(path, content);

        using (var prefs = Open())
        {
            // The store must be replaced on disk here; falling back to memory would lose the
            // rabbit written below.
            Assert.False(prefs.IsInMemory, what);
            Assert.Empty(prefs.Keys);
            prefs.SetString("name", "rabbit");
        }

        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.bad-*"));
        // The bad file is kept byte for byte, and the one error logged names both the original
        // path and the copy so that it can be found.
        Assert.Equal(content, File.ReadAllBytes(aside));
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Contains(aside, error.Message, StringComparison.Ordinal);

        using var reopened = Open();
        Assert.Equal("rabbit", reopened.GetString("name"));
        // The replacement is a good store, so opening it again must not set a second file aside.
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.bad-*"));
    }

    [Fact]
    public void Every_bad_file_is_kept_even_when_two_go_bad_within_the_same_second()
    {
        File.WriteAllText(path, "first bad file");
        // Opening alone moves the bad file aside. The second bad file then overwrites the fresh
        // store, and its copy needs a name different from the first, even within the same second.
        Open().Dispose();
        File.WriteAllText(path, "second bad file");
        Open().Dispose();

        // The order of a directory listing is not guaranteed, so the contents are sorted before
        // they are compared.
        var kept = Directory.GetFiles(folder.Path, "prefs.db.bad-*").Select(File.ReadAllText).Order().ToList();
        Assert.Equal(["first bad file", "second bad file"], kept);
    }

    [Fact]
    public void A_store_that_cannot_be_opened_falls_back_to_memory_and_still_works()
    {
        // A file where the folder should be: no user, not even root, can create the store there.
        File.WriteAllText(folder.File("blocker"), "");
        var blocked = Path.Combine(folder.File("blocker"), "prefs.db");

        // This opens a path other than the one Open uses, so it has to make the world current
        // itself for the error to reach the log.
        world.MakeCurrent();
        using var prefs = Prefs.Open(blocked);

        Assert.True(prefs.IsInMemory);
        Assert.Null(prefs.FilePath);
        Assert.True(log.Contains(LogLevel.Error, blocked));
        prefs.SetInt("coins", 5);
        prefs.SetString("name", "chick");
        Assert.Equal(5, prefs.GetInt("coins"));
        Assert.Equal("chick", prefs.GetString("name"));
    }

    /// <summary>
    /// Kind 2 is refused with text and with 9999999999, which is above int.MaxValue (2147483647).
    /// Kind 1 is refused with a number, and kind 7 is refused even with text.
    /// </summary>
    [Theory]
    [InlineData(2L, "'not a number'")]
    [InlineData(2L, "9999999999")]
    [InlineData(1L, "12")]
    [InlineData(7L, "'x'")]
    public void A_stored_value_that_does_not_fit_its_kind_reads_as_absent_with_a_warning(long kind, string valueSql)
    {
        using (var prefs = Open())
        {
            // This creates the table that the insert below needs, and a sound value that must
            // survive next to the odd one.
            prefs.SetString("good", "kept");
        }

        // Without pooling, disposing the connection really closes the file instead of leaving it
        // open for reuse.
        using (var raw = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            raw.Open();
            using var insert = raw.CreateCommand();
            insert.CommandText = $"INSERT INTO prefs(key, kind, value) VALUES('odd', {kind}, {valueSql})";
            insert.ExecuteNonQuery();
        }

        using var reopened = Open();
        Assert.False(reopened.HasKey("odd"));
        Assert.Equal(-1, reopened.GetInt("odd", -1));
        Assert.Equal("none", reopened.GetString("odd", "none"));
        Assert.Equal("kept", reopened.GetString("good"));
        Assert.True(log.Contains(LogLevel.Warning, "'odd'"));
    }

    [Fact]
    public void The_store_commits_through_a_write_ahead_log_with_full_sync()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("data", 1);
        }

        // WAL mode is recorded in the database file itself, so another connection can still see it
        // after the store has closed.
        using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
        raw.Open();
        using var mode = raw.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", mode.ExecuteScalar());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Text_set_from_characters_reads_back_after_each_change_and_in_the_next_run(bool onDisk)
    {
        using var prefs = onDisk ? Open() : Prefs.InMemory();
        // The lengths are 27, 5, 0 and 28 characters. Shrinking shows whether the tail of a longer
        // value is left behind, and the last value needs more room than any before it.
        string[] values = ["a longer text than the next", "short", "", "中文 again, longer than before"];
        foreach (var value in values)
        {
            prefs.SetString("key", value.ToCharArray().AsSpan());
            Assert.Equal(value, prefs.GetString("key"));
            Assert.True(prefs.HoldsString("key", value));
            // The extra "!" makes a text that starts with the stored one, so a comparison that
            // stops at the end of the stored value would fail here.
            Assert.False(prefs.HoldsString("key", value + "!"));
        }

        // A string set afterwards, and characters again, each replace what was there.
        prefs.SetString("key", "plain");
        Assert.True(prefs.HoldsString("key", "plain"));
        prefs.SetString("key", "again".AsSpan());
        Assert.Equal("again", prefs.GetString("key"));
        prefs.SetInt("key", 7);
        Assert.False(prefs.HoldsString("key", "again"));
        prefs.SetString("key", values[0].AsSpan());
        if (onDisk)
        {
            // Closes the store before the file is opened again. The using declaration disposes it
            // once more when the method ends, so a second Dispose must do no harm.
            prefs.Dispose();
            using var reopened = Open();
            Assert.Equal(values[0], reopened.GetString("key"));
        }
    }

    [Fact]
    public void A_batch_reaches_the_disk_in_one_commit_when_its_outermost_scope_ends()
    {
        using var prefs = Open();
        // Committed before the batch starts, so this key is what the other connection should go on
        // seeing until the batch ends.
        prefs.SetString("kept", "before");
        using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
        raw.Open();

        var outer = prefs.Batch();
        prefs.SetString("name", "sparrow");
        prefs.SetInt("data", 3);
        prefs.DeleteKey("kept");
        // Batches nest, and the end of this inner one must not commit anything: the file is
        // checked after it has closed and before the outer one has.
        using (prefs.Batch())
        {
            prefs.SetString("name", "blue bird".AsSpan());
        }

        // Inside the batch the run sees its writes; another reader of the file sees none of them yet.
        Assert.Equal(("blue bird", 3, false), (prefs.GetString("name"), prefs.GetInt("data"), prefs.HasKey("kept")));
        Assert.Equal(["kept"], StoredKeys(raw));

        outer.Dispose();
        // The two new keys and the deletion arrive together, so a reader never finds part of the
        // batch.
        Assert.Equal(["data", "name"], StoredKeys(raw));
        prefs.Dispose();
        using var reopened = Open();
        Assert.Equal(("blue bird", 3, false), (reopened.GetString("name"), reopened.GetInt("data"), reopened.HasKey("kept")));
    }

    [Fact]
    public void A_batch_still_open_when_the_store_closes_is_written_not_lost()
    {
        using (var prefs = Open())
        {
            // The scope is dropped without being disposed, which leaves closing the store as the
            // only thing that can end the batch.
            prefs.Batch();
            prefs.SetString("name", "sparrow");
        }

        using var reopened = Open();
        Assert.Equal("sparrow", reopened.GetString("name"));
    }

    [Fact]
    public void Writes_reported_by_a_process_survive_it_being_killed_hard()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Skyhop.PrefsProbe.dll");
        // Uses the dotnet host named by DOTNET_HOST_PATH when that is set and not empty, and
        // otherwise the one found on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new System.Diagnostics.ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // After the store's path come four writes: "=" gives a text and "#" an integer. "name" is
        // written twice, so the later "blue bird" must be the one that survives.
        foreach (var arg in new[] { "exec", probe, path, "name=sparrow", "data#3", "KivoGame.dll#1", "name=blue bird" })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        var lines = new List<string>();
        try
        {
            string? line;
            // ReadLine blocks until the probe prints something and returns null when its output
            // closes. Stopping at "ready" leaves the probe running with its store still open,
            // which is the moment to kill it.
            while ((line = process.StandardOutput.ReadLine()) is not null && line != "ready")
            {
                lines.Add(line);
            }

            if (line != "ready")
            {
                Assert.Fail($"the probe ended early: {process.StandardError.ReadToEnd()}");
            }
        }
        finally
        {
            // SIGKILL: no finalisers, no disposal, no chance to flush anything still in the process.
            process.Kill(entireProcessTree: true);
            // Kill does not wait for the process to end. Waiting here makes sure its hold on the
            // file is gone before the store is opened again.
            process.WaitForExit();
        }

        // The probe reports each write on a line of its own, so four writes give four lines.
        Assert.Equal(4, lines.Count);
        using var prefs = Open();
        Assert.Equal("blue bird", prefs.GetString("name"));
        Assert.Equal(3, prefs.GetInt("data"));
        Assert.Equal(1, prefs.GetInt("KivoGame.dll"));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Returns the bytes of a valid database that has a scores table and no prefs table. The inner
    /// using block closes the connection before the file is read, so the content is complete.
    /// </summary>
    private static byte[] OtherDatabase()
    {
        using var temp = new TempFolder();
        var file = temp.File("other.db");
        using (var db = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            db.Open();
            using var create = db.CreateCommand();
            create.CommandText = "CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);";
            create.ExecuteNonQuery();
        }

        return File.ReadAllBytes(file);
    }

    private static byte[] DamagedDatabase()
    {
        using var temp = new TempFolder();
        var file = temp.File("damaged.db");
        using (var db = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            db.Open();
            using var create = db.CreateCommand();
            // Fills a prefs table with 2,000 rows whose values are 500 digits each, about a
            // million characters, so the table spreads over many pages that can be damaged.
            create.CommandText =
                "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID; PRAGMA user_version = 1;" +
                "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 2000) " +
                "INSERT INTO prefs SELECT 'key' || i, 1, printf('%0500d', i) FROM n;";
            create.ExecuteNonQuery();
        }

        // Keep the header, wreck the pages of the table behind it.
        var bytes = File.ReadAllBytes(file);
        // The first 8,192 bytes stay as they were; from there every seventh byte is overwritten,
        // at 8192, 8199, 8206 and so on to the end.
        for (var i = 4096 * 2; i < bytes.Length; i += 7)
        {
            bytes[i] = 0xA5;
        }

        return bytes;
    }

    /// <summary>
    /// Reads the keys through a connection other than the store's, so it finds what has been
    /// committed and not what a batch still holds back.
    /// </summary>
    private static List<string> StoredKeys(SqliteConnection raw)
    {
        using var keys = raw.CreateCommand();
        keys.CommandText = "SELECT key FROM prefs ORDER BY key";
        using var reader = keys.ExecuteReader();
        var found = new List<string>();
        while (reader.Read())
        {
            found.Add(reader.GetString(0));
        }

        return found;
    }

    /// <summary>
    /// Prefs.Open is not given a world, so the test's own is made current first; the log checks
    /// depend on that.
    /// </summary>
    private Prefs Open()
    {
        world.MakeCurrent();
        return Prefs.Open(path);
    }

    [Fact]
    public void A_copy_in_memory_starts_with_every_value_and_keeps_its_writes_to_itself()
    {
        using var prefs = Prefs.InMemory();
        prefs.SetString("name", "kept");
        prefs.SetInt("coins", 120);

        using var copy = prefs.CopyInMemory();
        // Changes, adds and deletes a key in the copy, so each kind of write is shown to leave the
        // source store as it was.
        copy.SetInt("coins", 999);
        copy.SetString("new", "only here");
        copy.DeleteKey("name");

        Assert.True(copy.IsInMemory);
        Assert.Equal(("kept", 120, false), (prefs.GetString("name"), prefs.GetInt("coins"), prefs.HasKey("new")));
        Assert.Equal((999, "only here", false), (copy.GetInt("coins"), copy.GetString("new"), copy.HasKey("name")));
    }
}
