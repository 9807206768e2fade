using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop;

/// <summary>
/// One of the three ways the executable runs the game (a play, a replay, the tour): what it
/// puts in the world before the first scene and how it runs the frames. <see cref="Launcher"/>
/// does the rest, which all three share.
/// </summary>
internal abstract class RunMode : IDisposable
{
    /// <summary>Whether the log also goes to the console; a replay's standard output is its one summary line.</summary>
    public virtual bool LogsToConsole => true;

    /// <summary>
    /// Registers what this mode plays with and returns the first scene. <paramref name="scene"/> is the one the
    /// command line asked for, and it is in the content.
    /// </summary>
    public abstract string SetUp(World world, LaunchOptions options, BuildSettings settings, string scene);

    /// <summary>Runs the frames on the loaded first scene; the exit code.</summary>
    public abstract int Run(World world, LaunchOptions options);

    /// <summary>Closes what <see cref="SetUp"/> opened, after the world has quit.</summary>
    public virtual void Dispose()
    {
    }

    /// <summary>The window every mode opens, as the command line sizes it.</summary>
    protected static WindowOptions Window(World world, LaunchOptions options) => new()
    {
        Width = options.WindowWidth,
        Height = options.WindowHeight,
        Fullscreen = options.Fullscreen,
        IconPath = world.Registry.Find<DataFolders>() is { } folders ? Path.Combine(folders.ContentPath, Launcher.IconFile) : null,
        ScreenshotPath = options.Screenshot,
    };

    /// <summary>Runs a window to its end; false (with the reason on standard error) when it could not run.</summary>
    protected static bool RunWindow(WindowHost host)
    {
        var result = host.Run();
        if (!result.Succeeded)
        {
            Console.Error.WriteLine($"skyhop: {result.Error}");
        }

        return result.Succeeded;
    }

    /// <summary>Prints a finished run's summary line, to the log and to standard output.</summary>
    protected static void Report(string summary)
    {
        Log.Info(summary);
        Console.WriteLine(summary);
    }
}
