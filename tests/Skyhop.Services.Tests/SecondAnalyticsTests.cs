/*
 * Checks the JSON lines SecondAnalytics writes, each with an op, a name and a payload. The
 * constructor gives the service this test's own folder and hand-moved clock, the test calls the
 * service, and folder.Lines reads the result back for inspection.
 */
using System.Text.Json;

namespace Skyhop.Services.Tests;

public sealed class SecondAnalyticsTests : IDisposable
{
    private readonly DataFolder folder = new();
    private readonly ManualClock clock = new();
    private readonly SecondAnalytics service;

    public SecondAnalyticsTests() => service = new SecondAnalytics(folder.Root, clock);

    /// <summary>
    /// The service goes first so that it is done with its file before the folder is disposed. One
    /// test has already disposed the service by then, so its Dispose must bear a second call.
    /// </summary>
    public void Dispose()
    {
        service.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void An_event_keeps_its_parameters_as_an_ordered_typed_list()
    {
        // The name level comes twice on purpose: both must survive in call order, which an object
        // keyed by name could not hold.
        service.LogEvent("challenge_fail", [new("level", 12), new("role", "frog"), new("duration", 93L), new("level", 13)]);

        var line = Assert.Single(folder.Lines(SecondAnalytics.FileName));
        Assert.Equal(("log_event", "challenge_fail"), (line.GetProperty("op").GetString(), line.GetProperty("name").GetString()));
        var parameters = line.GetProperty("payload").GetProperty("parameters").EnumerateArray().ToList();
        Assert.Equal(["level", "role", "duration", "level"], parameters.Select(p => p.GetProperty("name").GetString()));
        Assert.Equal(
            [JsonValueKind.Number, JsonValueKind.String, JsonValueKind.Number, JsonValueKind.Number],
            parameters.Select(p => p.GetProperty("value").ValueKind));
        Assert.Equal("frog", parameters[1].GetProperty("value").GetString());
        Assert.Equal(93, parameters[2].GetProperty("value").GetInt64());
    }

    [Fact]
    public void A_user_property_is_recorded_as_text_in_its_own_file()
    {
        // Both services write to the same folder, and the two Single checks show that neither
        // one's line lands in the other's file.
        using var first = new FirstAnalytics(folder.Root, clock);
        first.Track("challenge_save", new Dictionary<string, object>());
        clock.Advance(1.25);
        service.SetUserProperty("latest_coin", "240");

        var line = Assert.Single(folder.Lines(SecondAnalytics.FileName));
        // The clock starts at 09:26:53 and moves 1.25 seconds, so the time keeps its fraction
        // without trailing zeros.
        Assert.Equal("2026-03-14T09:26:54.25Z", line.GetProperty("time").GetString());
        // GetString throws on a JSON number, so 240 must have been written as text.
        Assert.Equal(("set_user_property", "latest_coin", "240"), (line.GetProperty("op").GetString(), line.GetProperty("name").GetString(), line.GetProperty("payload").GetProperty("value").GetString()));
        Assert.Single(folder.Lines(FirstAnalytics.FileName));
    }

    [Fact]
    public void Lines_are_appended_to_what_an_earlier_run_wrote()
    {
        service.SetUserProperty("latest_role", "1");
        // The earlier run has to end before the next service opens the same file.
        service.Dispose();
        using (var later = new SecondAnalytics(folder.Root, clock))
        {
            later.SetUserProperty("latest_role", "2");
        }

        Assert.Equal(["1", "2"], folder.Lines(SecondAnalytics.FileName).Select(l => l.GetProperty("payload").GetProperty("value").GetString()));
    }
}
