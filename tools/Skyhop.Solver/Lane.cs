using KivoFramework;
using KivoGame;
using Skyhop.Engine.SaveStates;
using Skyhop.Runs.Replay;

namespace Skyhop.Solver;

/// <summary>
/// One worker's world: a headless session of the chapter, and the saved states of the places
/// it has stood at. A trial goes back to its place by restoring that place's state (or the
/// nearest earlier one it holds, playing on from there), then presses the button as its moves
/// say, frame by frame, and watches the hero. A state restores only into the world it was
/// taken from, so every lane keeps states of its own.
/// </summary>
internal sealed class Lane : IDisposable
{
    /// <summary>Frames the hero must stay still (vertically) to count as standing.</summary>
    public const int StandFrames = 3;

    /// <summary>Frames a trial waits for the hero to land after its last move.</summary>
    public const int LandLimit = 120;

    /// <summary>Frames after a landing the hero must live through, left alone: a landing right beside a hazard is no landing.</summary>
    public const int QuietFrames = 30;

    /// <summary>The longest glide a move carries to its landing.</summary>
    public const int GlideLimit = 150;

    // States kept for places further back than this are dropped (but the first place's), to bound the memory.
    private const int KeptDepth = 12;

    private readonly ReplaySession session;
    private readonly InputTrack track;
    private readonly Dictionary<Place, SaveState> states = [];
    private readonly List<TrackEvent> made = [];
    private int still;
    private float top;
    private float topX;
    private Skyhop.Engine.Core.SceneObject? heroObject;
    private CharacterMoving? mover;

    public Lane(string contentPath, InputTrack start)
    {
        track = start.Copy();
        track.Length = InputTrack.MaxFrames;
        session = new ReplaySession(contentPath, track, graceFrames: 0);
        track = session.Run.Track;
    }

    /// <summary>
    /// Plays the start's presses up to <paramref name="frame"/>, and on until the hero stands there;
    /// the frame and where he stands, or null when he is not standing alive within a few seconds.
    /// </summary>
    public (int Frame, float Height, float X)? PlayTo(int frame)
    {
        session.World.MakeCurrent();
        still = 0;
        for (var waited = 0; session.Run.PlayFrames < frame || Hero() is null || still < StandFrames; waited++)
        {
            if (waited == frame + LandLimit || PlayControlModule.Instance.succFlag || session.Run.Deaths > 0)
            {
                return null;
            }

            Step();
            still = Hero()?.rb2d is { } body && MathF.Abs(body.Velocity.Y) < 1f ? still + 1 : 0;
        }

        return Hero() is { isDie: false } ? (session.Run.PlayFrames, Position().Height, Position().X) : null;
    }

    /// <summary>Takes the state of the world as it stands, as the state of <paramref name="place"/>.</summary>
    public void Keep(Place place) => states[place] = SaveState.Capture(session.World);

    /// <summary>Where the hero is now, in the tower's frame.</summary>
    public (float Height, float X) Position() => session.Run.Hero is { } hero ? (hero.Transform.LocalPosition.Y, hero.Transform.LocalPosition.X) : (float.NegativeInfinity, 0f);

    /// <summary>Plays <paramref name="moves"/> from <paramref name="place"/> and tells what came of them.</summary>
    public Trial Try(Place place, Move[] moves)
    {
        GoTo(place);
        made.Clear();
        top = float.NegativeInfinity;
        topX = 0f;
        foreach (var (move, i) in moves.Select((m, i) => (m, i)))
        {
            var press = session.Run.PlayFrames + move.Wait + 1;
            made.Add(new TrackEvent(press, TrackEventKind.Press));
            track.Append(made[^1]);
            if (Until(press) is { } early)
            {
                return Ended(moves, early);
            }

            var release = press + move.Hold;
            if (move.Hold == Move.UntilLanded)
            {
                // Held past the top, the press glides; it lets go once the hero stands again.
                still = 0;
                for (var held = 0; held < GlideLimit && still < StandFrames; held++)
                {
                    if (StepAndWatch() is { } end)
                    {
                        return Ended(moves, end);
                    }
                }

                release = session.Run.PlayFrames + 1;
            }

            made.Add(new TrackEvent(release, TrackEventKind.Release));
            track.Append(made[^1]);
            if (Until(release) is { } late)
            {
                return Ended(moves, late);
            }

            // From the last release on, the highest point the hero reaches alive tells how far a further press could take him.
            if (i == moves.Length - 1)
            {
                (top, topX) = Position();
            }
        }

        // Left alone: the hero must come to stand, then live through the quiet frames.
        still = 0;
        for (var waited = 0; still < StandFrames; waited++)
        {
            if (waited == LandLimit)
            {
                return Ended(moves, TrialEnd.Airborne);
            }

            if (StepAndWatch() is { } end)
            {
                return Ended(moves, end);
            }
        }

        var landed = session.Run.PlayFrames;
        var (height, x) = Position();
        for (var i = 0; i < QuietFrames; i++)
        {
            if (StepAndWatch() is { } end)
            {
                return Ended(moves, end);
            }
        }

        return new Trial(moves, [.. made], TrialEnd.Landed, landed, height, x, top, topX);
    }

    /// <summary>Keeps only the states of the places on the way to <paramref name="current"/> that are near it (and the first).</summary>
    public void Forget(Place current)
    {
        var keep = new HashSet<Place>();
        for (var p = current; p is not null; p = p.Parent)
        {
            if (p.Parent is null || current.Depth - p.Depth <= KeptDepth)
            {
                keep.Add(p);
            }
        }

        foreach (var place in states.Keys.Where(p => !keep.Contains(p)).ToList())
        {
            states.Remove(place);
        }
    }

    public void Dispose() => session.Dispose();

    // Puts the world at the place: its own state if the lane has one, else the nearest earlier one played on.
    private void GoTo(Place place)
    {
        if (states.TryGetValue(place, out var own))
        {
            Restore(own, place);
            return;
        }

        var from = place.Parent;
        while (!states.ContainsKey(from!))
        {
            from = from!.Parent;
        }

        Restore(states[from!], from!);
        foreach (var e in place.Events.Skip(from!.Events.Length))
        {
            track.Append(e);
        }

        while (session.Run.PlayFrames < place.Frame)
        {
            Step();
        }

        states[place] = SaveState.Capture(session.World);
    }

    private void Restore(SaveState state, Place place)
    {
        state.Restore();

        // The track is part of the world and comes back with it; what a trial added after the place goes.
        track.TruncateAfter(place.Frame);
        if (session.Run.PlayFrames != place.Frame || track.Events.Count != place.Events.Length)
        {
            throw new InvalidOperationException($"a restored state stood at play frame {session.Run.PlayFrames} with {track.Events.Count} events, not at {place.Frame} with {place.Events.Length}");
        }
    }

    // Runs up to the play frame given; the end of the trial if it came first.
    private TrialEnd? Until(int frame)
    {
        while (session.Run.PlayFrames < frame)
        {
            if (StepAndWatch() is { } end)
            {
                return end;
            }
        }

        return null;
    }

    private TrialEnd? StepAndWatch()
    {
        Step();
        if (PlayControlModule.Instance.succFlag)
        {
            return TrialEnd.Completed;
        }

        var hero = Hero();
        if (hero is null || hero.isDie || session.Run.Deaths > 0)
        {
            return TrialEnd.Died;
        }

        still = hero.rb2d is { } body && MathF.Abs(body.Velocity.Y) < 1f ? still + 1 : 0;
        if (top > float.NegativeInfinity && session.Run.Hero is { } at && at.Transform.LocalPosition.Y > top)
        {
            (top, topX) = (at.Transform.LocalPosition.Y, at.Transform.LocalPosition.X);
        }

        return null;
    }

    private void Step()
    {
        var before = session.Run.PlayFrames;
        for (var guard = 0; session.Run.PlayFrames == before; guard++)
        {
            if (guard == 10_000)
            {
                throw new InvalidOperationException($"the play stood still for {guard} frames after play frame {before}");
            }

            session.Step();
        }
    }

    private Trial Ended(Move[] moves, TrialEnd end)
    {
        var (height, x) = Position();
        return new Trial(moves, [.. made], end, session.Run.PlayFrames, height, x, top, topX);
    }

    // Looked up again only when the hero's object is another one.
    private CharacterMoving? Hero()
    {
        var hero = session.Run.Hero;
        if (!ReferenceEquals(hero, heroObject))
        {
            heroObject = hero;
            mover = hero?.GetLogicComponentInChildren<CharacterMoving>();
        }

        return mover;
    }
}
