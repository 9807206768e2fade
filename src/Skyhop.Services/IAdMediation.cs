namespace Skyhop.Services;

/// <summary>
/// The ad-mediation SDK, as far as the game uses it: start-up with the SDK key, and
/// interstitial adverts by ad unit. Every event is raised on the main thread, in a later frame
/// than the call that led to it, never from inside that call.
/// </summary>
public interface IAdMediation
{
    /// <summary>Raised once the SDK has started; the argument is the SDK's own description of its set-up, free of the key.</summary>
    event Action<string>? Initialized;

    event Action<string, AdInfo>? InterstitialLoaded;

    event Action<string, AdError>? InterstitialLoadFailed;

    event Action<string, AdInfo>? InterstitialDisplayed;

    event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    event Action<string, AdInfo>? InterstitialClicked;

    event Action<string, AdInfo>? InterstitialHidden;

    bool IsInitialized { get; }

    /// <summary>The key that identifies the game to the mediation network; never written anywhere.</summary>
    void SetSdkKey(string sdkKey);

    void Initialize();

    /// <summary>Asks for an interstitial of <paramref name="adUnitId"/>; the answer is <see cref="InterstitialLoaded"/> or <see cref="InterstitialLoadFailed"/>.</summary>
    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    /// <summary>Shows the loaded interstitial: <see cref="InterstitialDisplayed"/> then <see cref="InterstitialHidden"/>, or <see cref="InterstitialDisplayFailed"/> when none is ready.</summary>
    void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);
}
