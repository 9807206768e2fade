using System.Collections.Concurrent;
using System.Reflection;
using Skyhop.Engine.Core;

/// <summary>
/// Turns class names into logic objects and finds and calls their operations. The native
/// path takes the game's own compiled classes and the core library through run-time type
/// information; with the switch on and the hot-update assembly loaded, the script path takes
/// them from its domain (<see cref="ScriptDomain"/>). Before that load, and after a refused
/// one, the switch changes nothing: the native classes serve.
/// </summary>
public static class Switcher
{
    private static readonly ConcurrentDictionary<string, Type> ResolvedTypes = new();
    private static readonly List<Assembly> ExtraSources = [];

    /// <summary>The content package that carries the hot-update assembly.</summary>
    public const string ScriptPackage = "game";

    /// <summary>Whether classes come from the hot-update assembly: the build setting "hotUpdate" turns it on; read at every call.</summary>
    public static bool use_dll;

    public static object GetInstance(string typeName, params object?[]? args)
    {
        if (ScriptPath is { } domain)
        {
            return domain.Instantiate(typeName, args);
        }

        return Activator.CreateInstance(Resolve(typeName), args)
            ?? throw new InvalidOperationException($"'{typeName}' gave no instance");
    }

    public static T GetInstance<T>(string typeName)
    {
        if (ScriptPath is { } domain)
        {
            return domain.Instantiate<T>(typeName);
        }

        // Checked before anything is made: a class of the wrong kind named in a scene is never constructed.
        var type = Resolve(typeName);
        if (!typeof(T).IsAssignableFrom(type))
        {
            throw new InvalidCastException($"'{typeName}' is not a {typeof(T).Name}");
        }

        return (T)Activator.CreateInstance(type)!;
    }

    /// <summary>
    /// The public operation named <paramref name="methodName"/> of the class, or null. Native path:
    /// any parameter count, two of that name are an ambiguous match; script path: the one with
    /// <paramref name="paraCount"/> parameters, own or inherited.
    /// </summary>
    public static MethodInfo? HasMethod(string typeName, string methodName, int paraCount)
    {
        if (ScriptPath is { } domain)
        {
            return domain.FindMethod(typeName, methodName, paraCount);
        }

        return Resolve(typeName).GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
    }

    /// <summary>Calls <paramref name="method"/>; a script class's operation is an ordinary method of its load context, so both paths call alike.</summary>
    public static object? Invoke(object? obj, MethodInfo method, object?[]? args)
    {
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

    /// <summary>
    /// Loads the hot-update assembly from the package "game" when the switch is on; a datasheet
    /// run ends with this call. The domain lives for the process, so later runs find it loaded.
    /// </summary>
    public static void LoadDLL()
    {
        if (!use_dll || AppDomainModule.Loaded is not null)
        {
            return;
        }

        Log.Info("载入DLL");
        var resources = KivoGame.AppResourceModule.Instance;
        var dll = ExactAsset(resources, ScriptPackageCheck.AssemblyAsset);
        var pdb = ExactAsset(resources, ScriptPackageCheck.SymbolsAsset);
        if (dll is null)
        {
            Log.Error("无法载入, dll == null");
            return;
        }

        var manifest = ExactAsset(resources, ScriptPackageCheck.ManifestAsset);
        var signature = ExactAsset(resources, ScriptPackageCheck.SignatureAsset);
        AppDomainModule.Instance.Load(dll.Bytes, pdb?.Bytes ?? [], manifest?.Bytes, signature?.Bytes);
    }

    // A bundle answers a name it lacks with an entry of the same stem ("KivoGame.pdb" with
    // "KivoGame.dll"); each file of the signed package is that very entry or missing.
    private static Skyhop.Engine.Content.TextAsset? ExactAsset(KivoGame.AppResourceModule resources, string name) =>
        resources.LoadDataAsset(ScriptPackage, name) is { } asset && asset.Path == name ? asset : null;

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

    private static ScriptDomain? ScriptPath => use_dll ? AppDomainModule.Loaded : null;
}
