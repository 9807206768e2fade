using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;

/// <summary>
/// The loaded hot-update assembly and the load context it lives in. The context resolves
/// every other assembly (the engine, the framework, the game's own) from the process's
/// default context, so a script logic class derives from <see cref="KivoBehaviourBase"/>
/// natively and hosts drive it like any other logic class. A class name is looked up in the
/// hot-update assembly first, then among the game's own classes: the modules and the
/// start-up classes stay native.
/// </summary>
public sealed class ScriptDomain
{
    public const string Name = "KivoGame.dll";

    private readonly ConcurrentDictionary<string, Type?> classes = new();

    internal ScriptDomain(AssemblyLoadContext context, Assembly assembly, bool hasSymbols)
    {
        Context = context;
        Assembly = assembly;
        HasSymbols = hasSymbols;
    }

    public AssemblyLoadContext Context { get; }

    public Assembly Assembly { get; }

    /// <summary>Whether the assembly was loaded with its debug symbols.</summary>
    public bool HasSymbols { get; }

    /// <summary>The class of that full name: the hot-update assembly's, else the game's own, else null.</summary>
    public Type? FindClass(string typeName) =>
        classes.GetOrAdd(typeName, name => Assembly.GetType(name) ?? Switcher.FindClass(name));

    public object Instantiate(string typeName, object?[]? args) =>
        Activator.CreateInstance(Resolve(typeName), args)
            ?? throw new InvalidOperationException($"'{typeName}' gave no instance");

    /// <summary>A new object of the class <paramref name="typeName"/>, whose class is checked to be a T before anything is constructed.</summary>
    public T Instantiate<T>(string typeName)
    {
        var type = Resolve(typeName);
        return typeof(T).IsAssignableFrom(type)
            ? (T)Activator.CreateInstance(type)!
            : throw new InvalidCastException($"'{typeName}' is not a {typeof(T).Name}");
    }

    /// <summary>The public operation (own or inherited) named <paramref name="methodName"/> with <paramref name="paraCount"/> parameters, or null.</summary>
    public MethodInfo? FindMethod(string typeName, string methodName, int paraCount)
    {
        MethodInfo? found = null;
        foreach (var method in Resolve(typeName).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            if (method.Name != methodName || method.GetParameters().Length != paraCount)
            {
                continue;
            }

            if (found is not null)
            {
                throw new AmbiguousMatchException($"'{typeName}' has more than one '{methodName}' with {paraCount} parameters");
            }

            found = method;
        }

        return found;
    }

    private Type Resolve(string typeName) =>
        FindClass(typeName) ?? throw new TypeLoadException($"no logic class named '{typeName}' in \"{Name}\" or the game");

    /// <summary>
    /// Holds the hot-update assembly. It is never unloaded: its classes' objects live in scenes
    /// and modules for the rest of the process.
    /// </summary>
    internal sealed class LoadContext() : AssemblyLoadContext(ScriptDomain.Name, isCollectible: false)
    {
        // Null hands the name to the default context, so there is one engine and one game.
        protected override Assembly? Load(AssemblyName assemblyName) => null;
    }
}
