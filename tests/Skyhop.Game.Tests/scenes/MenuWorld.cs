using System.Text;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;
using Skyhop.Game.Tests.gameplay;
using Skyhop.Services;

namespace Skyhop.Game.Tests.scenes;

/// <summary>
/// A world for the start-up and menu screens: the play modules' world with every scene the
/// screens go to (all empty), a sound table whose every key has a short silent clip of its own
/// name, six heroes with prices, recorded haptics, and screens whose widgets are made in code
/// and linked to a logic host by the names the scenes use.
/// </summary>
public sealed class MenuWorld : IDisposable
{
    public static readonly string[] SoundKeys =
        ["ButtonClick", "UIBGM", "EggFall", "EggHitGround", "EggBroke", "EggJump", "EggLeaf", "Purchase", "Refuse"];

    public const string Heroes = """
        HeroID,HeroName,PrefabPath,HorizontalVel,JumpForce,Mass,GravityScale,Cost
        1,blue,prefabs/heros/hero1,230,720,1,1.7,0
        2,red,prefabs/heros/hero2,230,720,1,1.7,300
        3,frog,prefabs/heros/hero3,230,720,1,1.7,500
        4,sparrow,prefabs/heros/hero4,230,720,1,1.7,800
        5,rabbit,prefabs/heros/hero5,230,720,1,1.7,1200
        6,chick,prefabs/heros/hero6,230,720,1,1.7,2000
        """;

    private readonly Dictionary<string, SceneObject> objects = [];

    public MenuWorld(SystemLanguage language = SystemLanguage.ChineseSimplified, Prefs? prefs = null)
    {
        Play = new PlayWorld(language, prefs);
        foreach (var scene in (string[])["logo", "OP", "loading", "Chapter", "shop", "setting", "about", "options", "board"])
        {
            Write($"scenes/{scene}.json", """{ "kind": "scene", "objects": [] }""");
        }

        var sounds = new StringBuilder("Key,Delay,Channel,Sound,Volume,Pitch,IsLoop\n");
        foreach (var key in SoundKeys)
        {
            var music = key == "UIBGM";
            sounds.Append($"{key},0,{(music ? 1 : 0)},sounds/{key},1,1,{(music ? "true" : "false")}\n");
            Play.Write($"sounds/{key}.wav", ScreenWorld.SilentWav());
        }

        Write("datasheet/sound_conf.csv", sounds.ToString());
        Write("datasheet/heros_conf.csv", Heroes);
        World.Registry.Set<IHaptics>(Haptics);
    }

    public PlayWorld Play { get; }

    public HeadlessHost Host => Play.Game.Host;

    public World World => Play.World;

    public ElementsWorld.RecordingHaptics Haptics { get; } = new();

    public string Scene => World.Scenes.ActiveScene.Name;

    public SceneObject Object(string name) => objects[name];

    public Button Button(string name) => objects[name].GetComponent<Button>()!;

    public Text Text(string name) => objects[name].GetComponent<Text>()!;

    /// <summary>Whether the widgets named (space separated) are shown, as "name+" or "name-".</summary>
    public string Shown(string names) =>
        string.Join(" ", names.Split(' ').Select(n => n + (objects[n].ActiveSelf ? "+" : "-")));

    /// <summary>
    /// A started screen: a host for <paramref name="className"/> linked to new widgets, buttons,
    /// plain objects and texts named as listed (space separated), run for one frame.
    /// <paramref name="prepare"/> may fill the widgets in before the screen starts.
    /// </summary>
    public KivoBehaviourCreator StartScreen(string className, string buttons, string plain = "", string texts = "", Action? prepare = null)
    {
        var host = Play.Game.InactiveHost(className, className);
        var links = new List<(string Name, object Target)>();
        foreach (var name in Names(buttons))
        {
            links.Add((name, Widget(name, host.SceneObject).AddComponent<Button>()));
        }

        foreach (var name in Names(plain))
        {
            links.Add((name, Widget(name, host.SceneObject)));
        }

        foreach (var name in Names(texts))
        {
            links.Add((name, Widget(name, host.SceneObject).AddComponent<Text>()));
        }

        host.objectnames = [.. links.Select(l => l.Name)];
        host.objects = [.. links.Select(l => l.Target)];
        prepare?.Invoke();
        host.SceneObject.SetActive(true);
        Host.RunFrame();
        return host;
    }

    /// <summary>A new object under <paramref name="parent"/>, known by its name from then on.</summary>
    public SceneObject Widget(string name, SceneObject parent, bool active = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        obj.SetActive(active);
        objects[name] = obj;
        return obj;
    }

    /// <summary>The keys of the sounds that <paramref name="action"/> started, in order.</summary>
    public List<string> SoundsOf(Action action)
    {
        var before = Voices.ToHashSet();
        action();
        return [.. Voices.Where(v => !before.Contains(v)).Select(v => v.Clip.Path["sounds/".Length..])];
    }

    public void Click(string button) => Button(button).onClick.Invoke();

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have gone by.</summary>
    public void RunSeconds(float seconds) => Host.RunFrames((int)Math.Round(seconds / HeadlessHost.FrameSeconds));

    public void Write(string file, string text) => Play.Write(file, text);

    public void Dispose() => Play.Dispose();

    private IEnumerable<NullVoice> Voices => ((NullAudioBackend)AudioSystem.For(World).Backend).Voices;

    private static string[] Names(string names) => names.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
