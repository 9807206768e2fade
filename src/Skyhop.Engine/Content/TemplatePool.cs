using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>
/// Copies of one template handed out again once given back, so an effect shown again and
/// again during play costs no new copy. A copy taken starts as a new copy would: under the
/// parent with the template's local placement, layer and tag, and every component of it that
/// keeps a running state (<see cref="IPoolReset"/>, such as an animator) starts that over. A copy given back is switched off until it is taken again; copies
/// destroyed meanwhile (with their scene) are passed over.
/// </summary>
public sealed class TemplatePool
{
    private readonly Stack<SceneObject> idle = new();
    private readonly List<IPoolReset> resets = new(4);

    public TemplatePool(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Template = template;
    }

    public SceneObject Template { get; }

    /// <summary>Copies given back and not yet taken again.</summary>
    public int IdleCount => idle.Count;

    /// <summary>Gives <paramref name="copy"/> back to the pool it was taken from, or destroys it when it was taken from none.</summary>
    public static void Release(SceneObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.IsDestroyed)
        {
            return;
        }

        if (copy.GetComponent<PoolMember>() is not { Pool: { } pool })
        {
            copy.World.Destroy(copy);
            return;
        }

        copy.SetActive(false);
        pool.idle.Push(copy);
    }

    /// <summary>
    /// Makes copies until <paramref name="count"/> wait switched off at the root of the active
    /// scene, so that the first ones taken during play copy nothing.
    /// </summary>
    public void Prepare(int count)
    {
        while (idle.Count < count)
        {
            var made = Make();
            made.SetActive(false);
            idle.Push(made);
        }
    }

    /// <summary>A copy of the template under <paramref name="parent"/>: one given back, or a new one.</summary>
    public SceneObject Take(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        while (idle.TryPop(out var copy))
        {
            if (copy.IsDestroyed)
            {
                continue;
            }

            Place(copy, parent);
            copy.CollectInChildren(resets, includeInactive: true);
            foreach (var reset in resets)
            {
                reset.OnTakenAgain();
            }

            resets.Clear();
            copy.SetActive(true);
            return copy;
        }

        var fresh = Make();
        Place(fresh, parent);
        return fresh;
    }

    private SceneObject Make()
    {
        var made = Template.World.Instantiate(Template);
        made.AddComponent<PoolMember>().Pool = this;
        return made;
    }

    private void Place(SceneObject copy, Transform parent)
    {
        copy.Transform.SetParent(parent, worldPositionStays: true);
        copy.Transform.LocalPosition = Template.Transform.LocalPosition;
        copy.Transform.LocalRotation = Template.Transform.LocalRotation;
        copy.Transform.LocalScale = Template.Transform.LocalScale;
        copy.Layer = Template.Layer;
        copy.Tag = Template.Tag;
    }

    /// <summary>Marks a copy with the pool it came from.</summary>
    private sealed class PoolMember : Component
    {
        public TemplatePool? Pool;
    }
}
