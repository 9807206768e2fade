namespace Skyhop.Services;

/// <summary>The second analytics service: named events with a list of typed parameters, and text-valued user properties.</summary>
public interface ISecondAnalytics
{
    void LogEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters);

    /// <summary>Numbers go in as their decimal text.</summary>
    void SetUserProperty(string name, string value);
}
