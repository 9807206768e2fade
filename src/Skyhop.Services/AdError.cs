namespace Skyhop.Services;

/// <summary>The mediation SDK's error record: a numeric code and a message. It goes into the ad reports whole.</summary>
public sealed record AdError(int Code, string Message)
{
    /// <summary>No network had an advert for the request.</summary>
    public const int NoFill = 204;

    /// <summary>A show was asked for while no advert of that unit was loaded.</summary>
    public const int NotReady = -24;

    /// <summary>A show was asked for while the network's pacing caps hold interstitials back.</summary>
    public const int FrequencyCapped = -25;

    /// <summary>An advert is already on screen.</summary>
    public const int AlreadyShowing = -23;

    /// <summary>The call came before the SDK was initialised.</summary>
    public const int NotInitialized = -5;

    /// <summary>The ad unit id is empty.</summary>
    public const int InvalidAdUnit = -3;
}
