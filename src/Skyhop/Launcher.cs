using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Samples;
using Skyhop.Engine.UI;
using Skyhop.Runs.Replay;

namespace Skyhop;

/// <summary>
/// Picks the run mode the command line asks for (<see cref="ReplayMode"/>, <see cref="TourMode"/>
/// or <see cref="PlayMode"/>), sets up the world all of them share, places the first scene and
/// lets the mode run it.
/// </summary>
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
        if (options.Replay is { } trackPath)
        {
            InputTrack track;
            try
            {
                track = InputTrack.Load(trackPath);
            }
            catch (InputTrackException e)
            {
                Console.Error.WriteLine($"skyhop: bad track {e.Message}");
                return CommandLine.UsageError;
            }

            return RunIn(DataFolders.Resolve(options.DataDir), options with { Scene = PlayControlModule.PlayScene }, new ReplayMode(track), folderLock: null, lockProblem: null);
        }

        // Only a run on the player's save holds its folder: replays and the tour keep to stores
        // of their own, so they run beside the game and beside each other.
        var folders = DataFolders.Resolve(options.DataDir);
        if (options.Tour is { } tourFolder)
        {
            return RunIn(folders, options, new TourMode(tourFolder), folderLock: null, lockProblem: null);
        }

        var held = DataFolderLock.TryAcquire(folders.DataPath, out var folderLock, out var problem);
        if (held == DataFolderLockResult.HeldElsewhere)
        {
            Console.Error.WriteLine($"skyhop: the game is already running with the data folder {folders.DataPath}");
            return AlreadyRunning;
        }

        using (folderLock)
        {
            return RunIn(folders, options, new PlayMode(folders), folderLock, held == DataFolderLockResult.Unavailable ? problem : null);
        }
    }

    /// <summary>The run itself, which closes <paramref name="mode"/> at its end; <paramref name="folderLock"/> is this run's hold on the data folder, when it has one.</summary>
    private static int RunIn(DataFolders folders, LaunchOptions options, RunMode mode, DataFolderLock? folderLock, string? lockProblem)
    {
        var logPath = Path.Combine(folders.LogsPath, LogFileName);
        var logger = new Logger();
        if (mode.LogsToConsole)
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

        try
        {
            var world = NewWorld(logger, folders, options, folderLock, lockProblem);
            if (!world.Scenes.Exists(options.Scene))
            {
                Console.Error.WriteLine($"skyhop: there is no scene '{options.Scene}' in {folders.ContentPath}");
                return CommandLine.UsageError;
            }

            var (device, settings) = ShareServices(world, folders, options);
            var scene = mode.SetUp(world, options, settings, options.Scene);
            StartGame(world, scene);

            Log.Info($"Skyhop {device.AppVersion} starting with scene '{scene}'; language {device.SystemLanguage}; data in {folders.DataPath}");
            if (!world.Scenes.LoadNow(scene))
            {
                Console.Error.WriteLine($"skyhop: scene '{scene}' could not be loaded (see {logPath})");
                return RunFailed;
            }

            var code = mode.Run(world, options);

            // Before the mode closes the prefs and the analytics, so the game can still save.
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
            mode.Dispose();
            logger.Flush();
            fileLog?.Dispose();
        }
    }

    /// <summary>A world on the content folder with the systems every run has before its first scene.</summary>
    private static World NewWorld(Logger logger, DataFolders folders, LaunchOptions options, DataFolderLock? folderLock, string? lockProblem)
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

        return world;
    }

    /// <summary>The services every mode shares: the folders, the device, the web client and the build's settings.</summary>
    private static (DeviceInfo Device, BuildSettings Settings) ShareServices(World world, DataFolders folders, LaunchOptions options)
    {
        var device = new DeviceInfo();
        device.OverrideLanguage(options.Language);
        world.Registry.Set(folders);
        world.Registry.Set(device);
        world.Registry.Set(new WebClient(folders.ContentPath));
        var settings = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName));
        world.Registry.Set(settings);
        Switcher.use_dll = settings.HotUpdate;
        return (device, settings);
    }

    /// <summary>What the game needs started before <paramref name="scene"/>, the first one, wakes.</summary>
    private static void StartGame(World world, string scene)
    {
        // The logo scene starts the SDK as it is left; a run that skips it (another first
        // scene, a replay) starts it here, before any hero can ask it for an advert.
        if (scene != LaunchOptions.LogoScene)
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

        // A sample scene's components live in the samples' assembly, which naming the samples loads.
        if (SampleScenes.Names.Contains(scene))
        {
            Log.Info($"Scene '{scene}' is one of the engine's samples");
        }
    }
}
