/*
 * Checks how the game reads what a server sends and how it keeps the player's identity on disk.
 * BoardAnswer and RunAnswer are given JSON text directly, so no server runs here; unsound input
 * must come back as null and not as an exception. The identity tests open PlayerIdentity on a
 * temporary folder, read what it left there and check what it logs. xUnit makes a new instance for
 * each test case, so no case sees another's player file.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Runs.Online;
using Skyhop.Services;

namespace Skyhop.Server.Tests;

/// <summary>What the game takes from a game server's answers, and the identity it sends them as.</summary>
public sealed class ServerAnswerTests : IDisposable
{
    private readonly TempFolder data = new("skyhop-identity-test-");

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Pairs a server's JSON with the board read from it, or null when it must be turned down. In
    /// the first row 3510 and 42 come from the top of each list, 3 is the player's own time rank,
    /// and the null score gives no rank. Empty lists and a missing "you" are sound. One bad value
    /// spoils the whole board, such as a score of twenty nines, which is beyond a long.
    /// </summary>
    public static TheoryData<string, OnlineBoard?> Boards => new()
    {
        {
            """{"chapter":1,"hero":null,"times":[{"rank":1,"player":"a","frames":3510,"seconds":58.5}],"scores":[{"rank":1,"player":"a","score":42}],"you":{"time":{"rank":3},"score":null}}""",
            new OnlineBoard(3510, 42, 3, null)
        },
        { """{"times":[],"scores":[],"you":null}""", new OnlineBoard(null, null, null, null) },
        { """{"times":[],"scores":[]}""", new OnlineBoard(null, null, null, null) },
        { "not json", null },
        { "[]", null },
        { """{"times":{},"scores":[]}""", null },
        { """{"times":[{"rank":1,"frames":"3510"}],"scores":[]}""", null },
        { """{"times":[{"rank":1,"frames":0}],"scores":[]}""", null },
        { """{"times":[{"rank":1,"frames":1.5}],"scores":[]}""", null },
        { """{"times":[{"frames":3510}],"scores":[]}""", null },
        { """{"times":[],"scores":[{"rank":1,"score":-1}]}""", null },
        { """{"times":[],"scores":[{"rank":1,"score":99999999999999999999}]}""", null },
        { """{"times":[],"scores":[],"you":{"time":{"rank":0}}}""", null },
        { """{"times":[],"scores":[],"you":{"score":"first"}}""", null },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_board_is_taken_only_when_every_part_the_screen_shows_is_sound(string json, OnlineBoard? read)
    {
        var board = BoardAnswer.Read(json, out var problem);

        Assert.Equal(read, board);
        // The problem text is filled in exactly when there is no board, so a caller may go by
        // either.
        Assert.Equal(read is null, problem.Length > 0);
    }

    /// <summary>
    /// Without a text status there is no answer at all, even when the id is good. A bad id is only
    /// dropped and the status kept, and a line break inside a reason is taken out, which joins the
    /// words on either side.
    /// </summary>
    [Theory]
    [InlineData("""{"id":"r-1","status":"pending","location":"/api/runs/r-1"}""", "pending", "r-1", null)]
    [InlineData("""{"status":"refused","reason":"the replay ends in 3600 frames"}""", "refused", null, "the replay ends in 3600 frames")]
    // An id that would lead the next ask elsewhere is no id.
    [InlineData("""{"id":"../../boards/1","status":"pending"}""", "pending", null, null)]
    [InlineData("""{"status":"refused","reason":"line\nbreak"}""", "refused", null, "linebreak")]
    [InlineData("""{"status":7}""", null, null, null)]
    [InlineData("""{"id":"r-1"}""", null, null, null)]
    [InlineData("<html>busy</html>", null, null, null)]
    public void A_verdict_needs_a_status_and_keeps_only_a_safe_id_and_a_printable_reason(string json, string? status, string? id, string? reason)
    {
        var answer = RunAnswer.Read(json);

        // The null-conditional reads let one set of assertions serve the rows with no answer,
        // where all three values are expected to be null.
        Assert.Equal(status, answer?.Status);
        Assert.Equal(id, answer?.Id);
        Assert.Equal(reason, answer?.Reason);
    }

    [Fact]
    public void An_install_makes_its_identity_once_and_keeps_it_private()
    {
        var folders = new DataFolders(data.Path, data.Path);
        var made = PlayerIdentity.Open(folders, new Logger());
        // The second opening must read the file the first one wrote; a new identity here would
        // cost players their place on the boards at every start.
        var again = PlayerIdentity.Open(folders, new Logger());

        Assert.Equal(made, again);
        Assert.True(PlayerIdentity.IsSound(made.Id, made.Secret));
        // Only the first folder differs from the calls above, so the identity belongs to that
        // folder and not to the machine or the process.
        Assert.NotEqual(made, PlayerIdentity.Open(new DataFolders(data.File("other"), data.Path), new Logger()));
        Assert.DoesNotContain(made.Secret, made.ToString(), StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows())
        {
            // Read and write for the owner and nothing for others, compared exactly, so any
            // further permission fails. Unix file modes are not supported on Windows, hence the
            // condition.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(data.File(PlayerIdentity.FileName)));
        }
    }

    /// <summary>
    /// The rows are an id that is too short, a missing secret and JSON cut off inside the secret.
    /// Only the last holds the text looked for in the log, so it is the row that would catch a
    /// parser message quoting the file.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"short\",\"secret\":\"0123456789abcdef0123\"}")]
    [InlineData("{\"id\":\"0123456789abcdef\"}")]
    [InlineData("{\"id\":\"0123456789abcdef\",\"secret\":\"s3cr3t-that-is-long-enough")]
    public void A_damaged_player_file_is_set_aside_with_a_log_line_that_shows_no_secret_and_a_new_player_is_made(string text)
    {
        var path = data.File(PlayerIdentity.FileName);
        File.WriteAllText(path, text);
        var sink = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(sink);

        var made = PlayerIdentity.Open(new DataFolders(data.Path, data.Path), logger);

        Assert.True(PlayerIdentity.IsSound(made.Id, made.Secret));
        // The damaged text must survive unchanged beside the new file, so a player's old identity
        // can still be recovered by hand.
        Assert.Equal(text, File.ReadAllText(path + ".damaged"));
        var line = Assert.Single(sink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("is damaged", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("s3cr3t", line.Message, StringComparison.Ordinal);
    }
}
