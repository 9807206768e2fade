using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;
using Skyhop.Runs;
using Skyhop.Runs.Replay;
using Skyhop.Services;
using Skyhop.Runs.Tour;

namespace Skyhop;

/// <summary>Sets up a world with its services, places the first scene and hands it to a host.</summary>
public static class Launcher
{
    public const int RunFailed = 1;

    /// <summary>The exit code of a start on a data folder that a running game holds.</summary>
    public const int AlreadyRunning = 3;

    public const string LogFileName = "skyhop.log";
    public const string PrefsFileName = "prefs.db";

    /// <summary>The window's icon, inside the content folder: the first hero, the blue bird.</summary>
    public static readonly string IconFile = Path.Combine("art", "heroes", "hero1", "icon.png");

    public static int Run(LaunchOptions options)
    {
        InputTrack? track = null;
        if (options.Replay is { } trackPath)
        {
            try
            {
                track = InputTrack.Load(trackPath);
            }
            catch (InputTrackException e)
            {
                Console.Error.WriteLine($"skyhop: bad track {e.Message}");
                return CommandLine.UsageError;
            }

            options = options with { Scene = PlayControlModule.PlayScene };
        }

        var folders = DataFolders.Resolve(options.DataDir);

        // Only a run on the player's save holds its folder: replays and the tour keep to stores
        // of their own, so they run beside the game and beside each other.
        if (track is not null || options.Tour is not null)
        {
            return RunIn(folders, options, track, folderLock: null, lockProblem: null);
        }

        var held = DataFolderLock.TryAcquire(folders.DataPath, out var folderLock, out var problem);
        if (held == DataFolderLockResult.HeldElsewhere)
        {
            Console.Error.WriteLine($"skyhop: the game is already running with the data folder {folders.DataPath}");
            return AlreadyRunning;
        }

        using (folderLock)
        {
            return RunIn(folders, options, track, folderLock, held == DataFolderLockResult.Unavailable ? problem : null);
        }
    }

    /// <summary>The run itself; <paramref name="folderLock"/> is this run's hold on the data folder, when it has one.</summary>
    private static int RunIn(DataFolders folders, LaunchOptions options, InputTrack? track, DataFolderLock? folderLock, string? lockProblem)
    {
        var logPath = Path.Combine(folders.LogsPath, LogFileName);

        var logger = new Logger();

        // A replay's standard output is its one summary line; its log goes to the file only.
        if (track is null)
        {
            logger.AddSink(new ConsoleLogSink());
        }

        FileLogSink? fileLog = null;
        try
        {
            fileLog = new FileLogSink(logPath);
            logger.AddSink(fileLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"skyhop: no log file at {logPath} ({e.Message}); logging to the console only");
        }

        Prefs? prefs = null;
        FirstAnalytics? firstAnalytics = null;
        SecondAnalytics? secondAnalytics = null;
        try
        {
            var world = new World(logger);
            world.Time.TargetFrameRate = 60;

            // Holding the folder, this run is the only one that writes there: what an earlier run
            // left half-written can go.
            if (folderLock is not null)
            {
                world.MakeCurrent();
                folders.RemoveLeftoverTempFiles();
            }
            else if (lockProblem is not null)
            {
                world.Log.Write(LogLevel.Warning, $"No lock file in '{folders.DataPath}' ({lockProblem}); a second copy of the game on this folder would not be noticed");
            }
            world.UseContent(folders.ContentPath);

            // Before the first scene, so components that need pointer routing find it when they wake.
            world.AddSystem(new UIInputSystem(world));

            // After the pointer routing, which is where the jump button's presses happen.
            if (options.Record is { } recordPath)
            {
                world.AddSystem(new TrackRecorder(world, recordPath));
            }

            if (!world.Scenes.Exists(options.Scene))
            {
                Console.Error.WriteLine($"skyhop: there is no scene '{options.Scene}' in {folders.ContentPath}");
                return CommandLine.UsageError;
            }

            var device = new DeviceInfo();
            device.OverrideLanguage(options.Language);
            world.Services.Set(folders);
            world.Services.Set(device);
            world.Services.Set(new WebClient(folders.ContentPath));
            var settings = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName));
            world.Services.Set(settings);
            Switcher.use_dll = settings.HotUpdate;
            ReplayRun? replay = null;
            TourRun? tour = null;
            if (options.Tour is { } tourFolder)
            {
                // Like a replay, the tour keeps away from the save and from analytics, and shows no adverts.
                PlatformServices.RegisterDevice(world, settings.AttributionInstallId, HouseAdFill.None);
                tour = new TourRun(world, tourFolder, TourPlan.Stops);
                prefs = tour.Prefs;
                options = options with { Scene = tour.FirstScene ?? options.Scene };
            }
            else if (track is null)
            {
                prefs = Prefs.Open(Path.Combine(folders.DataPath, PrefsFileName));
                world.Services.Set(prefs);
                PlatformServices.Register(world, folders.DataPath, settings.AttributionInstallId, out firstAnalytics, out secondAnalytics, options.Ads, settings.InterstitialPacing);
                PlatformServices.RegisterGhosts(world, folders);
            }
            else
            {
                // A replay is no play of the player's: it leaves the save alone and reports nothing,
                // and no advert ever fills, so none can come between the track and the hero.
                PlatformServices.RegisterDevice(world, settings.AttributionInstallId, HouseAdFill.None);
                replay = new ReplayRun(world, track, frameLimit: options.Frames);
                prefs = replay.Prefs;
            }

            // The logo scene starts the SDK as it is left; a run that skips it (another first
            // scene, a replay) starts it here, before any hero can ask it for an advert.
            if (options.Scene != LaunchOptions.LogoScene)
            {
                AdMediation.Start();

                // The logo scene also reads the shipped datasheet; without it the packages (and
                // with them the label translations) arrive a few frames into the first scene.
                world.MakeCurrent();
                AppVersionModule.Instance.StartVersion(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);

                // With hot update on, the first scene is built from the loaded assembly, so the run that loads it ends first.
                AppDomainModule.AwaitHandOff(world);
            }

            // The player's language and keys hold from the first scene on.
            world.MakeCurrent();
            SettingsModule.StartRun(world);

            Log.Info($"Skyhop {device.AppVersion} starting with scene '{options.Scene}'; language {device.SystemLanguage}; data in {folders.DataPath}");
            if (!world.Scenes.LoadNow(options.Scene))
            {
                Console.Error.WriteLine($"skyhop: scene '{options.Scene}' could not be loaded (see {logPath})");
                return RunFailed;
            }

            var code = tour is not null ? RunTour(world, options, tour)
                : replay is not null ? RunReplay(world, options, replay)
                : options.Headless ? RunHeadless(world, options)
                : RunWindow(world, options);

            // Before the prefs and the analytics close below, so the game can still save.
            world.Quit();
            return code;
        }
        catch (Exception e) when (fileLog is not null)
        {
            fileLog.Write(new LogEntry(LogLevel.Error, $"Skyhop stopped on an unexpected error{Environment.NewLine}{e}", 0, 0));
            throw;
        }
        finally
        {
            prefs?.Dispose();
            firstAnalytics?.Dispose();
            secondAnalytics?.Dispose();
            logger.Flush();
            fileLog?.Dispose();
        }
    }

    /// <summary>Plays the track to its end (headless or in a window) and prints its summary; 0 only when the chapter was completed.</summary>
    private static int RunReplay(World world, LaunchOptions options, ReplayRun replay)
    {
        if (options.Headless)
        {
            world.AddSystem(new RenderSystem(world, new NullRenderBackend { Record = false, TakesDraws = false }));
            var host = new HeadlessHost(world);
            while (!replay.IsOver)
            {
                host.RunFrame();
                replay.AfterFrame();
            }
        }
        else
        {
            var host = new WindowHost(world, new WindowOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                Fullscreen = options.Fullscreen,
                IconPath = IconPath(world),
                ScreenshotPath = options.Screenshot,
                FixedStep = true,
                StopAfterFrame = () =>
                {
                    replay.AfterFrame();
                    return replay.IsOver;
                },
            });
            var result = host.Run();
            if (!result.Succeeded)
            {
                Console.Error.WriteLine($"skyhop: {result.Error}");
                return RunFailed;
            }
        }

        var summary = replay.Summary();
        Log.Info(summary);
        Console.WriteLine(summary);
        return replay.Completed ? 0 : RunFailed;
    }

    /// <summary>Runs the tour in a window and prints its summary; 0 when every stop that could be visited was saved.</summary>
    private static int RunTour(World world, LaunchOptions options, TourRun tour)
    {
        if (tour.FirstScene is null)
        {
            Console.Error.WriteLine("skyhop: none of the tour's scenes is in the content");
            return RunFailed;
        }

        try
        {
            Directory.CreateDirectory(options.Tour!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"skyhop: no tour folder at {options.Tour} ({e.Message})");
            return RunFailed;
        }

        WindowHost? host = null;
        host = new WindowHost(world, new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            IconPath = IconPath(world),
            Audio = false,
            StopAfterFrame = () => tour.AfterFrame(host!),
        });
        var result = host.Run();
        if (!result.Succeeded)
        {
            Console.Error.WriteLine($"skyhop: {result.Error}");
            return RunFailed;
        }

        foreach (var failure in tour.Failed)
        {
            Log.Error($"Tour: screenshot not saved: {failure}");
        }

        var summary = tour.Summary();
        Log.Info(summary);
        Console.WriteLine(summary);
        return tour.Failed.Count == 0 ? 0 : RunFailed;
    }

    private static string? IconPath(World world) =>
        world.Services.Find<DataFolders>() is { } folders ? Path.Combine(folders.ContentPath, IconFile) : null;

    private static int RunHeadless(World world, LaunchOptions options)
    {
        world.AddSystem(new RenderSystem(world, new NullRenderBackend { Record = false, TakesDraws = false }));
        var host = new HeadlessHost(world);
        var frames = options.Frames ?? LaunchOptions.DefaultHeadlessFrames;
        host.RunFrames(frames);
        Log.Info($"Headless run finished after {frames} frames");
        return 0;
    }

    private static int RunWindow(World world, LaunchOptions options)
    {
        // The window opens as the player left it, unless the command line says otherwise for this run.
        world.MakeCurrent();
        var stored = SettingsModule.StoredDisplay();
        var host = new WindowHost(world, new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Placement = options.WindowGiven ? null : stored.Placement,
            Fullscreen = options.Fullscreen || stored.Fullscreen,
            IconPath = IconPath(world),
            FrameLimit = options.Frames ?? 0,
            ScreenshotPath = options.Screenshot,

            // Every play is recorded (the best one becomes the ghost), and a recorded play must
            // replay headless, where every frame is 1/60 s.
            FixedStep = true,
        });
        var result = host.Run();
        if (!result.Succeeded)
        {
            Console.Error.WriteLine($"skyhop: {result.Error}");
            return RunFailed;
        }

        return 0;
    }
}
