/*
 * Records calls to both analytics services as text in one shared list, so a test sees the order in
 * which they interleave. Lines begin with first or second to tell the services apart. Calls with a
 * property dictionary go through Add, which formats the values with Show, while the timer calls
 * without properties write the bare event name.
 */
using Skyhop.Services;

namespace Skyhop.Game.Tests.gameplay;

/// <summary>Both analytics services in one, writing each call as a line "service op name k=v, k=v" so tests compare plain text.</summary>
public sealed class RecordingAnalytics : IFirstAnalytics, ISecondAnalytics
{
    /// <summary>
    /// Nothing here clears the list, so a test that compares all of it also sees the calls made
    /// during its set-up.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Properties are written in the order the dictionary enumerates them, so comparing whole lines
    /// depends on that order.
    /// </summary>
    public void Track(string eventName, IReadOnlyDictionary<string, object> properties) => Add("first track", eventName, properties);

    public void TimerStart(string eventName) => Calls.Add("first timer_start " + eventName);

    public void TimerPause(string eventName) => Calls.Add("first timer_pause " + eventName);

    public void TimerResume(string eventName) => Calls.Add("first timer_resume " + eventName);

    /// <summary>
    /// Unlike start, pause and resume, the end carries properties, so its values are formatted as
    /// those of a tracked event are.
    /// </summary>
    public void TimerEnd(string eventName, IReadOnlyDictionary<string, object> properties) => Add("first timer_end", eventName, properties);

    public void UserSet(IReadOnlyDictionary<string, object> properties) => Add("first user_set", "", properties);

    public void UserAdd(IReadOnlyDictionary<string, object> properties) => Add("first user_add", "", properties);

    /// <summary>
    /// Keeps the order of the parameter list; with no parameters the line ends in the space after
    /// the event name.
    /// </summary>
    public void LogEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters) =>
        Calls.Add($"second log {eventName} " + string.Join(", ", parameters.Select(p => $"{p.Name}={Show(p.Value)}")));

    public void SetUserProperty(string name, string value) => Calls.Add($"second user_property {name}={Show(value)}");

    public void SetAttributionId(string attributionId) => Calls.Add("first attribution " + attributionId);

    /// <summary>
    /// The ad calls share one fixed text and drop their arguments, so a test can count them but
    /// cannot tell a load from a click.
    /// </summary>
    public void AdLoadBegin(string adUnitId, AdType adType, AdPlatform adPlatform, string seq, IReadOnlyDictionary<string, object>? properties = null) => Calls.Add("first ad");

    public void AdLoadEnd(string adUnitId, AdType adType, AdPlatform adPlatform, long duration, bool result, string seq, int errorCode, string errorMessage, IReadOnlyDictionary<string, object>? properties = null) => Calls.Add("first ad");

    public void AdToShow(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null) => Calls.Add("first ad");

    public void AdShow(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null) => Calls.Add("first ad");

    public void AdShowFailed(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, int errorCode, string errorMessage, string entrance, IReadOnlyDictionary<string, object>? properties = null) => Calls.Add("first ad");

    public void AdClick(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null) => Calls.Add("first ad");

    public void AdConversionByClick(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null) => Calls.Add("first ad");

    public void AdClose(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null) => Calls.Add("first ad");

    /// <summary>Calls whose text starts with <paramref name="prefix"/>.</summary>
    public List<string> Starting(string prefix) => [.. Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal))];

    // Texts are quoted and numbers carry their type, so "1" and 1, or an int and a long, differ.
    private static string Show(object value) => value switch
    {
        string s => $"\"{s}\"",
        long l => l + "L",
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// TrimEnd removes the doubled space that an empty name would leave, and one space is then put
    /// back before the properties: "first user_set" and k = 1L give "first user_set k=1L". With no
    /// properties that space stays at the end of the line.
    /// </summary>
    private void Add(string op, string name, IReadOnlyDictionary<string, object> properties) =>
        Calls.Add($"{op} {name} ".TrimEnd() + " " + string.Join(", ", properties.Select(p => $"{p.Key}={Show(p.Value)}")));
}
