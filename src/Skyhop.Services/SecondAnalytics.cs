namespace Skyhop.Services;

/// <summary>
/// The second analytics service, kept on the desktop as a JSON-lines journal
/// ("analytics/second.jsonl" in the data folder), one line per call. Event parameters stay a
/// list in their order, since the service takes a list and not a map.
/// </summary>
public sealed class SecondAnalytics : ISecondAnalytics, IDisposable
{
    public const string FileName = "analytics/second.jsonl";

    private readonly JsonLinesFile file;

    public SecondAnalytics(string dataFolder, TimeProvider? clock = null, Action<string>? reportError = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        file = new JsonLinesFile(dataFolder, Path.Combine(dataFolder, FileName), clock ?? TimeProvider.System, reportError);
    }

    public string FilePath => file.Path;

    public void LogEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters) =>
        file.Append("log_event", eventName, w =>
        {
            w.WritePropertyName("parameters");
            w.WriteStartArray();
            foreach (var parameter in parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", parameter.Name);
                w.WritePropertyName("value");
                JsonLinesFile.WriteValue(w, parameter.Value);
                w.WriteEndObject();
            }

            w.WriteEndArray();
        });

    public void SetUserProperty(string name, string value) =>
        file.Append("set_user_property", name, w => w.WriteString("value", value));

    public void Dispose() => file.Dispose();
}
