/*
 * Exercises LocalBoards directly and through LocalGameService, against a real JSON file in a temp
 * folder. xUnit makes a new instance of the class for each test case, so the folder and the error
 * list are never shared, and Dispose removes the folder afterwards. Persistence is checked by
 * opening a second LocalBoards on the same path, and the list gathers what a board reports through
 * its callback.
 */
namespace Skyhop.Services.Tests;

/// <summary>The local leaderboards of the desktop game service: each player's best per board, in order, kept in a file that survives a restart and a bad copy of it.</summary>
public sealed class LocalBoardsTests : IDisposable
{
    private static readonly GamePlayer Me = new("local", "Me");
    private static readonly GamePlayer Ann = new("11", "Ann");

    private readonly string folder = Directory.CreateTempSubdirectory("skyhop-boards-").FullName;
    private readonly List<string> errors = [];

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, "leaderboards.json");

    [Fact]
    public void A_board_keeps_each_players_best_in_its_order_and_the_file_brings_it_back()
    {
        var boards = new LocalBoards(FilePath, errors.Add);

        // With LowFirst a smaller value is better, and Submit returns true only when that player's
        // own best changes: 5000 is a first entry, 5200 is worse, a repeated 5000 is no gain,
        // Ann's 4800 is her first, and 4700 beats 5000.
        Assert.True(boards.Submit("Chapter1Time", BoardOrder.LowFirst, Me, 5000));
        Assert.False(boards.Submit("Chapter1Time", BoardOrder.LowFirst, Me, 5200));
        Assert.False(boards.Submit("Chapter1Time", BoardOrder.LowFirst, Me, 5000));
        Assert.True(boards.Submit("Chapter1Time", BoardOrder.LowFirst, Ann, 4800));
        Assert.True(boards.Submit("Chapter1Time", BoardOrder.LowFirst, Me, 4700));
        Assert.True(boards.Submit("Chapter1", BoardOrder.HighFirst, Me, 300));
        Assert.False(boards.Submit("Chapter1", BoardOrder.HighFirst, Me, 200));
        Assert.True(boards.Submit("Chapter1", BoardOrder.HighFirst, Ann, 400));

        // The first object is neither closed nor told to save, so the file must already be
        // complete when Submit returns.
        var reread = new LocalBoards(FilePath, errors.Add);
        foreach (var b in new[] { boards, reread })
        {
            Assert.Equal([("local", 4700L), ("11", 4800L)], b.Load("Chapter1Time").Select(e => (e.PlayerId, e.Value)));
            Assert.Equal([("11", 400L), ("local", 300L)], b.Load("Chapter1").Select(e => (e.PlayerId, e.Value)));
            Assert.Empty(b.Load("Chapter2"));
        }

        Assert.Equal("Me", reread.Load("Chapter1Time")[0].PlayerName);
        Assert.Empty(errors);
        // Fails if saving leaves anything beside the board file, such as a temporary copy.
        Assert.Equal([FilePath], Directory.GetFiles(folder));
    }

    /// <summary>
    /// The cases are text that is no JSON, valid JSON whose root is an array instead of an object,
    /// and an object cut off midway.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Chapter1\": ")]
    public void A_file_that_cannot_be_read_is_reported_and_the_boards_start_empty(string text)
    {
        File.WriteAllText(FilePath, text);

        var boards = new LocalBoards(FilePath, errors.Add);

        Assert.Empty(boards.Load("Chapter1"));
        Assert.Single(errors);
        Assert.True(boards.Submit("Chapter1", BoardOrder.HighFirst, Me, 10));
        // A fresh reader finds the 10 only if Submit replaced the unreadable text with a valid
        // file.
        Assert.Equal([10L], new LocalBoards(FilePath).Load("Chapter1").Select(e => e.Value));
    }

    [Fact]
    public void Boards_and_entries_that_make_no_sense_are_reported_and_left_out()
    {
        File.WriteAllText(FilePath, """
            {
              "Chapter1": {"order": "HighFirst", "entries": [
                {"id": "a", "name": "A", "value": 10},
                {"id": "b", "name": "B", "value": "lots"},
                {"id": "a", "name": "A again", "value": 99},
                {"name": "C", "value": 5},
                {"id": "d", "name": "D", "value": 20}
              ]},
              "Chapter2": {"order": "Sideways", "entries": []},
              "Chapter3": {"order": "LowFirst"}
            }
            """);

        var boards = new LocalBoards(FilePath, errors.Add);

        // The file lists a before d, so this order shows that loading sorts by the board's order.
        // For the repeated id a the first entry stays, even though 99 would be the better score.
        Assert.Equal([("d", 20L), ("a", 10L)], boards.Load("Chapter1").Select(e => (e.PlayerId, e.Value)));
        Assert.Empty(boards.Load("Chapter2"));
        Assert.Empty(boards.Load("Chapter3"));
        // One report each for b's text value, the second a, the entry without an id, the unknown
        // order of Chapter2 and the missing entries of Chapter3.
        Assert.Equal(5, errors.Count);
    }

    [Fact]
    public void The_service_puts_a_signed_in_players_scores_and_times_on_its_boards()
    {
        var service = new LocalGameService(Me, boards: new LocalBoards(FilePath));
        var results = new List<bool>();
        service.ReportTime(4000, "Chapter2Time", results.Add);
        service.Authenticate(_ => { });
        service.ReportTime(4000, "Chapter2Time", results.Add);
        service.ReportTime(3900, "Chapter2Time", results.Add);
        service.ReportScore(70, "Chapter2", results.Add);

        // Only the report made before Authenticate gives false. The list is read straight after
        // the calls, so the callbacks must have run by then.
        Assert.Equal([false, true, true, true], results);
        Assert.Equal([3900L], service.LoadBoard("Chapter2Time").Select(e => e.Value));
        Assert.Equal([70L], service.LoadBoard("Chapter2").Select(e => e.Value));
    }
}
