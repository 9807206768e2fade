using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.SaveStates;

/// <summary>
/// Which objects a save state leaves alone: they are not copied, not looked into and not
/// rewound by a restore. Content (assets, the store they come from), the platform pieces
/// (prefs, web client, folders, devices, hosts, backends, the log), runtime machinery (types,
/// threads, streams, anything with a finaliser, whose copy would release what the original
/// holds) and values that cannot change. Game code adds its own read-only tables with
/// <see cref="Share"/>, so a capture does not copy them every time.
/// </summary>
public static class SharedTypes
{
    private const string PlatformNamespace = "Skyhop.Engine.Platform";

    private static readonly Type[] Kinds =
    [
        typeof(string),
        typeof(MemberInfo),
        typeof(Assembly),
        typeof(Module),
        typeof(ParameterInfo),
        typeof(Pointer),
        typeof(Thread),
        typeof(Task),
        typeof(CancellationTokenSource),
        typeof(SynchronizationContext),
        typeof(ExecutionContext),
        typeof(Stream),
        typeof(TextWriter),
        typeof(TextReader),
        typeof(Encoding),
        typeof(CultureInfo),
        typeof(Asset),
        typeof(ContentStore),
        typeof(AssetBundle),
        typeof(IContentFiles),
        typeof(Logger),
        typeof(MainThreadQueue),
        typeof(IRenderBackend),
        typeof(ITextMeasurer),
        typeof(IAudioBackend),
    ];

    private static readonly ConcurrentDictionary<Type, byte> Added = new();
    private static readonly ConcurrentDictionary<Type, TypeShape> Shapes = new();

    /// <summary>Leaves objects of <paramref name="type"/> and of types made from it out of every save state from now on.</summary>
    public static void Share(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (Added.TryAdd(type, 0))
        {
            // Shapes already worked out may say otherwise; they are worked out again as needed.
            Shapes.Clear();
        }
    }

    /// <summary>Whether a save state leaves objects of this run-time type alone.</summary>
    public static bool IsShared(Type type) => ShapeOf(type).Kind == ShapeKind.Shared;

    internal static TypeShape ShapeOf(Type type) => Shapes.GetOrAdd(type, static t => TypeShape.For(t, Decide(t)));

    /// <summary>
    /// Whether whatever a field declared as <paramref name="declared"/> holds is shared, so a
    /// capture need not even look at it: a shared sealed type, or one of the shared kinds,
    /// which every type made from it belongs to as well.
    /// </summary>
    internal static bool AlwaysShared(Type declared) => IsSharedKind(declared) || (declared.IsSealed && Decide(declared));

    private static bool Decide(Type type) =>
        type.IsPrimitive || type.IsEnum || type.IsPointer || type.Namespace == PlatformNamespace || IsSharedKind(type) || HasFinaliser(type);

    private static bool IsSharedKind(Type type)
    {
        foreach (var kind in Kinds)
        {
            if (kind.IsAssignableFrom(type))
            {
                return true;
            }
        }

        foreach (var kind in Added.Keys)
        {
            if (kind.IsAssignableFrom(type))
            {
                return true;
            }
        }

        return false;
    }

    private static bool HasFinaliser(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.GetMethod("Finalize", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes) is not null)
            {
                return true;
            }
        }

        return false;
    }
}
