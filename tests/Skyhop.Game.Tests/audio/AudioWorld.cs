using System.Text;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.startup;

namespace Skyhop.Game.Tests.audio;

/// <summary>
/// A headless world for the audio module: a throw-away content folder holding a sound table and
/// short silent clips, an in-memory prefs store and a captured log. Nothing of the module exists
/// until a test asks for it, so a test can prepare the store first.
/// </summary>
public sealed class AudioWorld : IDisposable
{
    public const int ClipRate = 8000;

    public const string Table = """
        Key,Delay,Channel,Sound,Volume,Pitch,IsLoop
        ButtonClick,0,0,sounds/click,0.8,1.5,false
        UIBGM,0,1,sounds/menu,0.6,1,true
        Chapter01BGM,0,1,sounds/chapter1,0.7,1,TRUE
        SuccessJingle,0,1,sounds/success,1,1,False
        Die,0.5,0,sounds/die,1,1,false
        Wind,0,2,sounds/wind,1,1,true
        NoClip,0,0,sounds/absent,1,1,false
        NoMusicClip,0,1,sounds/absent,1,1,true
        ButtonClick,0,3,sounds/menu,1,1,true
        """;

    private readonly TestWorld world = OfflineDownloads.Add(TestWorld.Create().Headless().Current().Prefs().ContentFolder("skyhop-audio-")).Build();

    public AudioWorld(string? table = Table)
    {
        if (table is not null)
        {
            Write("datasheet/sound_conf.csv", Encoding.UTF8.GetBytes(table));
        }

        WriteClip("sounds/click", 0.25f);
        WriteClip("sounds/menu", 1f);
        WriteClip("sounds/chapter1", 1f);
        WriteClip("sounds/success", 0.5f);
        WriteClip("sounds/die", 0.25f);
        WriteClip("sounds/wind", 1f);
    }

    public string Root => world.Root;

    public HeadlessHost Host => world.Host;

    public World World => world.World;

    public Prefs Prefs => world.Prefs;

    public MemoryLogSink Lines => world.Log;

    public NullAudioBackend Backend => (NullAudioBackend)AudioSystem.For(World).Backend;

    /// <summary>Every line logged, with its level, from the first request of the module on.</summary>
    public IEnumerable<(LogLevel, string)> Logged => Lines.Entries.Select(e => (e.Level, e.Message));

    /// <summary>Log lines other than the binding notes every logic host writes when it is made.</summary>
    public IEnumerable<(LogLevel, string)> GameLines => Logged.Where(l => !l.Item2.StartsWith("try BindingLinks ", StringComparison.Ordinal));

    public SceneObject? Channel(int c) => World.Find("RootModule")?.Transform.Find("AudioModule/channel" + c)?.SceneObject;

    public IReadOnlyList<AudioSource> Sources(int c) => Channel(c)?.GetComponents<AudioSource>().Where(s => !s.IsDestroyed).ToList() ?? [];

    /// <summary>Clip paths of the voices a device would be playing now.</summary>
    public IEnumerable<string> Audible => Backend.Voices.Where(v => v.Audible).Select(v => v.Clip.Path).Order(StringComparer.Ordinal);

    public void Write(string file, byte[] bytes) => world.Write(file, bytes);

    public void WriteClip(string path, float seconds) => Write(path + ".wav", Wav((int)Math.Round(seconds * ClipRate)));

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have gone by.</summary>
    public void RunSeconds(float seconds) => Host.RunFrames((int)Math.Round(seconds / HeadlessHost.FrameSeconds));

    public void Dispose() => world.Dispose();

    /// <summary>Mono 16-bit PCM silence of <paramref name="frames"/> samples.</summary>
    internal static byte[] Wav(int frames) => TestFiles.Wav(1, ClipRate, 16, isFloat: false, frames);
}
