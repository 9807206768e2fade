namespace Skyhop.Difficulty;

/// <summary>How one try of a stretch ended: through it, dead (where, and on which hazard), or given up on when the climb stalled.</summary>
internal readonly record struct TryResult(bool Passed, bool Died, float DeathHeight, float Lowest, float Highest, int Frames, int Presses, string Killer = "-");

/// <summary>
/// A player who looks at the screen and plays on it. At each look the <see cref="Planner"/> works
/// out what press to make from what is on the screen; the press then comes a reaction later,
/// off its moment and held off its length as a hand is (<see cref="HumanTiming"/>), in the
/// world that has gone on meanwhile, where what was above the screen is now there too. The next
/// look comes when the button is let go, or a little later when the choice was to wait.
/// </summary>
internal sealed class PlayerModel
{
    /// <summary>Frames between looks while waiting: a player's eye is on the screen all the time.</summary>
    public const int LookAgain = 8;

    /// <summary>A try that has not got higher for this long is given up: a person would, and it ends no stuck run.</summary>
    public const int StallFrames = 30 * 60;

    private readonly StretchWorld world;
    private readonly Planner planner;

    public PlayerModel(StretchWorld world)
    {
        this.world = world;
        planner = new Planner(world);
    }

    /// <summary>One try from the stretch's revival point, its noise drawn from <paramref name="seed"/>.</summary>
    public TryResult Try(int seed)
    {
        var hand = new HumanTiming(new Random(seed));
        world.Restart();
        var startFrame = world.Frame;
        var deaths = world.Deaths;
        var lowest = world.HeroAt.Y;
        var highest = lowest;
        var risen = world.Frame;
        var presses = 0;
        var landing = new Landing();

        // Runs one frame of the real play; false once the try is over.
        bool Frame(out TryResult? result)
        {
            world.Step();
            var y = world.HeroAt.Y;
            lowest = Math.Min(lowest, y);
            if (y > highest + 1f)
            {
                highest = y;
                risen = world.Frame;
            }

            result = world.Deaths > deaths ? new TryResult(false, true, y, lowest, highest, world.Frame - startFrame, presses, world.LastKiller)
                : world.Passed ? new TryResult(true, false, 0f, lowest, highest, world.Frame - startFrame, presses)
                : world.Frame - risen > StallFrames ? new TryResult(false, false, 0f, lowest, highest, world.Frame - startFrame, presses)
                : null;
            return result is null;
        }

        while (true)
        {
            TryResult? over;
            if (planner.Choose() is not { } press)
            {
                for (var i = 0; i < LookAgain; i++)
                {
                    if (!Frame(out over))
                    {
                        return over!.Value;
                    }
                }

                continue;
            }

            // The hand: a reaction from the look, the meant wait, and the press's own error.
            var at = world.Frame + Math.Max(2, hand.Reaction() + press.Wait + hand.PressError());
            while (world.Frame + 1 < at)
            {
                if (!Frame(out over))
                {
                    return over!.Value;
                }
            }

            world.Press();
            presses++;
            var pressedAt = world.Frame + 1;
            var hold = press.GlidesToLanding ? hand.Hold(Planner.LongestGlide) : hand.Hold(press.Hold);
            int? letGo = null;
            landing.Start(world.HeroAt.Y);
            while (true)
            {
                if (!Frame(out over))
                {
                    // A try ends with the button up, whatever the hand was doing.
                    return over!.Value;
                }

                var pressedFor = world.Frame - pressedAt + 1;
                if (press.GlidesToLanding && letGo is null && landing.Landed(world.HeroAt.Y, world.HeroVelocity.Y))
                {
                    letGo = world.Frame + hand.Reaction();
                }

                if (pressedFor >= hold || world.Frame >= letGo)
                {
                    world.Release();
                    break;
                }
            }
        }
    }
}
