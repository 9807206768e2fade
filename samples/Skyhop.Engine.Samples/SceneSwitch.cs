/*
 * Waits in a task for afterSeconds of game time, then asks the world to load nextScene; with an
 * empty name no task starts and the scene stays.
 */
using System.Collections;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Samples;

/// <summary>Demo: loads another scene after some game time.</summary>
public sealed class SceneSwitch : Component
{
    public string nextScene = string.Empty;
    public float afterSeconds = 5f;

    protected override void Start()
    {
        if (nextScene.Length > 0)
        {
            StartTask(SwitchLater());
        }
    }

    private IEnumerator SwitchLater()
    {
        yield return new WaitForSeconds(afterSeconds);
        Log.Info($"demo: switching to scene '{nextScene}'");
        World.Scenes.LoadScene(nextScene);
    }
}
