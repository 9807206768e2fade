/*
 * Start takes the brick's tower height once, and each animation event measures the hero's current
 * height against that stored value before playing the sound.
 */
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>A fire brick's sound, heard only while the hero is within 200 of the brick.</summary>
public class BrickFireAudio : Component
{
    public const float Band = 200f;

    [NotPersisted]
    public AudioModule? audioModule;

    [NotPersisted]
    public PlayControlModule? playControlModule;

    [NotPersisted]
    public float componentPositionY;

    /// <summary>Animation event.</summary>
    public void PlayFireSound()
    {
        // With no hero the height is null and the brick stays silent; the limit itself counts, so
        // a brick at 1000 sounds from 800 to 1200.
        if (TowerHeight.Hero(playControlModule ??= PlayControlModule.Instance) is { } heroY && Math.Abs(heroY - componentPositionY) <= Band)
        {
            (audioModule ??= AudioModule.Instance).Sound_Custom("FireAudio");
        }
    }

    protected override void Start()
    {
        audioModule = AudioModule.Instance;
        playControlModule = PlayControlModule.Instance;
        componentPositionY = TowerHeight.Of(SceneObject);
    }
}
