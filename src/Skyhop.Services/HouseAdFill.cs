namespace Skyhop.Services;

/// <summary>How the desktop mediation stand-in answers loads.</summary>
public enum HouseAdFill
{
    /// <summary>Every load is filled with one of the game's own posters.</summary>
    House,

    /// <summary>Every load fails with a no-fill error, as with no network or no advertiser.</summary>
    None,
}
