using Skyhop.Engine.SaveStates;

namespace Skyhop.Difficulty;

/// <summary>One press a player might try: pressed a while after the reaction, held for a while or until the hero lands.</summary>
internal readonly record struct Candidate(int Wait, int Hold)
{
    /// <summary>The hold that lasts until the hero has landed: a glide to a shelf.</summary>
    public const int ToLanding = -1;

    public bool GlidesToLanding => Hold == ToLanding;
}

/// <summary>What came of one candidate, tried on what the player saw.</summary>
internal readonly record struct Trial(Candidate? Press, bool Dead, int Survived, bool Passed, float Final, float Top)
{
    /// <summary>How much a player makes of it: getting through beats all, then where the hero rests, a little for reaching higher.</summary>
    public float Score => Passed ? 1e6f - Survived : Final + (0.2f * (Top - Final));
}

/// <summary>
/// What a player would try from here. The world as it stands is kept; then, with everything
/// above the screen's top edge taken out (the player has not seen it), the hero is left alone
/// for a while, and from states kept along the way each candidate press is tried and watched
/// until the hero has settled. A safe candidate whose neighbours in time are also safe (it
/// leaves room for a late or early hand) is preferred to a merely safe one; of those the one
/// that gets highest, the soonest and shortest of near equals; pressing at all only when it
/// gets the hero on. The chosen press is played once more a little early and once a little
/// late; if either kills, the next best is taken. The world is put back as it stood before
/// anything was tried. The button is up when a look begins.
/// </summary>
internal sealed class Planner
{
    /// <summary>Frames after the reaction at which a press may be meant.</summary>
    public static readonly int[] Waits = [0, 6, 12, 20, 30];

    /// <summary>Holds in frames: taps, short and long glides, and one to the landing.</summary>
    public static readonly int[] Holds = [3, 12, 26, 45, Candidate.ToLanding];

    /// <summary>Frames the hero is watched after a press is let go, to see where it ends up.</summary>
    public const int Settle = 36;

    /// <summary>The longest glide to a landing.</summary>
    public const int LongestGlide = 150;

    /// <summary>Height a press has to gain over leaving the hero alone to be worth it.</summary>
    public const float WorthPressing = 4f;

    /// <summary>Frames early and late a chosen press is tried again, about a hand's spread.</summary>
    public const int Slack = 2;

    // Near-equal scores are taken as equal, so the soonest and shortest press among them wins.
    private const float Tie = 6f;

    // How many of the best presses are tried early and late before the best is taken anyway.
    private const int Checked = 3;

    private readonly StretchWorld world;
    private int deathsAtLook;

    public Planner(StretchWorld world) => this.world = world;

    /// <summary>The press to make from now, or null to wait and look again.</summary>
    public Candidate? Choose()
    {
        var seen = world.Capture();
        var look = world.Frame;
        deathsAtLook = world.Deaths;
        var viewTop = world.ViewTop;
        world.HideAbove(viewTop);

        // Left alone; a state is kept one frame before each moment a press could land.
        var reaction = HumanTiming.PlannedReaction;
        var states = new SaveState?[Waits.Length];
        var horizon = look + reaction + Waits[^1] + Settle;
        var idle = Play(null, look, horizon, world.HeroAt.Y, frame =>
        {
            var k = Array.IndexOf(Waits, frame + 1 - look - reaction);
            if (k >= 0)
            {
                states[k] = world.Capture();
            }
        });

        var trials = new Trial?[Waits.Length, Holds.Length];
        for (var w = 0; w < Waits.Length; w++)
        {
            if (states[w] is { } state)
            {
                TryHolds(w, state, look, horizon, trials);
            }
        }

        // The best few are played again pressed a little early and a little late, as a hand may.
        var ranked = Rank(idle, trials);
        foreach (var choice in ranked.Take(Checked))
        {
            if (choice is not { } press || Steady(press, seen, look, viewTop, horizon))
            {
                seen.Restore();
                return choice;
            }
        }

        seen.Restore();
        return ranked[0];
    }

    /// <summary>
    /// What was tried, best first by the rule above (null is the hero left alone): the
    /// near-best presses soonest and shortest first, the other safe ones by score, then waiting.
    /// </summary>
    internal static List<Candidate?> Rank(Trial idle, Trial?[,] trials)
    {
        var all = new List<(Trial Trial, bool Robust)>();
        for (var w = 0; w < trials.GetLength(0); w++)
        {
            for (var h = 0; h < trials.GetLength(1); h++)
            {
                if (trials[w, h] is { } t)
                {
                    all.Add((t, !t.Dead && Safe(trials, w - 1, h) && Safe(trials, w + 1, h)));
                }
            }
        }

        var pool = all.Where(c => c.Robust).Select(c => c.Trial).ToList();
        if (pool.Count == 0)
        {
            pool = [.. all.Where(c => !c.Trial.Dead).Select(c => c.Trial)];
        }

        if (pool.Count == 0)
        {
            // Every way ends badly: wait if that lasts longest, else the press that does.
            var last = all.Select(c => c.Trial).OrderByDescending(t => t.Survived).FirstOrDefault();
            return [all.Count == 0 || idle.Survived >= last.Survived ? null : last.Press];
        }

        var best = pool.Max(t => t.Score);
        if (!idle.Dead && idle.Score + WorthPressing >= best)
        {
            return [null];
        }

        var near = pool.Where(t => t.Score >= best - Tie)
            .OrderBy(t => t.Press!.Value.Wait)
            .ThenBy(t => t.Press!.Value.GlidesToLanding ? int.MaxValue : t.Press!.Value.Hold)
            .ToList();
        var ranked = near.Concat(pool.Except(near).OrderByDescending(t => t.Score)).Select(t => t.Press).ToList();
        if (!idle.Dead)
        {
            ranked.Add(null);
        }

        return ranked;
    }

    // A neighbour that could not be tried (the edge of the waits, or the hero dead by then) does not count against it.
    private static bool Safe(Trial?[,] trials, int w, int h) =>
        w < 0 || w >= trials.GetLength(0) || trials[w, h] is not { Dead: true };

    /// <summary>
    /// Every hold of a press made on the next frame, each from the state <paramref name="pressFrom"/>
    /// kept for it: playing the few frames of a hold again costs less than keeping a state where it ends.
    /// </summary>
    private void TryHolds(int w, SaveState pressFrom, int look, int horizon, Trial?[,] trials)
    {
        for (var h = 0; h < Holds.Length; h++)
        {
            pressFrom.Restore();
            trials[w, h] = PressAndWatch(new Candidate(Waits[w], Holds[h]), look, horizon);
        }
    }

    /// <summary>Whether <paramref name="press"/> still ends well made <see cref="Slack"/> frames early or late.</summary>
    private bool Steady(Candidate press, SaveState seen, int look, float viewTop, int horizon)
    {
        foreach (var shift in new[] { -Slack, Slack })
        {
            seen.Restore();
            world.HideAbove(viewTop);
            var pressAt = Math.Max(look + 2, look + HumanTiming.PlannedReaction + press.Wait + shift);
            while (world.Frame < pressAt - 1)
            {
                world.Step();
                if (Ending(press, look, world.HeroAt.Y) is { Dead: true })
                {
                    return false;
                }
            }

            if (PressAndWatch(press, look, horizon).Dead)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The press made on the next frame, held and let go, and watched to the horizon.</summary>
    private Trial PressAndWatch(Candidate press, int look, int horizon)
    {
        var landing = new Landing();
        var top = world.HeroAt.Y;
        landing.Start(top);
        world.Press();
        var pressedAt = world.Frame + 1;
        Trial? ended = null;
        for (var held = 0; ended is null && !LetGo(press, held, landing);)
        {
            world.Step();
            held = world.Frame - pressedAt + 1;
            top = Math.Max(top, world.HeroAt.Y);
            ended = Ending(press, look, top);
        }

        if (ended is null)
        {
            world.Release();
        }

        return ended ?? Play(press, look, Math.Max(horizon, world.Frame + Settle), top, null);
    }

    private bool LetGo(Candidate press, int held, Landing landing) =>
        press.GlidesToLanding ? landing.Landed(world.HeroAt.Y, world.HeroVelocity.Y) || held >= LongestGlide : held >= press.Hold;

    /// <summary>
    /// Plays on with the button as it is up to <paramref name="until"/>; stops at a death or once
    /// through the stretch. The frames survived count from the look at <paramref name="look"/>,
    /// and the top from <paramref name="top"/>, the highest the hero had been since.
    /// </summary>
    private Trial Play(Candidate? press, int look, int until, float top, Action<int>? afterFrame)
    {
        while (world.Frame < until)
        {
            world.Step();
            afterFrame?.Invoke(world.Frame);
            top = Math.Max(top, world.HeroAt.Y);
            if (Ending(press, look, top) is { } end)
            {
                return end;
            }
        }

        return new Trial(press, false, world.Frame - look, false, world.HeroAt.Y, top);
    }

    // A death or a way through ends a trial at once.
    private Trial? Ending(Candidate? press, int look, float top) =>
        world.Deaths > deathsAtLook ? new Trial(press, true, world.Frame - look, false, world.HeroAt.Y, top)
        : world.Passed ? new Trial(press, false, world.Frame - look, true, world.HeroAt.Y, top)
        : null;
}

/// <summary>Tells when a hero in the air has come down on something: it has fallen a little from its top, then stands still.</summary>
internal sealed class Landing
{
    // A glide near its top hangs almost still; only a hero that has come down some way from it counts as landed.
    private const float Drop = 4f;

    private float top;
    private float last;
    private int still;

    public void Start(float height)
    {
        top = height;
        last = height;
        still = 0;
    }

    public bool Landed(float height, float verticalSpeed)
    {
        top = Math.Max(top, height);
        still = top - height >= Drop && MathF.Abs(verticalSpeed) < 0.5f && MathF.Abs(height - last) < 0.05f ? still + 1 : 0;
        last = height;
        return still >= 2;
    }
}
