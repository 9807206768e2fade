namespace Skyhop.Services;

/// <summary>Where an advertisement came from, for the ad reports; the game's interstitials all come through the mediation network.</summary>
public enum AdPlatform
{
    Mediation,
}
