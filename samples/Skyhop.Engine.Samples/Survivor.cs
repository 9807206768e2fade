using Skyhop.Engine.Core;

namespace Skyhop.Engine.Samples;

/// <summary>Demo: an object that survives scene changes and says so when a new scene arrives.</summary>
public sealed class Survivor : Component
{
    private Scene? bornIn;

    protected override void Awake()
    {
        bornIn = World.Scenes.ActiveScene;
        World.Scenes.DontDestroyOnLoad(SceneObject);
        World.Scenes.SceneLoaded += Report;
    }

    protected override void OnDestroy() => World.Scenes.SceneLoaded -= Report;

    private void Report(Scene scene)
    {
        if (scene != bornIn)
        {
            Log.Info($"demo: '{Name}' survived into scene '{scene.Name}' at frame {World.Time.FrameCount}");
        }
    }
}
