using System.Collections.Concurrent;
using System.Reflection;
using KivoFramework;
using Skyhop.Engine.Core;

/// <summary>
/// Turns class names into logic objects and finds and calls their operations. The native
/// path (the one in use) takes the game's own compiled classes and the core library through
/// run-time type information; the script path would take them from the hot-update assembly,
/// whose domain this build does not load, so every script-path request fails with an error.
/// </summary>
public static class Switcher
{
    private const string ScriptAssembly = "KivoGame.dll";

    private static readonly ConcurrentDictionary<string, Type> ResolvedTypes = new();
    private static readonly List<Assembly> ExtraSources = [];

    /// <summary>Whether classes come from the hot-update assembly. Nothing in the game turns it on; read at every call.</summary>
    public static bool use_dll;

    public static object GetInstance(string typeName, params object?[]? args)
    {
        if (use_dll)
        {
            throw ScriptDomainMissing(typeName);
        }

        return Activator.CreateInstance(Resolve(typeName), args)
            ?? throw new InvalidOperationException($"'{typeName}' gave no instance");
    }

    public static T GetInstance<T>(string typeName)
    {
        if (use_dll)
        {
            throw ScriptDomainMissing(typeName);
        }

        // Checked before anything is made: a class of the wrong kind named in a scene is never constructed.
        var type = Resolve(typeName);
        if (!typeof(T).IsAssignableFrom(type))
        {
            throw new InvalidCastException($"'{typeName}' is not a {typeof(T).Name}");
        }

        return (T)Activator.CreateInstance(type)!;
    }

    /// <summary>The public operation named <paramref name="methodName"/> of the class, or null. Two of that name are an ambiguous match.</summary>
    public static MethodInfo? HasMethod(string typeName, string methodName, int paraCount)
    {
        if (use_dll)
        {
            throw ScriptDomainMissing(typeName);
        }

        return Resolve(typeName).GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
    }

    public static object? Invoke(object? obj, MethodInfo method, object?[]? args)
    {
        if (use_dll)
        {
            throw ScriptDomainMissing(method.DeclaringType?.FullName ?? method.Name);
        }

        // A handler's own exception reaches the engine as itself, not wrapped.
        return method.Invoke(obj, BindingFlags.DoNotWrapExceptions, binder: null, args, culture: null);
    }

    /// <summary>
    /// Attaches a receiver of kind T to the host's object when the host's logic class has the
    /// handler <paramref name="methodName"/>, and registers a call of it on the host's logic.
    /// </summary>
    public static void TryRegisterReceiver<T>(KivoBehaviourCreator host, string methodName, int paramCount)
        where T : BaseReceiver, new()
    {
        var method = HasMethod(host.FullName, methodName, paramCount);
        if (method is null)
        {
            return;
        }

        var obj = host.SceneObject;
        var receiver = obj.GetComponent<T>() ?? obj.AddComponent<T>();
        receiver.RegistFunc(methodName, args => Invoke(host.Logic, method, args));
    }

    /// <summary>Loads the hot-update assembly when the switch is on. This build carries no script domain.</summary>
    public static void LoadDLL()
    {
        if (!use_dll)
        {
            return;
        }

        Log.Error($"Switcher: no script domain for \"{ScriptAssembly}\" in this build; logic classes stay native-only and script requests fail");
    }

    /// <summary>The class of that full name in the active class source, or null.</summary>
    internal static Type? FindClass(string typeName)
    {
        if (ResolvedTypes.TryGetValue(typeName, out var cached))
        {
            return cached;
        }

        var found = typeof(Switcher).Assembly.GetType(typeName);
        lock (ExtraSources)
        {
            for (var i = 0; found is null && i < ExtraSources.Count; i++)
            {
                found = ExtraSources[i].GetType(typeName);
            }
        }

        found ??= typeof(object).Assembly.GetType(typeName);
        if (found is not null)
        {
            ResolvedTypes.TryAdd(typeName, found);
        }

        return found;
    }

    /// <summary>Adds an assembly whose classes count as the game's own, after the game's assembly: how test logic classes become reachable by name.</summary>
    internal static void AddClassSource(Assembly assembly)
    {
        lock (ExtraSources)
        {
            if (!ExtraSources.Contains(assembly))
            {
                ExtraSources.Add(assembly);
            }
        }
    }

    private static Type Resolve(string typeName) =>
        FindClass(typeName) ?? throw new TypeLoadException($"no logic class named '{typeName}'");

    private static InvalidOperationException ScriptDomainMissing(string typeName) =>
        new($"script domain \"{ScriptAssembly}\" is not loaded: cannot reach '{typeName}'");
}
