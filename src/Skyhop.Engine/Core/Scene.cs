namespace Skyhop.Engine.Core;

/// <summary>A loaded scene: a name and its root objects, in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name, bool persistent)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>The scene of objects that survive scene changes.</summary>
    public bool IsPersistent { get; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>Places a detached object at the end of the roots; it becomes active if it is active itself.</summary>
    public void AddRoot(SceneObject obj)
    {
        if (obj.Scene is not null || obj.Transform.Parent is not null)
        {
            throw new InvalidOperationException($"'{obj.Name}' is already placed");
        }

        AddRootRaw(obj);
        obj.UpdateActivity();
    }

    internal void AddRootRaw(SceneObject obj)
    {
        roots.Add(obj);
        obj.SetSceneRecursive(this);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (roots.Remove(obj))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
        }
    }

    public override string ToString() => $"Scene '{Name}'";
}
