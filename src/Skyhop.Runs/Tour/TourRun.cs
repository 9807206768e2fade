using System.Globalization;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Runs.Tour;

/// <summary>
/// Walks a window through the stops of a tour and saves one screenshot per stop. Each run of
/// stops in one scene loads that scene afresh; the shot is asked for once the stop's time has
/// passed and is saved by the host after the next frame is drawn. A stop whose scene is not in
/// the content, does not load, or has moved on to another scene by itself before the stop's
/// time is logged and left out. The world gets a seeded prefs store of its own.
/// </summary>
public sealed class TourRun
{
    // A scene's own logic may ask for another scene in the same frame as the tour and win.
    private const int LoadAttempts = 3;

    private readonly World world;
    private readonly string folder;
    private readonly bool[] present;
    private readonly List<string> saved = [];
    private readonly List<string> failed = [];
    private int index = -1;
    private bool sceneReady;
    private int loadAttempts;
    private double loadedAt;
    private string? pendingShot;

    /// <summary>Sets up <paramref name="world"/> (content and device already there) for the tour; it must not have made its modules yet.</summary>
    public TourRun(World world, string folder, IReadOnlyList<TourStop> stops)
    {
        this.world = world;
        this.folder = folder;
        Stops = stops;
        Language = LanguageTag(world.Registry.Find<DeviceInfo>()?.SystemLanguage ?? SystemLanguage.English);
        Prefs = TourPrefs.Use(world);
        present = stops.Select(s => world.Scenes.Exists(s.Scene)).ToArray();
        foreach (var scene in stops.Select(s => s.Scene).Distinct().Where(s => !world.Scenes.Exists(s)))
        {
            var numbers = string.Join(", ", stops.Select((s, i) => (s, i)).Where(p => p.s.Scene == scene).Select(p => (p.i + 1).ToString("00", CultureInfo.InvariantCulture)));
            Log.Warning($"Tour: there is no scene '{scene}'; skipping stop {numbers}");
        }

        world.Scenes.SceneLoaded += OnSceneLoaded;
        MoveTo(0);
    }

    public IReadOnlyList<TourStop> Stops { get; }

    /// <summary>The language tag the file names carry: zh-Hans, zh-Hant or en.</summary>
    public string Language { get; }

    public Prefs Prefs { get; }

    /// <summary>The scene of the first stop that can be visited, or null when none of the tour's scenes exists.</summary>
    public string? FirstScene => index < Stops.Count ? Stops[index].Scene : null;

    /// <summary>The screenshots saved so far.</summary>
    public IReadOnlyList<string> Saved => saved;

    /// <summary>The screenshots that could not be saved, each with the reason.</summary>
    public IReadOnlyList<string> Failed => failed;

    /// <summary>Stops left out so far, for want of their scene or because it would not stay.</summary>
    public int Skipped { get; private set; }

    public bool IsOver => index >= Stops.Count && pendingShot is null;

    public static string LanguageTag(SystemLanguage language) => language switch
    {
        SystemLanguage.ChineseSimplified or SystemLanguage.Chinese => "zh-Hans",
        SystemLanguage.ChineseTraditional => "zh-Hant",
        _ => "en",
    };

    /// <summary>Takes the tour one frame on; call after every frame the host drew. True when the tour is over.</summary>
    public bool AfterFrame(WindowHost host)
    {
        if (pendingShot is { } shot)
        {
            pendingShot = null;
            if (host.ScreenshotError is { } error)
            {
                failed.Add($"{shot}: {error}");
            }
            else
            {
                saved.Add(shot);
            }

            MoveTo(index + 1);
        }

        if (index >= Stops.Count)
        {
            return true;
        }

        var stop = Stops[index];
        if (!sceneReady)
        {
            // A request is applied at the end of the next frame; if that frame did not bring the scene, it failed or was overridden.
            if (loadAttempts > 0 && world.Scenes.PendingLoad is not null)
            {
                return false;
            }

            if (loadAttempts >= LoadAttempts)
            {
                Skip(stop, $"scene '{stop.Scene}' did not load");
                return IsOver;
            }

            loadAttempts++;
            world.Scenes.LoadScene(stop.Scene);
            return false;
        }

        if (world.Scenes.ActiveScene.Name != stop.Scene)
        {
            Skip(stop, $"scene '{stop.Scene}' had moved on to '{world.Scenes.ActiveScene.Name}' before {stop.At.ToString(CultureInfo.InvariantCulture)} s");
            return IsOver;
        }

        if (world.Time.RealTimeSinceStartup - loadedAt < stop.At)
        {
            return false;
        }

        try
        {
            stop.Before?.Invoke(world);
        }
        catch (Exception e)
        {
            Log.Error($"Tour: getting stop {Number(index)} '{stop.Name}' ready failed; taking it as it is", e);
        }

        pendingShot = Path.Combine(folder, TourPlan.FileName(index, stop, Language));
        host.RequestScreenshot(pendingShot);
        return false;
    }

    /// <summary>The one line a tour ends with.</summary>
    public string Summary() =>
        $"tour: {Count(saved.Count, "screenshot", "screenshots")} in {folder}, {Count(Skipped, "stop", "stops")} skipped, {failed.Count} not saved";

    private static string Count(int n, string one, string many) => n == 1 ? $"1 {one}" : $"{n} {many}";

    private static string Number(int i) => (i + 1).ToString("00", CultureInfo.InvariantCulture);

    private void OnSceneLoaded(Scene scene)
    {
        if (index < Stops.Count && !sceneReady && scene.Name == Stops[index].Scene)
        {
            sceneReady = true;
            loadedAt = world.Time.RealTimeSinceStartup;
        }
    }

    private void Skip(TourStop stop, string why)
    {
        Log.Warning($"Tour: skipping stop {Number(index)} '{stop.Name}': {why}");
        Skipped++;
        MoveTo(index + 1);
    }

    // Skips the stops whose scene is missing; a stop in another scene than the one before loads its scene afresh.
    private void MoveTo(int next)
    {
        var previous = index >= 0 && index < Stops.Count ? Stops[index].Scene : null;
        index = next;
        while (index < Stops.Count && !present[index])
        {
            Skipped++;
            index++;
        }

        if (index < Stops.Count && Stops[index].Scene != previous)
        {
            sceneReady = false;
            loadAttempts = 0;
        }
    }
}
