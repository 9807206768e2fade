namespace Skyhop.Services;

/// <summary>
/// The first analytics service: named events with a property map, timed events, user
/// properties, the install-attribution id and the ad reports. Map values are 32-bit or 64-bit
/// integers or texts; the two error reports also carry the ad network's error record.
/// </summary>
public interface IFirstAnalytics
{
    void Track(string eventName, IReadOnlyDictionary<string, object> properties);

    /// <summary>Starts (or restarts) the clock of a timed event.</summary>
    void TimerStart(string eventName);

    void TimerPause(string eventName);

    void TimerResume(string eventName);

    /// <summary>Sends the timed event; the service adds the time the clock ran, in seconds, as <see cref="FirstAnalytics.DurationProperty"/>.</summary>
    void TimerEnd(string eventName, IReadOnlyDictionary<string, object> properties);

    void UserSet(IReadOnlyDictionary<string, object> properties);

    void UserAdd(IReadOnlyDictionary<string, object> properties);

    void SetAttributionId(string attributionId);

    void AdLoadBegin(string adUnitId, AdType adType, AdPlatform adPlatform, string seq, IReadOnlyDictionary<string, object>? properties = null);

    /// <summary><paramref name="duration"/> is in ticks of 100 nanoseconds.</summary>
    void AdLoadEnd(string adUnitId, AdType adType, AdPlatform adPlatform, long duration, bool result, string seq, int errorCode, string errorMessage, IReadOnlyDictionary<string, object>? properties = null);

    void AdToShow(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null);

    void AdShow(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null);

    void AdShowFailed(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, int errorCode, string errorMessage, string entrance, IReadOnlyDictionary<string, object>? properties = null);

    void AdClick(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null);

    void AdConversionByClick(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null);

    void AdClose(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null);
}
