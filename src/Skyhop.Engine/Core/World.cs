namespace Skyhop.Engine.Core;

/// <summary>
/// One running game: its clocks, scenes, tasks, systems and log. Hosts (window or
/// headless) own a world and call <see cref="RunFrame"/> once per frame. Nothing here is
/// global: tests run as many worlds side by side as they like. Code that creates objects
/// without a world at hand (<c>new SceneObject()</c>, <see cref="Log"/>) uses
/// <see cref="Current"/>, the world running on this thread.
/// </summary>
public sealed class World
{
    [ThreadStatic]
    private static World? current;

    private static readonly Action<Component> CallUpdate = static c => ((IUpdatable)c).Update();
    private static readonly Action<Component> CallLateUpdate = static c => ((ILateUpdatable)c).LateUpdate();
    private static readonly Action<Component> CallStart = static c => c.InvokeStart();

    private readonly ComponentSlots updates = new(late: false);
    private readonly ComponentSlots lateUpdates = new(late: true);
    private readonly List<IWorldSystem> systems = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly List<(double At, SceneObject? Obj, Component? Comp)> delayedDestroys = [];
    private List<Component> pendingStarts = [];
    private List<Component> startingNow = [];
    private float physicsAccumulator;
    private int suspensions;

    // Frames begun and ended: they differ while a frame runs (or after one that threw out of it).
    private readonly List<Action> afterFrame = [];
    private int framesBegun;
    private int framesEnded;

    // The frame at whose start the young generations are collected: the second of a new scene.
    private int youngCollectionAt = -1;

    public World(Logger? log = null)
    {
        Time = new Time();
        Log = log ?? new Logger();
        Log.Clock = () => (Time.FrameCount, Time.GameTime);
        Scenes = new SceneManager(this);
        Tasks = new TaskScheduler(this);
        MainThread = new MainThreadQueue();
        Input = new Input();
        Registry = new ServiceRegistry();
        current = this;
    }

    /// <summary>The world running on this thread.</summary>
    public static World? Current => current;

    public Time Time { get; }

    public Logger Log { get; }

    public SceneManager Scenes { get; }

    public TaskScheduler Tasks { get; }

    /// <summary>Work handed back from background threads; run at the start of each frame.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The platform pieces this world runs with.</summary>
    public ServiceRegistry Registry { get; }

    /// <summary>Keys and pointer as this frame sees them; hosts queue events into it.</summary>
    public Input Input { get; }

    /// <summary>Whether <see cref="Quit"/> has run.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>
    /// Raised once when the host ends the run (the window closed, the frame limit reached),
    /// while the platform services are still open, so listeners can still write what they hold.
    /// </summary>
    public event Action? Quitting;

    /// <summary>Objects and components that get a per-frame call.</summary>
    public int UpdateCount => updates.Count;

    /// <summary>
    /// Whether the game stands still, as a phone's game does under a full-screen advert: real
    /// time, input routing, the systems' frame starts, drawing and destroys go on; game time,
    /// physics, first-frame and per-frame calls, tasks, animators, sound and scene loads wait.
    /// </summary>
    public bool IsSuspended => suspensions > 0;

    /// <summary>
    /// Holds the game still (<see cref="IsSuspended"/>) until the returned hold is disposed.
    /// Holds add up: the game goes on when the last one is let go. The time scale is not touched,
    /// so a pause of the game's own outlives the hold, and the hold outlives the pause.
    /// </summary>
    public IDisposable Suspend()
    {
        suspensions++;
        return new Suspension(this);
    }

    /// <summary>Whether <see cref="RunFrame"/> is under way: save states are taken and restored only between frames.</summary>
    public bool InFrame => framesBegun != framesEnded;

    /// <summary>
    /// Runs <paramref name="work"/> once the frame under way has ended (at once when none is), before
    /// the next begins: the one moment a save state may be taken or restored from game code. Work
    /// queued by such work waits for the end of the next frame.
    /// </summary>
    public void RunAfterFrame(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (!InFrame)
        {
            work();
            return;
        }

        afterFrame.Add(work);
    }

    /// <summary>Makes this world the one <see cref="Current"/> names on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public void AddSystem(IWorldSystem system) => systems.Add(system);

    /// <summary>The world's system of type <typeparamref name="T"/>; one is made by <paramref name="make"/> and added when the world has none yet.</summary>
    public T SystemOf<T>(Func<World, T> make)
        where T : class, IWorldSystem
    {
        if (GetSystem<T>() is { } system)
        {
            return system;
        }

        system = make(this);
        AddSystem(system);
        return system;
    }

    public T? GetSystem<T>()
        where T : class, IWorldSystem
    {
        foreach (var system in systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Asks for the young generations to be collected at the start of the frame after the next: a scene was loaded and builds itself in its first frame.</summary>
    internal void CollectAfterNextFrame() => youngCollectionAt = framesBegun + 2;

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void RunFrame(float realSeconds)
    {
        current = this;
        framesBegun = framesEnded + 1;
        if (framesBegun == youngCollectionAt)
        {
            // A scene builds itself in its first frame (its objects' start calls make the level);
            // what that left in the young generations goes now, before the play begins, so the
            // play meets no collection for as long as it allocates less than a young heap.
            youngCollectionAt = -1;
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        }

        Time.Advance(realSeconds, IsSuspended);

        // Background work (finished web requests) lands first, so it is seen by this frame.
        MainThread.Drain();

        // Input and pointer routing. Systems are walked by index: one may be added mid-frame
        // (the first animator to come alive adds the animation system).
        Input.BeginFrame();
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].BeginFrame();
        }

        if (IsSuspended)
        {
            RunSuspendedFrame();
            framesEnded = framesBegun;
            RunAfterFrameWork();
            return;
        }

        // Physics at a fixed step of game time: zero or more steps per frame.
        physicsAccumulator += Time.DeltaTime;
        while (physicsAccumulator >= Time.FixedDeltaTime)
        {
            physicsAccumulator -= Time.FixedDeltaTime;
            for (var i = 0; i < systems.Count; i++)
            {
                systems[i].FixedStep(Time.FixedDeltaTime);
            }
        }

        // First-frame calls of components that went live since the last frame.
        RunStarts();

        updates.Walk(this, CallUpdate, "Update");

        Tasks.StepFrameTasks();

        // Animation.
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].AfterUpdate();
        }

        lateUpdates.Walk(this, CallLateUpdate, "LateUpdate");

        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].Render();
        }

        Tasks.StepEndOfFrameTasks();

        ApplyDestroys();

        Scenes.ApplyPendingLoad();
        framesEnded = framesBegun;
        RunAfterFrameWork();
    }

    // Taken out of the world before it runs, so a save state taken by the work holds none of it.
    private void RunAfterFrameWork()
    {
        if (afterFrame.Count == 0)
        {
            return;
        }

        var work = afterFrame.ToArray();
        afterFrame.Clear();
        foreach (var step in work)
        {
            step();
        }
    }

    // What a suspended frame still does after its input: draw the frozen game under whatever
    // holds it (an advert card), and take away what was destroyed, the card itself included.
    private void RunSuspendedFrame()
    {
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].Render();
        }

        ApplyDestroys();
    }

    /// <summary>Tells the listeners of <see cref="Quitting"/> that the run ends; later calls do nothing.</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }

        HasQuit = true;
        current = this;

        // Each listener on its own: one that fails must not keep the others from saving.
        foreach (var listener in Quitting?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e)
            {
                Log.Write(LogLevel.Error, $"A listener of the end of the run failed{Environment.NewLine}{e}");
            }
        }
    }

    /// <summary>Destroys <paramref name="obj"/> at the end of the frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (delaySeconds > 0)
        {
            delayedDestroys.Add((Time.GameTime + delaySeconds, obj, null));
            return;
        }

        if (!obj.IsDestroyPending)
        {
            obj.IsDestroyPending = true;
            destroyQueue.Add(obj);
        }
    }

    public void Destroy(Component? component, float delaySeconds = 0)
    {
        if (component is null || component.Destroyed)
        {
            return;
        }

        if (delaySeconds > 0)
        {
            delayedDestroys.Add((Time.GameTime + delaySeconds, null, component));
            return;
        }

        componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys now, outside the frame's order. For tools and tests; game code uses <see cref="Destroy(SceneObject?, float)"/>.</summary>
    public void DestroyImmediate(SceneObject obj) => obj.DestroyNow();

    /// <summary>The first active object with this name, or a path "a/b/c" from a root.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            return FindPath(name);
        }

        return FindActive(Scenes.ActiveScene, name, byTag: false) ?? FindActive(Scenes.PersistentScene, name, byTag: false);
    }

    /// <summary>The first active object with this tag, depth first through the active scene, then the persistent one.</summary>
    public SceneObject? FindWithTag(string tag) =>
        FindActive(Scenes.ActiveScene, tag, byTag: true) ?? FindActive(Scenes.PersistentScene, tag, byTag: true);

    public List<SceneObject> FindAllWithTag(string tag) =>
        [.. AllObjects(includeInactive: false).Where(o => o.Tag == tag)];

    /// <summary>Components of kind T on objects in the loaded scenes, in hierarchy order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                root.CollectInChildren(result, includeInactive);
            }
        }

        return result;
    }

    public T? FindComponent<T>(bool includeInactive = false)
        where T : class => FindComponents<T>(includeInactive).FirstOrDefault();

    /// <summary>Every object in the loaded scenes, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true)
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                foreach (var obj in Walk(root, includeInactive))
                {
                    yield return obj;
                }
            }
        }
    }

    /// <summary>Runs an engine moment on a component; an exception is logged and the frame goes on.</summary>
    internal void Invoke(Component component, Action<Component> moment, string momentName)
    {
        try
        {
            moment(component);
        }
        catch (Exception e)
        {
            Log.Write(LogLevel.Error, $"{momentName} of {component.GetType().Name} on '{component.SceneObject.Name}' failed{Environment.NewLine}{e}");
        }
    }

    internal void ActivateComponent(Component component)
    {
        var obj = component.SceneObject;
        if (component.Destroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        if (!component.Awoken)
        {
            component.Awoken = true;
            Invoke(component, static c => c.InvokeAwake(), "Awake");
        }

        if (component.Enabled && !component.Live && !component.Destroyed && obj.ActiveInHierarchy)
        {
            component.Live = true;
            Invoke(component, static c => c.InvokeOnEnable(), "OnEnable");
            if (!component.Live)
            {
                return;
            }

            if (component.Started)
            {
                RegisterFrameCalls(component);
            }
            else if (!component.PendingStart)
            {
                component.PendingStart = true;
                pendingStarts.Add(component);
            }
        }
    }

    internal void DeactivateComponent(Component component)
    {
        if (!component.Live)
        {
            return;
        }

        component.Live = false;
        updates.Remove(component);
        lateUpdates.Remove(component);
        Invoke(component, static c => c.InvokeOnDisable(), "OnDisable");
    }

    private void RegisterFrameCalls(Component component)
    {
        if (component is IUpdatable)
        {
            updates.Add(component);
        }

        if (component is ILateUpdatable)
        {
            lateUpdates.Add(component);
        }
    }

    private void RunStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }

        // Components that go live during these Start calls wait for the next frame.
        (startingNow, pendingStarts) = (pendingStarts, startingNow);
        foreach (var component in startingNow)
        {
            component.PendingStart = false;
            if (!component.Live || component.Started)
            {
                continue;
            }

            component.Started = true;
            Invoke(component, CallStart, "Start");
            if (component.Live)
            {
                RegisterFrameCalls(component);
            }
        }

        startingNow.Clear();
    }

    private void ApplyDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (at, obj, comp) = delayedDestroys[i];
                if (Time.GameTime >= at)
                {
                    delayedDestroys.RemoveAt(i);
                    if (obj is not null)
                    {
                        Destroy(obj);
                    }
                    else
                    {
                        Destroy(comp);
                    }
                }
            }
        }

        // Destroys requested by OnDestroy moments run in the same pass.
        for (var i = 0; i < componentDestroyQueue.Count; i++)
        {
            var component = componentDestroyQueue[i];
            component.SceneObject.DestroyComponentNow(component);
        }

        componentDestroyQueue.Clear();

        for (var i = 0; i < destroyQueue.Count; i++)
        {
            destroyQueue[i].DestroyNow();
        }

        destroyQueue.Clear();
    }

    private SceneObject? FindPath(string path)
    {
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.Name != rootName)
                {
                    continue;
                }

                var found = slash < 0 ? root.Transform : root.Transform.Find(trimmed[(slash + 1)..]);
                if (found is not null && found.SceneObject.ActiveInHierarchy)
                {
                    return found.SceneObject;
                }
            }
        }

        return null;
    }

    // Looked up by game code as pickups come and go, so the walk is by index and allocates nothing.
    private static SceneObject? FindActive(Scene scene, string key, bool byTag)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            if (FindActive(roots[i], key, byTag) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string key, bool byTag)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if ((byTag ? obj.Tag : obj.Name) == key)
        {
            return obj;
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (FindActive(transform.GetChild(i).SceneObject, key, byTag) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private sealed class Suspension(World world) : IDisposable
    {
        private bool released;

        public void Dispose()
        {
            if (!released)
            {
                released = true;
                world.suspensions--;
            }
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject obj, bool includeInactive)
    {
        if (!includeInactive && !obj.ActiveInHierarchy)
        {
            yield break;
        }

        yield return obj;
        foreach (var child in obj.Transform.Children.ToArray())
        {
            foreach (var descendant in Walk(child.SceneObject, includeInactive))
            {
                yield return descendant;
            }
        }
    }
}
