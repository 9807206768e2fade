using KivoGame;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;
using Skyhop.Game.Tests.gameplay;

namespace Skyhop.Game.Tests.scenes;

/// <summary>
/// A play screen without a tower: the play modules' world with the scenes the screen goes to,
/// a sound table whose music rows name real (silent) clips, the screen's widgets made in code and
/// a logic host linked to them, and a record of the play notices as they are broadcast.
/// </summary>
public sealed class ScreenWorld : IDisposable
{
    public static readonly string[] ButtonLinks =
    [
        "menuBtn", "resumeBtn", "backToHomeBtn", "backToStartPageBtn", "bgmBtn", "bgmDisabledBtn",
        "soundBtn", "soundDisabledBtn", "ChaptersButton", "backToStartWhenSucceedBtn", "nextChapterBtn",
    ];

    private const string Sounds = """
        Key,Delay,Channel,Sound,Volume,Pitch,IsLoop
        Chapter01BGM,0,1,sounds/chapter1,1,1,true
        Chapter05BGM,0,1,sounds/chapter5,1,1,true
        """;

    private readonly Dictionary<string, SceneObject> objects = [];
    private readonly NoticeCall record;

    public ScreenWorld(Prefs? prefs = null)
    {
        Play = new PlayWorld(prefs: prefs);
        foreach (var scene in (string[])["loading", "Chapter"])
        {
            Play.Write($"scenes/{scene}.json", """{ "kind": "scene", "objects": [] }""");
        }

        Play.Write("datasheet/sound_conf.csv", Sounds);
        Play.Write("sounds/chapter1.wav", SilentWav());
        Play.Write("sounds/chapter5.wav", SilentWav());

        record = (id, args) => Notices.Add(id.ToString());
        foreach (var id in (NoticeID[])[NoticeID.LOAD_GAME, NoticeID.PAUSE_GAME, NoticeID.RESUME_GAME])
        {
            NoticeUI.RegisterNotice(id, record);
        }
    }

    public PlayWorld Play { get; }

    public HeadlessHost Host => Play.Game.Host;

    public World World => Play.World;

    /// <summary>The play notices in the order they were broadcast.</summary>
    public List<string> Notices { get; } = [];

    /// <summary>Clip paths the music channel is playing now.</summary>
    public IEnumerable<string> Music => ((NullAudioBackend)AudioSystem.For(World).Backend).Voices.Where(v => v.Audible).Select(v => v.Clip.Path);

    public SceneObject Object(string name) => objects[name];

    public Button Button(string name) => objects[name].GetComponent<Button>()!;

    public Text Text(string name) => objects[name].GetComponent<Text>()!;

    /// <summary>Whether the widgets named (space separated) are shown, as "name+" or "name-".</summary>
    public string Shown(string names) =>
        string.Join(" ", names.Split(' ').Select(n => n + (objects[n].ActiveSelf ? "+" : "-")));

    /// <summary>The play screen's host linked to fresh widgets laid out as the scene has them hidden, started with one frame.</summary>
    public KivoBehaviourCreator StartPlayScreen()
    {
        var host = Play.Game.InactiveHost(nameof(PlayScene), "PlaySceneUI");
        objects.Clear();
        var links = new List<(string Name, object Target)>();
        foreach (var name in ButtonLinks)
        {
            var obj = Widget(name, host.SceneObject, active: name != "ChaptersButton");
            links.Add((name, obj.AddComponent<Button>()));
        }

        foreach (var name in (string[])["menuPage", "succeedPage", "allSucceedPageParent", "allSucceedPage"])
        {
            links.Add((name, Widget(name, host.SceneObject, active: false)));
        }

        Widget(PlayScene.AllSucceedChild, objects["allSucceedPageParent"], active: false);
        foreach (var name in (string[])["chapterText", "scoreNumText"])
        {
            links.Add((name, Widget(name, host.SceneObject, active: true).AddComponent<Text>()));
        }

        host.objectnames = [.. links.Select(l => l.Name)];
        host.objects = [.. links.Select(l => l.Target)];
        host.SceneObject.SetActive(true);
        Host.RunFrame();
        return host;
    }

    public void Click(string button) => Button(button).onClick.Invoke();

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have gone by.</summary>
    public void RunSeconds(float seconds) => Host.RunFrames((int)Math.Round(seconds / HeadlessHost.FrameSeconds));

    public void Dispose()
    {
        foreach (var id in (NoticeID[])[NoticeID.LOAD_GAME, NoticeID.PAUSE_GAME, NoticeID.RESUME_GAME])
        {
            NoticeUI.UnRegisterNotice(id, record);
        }

        Play.Dispose();
    }

    private SceneObject Widget(string name, SceneObject parent, bool active)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        obj.SetActive(active);
        objects[name] = obj;
        return obj;
    }

    // A tenth of a second of 16-bit mono silence.
    public static byte[] SilentWav() => TestFiles.Wav(1, 8000, 16, isFloat: false, 800);
}
