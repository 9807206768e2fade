using Skyhop.Engine.Core;

namespace KivoFramework;

/// <summary>
/// Adds logic components to scene objects at run time and finds them again. Every lookup reads
/// each visited host's <see cref="KivoBehaviourCreator.Logic"/>, so it creates logic objects
/// that did not exist yet.
/// </summary>
public static class KivoBehaviourExtension
{
    /// <summary>A new host on <paramref name="sceneObject"/> whose logic is a new T; T must be a class of the namespace "KivoGame".</summary>
    public static T AddLogicComponent<T>(this SceneObject sceneObject)
        where T : class => (T)(object)AddLogicComponent(sceneObject, typeof(T));

    public static T AddSubComponent<T>(this KivoBehaviourBase logic)
        where T : class => AddLogicComponent<T>(logic.sceneObject);

    /// <summary>The first logic object on the object itself whose class is, derives from or implements T.</summary>
    public static T? GetLogicComponent<T>(this SceneObject sceneObject)
        where T : class
    {
        foreach (var host in sceneObject.GetComponents<KivoBehaviourCreator>())
        {
            if (host.Logic is T match)
            {
                return match;
            }
        }

        return null;
    }

    public static T? GetLogicComponentInChildren<T>(this SceneObject sceneObject)
        where T : class
    {
        foreach (var host in sceneObject.GetComponentsInChildren<KivoBehaviourCreator>())
        {
            if (IsOrSub(host.Logic, typeof(T)))
            {
                return (T)(object)host.Logic;
            }
        }

        Log.Error("GetLogicComponentInChildren find nothing" + typeof(T).Name);
        return null;
    }

    public static T? GetLogicComponentInChildren<T>(this KivoBehaviourBase logic)
        where T : class => GetLogicComponentInChildren<T>(logic.sceneObject);

    public static T[] FindSubComponentsInChildren<T>(this KivoBehaviourBase logic)
        where T : class
    {
        var found = new List<T>();
        foreach (var host in logic.sceneObject.GetComponentsInChildren<KivoBehaviourCreator>())
        {
            if (IsOrSub(host.Logic, typeof(T)))
            {
                found.Add((T)(object)host.Logic);
            }
        }

        return [.. found];
    }

    /// <summary>The first logic object on the object itself whose class is or derives from T, untyped.</summary>
    public static object? GetLogicComponentObj<T>(this SceneObject sceneObject)
    {
        foreach (var host in sceneObject.GetComponents<KivoBehaviourCreator>())
        {
            if (IsOrSub(host.Logic, typeof(T)))
            {
                return host.Logic;
            }
        }

        Log.Error("GetSubComponent find nothing" + typeof(T).Name);
        return null;
    }

    /// <summary>T's logic object when T is a logic class, else the engine component T. Logs on every call: not for per-frame use.</summary>
    public static T? KivoGetComponent<T>(this SceneObject sceneObject)
        where T : class
    {
        Log.Error("测试");
        if (!IsTypeOrSubType(typeof(T), typeof(KivoBehaviourBase)))
        {
            Log.Error(typeof(T).Name + " 是普通引擎组件");
            return sceneObject.GetComponent<T>();
        }

        Log.Error("KivoSubBase及其子类");
        return (T?)GetLogicComponentObj<T>(sceneObject);
    }

    public static T? KivoGetComponent<T>(this KivoBehaviourBase logic)
        where T : class => KivoGetComponent<T>(logic.sceneObject);

    public static T? KivoGetComponent<T>(this Component component)
        where T : class => KivoGetComponent<T>(component.SceneObject);

    /// <summary>Position of the first element equal to <paramref name="item"/> by the element's own equality, or -1.</summary>
    public static int ContainsEqual<T>(List<T> list, T item)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < list.Count; i++)
        {
            if (comparer.Equals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    public static bool IsOrSub(object? obj, Type type) => obj is not null && IsTypeOrSubType(obj.GetType(), type);

    /// <summary>Whether <paramref name="type"/> is <paramref name="superType"/> or a class below it; interfaces do not count.</summary>
    public static bool IsTypeOrSubType(Type type, Type superType) => type == superType || type.IsSubclassOf(superType);

    internal static KivoBehaviourBase AddLogicComponent(SceneObject sceneObject, Type type)
    {
        KivoBCreatorHelper.CacheClassName = type.Name;

        // On an active object the engine runs the host's creation and enable moments here.
        var host = sceneObject.AddComponent<KivoBehaviourCreator>();
        var logic = host.Logic;
        return type.IsInstanceOfType(logic)
            ? logic
            : throw new InvalidCastException($"the logic of '{host.FullName}' is a {logic.GetType().Name}, not a {type.Name}");
    }
}
