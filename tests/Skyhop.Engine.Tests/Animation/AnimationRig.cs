using Skyhop.Engine.Animation;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Tests.Content;

namespace Skyhop.Engine.Tests.Animation;

/// <summary>A headless world over a throw-away content folder, with helpers to write clips and controllers and to build animated objects.</summary>
public sealed class AnimationRig : IDisposable
{
    private int controllers;

    public ContentFolder Folder { get; } = new(headless: true);

    public HeadlessHost Host => Folder.Host;

    public World World => Folder.World;

    public IEnumerable<LogEntry> Problems => Folder.Problems;

    /// <summary>Writes "anim/NAME.anim.json" and returns its resource path.</summary>
    public string Clip(string name, string json)
    {
        Folder.Write($"anim/{name}.anim.json", json);
        return $"anim/{name}";
    }

    /// <summary>A controller whose states are named after their clips (the part after "anim/"); the first is the default.</summary>
    public AnimatorController Controller(params string[] clipPaths)
    {
        var states = string.Join(", ", clipPaths.Select(p => $$"""{ "name": "{{p["anim/".Length..]}}", "clip": "{{p}}" }"""));
        var name = $"anim/controller{controllers++}";
        Folder.Write(name + ".controller.json", $$"""{ "states": [ {{states}} ] }""");
        return Folder.Store.Load<AnimatorController>(name);
    }

    /// <summary>An active object with an event recorder and an animator on <paramref name="controller"/>.</summary>
    public Animator Animated(AnimatorController controller, string name = "animated", Action<SceneObject>? build = null)
    {
        World.MakeCurrent();
        var obj = new SceneObject(name);
        obj.AddComponent<EventRecorder>();
        build?.Invoke(obj);
        return (Animator)obj.AddComponent(new Animator { controller = controller });
    }

    public void Frames(int count) => Host.RunFrames(count);

    public void Dispose() => Folder.Dispose();
}
