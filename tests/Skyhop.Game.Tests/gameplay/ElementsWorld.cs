using System.Numerics;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Game.Tests.audio;
using Skyhop.Services;

namespace Skyhop.Game.Tests.gameplay;

/// <summary>
/// A play world for the level elements and the scenery: every sound key the elements play has a
/// row and a short silent clip named after the key, so the silent backend's voices tell which
/// sounds were heard; haptic pulses are written down; pickups draw their arcs from a seeded
/// generator. The hero is a bare object tagged "Player" under a character parent, placed when a
/// test asks.
/// </summary>
public sealed class ElementsWorld : IDisposable
{
    public static readonly string[] SoundKeys =
    [
        "CoinFly", "RadishFly", "CkptFlag", "SpikeAudio", "RollingAudio", "LaserAudio", "WarnLaserAudio",
        "FireAudio", "CannonAudio", "CannonBallAudio",
    ];

    public ElementsWorld()
    {
        var table = "Key,Delay,Channel,Sound,Volume,Pitch,IsLoop\n" + string.Concat(SoundKeys.Select(k => $"{k},0,0,sfx/{k},1,1,false\n"));
        Write("datasheet/sound_conf.csv", System.Text.Encoding.UTF8.GetBytes(table));
        foreach (var key in SoundKeys)
        {
            Write($"sfx/{key}.wav", AudioWorld.Wav(AudioWorld.ClipRate));
        }

        World.Registry.Set<IHaptics>(Haptics);
        World.Registry.Set(new Random(20240611));
    }

    public PlayWorld Play { get; } = new();

    public World World => Play.World;

    public Skyhop.Engine.Platform.HeadlessHost Host => Play.Game.Host;

    public RecordingHaptics Haptics { get; } = new();

    /// <summary>The keys of the sounds started so far, in the order they started.</summary>
    public IEnumerable<string> Heard =>
        ((NullAudioBackend)AudioSystem.For(World).Backend).Voices.Where(v => v.Starts > 0).Select(v => v.Clip.Path["sfx/".Length..]);

    /// <summary>Places the hero at local height <paramref name="y"/> and tells play control about it.</summary>
    public SceneObject PlaceHero(float y)
    {
        World.MakeCurrent();
        var parent = new SceneObject("characterParent");
        parent.Transform.LocalPosition = new Vector2(0, 500);
        var hero = new SceneObject("loadedhero") { Tag = "Player" };
        hero.Transform.SetParent(parent.Transform, worldPositionStays: false);
        hero.Transform.LocalPosition = new Vector2(0, y);
        Play.Play.currentHeroObj = hero;
        return hero;
    }

    public void Write(string file, byte[] bytes) => Play.Write(file, bytes);

    public void Write(string file, string text) => Play.Write(file, text);

    public void Dispose() => Play.Dispose();

    public sealed class RecordingHaptics : IHaptics
    {
        public List<HapticImpact> Impacts { get; } = [];

        public bool IsSupported => true;

        public void Impact(HapticImpact strength) => Impacts.Add(strength);

        public void Notification(HapticNotification kind) => throw new InvalidOperationException("no element sends notification pulses");

        public void Selection() => throw new InvalidOperationException("no element sends selection ticks");
    }
}
