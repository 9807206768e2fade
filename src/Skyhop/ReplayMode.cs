using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Rendering;
using Skyhop.Runs;
using Skyhop.Runs.Replay;
using Skyhop.Services;

namespace Skyhop;

/// <summary>A recorded track played back on the play scene, headless or in a window, ending with one summary line.</summary>
internal sealed class ReplayMode(InputTrack track) : RunMode
{
    private ReplayRun? replay;
    private Prefs? prefs;

    public override bool LogsToConsole => false;

    public override string SetUp(World world, LaunchOptions options, BuildSettings settings, string scene)
    {
        // A replay is no play of the player's: it leaves the save alone and reports nothing,
        // and no advert ever fills, so none can come between the track and the hero.
        PlatformServices.RegisterDevice(world, settings.AttributionInstallId, HouseAdFill.None);
        replay = new ReplayRun(world, track, frameLimit: options.Frames);
        prefs = replay.Prefs;
        return scene;
    }

    /// <summary>Plays the track to its end and prints its summary; 0 only when the chapter was completed.</summary>
    public override int Run(World world, LaunchOptions options)
    {
        var run = replay!;
        if (options.Headless)
        {
            world.AddSystem(new RenderSystem(world, new NullRenderBackend { Record = false, TakesDraws = false }));
            var host = new HeadlessHost(world);
            while (!run.IsOver)
            {
                host.RunFrame();
                run.AfterFrame();
            }
        }
        else
        {
            var host = new WindowHost(world, Window(world, options) with
            {
                FixedStep = true,
                StopAfterFrame = () =>
                {
                    run.AfterFrame();
                    return run.IsOver;
                },
            });
            if (!RunWindow(host))
            {
                return Launcher.RunFailed;
            }
        }

        Report(run.Summary());
        return run.Completed ? 0 : Launcher.RunFailed;
    }

    public override void Dispose() => prefs?.Dispose();
}
