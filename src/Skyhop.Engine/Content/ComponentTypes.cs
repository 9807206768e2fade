using System.Reflection;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>
/// Finds component classes by the name a file gives: the full name, or the short name
/// when only one loaded class has it (the game keeps some classes outside any namespace).
/// Assemblies loaded later are picked up the next time a name is not found.
/// </summary>
public static class ComponentTypes
{
    private static readonly Lock Gate = new();
    private static Dictionary<string, Type> byFullName = [];
    private static Dictionary<string, List<Type>> byShortName = [];
    private static int scannedAssemblies = -1;

    /// <summary>The component class named <paramref name="name"/>; <paramref name="error"/> says why there is none.</summary>
    public static bool TryResolve(string name, out Type type, out string error)
    {
        lock (Gate)
        {
            if (Lookup(name, out type, out error))
            {
                return true;
            }

            if (AppDomain.CurrentDomain.GetAssemblies().Length == scannedAssemblies)
            {
                return false;
            }

            Scan();
            return Lookup(name, out type, out error);
        }
    }

    /// <summary>The shortest name that finds <paramref name="type"/> again, as tools write it.</summary>
    public static string NameOf(Type type)
    {
        var shortName = type.Name;
        return TryResolve(shortName, out var found, out _) && found == type ? shortName : type.FullName ?? shortName;
    }

    private static bool Lookup(string name, out Type type, out string error)
    {
        if (byFullName.TryGetValue(name, out type!))
        {
            error = string.Empty;
            return true;
        }

        if (byShortName.TryGetValue(name, out var candidates))
        {
            if (candidates.Count == 1)
            {
                type = candidates[0];
                error = string.Empty;
                return true;
            }

            error = $"component type '{name}' is ambiguous ({string.Join(", ", candidates.Select(c => c.FullName))}); use the full name";
            return false;
        }

        error = $"unknown component type '{name}'";
        return false;
    }

    private static void Scan()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        var full = new Dictionary<string, Type>();
        var brief = new Dictionary<string, List<Type>>();
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var assembly in assemblies)
        {
            // Only the engine and assemblies built against it can hold components; this skips the framework's many types.
            if (assembly != engine && !assembly.GetReferencedAssemblies().Any(r => r.Name == engineName))
            {
                continue;
            }

            foreach (var type in TypesOf(assembly))
            {
                if (type is null || type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)
                    || type.FullName is not { } fullName)
                {
                    continue;
                }

                full.TryAdd(fullName, type);
                if (!brief.TryGetValue(type.Name, out var list))
                {
                    brief[type.Name] = list = [];
                }

                if (!list.Contains(type))
                {
                    list.Add(type);
                }
            }
        }

        byFullName = full;
        byShortName = brief;
        scannedAssemblies = assemblies.Length;
    }

    private static Type?[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Keep the classes that did load; a broken optional dependency should not hide them.
            return e.Types;
        }
    }
}
