using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>
/// The fields of a component or persistable record that files and copies carry: public
/// instance fields that are not readonly, plus non-public ones marked <see cref="PersistAttribute"/>,
/// minus those marked <see cref="NotPersistedAttribute"/> and those of a type the format
/// cannot hold. Base class fields come first. Lists are worked out once per type.
/// </summary>
public sealed class PersistedFields
{
    private static readonly ConcurrentDictionary<Type, PersistedFields> Cache = new();

    private readonly Dictionary<string, FieldInfo> byName;

    private PersistedFields(List<FieldInfo> fields)
    {
        Fields = fields;
        Names = [.. fields.Select(f => f.GetCustomAttribute<PersistAttribute>()?.Name ?? f.Name)];
        byName = [];
        for (var i = 0; i < fields.Count; i++)
        {
            byName[Names[i]] = fields[i];
        }
    }

    public IReadOnlyList<FieldInfo> Fields { get; }

    /// <summary>The name each of <see cref="Fields"/> is stored under in files.</summary>
    public IReadOnlyList<string> Names { get; }

    public static PersistedFields For(Type type) => Cache.GetOrAdd(type, Discover);

    public FieldInfo? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>Whether a field of this type can be stored: the value kinds of the object-tree format.</summary>
    public static bool IsSupported(Type type)
    {
        if (IsScalar(type) || IsReference(type) || ContentStore.CanLoad(type) || IsPersistable(type))
        {
            return true;
        }

        // Lists of lists have no shape in the format.
        return ElementType(type) is { } element && ElementType(element) is null && IsSupported(element);
    }

    /// <summary>
    /// A reference to an object, a transform or a component, written as an id of the same file.
    /// A field typed <see cref="object"/> holds whichever of the two the id names, for links that
    /// may point at an object or at one of its components.
    /// </summary>
    internal static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || type == typeof(object) || typeof(Component).IsAssignableFrom(type);

    internal static bool IsPersistable(Type type) =>
        type.IsClass && !type.IsAbstract && type.GetCustomAttribute<PersistableAttribute>() is not null
        && type.GetConstructor(Type.EmptyTypes) is not null;

    internal static Type? ElementType(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return type.GetElementType();
        }

        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    internal static bool IsScalar(Type type) =>
        type == typeof(bool) || type == typeof(int) || type == typeof(long) || type == typeof(float)
        || type == typeof(double) || type == typeof(string) || type.IsEnum || type == typeof(Vector2) || type == typeof(Color);

    private static PersistedFields Discover(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            // Declaration order, so files written by tools read like the class.
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            {
                if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NotPersistedAttribute)))
                {
                    continue;
                }

                if (!field.IsPublic && !field.IsDefined(typeof(PersistAttribute)))
                {
                    continue;
                }

                if (IsSupported(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }

        return new PersistedFields(fields);
    }
}
