using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Runs.Replay;

/// <summary>
/// Plays a track's presses and releases on the play scene's jump button, as a finger on it
/// would. Added to the world after its <see cref="UIInputSystem"/>, so each press lands in the
/// input routing of its own frame, right after the player's own input would have. Counts play
/// frames the way the recorder does: a frame whose clock stands still is not one.
/// </summary>
public sealed class TrackPlayer : IWorldSystem
{
    public const string JumpButtonTag = "jumpBtn";

    // Below every id the engine hands out to key-driven pointers, above the focus pointer's.
    private const int ReplayPointerId = int.MinValue + 1;

    private readonly World world;
    private readonly UIInputSystem ui;
    private readonly InputTrack track;
    private SceneObject? jumpButton;
    private int next;

    public TrackPlayer(World world, InputTrack track)
    {
        this.world = world;
        this.track = track;
        ui = world.GetSystem<UIInputSystem>() ?? throw new InvalidOperationException("a track is played through the world's UIInputSystem, and this world has none");
    }

    /// <summary>Play frames run so far.</summary>
    public int PlayFrames { get; private set; }

    public void BeginFrame()
    {
        // As the recorder counts them: frames of the play scene whose clock runs.
        if (world.Time.DeltaTime <= 0f || world.Scenes.ActiveScene.Name != PlayControlModule.PlayScene)
        {
            return;
        }

        PlayFrames++;
        var events = track.Events;
        while (next < events.Count && events[next].Frame <= PlayFrames)
        {
            Apply(events[next]);
            next++;
        }
    }

    private void Apply(TrackEvent e)
    {
        if (e.Kind == TrackEventKind.Release)
        {
            ui.ReleaseObject(ReplayPointerId);
            return;
        }

        if (jumpButton is null || jumpButton.IsDestroyed)
        {
            jumpButton = world.FindWithTag(JumpButtonTag);
        }

        if (jumpButton is null || !jumpButton.ActiveInHierarchy)
        {
            world.Log.Write(LogLevel.Warning, $"Replay: no active object tagged '{JumpButtonTag}' to press at play frame {PlayFrames}");
            return;
        }

        ui.PressObject(jumpButton, ReplayPointerId);
    }
}
