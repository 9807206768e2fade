/*
 * Stands in for the first analytics service in tests and turns the game's ad calls into a list
 * that can be compared. The ad methods forward to one private helper, which appends a record of a
 * short operation name, the shared arguments and a text built from the arguments peculiar to that
 * call. Reports are appended as the calls arrive, so the list keeps their order, and a test reads
 * it whole or as pairs of operation and sequence. The timer, user and event methods have empty
 * bodies, so calls to them leave no trace.
 */
using Skyhop.Services;

namespace Skyhop.Game.Tests.gameplay;

/// <summary>The first analytics service's ad reports as the game made them; its other operations are not wanted here.</summary>
public sealed class AdReports : IFirstAnalytics
{
    public List<Report> All { get; } = [];

    /// <summary>"op seq" per report, the shape most tests compare.</summary>
    public IEnumerable<string> Steps => All.Select(r => $"{r.Op} {r.Seq}");

    public void Track(string eventName, IReadOnlyDictionary<string, object> properties)
    {
    }

    public void TimerStart(string eventName)
    {
    }

    public void TimerPause(string eventName)
    {
    }

    public void TimerResume(string eventName)
    {
    }

    public void TimerEnd(string eventName, IReadOnlyDictionary<string, object> properties)
    {
    }

    public void UserSet(IReadOnlyDictionary<string, object> properties)
    {
    }

    public void UserAdd(IReadOnlyDictionary<string, object> properties)
    {
    }

    public void SetAttributionId(string attributionId)
    {
    }

    public void AdLoadBegin(string adUnitId, AdType adType, AdPlatform adPlatform, string seq, IReadOnlyDictionary<string, object>? properties = null) =>
        Add("load_begin", adUnitId, adType, adPlatform, seq, properties, "");

    /// <summary>
    /// A successful load with duration 120, code 0 and no message gets the details "120 True 0 ''";
    /// the quotes keep an empty message visible.
    /// </summary>
    public void AdLoadEnd(string adUnitId, AdType adType, AdPlatform adPlatform, long duration, bool result, string seq, int errorCode, string errorMessage, IReadOnlyDictionary<string, object>? properties = null) =>
        Add("load_end", adUnitId, adType, adPlatform, seq, properties, $"{duration} {result} {errorCode} '{errorMessage}'");

    public void AdToShow(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null) =>
        Add("to_show", adUnitId, adType, adPlatform, seq, properties, $"'{location}' '{entrance}'");

    public void AdShow(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null) =>
        Add("show", adUnitId, adType, adPlatform, seq, properties, $"'{location}' '{entrance}'");

    /// <summary>
    /// The entrance is written before the error although it is the last of the named arguments, so
    /// expected texts must follow the order in this string, not that of the parameters.
    /// </summary>
    public void AdShowFailed(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, int errorCode, string errorMessage, string entrance, IReadOnlyDictionary<string, object>? properties = null) =>
        Add("show_failed", adUnitId, adType, adPlatform, seq, properties, $"'{location}' '{entrance}' {errorCode} '{errorMessage}'");

    public void AdClick(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null) =>
        Add("click", adUnitId, adType, adPlatform, seq, properties, $"'{location}' '{entrance}'");

    public void AdConversionByClick(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null) =>
        Add("conversion", adUnitId, adType, adPlatform, seq, properties, $"'{location}' '{entrance}'");

    public void AdClose(string adUnitId, AdType adType, AdPlatform adPlatform, string location, string seq, string entrance, IReadOnlyDictionary<string, object>? properties = null) =>
        Add("close", adUnitId, adType, adPlatform, seq, properties, $"'{location}' '{entrance}'");

    /// <summary>
    /// Keeps the caller's dictionary itself, null included, so entries changed after the call show
    /// up in the report too.
    /// </summary>
    private void Add(string op, string unit, AdType type, AdPlatform platform, string seq, IReadOnlyDictionary<string, object>? properties, string details) =>
        All.Add(new Report(op, unit, type, platform, seq, details, properties));

    /// <summary>
    /// Record equality compares Properties by the dictionary's own Equals, which for a Dictionary
    /// means the same instance: two reports with equal entries in separate dictionaries are not
    /// equal.
    /// </summary>
    public sealed record Report(string Op, string Unit, AdType Type, AdPlatform Platform, string Seq, string Details, IReadOnlyDictionary<string, object>? Properties);
}
