namespace Skyhop.Engine.Core;

/// <summary>
/// The active scene and the scene of objects that survive scene changes. A load request
/// takes effect at the end of the frame: objects that do not survive are disabled and
/// destroyed, then the new scene's objects get their creation and enable moments in file
/// order; their first-frame moments come on the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private string? pendingLoad;

    internal SceneManager(World world)
    {
        this.world = world;
        ActiveScene = new Scene(string.Empty, persistent: false);
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true);
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    public ISceneSource? Source { get; set; }

    /// <summary>Raised after a scene was placed and its objects got their creation and enable moments.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised when the active scene is about to be replaced by a scene that was built, before
    /// any of its objects is disabled: the last moment to read what it holds.
    /// </summary>
    public event Action<Scene>? SceneUnloading;

    public string? PendingLoad => pendingLoad;

    /// <summary>The loaded scenes: the active one, then the persistent one.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    public bool Exists(string sceneName) => Source?.Exists(sceneName) ?? false;

    /// <summary>Asks for <paramref name="sceneName"/> at the end of this frame. A later request in the same frame wins.</summary>
    public void LoadScene(string sceneName)
    {
        if (!Exists(sceneName))
        {
            Log.Error($"Scene '{sceneName}' cannot be loaded: no such scene in the content");
            return;
        }

        pendingLoad = sceneName;
    }

    /// <summary>Moves a root object (and so its subtree) to the scene that survives scene changes.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent is not null)
        {
            root = root.Transform.Parent.SceneObject;
        }

        if (root.Scene is null || root.Scene.IsPersistent)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        PersistentScene.AddRootRaw(root);
    }

    internal void ApplyPendingLoad()
    {
        if (pendingLoad is not { } name)
        {
            return;
        }

        pendingLoad = null;
        LoadNow(name);
    }

    /// <summary>
    /// Replaces the active scene at once. The frame loop calls this at the end of a frame;
    /// hosts call it once before the first frame to place the first scene. Returns whether
    /// the scene was built (a failure is logged and the current scene stays).
    /// </summary>
    public bool LoadNow(string name)
    {
        IReadOnlyList<SceneObject> roots;
        try
        {
            roots = (Source ?? throw new InvalidOperationException("no scene source")).Build(name, world);
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{name}' failed to load; staying in '{ActiveScene.Name}'", e);
            return false;
        }

        var old = ActiveScene;

        // Each listener on its own: the new scene is built already, and one faulty listener
        // must neither strand the game in the old scene nor keep the others from their work.
        foreach (var listener in SceneUnloading?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action<Scene>)listener)(old);
            }
            catch (Exception e)
            {
                Log.Error($"A listener of the unloading of scene '{old.Name}' failed", e);
            }
        }

        foreach (var root in old.RootObjects.ToArray())
        {
            root.DestroyNow();
        }

        var scene = new Scene(name, persistent: false);
        ActiveScene = scene;
        foreach (var root in roots)
        {
            scene.AddRoot(root);
        }

        Log.Info($"Scene '{name}' loaded");
        SceneLoaded?.Invoke(scene);
        world.CollectAfterNextFrame();
        return true;
    }
}
