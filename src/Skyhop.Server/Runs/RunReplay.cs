using System.Globalization;
using KivoGame;
using Skyhop.Runs.Replay;

namespace Skyhop.Server.Runs;

/// <summary>What a replay of a track came to: whether it completed its chapter, in which play frame, with what score.</summary>
public readonly record struct ReplayOutcome(bool Completed, int Frames, long Score);

/// <summary>
/// Whether a track proves the run it was sent with: replayed headless on the game's own play
/// scene and content, it has to complete its chapter in exactly the claimed play frames with
/// exactly the claimed score. The replay never runs past the claimed frames, so a claim bounds
/// the work it costs.
/// </summary>
public static class RunReplay
{
    /// <summary>Replays <paramref name="track"/> until it completes its chapter, or at most <paramref name="maxFrames"/> play frames.</summary>
    public static ReplayOutcome Play(string contentPath, InputTrack track, int maxFrames = int.MaxValue)
    {
        using var session = new ReplaySession(contentPath, track);
        var run = session.Run;
        session.RunToEnd(r => r.Completed || r.PlayFrames >= maxFrames);
        session.World.MakeCurrent();
        return new ReplayOutcome(run.Completed, run.Completed ? run.CompletedAt : run.PlayFrames, BagModule.Instance.score);
    }

    /// <summary>Null when the replay bears the claim out, else why not, in words for the player.</summary>
    public static string? Refusal(string contentPath, InputTrack track, int frames, long score)
    {
        var replayed = Play(contentPath, track, frames);
        if (!replayed.Completed)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the replay does not complete chapter {track.Chapter} within the claimed {frames} frames");
        }

        if (replayed.Frames != frames)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the replay completes chapter {track.Chapter} in {replayed.Frames} frames, not the claimed {frames}");
        }

        return replayed.Score == score
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"the replay scores {replayed.Score}, not the claimed {score}");
    }
}
