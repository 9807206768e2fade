using KivoFramework;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// The root of the game modules: a scene object "RootModule" that survives scene changes, with
/// one child per module, named with the module's short class name and hosting the module as
/// its logic. The root and each module are made on first request and kept for good.
/// </summary>
public class RootModule : KivoBehaviour
{
    public enum ModuleEvent
    {
        InitModule = 0,
    }

    /// <summary>The root, made on first use. Kept with the running world, which the game has one of for the whole process.</summary>
    public static RootModule Instance
    {
        get
        {
            var state = WorldState.Of<RootState>();
            if (state.instance is not null)
            {
                return state.instance;
            }

            lock (state.syncRoot)
            {
                if (state.instance is null)
                {
                    var world = World.Current!;
                    if (world.Find("RootModule") is { } stale)
                    {
                        stale.Transform.SetParent(null, true);
                        world.Destroy(stale);
                    }

                    var obj = new SceneObject("RootModule");

                    // Kept across scenes from the start: a root whose Init fails half-way is still the one kept.
                    world.Scenes.DontDestroyOnLoad(obj);

                    // Stored before Init, so modules that ask for the root while being made get this one.
                    state.instance = obj.AddLogicComponent<RootModule>();
                    state.instance.Init();
                }
            }

            return state.instance;
        }
    }

    public T GetModule<T>()
        where T : BaseModule => (T)GetModule(typeof(T));

    internal BaseModule GetModule(Type type)
    {
        // Every child of the name is looked at, not only the first: a stray object of a module's
        // name would otherwise hide the module and have a new one made on every request.
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.Name != type.Name)
            {
                continue;
            }

            // Modules are looked up from per-frame code, so the components are walked by index
            // rather than gathered into a new list on every request.
            var components = child.SceneObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is KivoBehaviourCreator { IsDestroyed: false } host && host.Logic.GetType() == type)
                {
                    return (BaseModule)host.Logic;
                }
            }
        }

        var obj = new SceneObject(type.Name);
        obj.Transform.SetParent(transform, false);
        var module = (BaseModule)KivoBehaviourExtension.AddLogicComponent(obj, type);
        module.Notify(ModuleEvent.InitModule, 0);
        return module;
    }

    // The ad rotation modules start their downloads as soon as they exist, so they are made with the root.
    private void Init()
    {
        GetModule<AdOnlineModule>();
        GetModule<AdOnlineInsertModule>();
    }

    private sealed class RootState
    {
        public readonly object syncRoot = new();
        public RootModule? instance;
    }
}
