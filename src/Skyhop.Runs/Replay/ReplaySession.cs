using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;
using Skyhop.Services;

namespace Skyhop.Runs.Replay;

/// <summary>
/// A headless world of its own that replays one track, for tools, benchmarks and tests that
/// play a chapter many times in one process: the game's content, no log sinks unless given,
/// nothing reported to analytics, a content server that never answers, and a scratch data
/// folder that goes with the session. Each session is independent of every other, also on
/// other threads.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    // Nothing listens on the discard port of this machine, so every download fails at once.
    private const string NoServer = "127.0.0.1:9";

    private readonly string scratch;

    /// <param name="beforeLoad">Called with the world set up, just before the play scene is placed (to add a recorder, say).</param>
    public ReplaySession(string contentPath, InputTrack track, Logger? log = null, int graceFrames = ReplayRun.GraceFrames, Action<World>? beforeLoad = null)
    {
        scratch = Path.Combine(Path.GetTempPath(), $"skyhop-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var world = new World(log ?? new Logger());

        // What the set-up below reaches through the current world is this world's, also when another runs on this thread.
        world.MakeCurrent();
        world.Time.TargetFrameRate = 60;
        world.UseContent(contentPath);
        world.AddSystem(new UIInputSystem(world));
        world.Registry.Set(new DataFolders(scratch, contentPath));
        world.Registry.Set(new WebClient(contentPath));
        world.Registry.Set(new BuildSettings(host: NoServer));

        // The looks drawn at random (a pickup's arc to its counter) come out the same in every replay.
        world.Registry.Set(new Random(0));
        PlatformServices.RegisterDevice(world, attributionInstallId: null, HouseAdFill.None);
        Host = new HeadlessHost(world);
        Run = new ReplayRun(world, track, graceFrames);
        AdMediation.Start();
        world.AddSystem(new RenderSystem(world, new NullRenderBackend { Record = false, TakesDraws = false }));
        beforeLoad?.Invoke(world);
        if (!Run.Load())
        {
            throw new InvalidOperationException($"the play scene could not be loaded from {contentPath}");
        }
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public ReplayRun Run { get; }

    /// <summary>Runs one frame and takes note of it.</summary>
    public void Step()
    {
        Host.RunFrame();
        Run.AfterFrame();
    }

    /// <summary>Runs frames until the replay is over or <paramref name="stop"/> (asked after each frame) says so.</summary>
    public void RunToEnd(Func<ReplayRun, bool>? stop = null)
    {
        while (!Run.IsOver)
        {
            Step();
            if (stop?.Invoke(Run) == true)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        World.MakeCurrent();
        World.Quit();
        Run.Prefs.Dispose();
        try
        {
            if (Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
        catch (IOException)
        {
            // A leftover scratch folder in the temp folder is harmless.
        }
    }
}
