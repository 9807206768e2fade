/*
 * Makes count copies of a template from a task begun in Start, each under the spawner's own
 * transform and one step further along. Without a template it only logs a warning.
 */
using System.Collections;
using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Samples;

/// <summary>Demo: copies a template (usually an inactive child) at a steady pace of game time, placing the copies in a row.</summary>
public sealed class Spawner : Component
{
    public SceneObject? template;
    public int count = 5;
    public float interval = 0.5f;
    public Vector2 start;
    public Vector2 step = new(80, 0);

    protected override void Start()
    {
        if (template is null)
        {
            Log.Warning($"demo: spawner '{Name}' has no template");
            return;
        }

        StartTask(SpawnAll(template));
    }

    private IEnumerator SpawnAll(SceneObject original)
    {
        for (var i = 0; i < count; i++)
        {
            // The wait comes first, so with the defaults the copies appear at 0.5 to 2.5 seconds.
            yield return new WaitForSeconds(interval);
            var copy = World.Instantiate(original, Transform);
            var at = start + (step * i);
            // An object with a RectTransform is placed by its anchored position, others by local
            // position.
            if (copy.GetComponent<RectTransform>() is { } rect)
            {
                rect.anchoredPosition = at;
            }
            else
            {
                copy.Transform.LocalPosition = at;
            }

            // Switched on only after it has been placed.
            copy.SetActive(true);
            Log.Info($"demo: copied '{original.Name}' ({i + 1} of {count})");
        }
    }
}
