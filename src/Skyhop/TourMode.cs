using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Runs;
using Skyhop.Runs.Tour;
using Skyhop.Services;

namespace Skyhop;

/// <summary>The screen tour: a window walked through the tour's stops on a seeded save, one screenshot per stop into <paramref name="folder"/>.</summary>
internal sealed class TourMode(string folder) : RunMode
{
    private TourRun? tour;
    private Prefs? prefs;

    public override string SetUp(World world, LaunchOptions options, BuildSettings settings, string scene)
    {
        // Like a replay, the tour keeps away from the save and from analytics, and shows no adverts.
        PlatformServices.RegisterDevice(world, settings.AttributionInstallId, HouseAdFill.None);
        tour = new TourRun(world, folder, TourPlan.Stops);
        prefs = tour.Prefs;
        return tour.FirstScene ?? scene;
    }

    /// <summary>Runs the tour and prints its summary; 0 when every stop that could be visited was saved.</summary>
    public override int Run(World world, LaunchOptions options)
    {
        var run = tour!;
        if (run.FirstScene is null)
        {
            Console.Error.WriteLine("skyhop: none of the tour's scenes is in the content");
            return Launcher.RunFailed;
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"skyhop: no tour folder at {folder} ({e.Message})");
            return Launcher.RunFailed;
        }

        WindowHost? host = null;
        host = new WindowHost(world, Window(world, options) with
        {
            ScreenshotPath = null,
            Audio = false,
            StopAfterFrame = () => run.AfterFrame(host!),
        });
        if (!RunWindow(host))
        {
            return Launcher.RunFailed;
        }

        foreach (var failure in run.Failed)
        {
            Log.Error($"Tour: screenshot not saved: {failure}");
        }

        Report(run.Summary());
        return run.Failed.Count == 0 ? 0 : Launcher.RunFailed;
    }

    public override void Dispose() => prefs?.Dispose();
}
