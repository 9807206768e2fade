/*
 * Answers leaderboard queries over HTTP from the run store. Map registers the one route, which
 * GameServer does before the app starts listening. A request has its chapter, hero, player and
 * limit checked in that order, and the first bad one ends it with a 400 before the store is asked.
 * What the store returns is then shaped into JSON rows by Time and Score.
 */
using System.Net;
using Skyhop.Server.Runs;
using Skyhop.Server.Storage;

namespace Skyhop.Server.Boards;

/// <summary><c>GET /api/boards/{chapter}?hero=&amp;player=&amp;limit=</c>: the best verified times and scores, and the asking player's own places.</summary>
internal static class BoardsApi
{
    public const int DefaultLimit = 10;
    public const int MaxLimit = 100;

    // A board says null where the asking player has no place yet, rather than leaving the member out.
    private static readonly System.Text.Json.JsonSerializerOptions Json = new(System.Text.Json.JsonSerializerDefaults.Web);

    /// <summary>Play frames per second, for the times in seconds beside the frames.</summary>
    private const double FramesPerSecond = 60;

    public static void Map(WebApplication app, RunStore store)
    {
        app.MapGet("/api/boards/{chapter}", async (string chapter, string? hero, string? player, string? limit, CancellationToken cancel) =>
        {
            if (Id(chapter) is not { } c)
            {
                return Problem("chapter is not 1 to 6");
            }

            int? h = null;
            // An absent hero leaves h null and goes to the store that way; a hero that is present
            // but empty or out of range is refused.
            if (hero is not null && (h = Id(hero)) is null)
            {
                return Problem("hero is not 1 to 6");
            }

            if (player is not null && !RunSubmission.IsPlayerId(player))
            {
                return Problem("player is not an id of 8 to 64 letters, digits, '-' or '_'");
            }

            var n = DefaultLimit;
            // NumberStyles.None takes bare digits, so "+5", " 5" and a number too big for int are
            // refused like 0 and 101. The default survives only when limit is absent, since
            // TryParse overwrites n.
            if (limit is not null && (!int.TryParse(limit, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n) || n is < 1 or > MaxLimit))
            {
                return Problem($"limit is not 1 to {MaxLimit}");
            }

            var board = await store.BoardAsync(c, h, player, n, cancel);
            return Results.Json(
                new
                {
                    chapter = board.Chapter,
                    hero = board.Hero,
                    times = board.Times.Select(Time),
                    scores = board.Scores.Select(Score),
                    you = player is null ? null : new { time = board.OwnTime is { } t ? Time(t) : null, score = board.OwnScore is { } s ? Score(s) : null },
                },
                Json);
        });
    }

    /// <summary>
    /// Value counts frames here: 1234 frames give 1234 / 60 = 20.57 seconds. Rounding can make
    /// different frame counts show the same seconds.
    /// </summary>
    private static object Time(BoardEntry e) => new { rank = e.Rank, player = e.Player, frames = e.Value, seconds = Math.Round(e.Value / FramesPerSecond, 2) };

    private static object Score(BoardEntry e) => new { rank = e.Rank, player = e.Player, score = e.Value };

    /// <summary>
    /// Exactly one character is accepted, so "4" gives 4 while "", "04" and "10" give null.
    /// </summary>
    private static int? Id(string text) => text.Length == 1 && text[0] is >= '1' and <= '6' ? text[0] - '0' : null;

    /// <summary>
    /// Serialized with the runs API's options, not this class's Json, so changing those changes
    /// these bodies too.
    /// </summary>
    private static IResult Problem(string reason) => Results.Json(new { status = "refused", reason }, RunsApi.Json, statusCode: (int)HttpStatusCode.BadRequest);
}
