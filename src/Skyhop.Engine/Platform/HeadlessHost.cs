using System.Numerics;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Platform;

/// <summary>
/// Runs a world without a window or audio device: every frame takes exactly 1/60 s of real
/// time, and scripted input is queued at the frame it names, so the same script gives the
/// same run every time. Tests, tools and benchmarks drive the game through this host.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    private readonly SortedDictionary<int, List<InputEvent>> script = [];

    public HeadlessHost(World? world = null)
    {
        World = world ?? new World();

        // Background reads and unpacking land in the frame after they began, never later.
        World.MainThread.WaitsForBackground = true;

        // Headless runs never open a sound device: sources keep their clocks on the silent backend.
        AudioSystem.For(World);
    }

    public World World { get; }

    /// <summary>Queues <paramref name="e"/> so that it takes effect in frame <paramref name="frame"/> (frames count from 1).</summary>
    public HeadlessHost At(int frame, InputEvent e)
    {
        if (!script.TryGetValue(frame, out var events))
        {
            script[frame] = events = [];
        }

        events.Add(e);
        return this;
    }

    /// <summary>A press in frame <paramref name="frame"/> released <paramref name="holdFrames"/> frames later.</summary>
    public HeadlessHost Tap(int frame, Key key, int holdFrames = 1) =>
        At(frame, InputEvent.Down(key)).At(frame + holdFrames, InputEvent.Up(key));

    /// <summary>
    /// A pointer press at <paramref name="at"/> in frame <paramref name="frame"/> released <paramref name="holdFrames"/>
    /// frames later; with none, press and release come together, as a click shorter than a frame reaches a window.
    /// </summary>
    public HeadlessHost Click(int frame, Vector2 at, int holdFrames = 0, int pointerId = 0) =>
        At(frame, InputEvent.PointerDown(at, pointerId)).At(frame + holdFrames, InputEvent.PointerUp(at, pointerId));

    public void RunFrame()
    {
        World.MakeCurrent();
        var next = World.Time.FrameCount + 1;
        if (script.Remove(next, out var events))
        {
            foreach (var e in events)
            {
                World.Input.Queue(e);
            }
        }

        World.RunFrame(FrameSeconds);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame) or <paramref name="maxFrames"/> ran. Returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            RunFrame();
            if (condition())
            {
                return true;
            }
        }

        return false;
    }
}
