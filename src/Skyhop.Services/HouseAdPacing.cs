namespace Skyhop.Services;

/// <summary>
/// How often the house mediation lets an interstitial be shown, as a mediation network paces
/// them by the caps set on its server: none in the first <see cref="FirstDelaySeconds"/> after
/// the SDK starts, and after each card at least <see cref="MinIntervalSeconds"/> from its close
/// to the next. While a cap holds, a loaded advert is not ready.
/// </summary>
public sealed record HouseAdPacing(double MinIntervalSeconds = HouseAdPacing.DefaultMinIntervalSeconds, double FirstDelaySeconds = HouseAdPacing.DefaultFirstDelaySeconds)
{
    public const double DefaultMinIntervalSeconds = 180;
    public const double DefaultFirstDelaySeconds = 120;

    /// <summary>The caps a build has without settings of its own.</summary>
    public static HouseAdPacing Default { get; } = new();

    /// <summary>No caps: a loaded advert is ready at once.</summary>
    public static HouseAdPacing Unpaced { get; } = new(0, 0);
}
