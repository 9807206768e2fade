/*
 * Plays the advert SDK by hand: load and show requests are noted in Calls, and their outcome comes
 * when the test raises it. Loading or showing therefore raises no event by itself, and Ready is a
 * separate switch that Loaded does not touch. The interstitial events carry the ad unit of Info,
 * whatever unit the game asked for.
 */
using Skyhop.Services;

namespace Skyhop.Game.Tests.gameplay;

/// <summary>A mediation SDK the test drives: it writes down what the game asks and raises the events the test names.</summary>
public sealed class ScriptedMediation : IAdMediation
{
    public static readonly AdInfo Info = new("5e8d2c47a1f09b36", "scripted", "card");

    public event Action<string>? Initialized;

    public event Action<string, AdInfo>? InterstitialLoaded;

    public event Action<string, AdError>? InterstitialLoadFailed;

    public event Action<string, AdInfo>? InterstitialDisplayed;

    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    public event Action<string, AdInfo>? InterstitialClicked;

    public event Action<string, AdInfo>? InterstitialHidden;

    /// <summary>
    /// True even before Initialize has run, so a caller that checks this first finds the SDK
    /// started.
    /// </summary>
    public bool IsInitialized => true;

    public bool Ready { get; set; }

    /// <summary>"load UNIT" and "show UNIT", in order.</summary>
    public List<string> Calls { get; } = [];

    public int Loads => Calls.Count(c => c.StartsWith("load ", StringComparison.Ordinal));

    /// <summary>How many handlers each of the six events has.</summary>
    public int[] HandlerCounts =>
    [
        Count(InterstitialLoaded), Count(InterstitialLoadFailed), Count(InterstitialDisplayed),
        Count(InterstitialDisplayFailed), Count(InterstitialClicked), Count(InterstitialHidden),
    ];

    public void SetSdkKey(string sdkKey)
    {
    }

    /// <summary>
    /// Raised within the call itself, so a handler added afterwards misses it.
    /// </summary>
    public void Initialize() => Initialized?.Invoke("scripted");

    public void LoadInterstitial(string adUnitId) => Calls.Add("load " + adUnitId);

    /// <summary>
    /// Gives the same answer for any unit: what the test last set.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => Ready;

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) => Calls.Add("show " + adUnitId);

    public void Loaded() => InterstitialLoaded?.Invoke(Info.AdUnitId, Info);

    public void LoadFailed(AdError error) => InterstitialLoadFailed?.Invoke(Info.AdUnitId, error);

    public void Displayed() => InterstitialDisplayed?.Invoke(Info.AdUnitId, Info);

    public void DisplayFailed(AdError error) => InterstitialDisplayFailed?.Invoke(Info.AdUnitId, error, Info);

    public void Clicked() => InterstitialClicked?.Invoke(Info.AdUnitId, Info);

    public void Hidden() => InterstitialHidden?.Invoke(Info.AdUnitId, Info);

    /// <summary>
    /// An event without listeners is a null delegate and counts 0; a handler added twice counts 2,
    /// so a repeated subscription shows up.
    /// </summary>
    private static int Count(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;
}
