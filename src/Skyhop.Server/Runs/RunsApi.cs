/*
 * Takes a submission through a chain of checks, each of which can end the request: body size,
 * JSON, field ranges, the track, the player's secret, the player's rate. A run that passes is
 * stored as pending and then queued with the verifier, whose workers write the outcome to the
 * store. The submitting request waits for that outcome only as long as AnswerWait allows. Polling
 * reads the store alone, so it also finds outcomes reached after the submission was answered.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Threading.RateLimiting;
using Skyhop.Server.Storage;

namespace Skyhop.Server.Runs;

/// <summary>
/// <c>POST /api/runs</c> takes a run and its track and answers with the replay's verdict when it
/// comes quickly, or "pending" and where to ask; <c>GET /api/runs/{id}</c> is that place.
/// Everything a body says is checked here, before a run reaches the store or the queue.
/// </summary>
internal sealed class RunsApi(RunStore store, RunVerifier verifier, ServerOptions options, ILogger log)
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>
    /// One window per player id, held in memory. With the defaults the 11th run within a minute is
    /// turned down at once, since a QueueLimit of 0 lets nothing wait for a permit.
    /// </summary>
    private readonly PartitionedRateLimiter<string> perPlayer = PartitionedRateLimiter.Create<string, string>(player =>
        RateLimitPartition.GetFixedWindowLimiter(player, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = options.RunsPerPlayer,
            Window = options.RateWindow,
            QueueLimit = 0,
        }));

    public static string RunPath(string id) => $"/api/runs/{id}";

    public static void Map(WebApplication app, RunsApi api)
    {
        app.MapPost("/api/runs", api.SubmitAsync).RequireRateLimiting(GameServer.SubmitPolicy);
        app.MapGet("/api/runs/{id}", api.GetAsync);
    }

    private async Task<IResult> SubmitAsync(HttpRequest request, CancellationToken cancel)
    {
        var body = await ReadBoundedAsync(request, options.MaxBodyBytes, cancel);
        if (body is null)
        {
            return Answer(HttpStatusCode.RequestEntityTooLarge, RunAnswer.Refused(null, $"the body is more than {options.MaxBodyBytes} bytes"));
        }

        RunSubmission? submission;
        try
        {
            submission = JsonSerializer.Deserialize<RunSubmission>(body, Json);
        }
        catch (JsonException e)
        {
            return Answer(HttpStatusCode.BadRequest, RunAnswer.Refused(null, $"the body is not a run in JSON ({e.Message})"));
        }

        // The JSON literal null deserializes to a null submission without throwing, so it needs
        // its own test.
        var problem = submission is null ? "the body is not a run in JSON" : submission.Problem(options.MaxFrames);
        if (submission is null || problem is not null)
        {
            return Answer(HttpStatusCode.BadRequest, RunAnswer.Refused(null, problem!));
        }

        // ReadTrack and the lines below unwrap nullable fields with `!`, which holds only because
        // Problem returned null first.
        var track = submission.ReadTrack(out var trackProblem);
        if (track is null)
        {
            return Answer(HttpStatusCode.UnprocessableEntity, RunAnswer.Refused(null, trackProblem!));
        }

        var player = submission.Player!;
        if (await store.CheckPlayerAsync(player, submission.Secret!, cancel) == PlayerCheck.WrongSecret)
        {
            log.LogWarning("a run for player {Player} came with another secret", player);
            return Answer(HttpStatusCode.Forbidden, RunAnswer.Refused(null, "the secret is not this player's"));
        }

        // Taken after the secret check, so requests with a wrong secret do not use up the player's
        // permits.
        using var lease = perPlayer.AttemptAcquire(player);
        if (!lease.IsAcquired)
        {
            return Answer(HttpStatusCode.TooManyRequests, RunAnswer.Refused(null, "too many runs from this player; try again later"));
        }

        var run = new RunRecord(NewId(), player, submission.Chapter!.Value, submission.Hero!.Value, submission.Frames!.Value, submission.Score!.Value, RunStatus.Pending, null);
        // Stored before it is queued: a worker may finish the run at once, and its outcome has to
        // find the row.
        await store.AddRunAsync(run, cancel);
        var verdict = verifier.TryQueue(run, track);
        if (verdict is null)
        {
            // No worker holds this run, so it is closed here, or it would stay pending.
            // CancellationToken.None lets the write go on when the client has left.
            await store.FinishRunAsync(run.Id, RunStatus.Refused, "busy", CancellationToken.None);
            return Answer(HttpStatusCode.ServiceUnavailable, new RunAnswer(run.Id, "busy", "the server has too many runs to replay; send it again later"));
        }

        // A client that leaves cancels only the delay; the replay goes on and its outcome is still
        // stored.
        var done = await Task.WhenAny(verdict, Task.Delay(options.AnswerWait, cancel));
        return done == verdict ? Finished(verdict.Result) : Pending(run);
    }

    private async Task<IResult> GetAsync(string id, CancellationToken cancel)
    {
        var run = IsId(id) ? await store.GetRunAsync(id, cancel) : null;
        return run is null
            ? Answer(HttpStatusCode.NotFound, RunAnswer.Refused(null, "no such run"))
            : run.Status == RunStatus.Pending ? Pending(run) : Finished(run);
    }

    /// <summary>
    /// A refused run answers 422 when polled too, including one closed as "busy" above.
    /// </summary>
    private static IResult Finished(RunRecord run) =>
        Answer(run.Status == RunStatus.Verified ? HttpStatusCode.OK : HttpStatusCode.UnprocessableEntity, RunAnswer.Of(run));

    private static IResult Pending(RunRecord run) =>
        Results.Json(RunAnswer.Of(run), Json, statusCode: (int)HttpStatusCode.Accepted);

    private static IResult Answer(HttpStatusCode status, RunAnswer answer) => Results.Json(answer, Json, statusCode: (int)status);

    /// <summary>The body, or null when it is longer than <paramref name="max"/> bytes (said up front or found while reading).</summary>
    private static async Task<byte[]?> ReadBoundedAsync(HttpRequest request, long max, CancellationToken cancel)
    {
        // ContentLength is null when the client declares no length; the comparison is then false
        // and the loop below does the counting.
        if (request.ContentLength > max)
        {
            return null;
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, cancel)) > 0)
            {
                // Checked before writing, so the buffer never exceeds max. At 262144 bytes, 16
                // full chunks of 16384 just fit, and one more byte returns null.
                if (buffer.Length + read > max)
                {
                    return null;
                }

                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == (int)HttpStatusCode.RequestEntityTooLarge)
        {
            return null;
        }

        return buffer.ToArray();
    }

    // Run ids are 32 hex digits: unguessable, so one player cannot page through another's runs.
    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// Accepts just the form NewId makes, so a malformed id, upper-case hex included, gets the 404
    /// without a store lookup.
    /// </summary>
    private static bool IsId(string id) => id.Length == 32 && id.All(char.IsAsciiHexDigitLower);
}
