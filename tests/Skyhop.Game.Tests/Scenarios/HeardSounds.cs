/*
 * Counts how often a clip started between this object's construction and the last Listen call,
 * from the difference in each silent voice's start counter. Listen has to run as the frames go by,
 * because Starts reads only what Listen last stored.
 */
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>Counts the sounds started, by clip, watching the silent backend's voices every frame.</summary>
public sealed class HeardSounds
{
    private readonly World world;
    private readonly Dictionary<NullVoice, int> before = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<NullVoice, int> seen = new(ReferenceEqualityComparer.Instance);

    public HeardSounds(World world)
    {
        this.world = world;
        foreach (var voice in Voices)
        {
            before[voice] = voice.Starts;
        }
    }

    private IEnumerable<NullVoice> Voices => ((NullAudioBackend)AudioSystem.For(world).Backend).Voices;

    public void Listen()
    {
        foreach (var voice in Voices)
        {
            seen[voice] = voice.Starts;
        }
    }

    /// <summary>
    /// A voice that appeared after construction has no earlier count, so all its starts are
    /// counted.
    /// </summary>
    public int Starts(string clip) => seen.Where(v => v.Key.Clip.Path == clip).Sum(v => v.Value - before.GetValueOrDefault(v.Key));
}
