/*
 * Turns analytics calls into journal lines through one JsonLinesFile, which the constructor
 * creates and Dispose releases. Each reporting method picks an operation and a name, and hands
 * Append a callback that writes the remaining fields. Ad reports meet in Ad, several of them by
 * way of AdAt, so they share one layout. The state kept between calls is the timers dictionary,
 * keyed by event name: TimerStart adds an entry, pausing and resuming update it, and TimerEnd
 * removes it and writes the total.
 */
using System.Text.Json;

namespace Skyhop.Services;

/// <summary>
/// The first analytics service, kept on the desktop as a JSON-lines journal
/// ("analytics/first.jsonl" in the data folder): every call is one line with the UTC time,
/// the operation, the event or property name (the ad unit id for ad reports) and the payload.
/// Timed events are measured here as the service would: only running stretches count, and the
/// end line carries the total in seconds under <see cref="DurationProperty"/>.
/// </summary>
public sealed class FirstAnalytics : IFirstAnalytics, IDisposable
{
    public const string FileName = "analytics/first.jsonl";

    /// <summary>The service's own property on the end of a timed event: the counted time in seconds.</summary>
    public const string DurationProperty = "#duration";

    private readonly JsonLinesFile file;
    /// <summary>
    /// Shared with the journal file, so a substituted clock drives both the line times and the
    /// measured durations.
    /// </summary>
    private readonly TimeProvider clock;
    /// <summary>
    /// Holds the events started and not yet ended, whether running or paused.
    /// </summary>
    private readonly Dictionary<string, EventTimer> timers = [];

    public FirstAnalytics(string dataFolder, TimeProvider? clock = null, Action<string>? reportError = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        this.clock = clock ?? TimeProvider.System;
        // Passes the field and not the parameter, which may be null.
        file = new JsonLinesFile(dataFolder, System.IO.Path.Combine(dataFolder, FileName), this.clock, reportError);
    }

    public string FilePath => file.Path;

    public void Track(string eventName, IReadOnlyDictionary<string, object> properties) =>
        file.Append("track", eventName, w => JsonLinesFile.WriteMap(w, "properties", properties));

    public void TimerStart(string eventName)
    {
        // Starting a name again replaces its timer, so time counted under the earlier start is
        // dropped.
        timers[eventName] = new EventTimer { runningSince = clock.GetUtcNow() };
        file.Append("timer_start", eventName, _ => { });
    }

    public void TimerPause(string eventName)
    {
        // Pausing a paused or unknown event changes no timer, but the call is still written to the
        // journal.
        if (timers.TryGetValue(eventName, out var timer) && timer.runningSince is { } since)
        {
            // Banks the stretch that just ended; the null start then marks the timer as paused.
            timer.counted += clock.GetUtcNow() - since;
            timer.runningSince = null;
        }

        file.Append("timer_pause", eventName, _ => { });
    }

    public void TimerResume(string eventName)
    {
        // Only a paused timer gets a new start. Resetting a running one would lose its current
        // stretch, and an unknown event is not started by a resume.
        if (timers.TryGetValue(eventName, out var timer) && timer.runningSince is null)
        {
            timer.runningSince = clock.GetUtcNow();
        }

        file.Append("timer_resume", eventName, _ => { });
    }

    public void TimerEnd(string eventName, IReadOnlyDictionary<string, object> properties)
    {
        // An end without a start goes out as a plain event, without a duration.
        double? seconds = null;
        // Taking the timer out means a second end of the same event finds none and carries no
        // duration.
        if (timers.Remove(eventName, out var timer))
        {
            var counted = timer.counted;
            // A timer ended while running still has an open stretch to add; a paused one has
            // everything in counted. Started at 0 s, paused at 4, resumed at 10 and ended at 12.5,
            // it gives 4 + 2.5 = 6.5 seconds.
            if (timer.runningSince is { } since)
            {
                counted += clock.GetUtcNow() - since;
            }

            // The wall clock can be set back during a stretch and make the sum negative, so it is
            // held at zero. Three decimals keep milliseconds.
            seconds = Math.Round(Math.Max(0, counted.TotalSeconds), 3);
        }

        file.Append("timer_end", eventName, w =>
        {
            w.WritePropertyName("properties");
            w.WriteStartObject();
            foreach (var (key, value) in properties)
            {
                // A caller's property under the reserved name is left out, so the key cannot
                // appear twice in the object. It is left out even when no timer was found.
                if (key != DurationProperty)
                {
                    w.WritePropertyName(key);
                    JsonLinesFile.WriteValue(w, value);
                }
            }

            if (seconds is { } s)
            {
                w.WriteNumber(DurationProperty, s);
            }

            w.WriteEndObject();
        });
    }

    /// <summary>
    /// A user call has no event name, so the property names, joined by commas, take its place on
    /// the line.
    /// </summary>
    public void UserSet(IReadOnlyDictionary<string, object> properties) =>
        file.Append("user_set", NamesOf(properties), w => JsonLinesFile.WriteMap(w, "properties", properties));

    /// <summary>
    /// Writes the amounts as given; no running totals are kept here.
    /// </summary>
    public void UserAdd(IReadOnlyDictionary<string, object> properties) =>
        file.Append("user_add", NamesOf(properties), w => JsonLinesFile.WriteMap(w, "properties", properties));

    public void SetAttributionId(string attributionId) =>
        file.Append("set_attribution_id", null, w => w.WriteString("attribution_id", attributionId));

    public void AdLoadBegin(string adUnitId, AdType adType, AdPlatform adPlatform, string seq, IReadOnlyDictionary<string, object>? properties = null) =>
        Ad("ad_load_begin", adUnitId, adType, adPlatform, seq, properties, _ => { });

    /// <summary>
    /// The error code and message are written for successful loads too, just as the caller passes
    /// them.
    /// </summary>
    public void AdLoadEnd(string adUnitId, AdType adType, AdPlatform adPlatform, long duration, bool result, string seq, int errorCode, string errorMessage, IReadOnlyDictionary<string, object>? properties = null) =>
        Ad("ad_load_end", adUnitId, adType, adPlatform, seq, properties, w =>
        {
            w.WriteNumber("duration", duration);
            w.WriteBoolean("result", result);
            w.WriteNumber("error_code", errorCode);
            w.WriteString("error_message", errorMessage);
        });

    public void AdToShow(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null) =>
        AdAt("ad_to_show", adUnitId, adType, adPlatform, location, seq, entrance, properties);

    public void AdShow(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null) =>
        AdAt("ad_show", adUnitId, adType, adPlatform, location, seq, entrance, properties);

    /// <summary>
    /// Calls Ad directly because it needs the error fields beside the location and entrance that
    /// AdAt would write.
    /// </summary>
    public void AdShowFailed(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, int errorCode, string errorMessage, string entrance, IReadOnlyDictionary<string, object>? properties = null) =>
        Ad("ad_show_failed", adUnitId, adType, adPlatform, seq, properties, w =>
        {
            w.WriteString("location", location);
            w.WriteString("entrance", entrance);
            w.WriteNumber("error_code", errorCode);
            w.WriteString("error_message", errorMessage);
        });

    public void AdClick(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null) =>
        AdAt("ad_click", adUnitId, adType, adPlatform, location, seq, entrance, properties);

    public void AdConversionByClick(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null) =>
        AdAt("ad_conversion_by_click", adUnitId, adType, adPlatform, location, seq, entrance, properties);

    public void AdClose(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null) =>
        AdAt("ad_close", adUnitId, adType, adPlatform, location, seq, entrance, properties);

    /// <summary>
    /// Closes the journal; timers still open are not written out.
    /// </summary>
    public void Dispose() => file.Dispose();

    private static string NamesOf(IReadOnlyDictionary<string, object> properties) => string.Join(",", properties.Keys);

    /// <summary>
    /// Adds the location and the entrance to the common ad layout, for reports that need no further
    /// fields.
    /// </summary>
    private void AdAt(string operation, string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties) =>
        Ad(operation, adUnitId, adType, adPlatform, seq, properties, w =>
        {
            w.WriteString("location", location);
            w.WriteString("entrance", entrance);
        });

    /// <summary>
    /// Writes the layout common to ad reports: type, platform and sequence, then the fields of the
    /// one report, then the properties. The ad unit id goes where other lines have the event name.
    /// </summary>
    private void Ad(string operation, string adUnitId, AdType adType, AdPlatform adPlatform, string seq, IReadOnlyDictionary<string, object>? properties, Action<Utf8JsonWriter> writeFields) =>
        file.Append(operation, adUnitId, w =>
        {
            // The journal text comes from the enum member's name, Interstitial giving
            // "interstitial", so renaming a member changes what is written.
            w.WriteString("ad_type", JsonNamingPolicy.SnakeCaseLower.ConvertName(adType.ToString()));
            w.WriteString("ad_platform", JsonNamingPolicy.SnakeCaseLower.ConvertName(adPlatform.ToString()));
            w.WriteString("seq", seq);
            writeFields(w);
            JsonLinesFile.WriteMap(w, "properties", properties);
        });

    /// <summary>
    /// A class, so that changes made through TryGetValue reach the entry in the dictionary; a
    /// struct would be changed as a copy.
    /// </summary>
    private sealed class EventTimer
    {
        /// <summary>
        /// The sum of the finished stretches, without the one still running.
        /// </summary>
        public TimeSpan counted;
        /// <summary>
        /// When the current stretch began; null while paused.
        /// </summary>
        public DateTimeOffset? runningSince;
    }
}
