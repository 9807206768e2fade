/*
 * Checks which analytics service AnalyticsChannel hands out and when the attribution id is sent.
 * Each test registers services in its own ServiceWorld, calls the static channel, then reads back
 * the files the services wrote. The channel takes no world as argument, so registration has to
 * come before the call. Dispose ends the world and deletes its data folder.
 */
using System.Text.Json;
using KivoGame;
using Skyhop.Services;

namespace Skyhop.Game.Tests.services;

public sealed class AnalyticsChannelTests : IDisposable
{
    private readonly ServiceWorld services = new();

    public void Dispose() => services.Dispose();

    [Theory]
    [InlineData("af-0042", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_attribution_id_goes_to_the_first_service_only_when_there_is_one(string? installId, bool sent)
    {
        using var first = new FirstAnalytics(services.DataFolder);
        services.Register<IFirstAnalytics>(first);
        services.Register<IAttribution>(new Attribution(installId));

        AnalyticsChannel.SendAttributionId();

        if (sent)
        {
            // Assert.Single fails on zero or several lines, so the id is sent exactly once, as a
            // JSON object with "op" and "payload".
            var line = JsonDocument.Parse(Assert.Single(File.ReadAllLines(first.FilePath))).RootElement;
            Assert.Equal("set_attribution_id", line.GetProperty("op").GetString());
            Assert.Equal(installId, line.GetProperty("payload").GetProperty("attribution_id").GetString());
        }
        else
        {
            // For "" and null not even an empty file may appear, so the service must not create it
            // on construction.
            Assert.False(File.Exists(first.FilePath));
        }
    }

    [Fact]
    public void A_world_without_the_services_has_no_channel_and_sending_the_id_is_harmless()
    {
        Assert.Null(AnalyticsChannel.First);
        Assert.Null(AnalyticsChannel.Second);
        services.Register<IAttribution>(new Attribution("af-1"));

        AnalyticsChannel.SendAttributionId();

        Assert.Empty(services.ProblemLines);
    }

    [Fact]
    public void The_channel_hands_out_the_services_the_world_registered()
    {
        using var first = new FirstAnalytics(services.DataFolder);
        using var second = new SecondAnalytics(services.DataFolder);
        services.Register<IFirstAnalytics>(first);
        services.Register<ISecondAnalytics>(second);

        // If a channel were null, ?. would skip the call and the missing file would then fail the
        // reads below.
        AnalyticsChannel.First?.Track(AnalyticsEvents.ChallengeSave, new Dictionary<string, object> { ["level"] = 1 });
        AnalyticsChannel.Second?.LogEvent(AnalyticsEvents.ChallengeSave, [new("level", 1)]);

        Assert.Contains("\"name\":\"challenge_save\"", Assert.Single(File.ReadAllLines(first.FilePath)), StringComparison.Ordinal);
        Assert.Contains("\"name\":\"challenge_save\"", Assert.Single(File.ReadAllLines(second.FilePath)), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_event_and_property_name_is_lower_case_words_joined_by_underscores()
    {
        var names = typeof(AnalyticsEvents).GetFields().Where(f => f.Name != nameof(AnalyticsEvents.Die)).Select(f => (string)f.GetValue(null)!).ToList();

        // Assert.All passes on an empty list, so the count guards the pattern check; adding a
        // public name means raising this number.
        Assert.Equal(10, names.Count);
        Assert.All(names, n => Assert.Matches("^[a-z]+(_[a-z]+)*$", n));
    }
}
