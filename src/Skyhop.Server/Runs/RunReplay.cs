using System.Globalization;
using KivoGame;
using Skyhop.Runs.Replay;

namespace Skyhop.Server.Runs;

/// <summary>
/// Whether a track proves the run it was sent with: replayed headless on the game's own play
/// scene and content, it has to complete its chapter in exactly the claimed play frames with
/// exactly the claimed score. The replay never runs past the claimed frames, so a claim bounds
/// the work it costs.
/// </summary>
internal static class RunReplay
{
    /// <summary>Null when the replay bears the claim out, else why not, in words for the player.</summary>
    public static string? Refusal(string contentPath, InputTrack track, int frames, long score)
    {
        using var session = new ReplaySession(contentPath, track);
        var run = session.Run;
        session.RunToEnd(r => r.Completed || r.PlayFrames >= frames);
        session.World.MakeCurrent();
        if (!run.Completed)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the replay does not complete chapter {track.Chapter} within the claimed {frames} frames");
        }

        if (run.CompletedAt != frames)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the replay completes chapter {track.Chapter} in {run.CompletedAt} frames, not the claimed {frames}");
        }

        var replayed = BagModule.Instance.score;
        return replayed == score
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"the replay scores {replayed}, not the claimed {score}");
    }
}
