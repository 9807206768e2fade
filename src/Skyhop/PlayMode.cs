using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Rendering;
using Skyhop.Runs;
using Skyhop.Services;

namespace Skyhop;

/// <summary>The player's own play: on the save in the data folder, with adverts and analytics, in a window or headless.</summary>
internal sealed class PlayMode(DataFolders folders) : RunMode
{
    private Prefs? prefs;
    private FirstAnalytics? firstAnalytics;
    private SecondAnalytics? secondAnalytics;

    public override string SetUp(World world, LaunchOptions options, BuildSettings settings, string scene)
    {
        prefs = Prefs.Open(Path.Combine(folders.DataPath, Launcher.PrefsFileName));
        world.Registry.Set(prefs);
        PlatformServices.Register(world, folders.DataPath, settings.AttributionInstallId, out firstAnalytics, out secondAnalytics, options.Ads, settings.InterstitialPacing);
        PlatformServices.RegisterGhosts(world, folders);
        return scene;
    }

    public override int Run(World world, LaunchOptions options)
    {
        if (options.Headless)
        {
            world.AddSystem(new RenderSystem(world, new NullRenderBackend { Record = false, TakesDraws = false }));
            var frames = options.Frames ?? LaunchOptions.DefaultHeadlessFrames;
            new HeadlessHost(world).RunFrames(frames);
            Log.Info($"Headless run finished after {frames} frames");
            return 0;
        }

        // The window opens as the player left it, unless the command line says otherwise for this run.
        world.MakeCurrent();
        var stored = SettingsModule.StoredDisplay();
        var host = new WindowHost(world, Window(world, options) with
        {
            Placement = options.WindowGiven ? null : stored.Placement,
            Fullscreen = options.Fullscreen || stored.Fullscreen,
            FrameLimit = options.Frames ?? 0,

            // Every play is recorded (the best one becomes the ghost), and a recorded play must
            // replay headless, where every frame is 1/60 s.
            FixedStep = true,
        });
        return RunWindow(host) ? 0 : Launcher.RunFailed;
    }

    public override void Dispose()
    {
        prefs?.Dispose();
        firstAnalytics?.Dispose();
        secondAnalytics?.Dispose();
    }
}
