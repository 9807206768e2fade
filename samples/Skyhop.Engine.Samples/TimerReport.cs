using System.Collections;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Samples;

/// <summary>
/// Demo: slows the game down, then waits the same number of seconds once in game time and
/// once in real time, and logs when each wait ends, to show the two clocks apart.
/// </summary>
public sealed class TimerReport : Component
{
    public float seconds = 1f;
    public float slowTimeScale = 0.5f;

    protected override void Start()
    {
        World.Time.TimeScale = slowTimeScale;
        StartTask(WaitGameTime());
        StartTask(WaitRealTime());
    }

    private IEnumerator WaitGameTime()
    {
        yield return new WaitForSeconds(seconds);
        Log.Info($"demo: {seconds} s of game time passed at frame {World.Time.FrameCount}");
        World.Time.TimeScale = 1f;
    }

    private IEnumerator WaitRealTime()
    {
        yield return new WaitForSecondsRealtime(seconds);
        Log.Info($"demo: {seconds} s of real time passed at frame {World.Time.FrameCount}");
    }
}
