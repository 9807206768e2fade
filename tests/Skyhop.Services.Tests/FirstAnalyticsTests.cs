/*
 * Checks the analytics journal by calling the service and reading back the JSON lines it leaves in
 * a throw-away folder. Every test gets a fresh folder, a ManualClock that stamps times and
 * measures durations, and a list that collects reported errors. Each line has an op, a name and a
 * payload, which the tests compare in file order. The later tests make writing fail, through a
 * blocked path, a link or an unwritable value, and check that the calls do not throw, that one
 * error is reported and that what should stay untouched does.
 */
using System.Text.Json;

namespace Skyhop.Services.Tests;

public sealed class FirstAnalyticsTests : IDisposable
{
    private readonly DataFolder folder = new();
    private readonly ManualClock clock = new();
    private readonly List<string> errors = [];
    private readonly FirstAnalytics service;

    /// <summary>
    /// The service reports failures through errors.Add instead of throwing, so a test can count
    /// them.
    /// </summary>
    public FirstAnalyticsTests() => service = new FirstAnalytics(folder.Root, clock, errors.Add);

    /// <summary>
    /// Opens and parses the whole file again on each use, and throws if nothing has been written
    /// yet; several tests that look at it more than once keep the result in a local.
    /// </summary>
    private List<JsonElement> Lines => folder.Lines(FirstAnalytics.FileName);

    public void Dispose()
    {
        // The service goes first, so that a file it may still hold is let go before the folder is
        // deleted; Windows normally refuses to delete a file that is open.
        service.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void A_tracked_event_is_one_line_with_utc_time_operation_name_and_typed_properties()
    {
        // The total does not fit in an int, and the role is not ASCII; both must come back
        // unchanged.
        service.Track("challenge_start", new Dictionary<string, object> { ["level"] = 11, ["total"] = 5_000_000_000L, ["role"] = "青鸟" });

        var line = Assert.Single(Lines);
        Assert.Equal("2026-03-14T09:26:53Z", line.GetProperty("time").GetString());
        Assert.Equal("track", line.GetProperty("op").GetString());
        Assert.Equal("challenge_start", line.GetProperty("name").GetString());
        var properties = line.GetProperty("payload").GetProperty("properties");
        Assert.Equal(11, properties.GetProperty("level").GetInt32());
        Assert.Equal(5_000_000_000L, properties.GetProperty("total").GetInt64());
        Assert.Equal("青鸟", properties.GetProperty("role").GetString());
        Assert.Empty(errors);
    }

    [Fact]
    public void Each_line_is_on_disk_as_soon_as_the_call_returns()
    {
        service.Track("a", new Dictionary<string, object>());
        // Read without disposing the service, so a line left in a buffer would be missed.
        Assert.Single(Lines);
        service.Track("b", new Dictionary<string, object>());
        Assert.Equal(["a", "b"], Lines.Select(l => l.GetProperty("name").GetString()));
    }

    /// <summary>
    /// The last value is the expected duration, or null for none. In "one pause", the clock runs 10
    /// seconds, stands for 100 and runs 5 more, giving 15. In "pause twice", 4 and 1 count, while
    /// the 7 before and the 9 after the second pause do not, giving 5.
    /// </summary>
    public static TheoryData<string, string[], double?> TimerScripts => new()
    {
        // steps: "+n" moves the clock n seconds; other steps name the timer operation.
        { "straight run", ["start", "+12.5", "end"], 12.5 },
        { "one pause", ["start", "+10", "pause", "+100", "resume", "+5", "end"], 15 },
        { "ended while paused", ["start", "+3", "pause", "+60", "end"], 3 },
        { "pause twice keeps the first stop", ["start", "+4", "pause", "+7", "pause", "+9", "resume", "+1", "end"], 5 },
        { "resume while running changes nothing", ["start", "+2", "resume", "+2", "end"], 4 },
        { "restart forgets the earlier run", ["start", "+50", "start", "+6", "end"], 6 },
        { "end without start has no duration", ["+5", "end"], null },
        { "pause and resume without start", ["pause", "+5", "resume", "+5", "end"], null },
    };

    [Theory]
    [MemberData(nameof(TimerScripts))]
    public void A_timed_event_counts_only_its_running_stretches(string script, string[] steps, double? seconds)
    {
        foreach (var step in steps)
        {
            switch (step)
            {
                case "start": service.TimerStart("challenge_fail"); break;
                case "pause": service.TimerPause("challenge_fail"); break;
                case "resume": service.TimerResume("challenge_fail"); break;
                case "end": service.TimerEnd("challenge_fail", new Dictionary<string, object> { ["level"] = 3 }); break;
                // Drops the plus sign and parses the rest in the invariant culture, so 12.5 reads
                // the same on a machine that writes decimals with a comma.
                default: clock.Advance(double.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }

        var lines = Lines;
        // Every operation writes its own line, even a second pause or a resume that changes no
        // time; only clock steps write none.
        Assert.Equal(steps.Where(s => s[0] != '+').Select(s => "timer_" + s), lines.Select(l => l.GetProperty("op").GetString()));
        Assert.All(lines, l => Assert.Equal("challenge_fail", l.GetProperty("name").GetString()));
        // Each script finishes with end, so the last line is the one that can carry the duration.
        var end = lines[^1].GetProperty("payload").GetProperty("properties");
        Assert.Equal(3, end.GetProperty("level").GetInt32());
        if (seconds is null)
        {
            // Without a start the property is left out, not written as zero, so a reader can tell
            // unmeasured from instant.
            Assert.False(end.TryGetProperty(FirstAnalytics.DurationProperty, out _), script);
        }
        else
        {
            Assert.Equal(seconds.Value, end.GetProperty(FirstAnalytics.DurationProperty).GetDouble());
        }
    }

    [Fact]
    public void Timers_of_different_events_run_apart_and_an_ended_timer_is_gone()
    {
        service.TimerStart("challenge_success");
        service.TimerStart("challenge_fail");
        clock.Advance(2);
        // challenge_fail stops at 2 seconds while challenge_success runs on to 2 + 3 = 5. The
        // second end of challenge_fail finds no timer and so has no duration.
        service.TimerPause("challenge_fail");
        clock.Advance(3);
        service.TimerEnd("challenge_success", new Dictionary<string, object>());
        service.TimerEnd("challenge_fail", new Dictionary<string, object>());
        service.TimerEnd("challenge_fail", new Dictionary<string, object>());

        var ends = Lines.Where(l => l.GetProperty("op").GetString() == "timer_end")
            .Select(l => l.GetProperty("payload").GetProperty("properties"))
            .Select(p => p.TryGetProperty("#duration", out var d) ? d.GetDouble() : (double?)null);
        Assert.Equal([5, 2, null], ends);
    }

    [Fact]
    public void A_duration_the_caller_passes_is_replaced_by_the_measured_one()
    {
        service.TimerStart("challenge_success");
        clock.Advance(8);
        service.TimerEnd("challenge_success", new Dictionary<string, object> { ["#duration"] = 999 });

        var properties = Lines[^1].GetProperty("payload").GetProperty("properties");
        Assert.Equal(8, properties.GetProperty("#duration").GetDouble());
        // One property only: the measured 8 takes the place of the caller's 999 and is not written
        // beside it.
        Assert.Single(properties.EnumerateObject());
    }

    [Fact]
    public void User_set_and_user_add_carry_the_property_name_and_value()
    {
        // The one key in the dictionary serves twice, as the name of the line and as the key
        // inside properties.
        service.UserSet(new Dictionary<string, object> { ["latest_coin"] = 240 });
        service.UserAdd(new Dictionary<string, object> { ["total_challenge_duration"] = 75L });

        var lines = Lines;
        Assert.Equal(["user_set", "user_add"], lines.Select(l => l.GetProperty("op").GetString()));
        Assert.Equal(["latest_coin", "total_challenge_duration"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(240, lines[0].GetProperty("payload").GetProperty("properties").GetProperty("latest_coin").GetInt32());
        Assert.Equal(75, lines[1].GetProperty("payload").GetProperty("properties").GetProperty("total_challenge_duration").GetInt64());
    }

    [Fact]
    public void The_attribution_id_is_recorded()
    {
        service.SetAttributionId("af-1234");

        var line = Assert.Single(Lines);
        Assert.Equal("set_attribution_id", line.GetProperty("op").GetString());
        // The name is present as JSON null; GetProperty would throw if it were missing.
        Assert.Equal(JsonValueKind.Null, line.GetProperty("name").ValueKind);
        Assert.Equal("af-1234", line.GetProperty("payload").GetProperty("attribution_id").GetString());
    }

    /// <summary>
    /// Passed as a property value to show that a caller's own type is serialised by its C# names:
    /// Code below, beside keys such as error_code.
    /// </summary>
    private sealed record NetworkError(int Code, string Message);

    [Fact]
    public void Ad_reports_carry_their_fields_and_the_error_record()
    {
        const string unit = "0123456789abcdef";
        const string seq = "5f0c7b8e-2a4d-4c1e-9b3a-0d6e8f1a2b3c";
        service.AdLoadBegin(unit, AdType.Interstitial, AdPlatform.Mediation, seq);
        service.AdLoadEnd(unit, AdType.Interstitial, AdPlatform.Mediation, 12_500_000, false, seq, 204, "no fill", new Dictionary<string, object> { ["errorInfo"] = new NetworkError(204, "no fill") });
        service.AdToShow(unit, AdType.Interstitial, AdPlatform.Mediation, "", seq, "");
        service.AdShow(unit, AdType.Interstitial, AdPlatform.Mediation, "", seq, "");
        service.AdShowFailed(unit, AdType.Interstitial, AdPlatform.Mediation, "", seq, -23, "busy", "");
        service.AdClick(unit, AdType.Interstitial, AdPlatform.Mediation, "", seq, "");
        service.AdConversionByClick(unit, AdType.Interstitial, AdPlatform.Mediation, "", seq, "");
        service.AdClose(unit, AdType.Interstitial, AdPlatform.Mediation, "", seq, "");

        var lines = Lines;
        Assert.Equal(
            ["ad_load_begin", "ad_load_end", "ad_to_show", "ad_show", "ad_show_failed", "ad_click", "ad_conversion_by_click", "ad_close"],
            lines.Select(l => l.GetProperty("op").GetString()));
        Assert.All(lines, l =>
        {
            Assert.Equal(unit, l.GetProperty("name").GetString());
            var payload = l.GetProperty("payload");
            Assert.Equal("interstitial", payload.GetProperty("ad_type").GetString());
            Assert.Equal("mediation", payload.GetProperty("ad_platform").GetString());
            Assert.Equal(seq, payload.GetProperty("seq").GetString());
        });

        var loadEnd = lines[1].GetProperty("payload");
        Assert.Equal(12_500_000, loadEnd.GetProperty("duration").GetInt64());
        Assert.False(loadEnd.GetProperty("result").GetBoolean());
        Assert.Equal(204, loadEnd.GetProperty("error_code").GetInt32());
        Assert.Equal("no fill", loadEnd.GetProperty("error_message").GetString());
        Assert.Equal(204, loadEnd.GetProperty("properties").GetProperty("errorInfo").GetProperty("Code").GetInt32());

        var failed = lines[4].GetProperty("payload");
        // Location and entrance were passed empty and must still be written, as empty strings.
        Assert.Equal((-23, "busy", "", ""), (failed.GetProperty("error_code").GetInt32(), failed.GetProperty("error_message").GetString(), failed.GetProperty("location").GetString(), failed.GetProperty("entrance").GetString()));
        // No properties are passed to AdShow, yet its line has an empty object, so readers need no
        // check for a missing key.
        Assert.Empty(lines[3].GetProperty("payload").GetProperty("properties").EnumerateObject());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_calls_go_on()
    {
        // A file where the analytics folder should be makes every open fail.
        Directory.CreateDirectory(folder.Root);
        File.WriteAllText(Path.Combine(folder.Root, "analytics"), "in the way");

        // Three different calls fail, but only the first is reported, which is why the message
        // below names track.
        service.Track("challenge_start", new Dictionary<string, object>());
        service.TimerStart("challenge_fail");
        service.UserSet(new Dictionary<string, object> { ["latest_coin"] = 1 });

        var error = Assert.Single(errors);
        Assert.StartsWith($"Cannot write the analytics line \"track\" to {service.FilePath} (", error, StringComparison.Ordinal);

        // Once the folder can be made, the journal picks up with the next call.
        File.Delete(Path.Combine(folder.Root, "analytics"));
        service.Track("challenge_save", new Dictionary<string, object>());
        // The three failed lines are lost, not kept back for later: only the new one is in the
        // file.
        Assert.Equal(["challenge_save"], Lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Single(errors);
    }

    /// <summary>
    /// The link is either the folder itself or the file in it, so a check of just one of the two
    /// would miss a case.
    /// </summary>
    [Theory]
    [InlineData("analytics")]
    [InlineData("analytics/first.jsonl")]
    public void A_link_planted_in_the_data_folder_that_leads_out_of_it_gets_no_line(string linked)
    {
        var elsewhere = Path.Combine(Path.GetTempPath(), "skyhop-elsewhere-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(elsewhere);
        try
        {
            var victim = Path.Combine(elsewhere, "first.jsonl");
            File.WriteAllText(victim, "the player's own file\n");
            var at = Path.Combine(folder.Root, linked);
            Directory.CreateDirectory(Path.GetDirectoryName(at)!);
            if (linked == "analytics")
            {
                Directory.CreateSymbolicLink(at, elsewhere);
            }
            else
            {
                File.CreateSymbolicLink(at, victim);
            }

            service.Track("challenge_start", new Dictionary<string, object>());
            service.Track("challenge_save", new Dictionary<string, object>());

            Assert.Equal("the player's own file\n", File.ReadAllText(victim));
            Assert.Single(Directory.EnumerateFileSystemEntries(elsewhere));
            var error = Assert.Single(errors);
            Assert.Equal($"Cannot write the analytics line \"track\" to {service.FilePath} (a link on the way leads out of the data folder); this and later failures of this file are not written", error);
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    [Fact]
    public void A_value_that_cannot_be_written_drops_its_line_only()
    {
        // A list that contains itself has no end when written as JSON, so the serialiser fails on
        // it.
        var loop = new List<object>();
        loop.Add(loop);

        service.Track("bad", new Dictionary<string, object> { ["loop"] = loop });
        service.Track("good", new Dictionary<string, object> { ["n"] = 1 });

        // Lines parses each line, so a half-written bad line would make this throw rather than
        // pass.
        Assert.Equal(["good"], Lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Single(errors);
    }
}
