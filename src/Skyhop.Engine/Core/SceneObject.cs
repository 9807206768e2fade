namespace Skyhop.Engine.Core;

/// <summary>
/// A node of the scene tree: name, tag, layer, active flag, a <see cref="Transform"/> and
/// an ordered list of components. An object is active in the hierarchy when it is active
/// itself, sits in a loaded scene, and all its ancestors are active. Objects being built
/// (a template copy, a scene being loaded) are outside any scene until they are placed,
/// so they get no moments while their fields are filled in.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;

    /// <summary>Creates an object at the root of the active scene of the current world.</summary>
    public SceneObject(string name = "New Object")
        : this(World.Current ?? throw new InvalidOperationException("no world is running on this thread"), name, placeInActiveScene: true)
    {
    }

    internal SceneObject(World world, string name, bool placeInActiveScene)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        if (placeInActiveScene)
        {
            world.Scenes.ActiveScene.AddRootRaw(this);
            ActiveInHierarchy = true;
        }
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to; null while it is being built or after it was destroyed.</summary>
    public Scene? Scene { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Destroy was requested and takes effect at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates an object outside any scene; it gets its moments once it is placed in one.</summary>
    public static SceneObject CreateDetached(World world, string name) => new(world, name, placeInActiveScene: false);

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelf = value;
        UpdateActivity();
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of a type known only at run time (content loading, logic hosts).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Attaches <paramref name="component"/>. On an object active in the hierarchy the
    /// component's <c>Awake</c> and <c>OnEnable</c> run before this call returns.
    /// </summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        }

        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException("the component already belongs to an object");
        }

        component.SceneObject = this;
        components.Add(component);
        if (ActiveInHierarchy)
        {
            World.ActivateComponent(component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.Destroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && !component.Destroyed)
            {
                return component;
            }
        }

        return null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of kind T, so a caller in play can reuse one list.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        foreach (var component in components)
        {
            if (component is T match && !component.Destroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of kind T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    /// <summary>The same into <paramref name="into"/>, emptied first, so a caller that asks often keeps one list.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => $"SceneObject '{Name}'";

    internal void CollectInChildren<T>(List<T> into, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var component in components)
        {
            if (component is T match && !component.Destroyed)
            {
                into.Add(match);
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.SceneObject.CollectInChildren(into, includeInactive);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    internal void ComponentEnabledChanged(Component component)
    {
        if (!ActiveInHierarchy || component.Destroyed)
        {
            return;
        }

        if (component.Enabled)
        {
            World.ActivateComponent(component);
        }
        else
        {
            World.DeactivateComponent(component);
        }
    }

    /// <summary>
    /// Recomputes whether the object is active in the hierarchy and, if that changed,
    /// delivers the moments: parent components first, then children in order.
    /// </summary>
    internal void UpdateActivity()
    {
        var parent = Transform.Parent?.SceneObject;
        var now = activeSelf && !IsDestroyed && (parent is not null ? parent.ActiveInHierarchy : Scene is not null);
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        if (now)
        {
            for (var i = 0; i < components.Count && ActiveInHierarchy; i++)
            {
                World.ActivateComponent(components[i]);
            }
        }
        else
        {
            World.Tasks.StopAllOn(this);
            for (var i = 0; i < components.Count; i++)
            {
                World.DeactivateComponent(components[i]);
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.UpdateActivity();
        }
    }

    /// <summary>
    /// Destroys the object and its subtree now: every live component is disabled first,
    /// then every awoken component gets <c>OnDestroy</c>; the object leaves its parent.
    /// </summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        MarkDestroyedTree();
        UpdateActivity();
        DeliverDestroyTree();

        if (Transform.Parent is not null)
        {
            Transform.DetachRaw();
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        SetSceneRecursive(null);
    }

    internal void DestroyComponentNow(Component component)
    {
        if (component.Destroyed)
        {
            return;
        }

        World.DeactivateComponent(component);
        component.Destroyed = true;
        World.Tasks.StopAll(component);
        if (component.Awoken)
        {
            World.Invoke(component, static c => c.InvokeOnDestroy(), "OnDestroy");
        }

        components.Remove(component);
    }

    private void MarkDestroyedTree()
    {
        IsDestroyed = true;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.SceneObject.MarkDestroyedTree();
        }
    }

    private void DeliverDestroyTree()
    {
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            component.Destroyed = true;
            World.Tasks.StopAll(component);
            if (component.Awoken)
            {
                World.Invoke(component, static c => c.InvokeOnDestroy(), "OnDestroy");
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.SceneObject.DeliverDestroyTree();
        }
    }
}
