/*
 * Drives the server's runs and boards API over HTTP with recorded chapter runs, expecting verified
 * claims on the boards and other claims refused with a code and a reason. Claims come from
 * RecordedRuns, which has played each track to its end, so the expected frames and scores are
 * computed and not written here. Most tests reach a server by ClientAsync with a new player id, so
 * they do not depend on what earlier tests left on its boards. Tests that need tight limits start
 * a server of their own with StartOwnAsync and dispose of it.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Skyhop.Server.Tests;

[Collection(ServerCollection.Name)]
public sealed class RunsApiTests(TestServers servers)
{
    /// <summary>
    /// Set when the type is first used, which plays the whole chapter; Refusals reads its frames
    /// and score, so listing the rows already needs it. If the track no longer completes its
    /// chapter, the type fails to initialize and the tests here fail with it.
    /// </summary>
    private static readonly Claim Chapter1 = RecordedRuns.Of("chapter1-hero1.track");

    /// <summary>
    /// StoreData looks the member up on the class that declares the test, so the list has to be
    /// reachable from here.
    /// </summary>
    public static IEnumerable<object[]> Files => RecordedRuns.Files;

    /// <summary>Runs that must be refused, each with its answer and a piece of the reason it gives.</summary>
    public static IEnumerable<object[]> Refusals =>
    [
        ["edited track", HttpStatusCode.UnprocessableEntity, "the replay"],
        ["a frame later than the replay", HttpStatusCode.UnprocessableEntity, $"completes chapter 1 in {Chapter1.Frames} frames, not the claimed {Chapter1.Frames + 1}"],
        ["a frame sooner than the replay", HttpStatusCode.UnprocessableEntity, $"does not complete chapter 1 within the claimed {Chapter1.Frames - 1} frames"],
        ["a higher score", HttpStatusCode.UnprocessableEntity, $"scores {Chapter1.Score}, not the claimed {Chapter1.Score + 100}"],
        ["another chapter's track", HttpStatusCode.UnprocessableEntity, "the track is for chapter 1, not chapter 2"],
        ["another hero's track", HttpStatusCode.UnprocessableEntity, "the track is for hero 1, not hero 3"],
        ["unreadable track", HttpStatusCode.UnprocessableEntity, "the track cannot be read"],
        ["short secret", HttpStatusCode.BadRequest, "secret is not 16 to 256 characters"],
        ["bad player id", HttpStatusCode.BadRequest, "player is not an id"],
        ["chapter 7", HttpStatusCode.BadRequest, "chapter is not 1 to 6"],
        ["no frames", HttpStatusCode.BadRequest, "frames is not 1 to"],
    ];

    [Theory]
    [StoreData(TestServers.Sqlite, Member = nameof(Files))]
    [StoreData(TestServers.Postgres, Member = nameof(Files))]
    public async Task Recorded_runs_are_verified_and_ranked_on_their_chapter_and_hero_boards(string store, string file)
    {
        var client = await servers.ClientAsync(store);
        var claim = RecordedRuns.Of(file);
        // A new player has no earlier runs, so "you" on the board can only come from the claim
        // sent below.
        var player = Claim.NewPlayer();

        var answer = await client.SubmitAsync(claim.Body(player));

        Assert.Equal((HttpStatusCode.OK, "verified"), (answer.Code, answer.Status));
        // The limit is the largest the API takes, which gives the new player the most room among
        // others tied for first place.
        using var board = await BoardAsync(client, $"/api/boards/{claim.Chapter}?hero={claim.Hero}&player={player}&limit=100");
        var you = board.RootElement.GetProperty("you");
        Assert.Equal(claim.Frames, you.GetProperty("time").GetProperty("frames").GetInt32());
        Assert.Equal(claim.Score, you.GetProperty("score").GetProperty("score").GetInt64());

        // No verified run of any chapter is faster or scores more than the committed one, so it shares the first place.
        Assert.Equal(1, you.GetProperty("time").GetProperty("rank").GetInt32());
        Assert.Contains(board.RootElement.GetProperty("times").EnumerateArray(), e => e.GetProperty("player").GetString() == player);

        // Picks the next hero and wraps round: 1 gives 2, 5 gives 6 and 6 gives 1. The player has
        // no run with that hero, so "time" must be there as a JSON null; GetProperty throws if it
        // is left out.
        var otherHero = claim.Hero % 6 + 1;
        using var other = await BoardAsync(client, $"/api/boards/{claim.Chapter}?hero={otherHero}&player={player}");
        Assert.Equal(JsonValueKind.Null, other.RootElement.GetProperty("you").GetProperty("time").ValueKind);
    }

    [Theory]
    [StoreData(TestServers.Sqlite, Member = nameof(Refusals))]
    [StoreData(TestServers.Postgres, Member = nameof(Refusals))]
    public async Task Runs_the_replay_does_not_prove_are_refused_with_the_reason(string store, string refusal, HttpStatusCode code, string reason)
    {
        var client = await servers.ClientAsync(store);
        var player = Claim.NewPlayer();
        // Each name stands for one change to a claim that is otherwise good, so the refusal can
        // only come from that change. With N recorded frames, N + 1 fails because the replay
        // completes sooner than claimed, and N - 1 because it has not completed by then. A new row
        // in Refusals needs an arm here, or the last arm throws.
        var body = refusal switch
        {
            // One long hold early in the run cut short: from there on the hero climbs another way.
            "edited track" => Chapter1.Body(player, track: FirstLongHoldCut(Chapter1.Track)),
            "a frame later than the replay" => Chapter1.Body(player, frames: Chapter1.Frames + 1),
            "a frame sooner than the replay" => Chapter1.Body(player, frames: Chapter1.Frames - 1),
            "a higher score" => Chapter1.Body(player, score: Chapter1.Score + 100),
            "another chapter's track" => Chapter1.Body(player, chapter: 2),
            "another hero's track" => Chapter1.Body(player, hero: 3),
            "unreadable track" => Chapter1.Body(player, track: "skyhop-track 1\nchapter 9\n"),
            "short secret" => Chapter1.Body(player, secret: "short"),
            "bad player id" => Chapter1.Body("not an id!"),
            "chapter 7" => Chapter1.Body(player, chapter: 7),
            "no frames" => Chapter1.Body(player, frames: 0),
            _ => throw new ArgumentOutOfRangeException(nameof(refusal), refusal, null),
        };

        var answer = await client.SubmitAsync(body);

        Assert.Equal((code, "refused"), (answer.Code, answer.Status));
        // The rows hold only a piece of the reason, so wording around it may change, but the
        // numbers in it must match the recorded run.
        Assert.Contains(reason, answer.Reason, StringComparison.Ordinal);
        // An answer without an id names no run to ask after, so the second look is skipped for it.
        if (answer.Id is { } id)
        {
            // A run refused after its replay is kept with its reason.
            Assert.Equal(answer, await Answer.ReadAsync(await client.GetAsync($"/api/runs/{id}")));
        }
    }

    [Theory]
    [StoreData(TestServers.Sqlite)]
    [StoreData(TestServers.Postgres)]
    public async Task A_known_player_with_another_secret_is_refused(string store)
    {
        var client = await servers.ClientAsync(store);
        var player = Claim.NewPlayer();
        // The first run ties the player to the default secret of the claim. It must succeed, or
        // the second run would be the one that registers the player and no secret would be wrong.
        Assert.Equal("verified", (await client.SubmitAsync(Chapter1.Body(player))).Status);

        // Everything but the secret is the same as in the run just verified, so the 403 below can
        // have no other cause.
        var answer = await client.SubmitAsync(Chapter1.Body(player, secret: "another-secret-entirely"));

        Assert.Equal((HttpStatusCode.Forbidden, "refused", "the secret is not this player's"), (answer.Code, answer.Status, answer.Reason));
    }

    [Theory]
    [StoreData(TestServers.Sqlite)]
    [StoreData(TestServers.Postgres)]
    public async Task A_body_over_the_bound_is_refused_unread(string store)
    {
        var client = await servers.ClientAsync(store);
        // The padding alone is as long as the default bound, one byte to a character, so the track
        // and the JSON around it push the body over whatever their size. The bound must fit an int
        // for the cast to hold.
        var track = Chapter1.Track + new string('#', (int)new ServerOptions().MaxBodyBytes);

        var answer = await client.SubmitAsync(Chapter1.Body(Claim.NewPlayer(), track: track));

        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, "refused"), (answer.Code, answer.Status));
        Assert.StartsWith("the body is more than", answer.Reason, StringComparison.Ordinal);
    }

    [Theory]
    [StoreData(TestServers.Sqlite)]
    [StoreData(TestServers.Postgres)]
    public async Task A_flood_from_one_player_is_held_back_while_others_go_on(string store)
    {
        // The limit of two would hold back other tests on a shared server, so it is set on one
        // that ends with this test.
        await using var own = await servers.StartOwnAsync(store, o => o.RunsPerPlayer = 2);
        var flooder = Claim.NewPlayer();
        // Both runs use up the player's allowance and must be verified, which shows that the limit
        // lets through the full two and not one fewer.
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal("verified", (await own.Client.SubmitAsync(Chapter1.Body(flooder))).Status);
        }

        var held = await own.Client.SubmitAsync(Chapter1.Body(flooder));
        // Sent from the same client after the flooder was held back, so its success shows that the
        // count is kept for the player and not for the address.
        var other = await own.Client.SubmitAsync(Chapter1.Body(Claim.NewPlayer()));

        Assert.Equal((HttpStatusCode.TooManyRequests, "refused", "too many runs from this player; try again later"), (held.Code, held.Status, held.Reason));
        Assert.Equal("verified", other.Status);
    }

    [Fact]
    public async Task A_flood_from_one_address_is_held_back_before_its_bodies_are_read()
    {
        await using var own = await servers.StartOwnAsync(TestServers.Sqlite, o => o.RunsPerAddress = 2);
        var answers = new List<Answer>();
        for (var i = 0; i < 3; i++)
        {
            // Each body is invalid and names a new player. The first two get 400 for chapter 7;
            // the third would get the same if its body were looked at first, so its 429 shows that
            // the address is counted earlier. It also shows that refused requests use up the
            // allowance.
            answers.Add(await own.Client.SubmitAsync(Chapter1.Body(Claim.NewPlayer(), chapter: 7)));
        }

        Assert.Equal([HttpStatusCode.BadRequest, HttpStatusCode.BadRequest, HttpStatusCode.TooManyRequests], answers.Select(a => a.Code));
        Assert.Equal("too many runs from this address; try again later", answers[2].Reason);
    }

    [Fact]
    public async Task A_run_not_replayed_within_the_wait_is_pending_and_can_be_asked_after()
    {
        // With no wait at all the server answers before the replay is done, which makes the
        // pending answer certain enough to test.
        await using var own = await servers.StartOwnAsync(TestServers.Sqlite, o => o.AnswerWait = TimeSpan.Zero);

        var answer = await own.Client.SubmitAsync(Chapter1.Body(Claim.NewPlayer()));

        Assert.Equal((HttpStatusCode.Accepted, "pending"), (answer.Code, answer.Status));
        Assert.Equal($"/api/runs/{answer.Id}", answer.Location);
        var later = answer;
        // Asks up to 600 times with 100 ms between, so at least a minute passes before it gives
        // up. A run still pending then leaves the loop and fails the assertion after it, so the
        // test cannot hang here.
        for (var tries = 0; later.Status == "pending" && tries < 600; tries++)
        {
            await Task.Delay(100);
            later = await Answer.ReadAsync(await own.Client.GetAsync(answer.Location));
        }

        Assert.Equal((HttpStatusCode.OK, "verified", answer.Id), (later.Code, later.Status, later.Id));
        // An id that belongs to no run gets 404, which keeps an unknown run apart from a pending
        // one.
        Assert.Equal(HttpStatusCode.NotFound, (await own.Client.GetAsync($"/api/runs/{new string('0', 32)}")).StatusCode);
    }

    [Fact]
    public async Task A_full_queue_answers_busy_and_the_runs_it_took_are_still_replayed()
    {
        await using var own = await servers.StartOwnAsync(TestServers.Sqlite, o =>
        {
            // One worker and one place in the queue hold two runs at a time. The long wait lets
            // both answer with their verdict; with a short one they could come back as pending and
            // fail the check below.
            o.Workers = 1;
            o.QueueLength = 1;
            o.AnswerWait = TimeSpan.FromMinutes(2);
        });

        // One run being replayed and one waiting fill the server; a third finds no room.
        var answers = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => own.Client.SubmitAsync(Chapter1.Body(Claim.NewPlayer()))));

        // Asks for at least one busy answer and not for exactly two, because a run that finishes
        // early frees a place for a later request.
        Assert.Contains(answers, a => a.Code == HttpStatusCode.ServiceUnavailable && a.Status == "busy");
        Assert.All(answers.Where(a => a.Status != "busy"), a => Assert.Equal("verified", a.Status));
        // Assert.All passes on an empty list, so this makes sure that at least one run was taken
        // and replayed.
        Assert.Contains(answers, a => a.Status == "verified");
    }

    /// <summary>
    /// Each path breaks one rule and leaves the rest in range or unset, so the reason can be
    /// matched to the value that caused it.
    /// </summary>
    [Theory]
    [InlineData("/api/boards/7", "chapter is not 1 to 6")]
    [InlineData("/api/boards/1?hero=0", "hero is not 1 to 6")]
    [InlineData("/api/boards/1?limit=1000", "limit is not 1 to 100")]
    [InlineData("/api/boards/1?player=x';--", "player is not an id")]
    public async Task Board_requests_out_of_range_are_refused(string path, string reason)
    {
        var client = await servers.ClientAsync(TestServers.Sqlite);

        var response = await client.GetAsync(path);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(reason, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_body_that_is_not_a_run_is_refused()
    {
        var client = await servers.ClientAsync(TestServers.Sqlite);

        // The JSON is cut off before its closing brace and gives the player as a number, so it
        // cannot be read as a claim.
        var response = await client.PostAsync("/api/runs", new StringContent("{\"player\": 5", Encoding.UTF8, "application/json"));
        var answer = await Answer.ReadAsync(response);

        Assert.Equal((HttpStatusCode.BadRequest, "refused"), (answer.Code, answer.Status));
        Assert.StartsWith("the body is not a run in JSON", answer.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Checks for 200 before it reads the body, so a refusal fails with its code and not with a
    /// missing property later. The caller owns the document and must dispose of it.
    /// </summary>
    private static async Task<JsonDocument> BoardAsync(HttpClient client, string path)
    {
        var response = await client.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadFromJsonAsync<JsonDocument>() ?? throw new InvalidDataException("an empty board");
    }

    // The first hold of a third of a second or more, cut to a tap: from there on the hero climbs another way.
    private static string FirstLongHoldCut(string track)
    {
        // Takes the first press directly followed by its release with 20 frames or more between
        // them. The pattern needs plain \n line ends, and First throws if the track has no such
        // hold, so a track that cannot be edited fails the test.
        var hold = System.Text.RegularExpressions.Regex.Matches(track, @"press (\d+)\nrelease (\d+)\n")
            .First(m => int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) - int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 20);
        var press = int.Parse(hold.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Only the release moves: press 100 and release 130 become press 100 and release 101. The
        // track still parses, so the refusal has to come from replaying it.
        return track.Replace(hold.Value, $"press {press}\nrelease {press + 1}\n", StringComparison.Ordinal);
    }
}
