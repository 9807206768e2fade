/*
 * Checks which services PlatformServices.Register puts in a world's registry, and when the advert
 * SDK gets started. Two tests register the services in a world of their own and look at the
 * registry, the log or the journal files. The third runs the game as a separate process and
 * searches the log it leaves behind. Files go to a data folder with a unique name, which Dispose
 * removes.
 */
using System.Text.Json;
using KivoFramework;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Runs;
using Skyhop.Services;

namespace Skyhop.Tests;

public sealed class PlatformServicesTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "skyhop-launch-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that wrote nothing may have left no folder, and Directory.Delete throws when
        // there is none.
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_launcher_gives_the_game_every_stand_in_with_the_journals_in_the_data_folder()
    {
        var world = new World();
        world.MakeCurrent();
        PlatformServices.Register(world, data, "af-9", out var first, out var second);
        // Both channels are disposed at the end of this block, before their journals are read
        // below.
        using (first)
        using (second)
        {
            AnalyticsChannel.SendAttributionId();
            AnalyticsChannel.Second!.SetUserProperty(AnalyticsEvents.LatestRole, "3");
            Assert.False(world.Registry.Get<IHaptics>().IsSupported);

            Assert.Same(first, AnalyticsChannel.First);
            Assert.False(KivoExtern.CanDrawOverlays());
            Assert.IsType<LocalGameService>(world.Registry.Get<IGameService>());
        }

        // Single throws unless the journal holds exactly one line, so this also shows that the
        // user property sent to the second channel did not reach the first. The line below for
        // second.jsonl proves the reverse.
        var attribution = JsonDocument.Parse(File.ReadAllLines(Path.Combine(data, "analytics", "first.jsonl")).Single()).RootElement;
        Assert.Equal("af-9", attribution.GetProperty("payload").GetProperty("attribution_id").GetString());
        var property = JsonDocument.Parse(File.ReadAllLines(Path.Combine(data, "analytics", "second.jsonl")).Single()).RootElement;
        Assert.Equal("latest_role", property.GetProperty("name").GetString());
    }

    // A run that starts at the logo scene leaves the SDK to it: the logo scene starts it as it is left.
    [Theory]
    [InlineData("--scene demo --headless --frames 3", true)]
    [InlineData("--headless --replay {track} --frames 3", true)]
    [InlineData("--headless --frames 3", false)]
    public void A_run_that_starts_past_the_logo_scene_starts_the_ad_sdk_itself(string args, bool started)
    {
        Directory.CreateDirectory(data);
        var track = RecordedChapters.Track("1");
        // Attribute arguments must be constants, so the track's path is filled in here. The data
        // folder is passed along so that the log lands where this test looks for it.
        var run = GameProcess.Run([.. args.Replace("{track}", track, StringComparison.Ordinal).Split(' '), "--data-dir", data]);

        // A replay cut short exits 1: the chapter was not completed.
        Assert.True(run.ExitCode is 0 or 1, run.Err);
        // GameProcess.Run returns only after the process has exited, so the log is complete by
        // now.
        var log = File.ReadAllText(Path.Combine(data, "logs", Launcher.LogFileName));
        Assert.Equal(started, log.Contains(AdMediation.InitializedLine, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(HouseAdFill.House)]
    [InlineData(HouseAdFill.None)]
    public void The_launcher_gives_the_game_house_adverts_as_asked_and_starting_them_never_logs_the_key(HouseAdFill fill)
    {
        const string Key = "Qm7Lz-Rb4Kp2WvN8s-Yt6Jd3Fh9Gc1Xq5Bn0Ue_Zo7Mi4Ta2Vy8Pk6Lw3Dr9Sj1Hb5Nf0Cg7Xe4Qa2Ru8Kt6Ym";
        var world = new World();
        var lines = new MemoryLogSink();
        // Added before Register, so that anything logged during registration is searched for the
        // key as well.
        world.Log.AddSink(lines);
        world.Registry.Set(new BuildSettings(sdkKey: Key));
        PlatformServices.Register(world, data, null, out var first, out var second, fill);
        using (first)
        using (second)
        {
            var sdk = Assert.IsType<HouseAdMediation>(world.Registry.Get<IAdMediation>());
            Assert.Equal(fill, sdk.Fill);

            AdMediation.Start();
            // The SDK's state is looked at only after one frame has followed the start.
            world.RunFrame(1f / 60);

            Assert.True(sdk.IsInitialized);
            // Proves that the key did reach the SDK; without this, its absence from the log would
            // say nothing.
            Assert.True(sdk.HasSdkKey);
            // Exactly one such line is allowed: a second start message fails the test just as a
            // missing one does.
            Assert.Single(lines.Entries, e => e.Message.StartsWith(AdMediation.InitializedLine, StringComparison.Ordinal));
            Assert.DoesNotContain(lines.Entries, e => e.Message.Contains(Key, StringComparison.Ordinal));
        }
    }
}
