using System.Reflection;
using System.Reflection.Metadata;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>
/// Finds component classes by the name a file gives: the full name, or the short name
/// when only one loaded class has it (the game keeps some classes outside any namespace).
/// Assemblies loaded later are picked up the next time a name is not found. The names come
/// from the assemblies' metadata, and only the classes a name may mean are loaded: a scene
/// naming a dozen components does not load the thousands of other types beside them.
/// </summary>
public static class ComponentTypes
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Type?> Resolved = [];
    private static Dictionary<string, List<(Assembly Assembly, string FullName)>> byShortName = [];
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
        var candidates = Candidates(name);
        if (candidates.Count == 1)
        {
            type = candidates[0];
            error = string.Empty;
            return true;
        }

        type = null!;
        error = candidates.Count == 0
            ? $"unknown component type '{name}'"
            : $"component type '{name}' is ambiguous ({string.Join(", ", candidates.Select(c => c.FullName))}); use the full name";
        return false;
    }

    // A full name means one class; a short name every component class of that name.
    private static List<Type> Candidates(string name)
    {
        if (ComponentNamed(name) is { } exact)
        {
            return [exact];
        }

        var found = new List<Type>();
        if (byShortName.TryGetValue(name, out var named))
        {
            foreach (var (_, fullName) in named)
            {
                if (ComponentNamed(fullName) is { } type && !found.Contains(type))
                {
                    found.Add(type);
                }
            }
        }

        return found;
    }

    // The first scanned assembly's class of that full name, if it is a component one can make.
    private static Type? ComponentNamed(string fullName)
    {
        if (Resolved.TryGetValue(fullName, out var known))
        {
            return known;
        }

        Type? component = null;
        foreach (var (assembly, name) in byShortName.GetValueOrDefault(ShortName(fullName)) ?? [])
        {
            if (name == fullName && Load(assembly, fullName) is { } type && IsComponent(type))
            {
                component = type;
                break;
            }
        }

        Resolved[fullName] = component;
        return component;
    }

    private static bool IsComponent(Type type) =>
        !type.IsAbstract && !type.IsGenericTypeDefinition && typeof(Component).IsAssignableFrom(type);

    private static Type? Load(Assembly assembly, string fullName)
    {
        try
        {
            return assembly.GetType(fullName, throwOnError: false);
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            // A class whose optional dependency is missing is no component this run can make.
            return null;
        }
    }

    private static string ShortName(string fullName)
    {
        var cut = Math.Max(fullName.LastIndexOf('.'), fullName.LastIndexOf('+'));
        return cut < 0 ? fullName : fullName[(cut + 1)..];
    }

    private static void Scan()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        var brief = new Dictionary<string, List<(Assembly, string)>>();
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var assembly in assemblies)
        {
            // Only the engine and assemblies built against it can hold components; this skips the framework's many types.
            if (assembly != engine && !assembly.GetReferencedAssemblies().Any(r => r.Name == engineName))
            {
                continue;
            }

            foreach (var (shortName, fullName) in TypeNames(assembly))
            {
                if (!brief.TryGetValue(shortName, out var list))
                {
                    brief[shortName] = list = [];
                }

                list.Add((assembly, fullName));
            }
        }

        byShortName = brief;
        Resolved.Clear();
        scannedAssemblies = assemblies.Length;
    }

    // The names of the classes an assembly defines, read from its metadata without loading any of them.
    private static unsafe List<(string Short, string Full)> TypeNames(Assembly assembly)
    {
        var names = new List<(string, string)>();
        if (!assembly.TryGetRawMetadata(out var blob, out var length))
        {
            return names;
        }

        var reader = new MetadataReader(blob, length);
        foreach (var handle in reader.TypeDefinitions)
        {
            var definition = reader.GetTypeDefinition(handle);
            var name = reader.GetString(definition.Name);

            // Generic classes (whose names carry their arity) and the compiler's own are never components of a file.
            if (name.Contains('`') || name.Contains('<'))
            {
                continue;
            }

            names.Add((name, FullName(reader, definition)));
        }

        return names;
    }

    private static string FullName(MetadataReader reader, TypeDefinition definition)
    {
        var name = reader.GetString(definition.Name);
        var declaring = definition.GetDeclaringType();
        if (!declaring.IsNil)
        {
            return FullName(reader, reader.GetTypeDefinition(declaring)) + "+" + name;
        }

        var space = reader.GetString(definition.Namespace);
        return space.Length == 0 ? name : space + "." + name;
    }
}
