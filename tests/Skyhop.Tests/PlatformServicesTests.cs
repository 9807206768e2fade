using System.Text.Json;
using KivoFramework;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Services;

namespace Skyhop.Tests;

public sealed class PlatformServicesTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "skyhop-launch-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        Launcher.RegisterPlatformServices(world, data, "af-9", out var first, out var second);
        using (first)
        using (second)
        {
            AnalyticsChannel.SendAttributionId();
            AnalyticsChannel.Second!.SetUserProperty(AnalyticsEvents.LatestRole, "3");
            Assert.False(world.Services.Get<IHaptics>().IsSupported);

            Assert.Same(first, AnalyticsChannel.First);
            Assert.False(KivoExtern.CanDrawOverlays());
            Assert.IsType<LocalGameService>(world.Services.Get<IGameService>());
        }

        var attribution = JsonDocument.Parse(File.ReadAllLines(Path.Combine(data, "analytics", "first.jsonl")).Single()).RootElement;
        Assert.Equal("af-9", attribution.GetProperty("payload").GetProperty("attribution_id").GetString());
        var property = JsonDocument.Parse(File.ReadAllLines(Path.Combine(data, "analytics", "second.jsonl")).Single()).RootElement;
        Assert.Equal("latest_role", property.GetProperty("name").GetString());
    }
}
