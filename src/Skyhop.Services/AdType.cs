namespace Skyhop.Services;

/// <summary>The kinds of advertisement the first analytics service's ad reports tell apart; the game reports interstitials only.</summary>
public enum AdType
{
    Interstitial,
}
