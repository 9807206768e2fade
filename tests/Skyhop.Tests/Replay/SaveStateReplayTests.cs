using System.Globalization;
using Skyhop.Engine.Animation;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Platform;
using Skyhop.Engine.SaveStates;
using Skyhop.Runs.Replay;

namespace Skyhop.Tests.Replay;

/// <summary>
/// The recorded chapter runs, taken apart: states are captured at several moments, the play
/// is pushed off its course for a while, then put back, and from each moment on every frame
/// of the hero and the run's last line must be what the uninterrupted run had. Once the
/// chapter is done, the first state takes the play back to its opening seconds for the whole
/// climb again.
/// </summary>
public sealed class SaveStateReplayTests
{
    // How long the play is pushed off its course before it is put back: long enough for the
    // hero to have jumped, landed, and set the solver's contacts apart from the recorded run's.
    private const int DetourFrames = 150;

    private static readonly string Content = DataFolders.FindContentPath(AppContext.BaseDirectory);

    [Theory]
    [MemberData(nameof(RecordedChapters.All), MemberType = typeof(RecordedChapters))]
    public void A_chapter_put_back_at_several_moments_plays_on_frame_for_frame_as_it_did(string chapter)
    {
        var track = InputTrack.Load(RecordedChapters.Track(chapter));
        var (expected, summary) = Uninterrupted(track);
        Assert.Contains(" completed in ", summary);

        // Moments spread over the run, the first in the opening seconds, the last ten seconds before
        // the end: a detour must not finish the chapter, which the run (outside the world) would keep.
        var last = expected.Count - 600;
        int[] moments = [30, last / 4, last / 2, last * 3 / 4, last];

        using var session = Session(track);
        var frame = 0;
        SaveState? first = null;
        foreach (var moment in moments)
        {
            frame = PlayOn(session, expected, frame, moment);
            var state = SaveState.Capture(session.World);
            first ??= state;

            // The detour: the hero lifted off his path and the jump held for most of it, as the track never does.
            var now = session.World.Time.FrameCount;
            session.Host.At(now + 1, InputEvent.Down(Key.Space)).At(now + 100, InputEvent.Up(Key.Space));
            if (session.Run.Hero is { } hero)
            {
                hero.Transform.Position += new System.Numerics.Vector2(0f, 120f);
            }

            var strayed = false;
            for (var i = 0; i < DetourFrames; i++)
            {
                session.Step();
                strayed |= HeroState(session) != expected[moment + i];
            }

            Assert.True(strayed, $"chapter {chapter}: the detour at frame {moment} left the hero where the track had him");
            Assert.False(session.Run.Completed, $"chapter {chapter}: the detour at frame {moment} finished the chapter");
            state.Restore();
        }

        PlayOn(session, expected, frame, expected.Count);
        Assert.True(session.Run.IsOver);
        Assert.Equal(summary, session.Run.Summary());

        // From the chapter's end back to its opening seconds: the whole climb again, frame for frame.
        first!.Restore();
        PlayOn(session, expected, moments[0], expected.Count);
        Assert.Equal(summary, session.Run.Summary());
    }

    /// <summary>
    /// A replay whose world keeps a seeded generator among its services. Without one, the looks
    /// drawn at random (the arcs of pickups flying to the counters) come from the process's
    /// shared generator, which no state holds, and a pickup still in flight at the end may or
    /// may not have been counted.
    /// </summary>
    private static ReplaySession Session(InputTrack track) =>
        new(Content, track, beforeLoad: world => world.Registry.Set(new Random(20261225)));

    /// <summary>Every frame of the hero in the run as recorded, and its last line.</summary>
    private static (List<string> Frames, string Summary) Uninterrupted(InputTrack track)
    {
        using var session = Session(track);
        var frames = new List<string>();
        while (!session.Run.IsOver)
        {
            session.Step();
            frames.Add(HeroState(session));
        }

        return (frames, session.Run.Summary());
    }

    /// <summary>Runs frames from <paramref name="frame"/> up to <paramref name="until"/>, each checked against the recorded run.</summary>
    private static int PlayOn(ReplaySession session, List<string> expected, int frame, int until)
    {
        for (; frame < until; frame++)
        {
            session.Step();
            var actual = HeroState(session);
            if (actual != expected[frame])
            {
                Assert.Fail($"frame {frame + 1}: expected {expected[frame]}, got {actual}");
            }
        }

        return frame;
    }

    /// <summary>The hero's position, velocity and animation, exactly.</summary>
    private static string HeroState(ReplaySession session)
    {
        if (session.Run.Hero is not { } hero)
        {
            return "no hero";
        }

        var position = hero.Transform.Position;
        var velocity = hero.GetComponentInChildren<Rigidbody2D>(includeInactive: true)?.Velocity;
        var animation = hero.GetComponentInChildren<Animator>(includeInactive: true)?.GetCurrentStateInfo();
        return string.Create(
            CultureInfo.InvariantCulture,
            $"at ({position.X:R}, {position.Y:R}) moving {velocity?.X:R}, {velocity?.Y:R} playing {animation?.Name} {animation?.NormalizedTime:R}, deaths {session.Run.Deaths}");
    }
}
