using System.Collections;
using System.Globalization;
using Skyhop.Engine.Core;
using Skyhop.Services;

namespace KivoGame;

// In-play interstitial adverts of the hero: one is loaded when the hero starts, shown at a
// spike death if it is ready, and the next is loaded once it is closed or fails to show.
// Every step goes to the first analytics service's ad reports, tied together by adSeq.
// From its display to its close the advert holds the game still, as a phone's full-screen
// advert suspends the game under it: the death, the revival and the music go on after it.
public partial class CharacterMoving
{
    internal const string NoMediationLine = "Interstitials: the world has no ad-mediation SDK; the hero shows no adverts";
    internal const string ErrorInfoProperty = "errorInfo";

    /// <summary>The longest wait between two failed loads is 2^6 seconds.</summary>
    internal const int MaxRetryExponent = 6;

    internal string adUnitId = BuildSettings.Current.AdUnitId;
    internal int retryAttempt;
    internal string? adSeq;
    internal long adLoadStartTimeTick;

    private IAdMediation? interstitialSdk;
    private TaskHandle? interstitialRetry;
    private double? retryAt;
    private WaitUntil? retryDue;
    private IDisposable? interstitialHold;
    private double heldAtRealTime;

    /// <summary>Whether an interstitial of this hero is on screen and holds the game still.</summary>
    internal bool IsHeldByInterstitial => interstitialHold is not null;

    /// <summary>Seconds to wait before the next load after <paramref name="failures"/> failed loads in a row.</summary>
    internal static double RetryDelaySeconds(int failures) => Math.Pow(2, Math.Min(MaxRetryExponent, failures));

    internal void InitializeInterstitialAds()
    {
        if (interstitialSdk is not null)
        {
            return;
        }

        if (AdMediation.Sdk is not { } sdk)
        {
            Log.Info(NoMediationLine);
            return;
        }

        interstitialSdk = sdk;
        sdk.InterstitialLoaded += OnInterstitialLoadedEvent;
        sdk.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        sdk.InterstitialDisplayed += OnInterstitialDisplayedEvent;
        sdk.InterstitialClicked += OnInterstitialClickedEvent;
        sdk.InterstitialHidden += OnInterstitialHiddenEvent;
        sdk.InterstitialDisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        LoadInterstitial();
    }

    /// <summary>
    /// Unsubscribes this hero from the SDK and drops a pending retry. The hero calls it when its
    /// host is destroyed: otherwise every later play would still run the handlers of the heroes
    /// before it, each reporting with its own sequence id and loading adverts of its own.
    /// </summary>
    internal void RemoveInterstitialHandlers()
    {
        if (interstitialSdk is not { } sdk)
        {
            return;
        }

        sdk.InterstitialLoaded -= OnInterstitialLoadedEvent;
        sdk.InterstitialLoadFailed -= OnInterstitialLoadFailedEvent;
        sdk.InterstitialDisplayed -= OnInterstitialDisplayedEvent;
        sdk.InterstitialClicked -= OnInterstitialClickedEvent;
        sdk.InterstitialHidden -= OnInterstitialHiddenEvent;
        sdk.InterstitialDisplayFailed -= OnInterstitialAdFailedToDisplayEvent;
        interstitialSdk = null;
        LetGoOfGame();
        if (interstitialRetry is { IsDone: false })
        {
            StopTask(interstitialRetry);
        }

        interstitialRetry = null;
        retryAt = null;
    }

    internal void LoadInterstitial()
    {
        if (interstitialSdk is not { } sdk)
        {
            return;
        }

        // The sequence only ties the analytics reports together: with no analytics service there is none to tie.
        var analytics = AnalyticsChannel.First;
        adSeq = analytics is null ? null : Guid.NewGuid().ToString("D");
        adLoadStartTimeTick = LocalTicks();
        analytics?.AdLoadBegin(adUnitId, AdType.Interstitial, AdPlatform.Mediation, adSeq!);
        sdk.LoadInterstitial(adUnitId);
    }

    internal void ShowAd()
    {
        if (interstitialSdk is not { } sdk || !sdk.IsInterstitialReady(adUnitId))
        {
            return;
        }

        sdk.ShowInterstitial(adUnitId);
        PlayLog.Advert("interstitial shown at a death");
        if (HasAdSeq(out var seq))
        {
            AnalyticsChannel.First?.AdToShow(adUnitId, AdType.Interstitial, AdPlatform.Mediation, "", seq, "");
        }
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        retryAttempt = 0;
        if (HasAdSeq(out var seq))
        {
            AnalyticsChannel.First?.AdLoadEnd(adUnitId, AdType.Interstitial, AdPlatform.Mediation, LocalTicks() - adLoadStartTimeTick, true, seq, 0, "");
        }
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdError errorInfo)
    {
        retryAttempt++;
        var delay = RetryDelaySeconds(retryAttempt);
        if (HasAdSeq(out var seq))
        {
            AnalyticsChannel.First?.AdLoadEnd(adUnitId, AdType.Interstitial, AdPlatform.Mediation, LocalTicks() - adLoadStartTimeTick, false, seq, errorInfo.Code, errorInfo.Message, ErrorProperties(errorInfo));
        }

        // A task on the host: it goes with the host, so a hero that is gone loads nothing. Without a
        // network a load fails every few seconds all through a play, so one kept task waits for each retry.
        retryAt = sceneObject.World.Time.GameTime + (float)delay;
        if (interstitialRetry is not { IsDone: false })
        {
            interstitialRetry = StartTask(RetryLoads());
        }
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        if (interstitialHold is null)
        {
            interstitialHold = sceneObject.World.Suspend();
            heldAtRealTime = sceneObject.World.Time.RealTimeSinceStartup;
            Log.Info("Interstitial on screen: the game holds still at " + WhereThePlayStands());
        }
        if (HasAdSeq(out var seq))
        {
            AnalyticsChannel.First?.AdShow(adUnitId, AdType.Interstitial, AdPlatform.Mediation, "", seq, "");
        }
    }

    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdError errorInfo, AdInfo adInfo)
    {
        LetGoOfGame();
        if (HasAdSeq(out var seq))
        {
            AnalyticsChannel.First?.AdShowFailed(adUnitId, AdType.Interstitial, AdPlatform.Mediation, "", seq, errorInfo.Code, errorInfo.Message, "", ErrorProperties(errorInfo));
        }

        LoadInterstitial();
    }

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo)
    {
        if (HasAdSeq(out var seq))
        {
            var first = AnalyticsChannel.First;
            first?.AdClick(adUnitId, AdType.Interstitial, AdPlatform.Mediation, "", seq, "");
            first?.AdConversionByClick(adUnitId, AdType.Interstitial, AdPlatform.Mediation, "", seq, "");
        }
    }

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        PlayLog.Advert("interstitial closed");
        LetGoOfGame();
        if (HasAdSeq(out var seq))
        {
            AnalyticsChannel.First?.AdClose(adUnitId, AdType.Interstitial, AdPlatform.Mediation, "", seq, "");
        }

        LoadInterstitial();
    }

    private void LetGoOfGame()
    {
        if (interstitialHold is null)
        {
            return;
        }

        interstitialHold.Dispose();
        interstitialHold = null;
        var held = sceneObject.World.Time.RealTimeSinceStartup - heldAtRealTime;
        Log.Info($"Interstitial gone after {held.ToString("0.00", CultureInfo.InvariantCulture)} s: the game goes on at {WhereThePlayStands()}");
    }

    private string WhereThePlayStands()
    {
        var clock = sceneObject.World.Time;
        var hero = thisTransform?.LocalPosition ?? default;
        return string.Create(CultureInfo.InvariantCulture, $"game time {clock.GameTime:0.000} s, hero at ({hero.X:0.0}, {hero.Y:0.0}), {(isDie ? "dying" : "alive")}");
    }

    private IEnumerator RetryLoads()
    {
        retryDue ??= new WaitUntil(RetryIsDue);
        while (true)
        {
            yield return retryDue;
            retryAt = null;
            LoadInterstitial();
        }
    }

    private bool RetryIsDue() => retryAt is { } at && sceneObject.World.Time.GameTime >= at;

    private bool HasAdSeq(out string seq)
    {
        seq = adSeq ?? "";
        return seq.Length > 0;
    }

    private static Dictionary<string, object> ErrorProperties(AdError errorInfo) => new() { [ErrorInfoProperty] = errorInfo };

    // Local time, as the service expects; tests put a clock of their own in the world.
    private static long LocalTicks() =>
        (World.Current?.Registry.Find<TimeProvider>() ?? TimeProvider.System).GetLocalNow().Ticks;
}
