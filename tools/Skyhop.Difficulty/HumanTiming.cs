namespace Skyhop.Difficulty;

/// <summary>
/// How a person's hand on the button differs from the plan in their head, in frames of 1/60 s.
/// <list type="bullet">
/// <item>Reaction: what is seen is acted on 225 ms later on average, spread 25 ms (one standard
/// deviation), never sooner than 170 ms nor later than 320 ms.</item>
/// <item>Press: the press meant for a moment lands around it, spread 25 ms, on top of the reaction's spread.</item>
/// <item>Hold: a hold meant to last a while lasts it, spread 15 % of it plus 25 ms; a tap lasts at least 2 frames.</item>
/// <item>A glide held to a landing is let go a reaction after the landing.</item>
/// </list>
/// Every draw comes from the generator given, so a seed fixes a whole play.
/// </summary>
internal sealed class HumanTiming(Random random)
{
    public const double FrameMs = 1000.0 / 60.0;

    public const double ReactionMs = 225;
    public const double ReactionSpreadMs = 25;
    public const double ReactionMinMs = 170;
    public const double ReactionMaxMs = 320;
    public const double PressSpreadMs = 25;
    public const double HoldSpreadShare = 0.15;
    public const double HoldSpreadMs = 25;
    public const int ShortestHold = 2;

    /// <summary>The reaction a plan counts on: the mean, in whole frames.</summary>
    public static int PlannedReaction => (int)Math.Round(ReactionMs / FrameMs);

    /// <summary>Frames from seeing to acting, this time.</summary>
    public int Reaction()
    {
        var ms = Math.Clamp(ReactionMs + (Normal() * ReactionSpreadMs), ReactionMinMs, ReactionMaxMs);
        return (int)Math.Round(ms / FrameMs);
    }

    /// <summary>How many frames off the intended moment this press lands (either way).</summary>
    public int PressError() => (int)Math.Round(Normal() * PressSpreadMs / FrameMs);

    /// <summary>The frames a hold meant to last <paramref name="frames"/> lasts this time.</summary>
    public int Hold(int frames)
    {
        var spread = (frames * HoldSpreadShare) + (HoldSpreadMs / FrameMs);
        return Math.Max(ShortestHold, (int)Math.Round(frames + (Normal() * spread)));
    }

    // Box–Muller: one standard normal draw.
    private double Normal()
    {
        var u = 1.0 - random.NextDouble();
        var v = random.NextDouble();
        return Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v);
    }
}
