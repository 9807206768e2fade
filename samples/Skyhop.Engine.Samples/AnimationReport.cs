using Skyhop.Engine.Core;

namespace Skyhop.Engine.Samples;

/// <summary>Demo: the methods the animation demo's events call; each logs, so a run shows when events fire.</summary>
public sealed class AnimationReport : Component
{
    public string label = "ball";

    private int landings;

    private void Landed(float squash)
    {
        landings++;
        Log.Info($"animation demo: {label} landed ({landings}), squashed to {squash}");
    }

    private void Peaked() => Log.Info($"animation demo: {label} at the top at frame {World.Time.FrameCount}");

    private void Swapped(string picture) => Log.Info($"animation demo: {label} shows the {picture}");
}
