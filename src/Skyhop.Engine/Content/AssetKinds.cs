using System.Reflection;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>
/// One kind of content: the type a load asks for, the file endings its files have beside the
/// resource path, and the reader that makes the asset. Unless told otherwise, an asset exists
/// where a file with any of its endings does.
/// </summary>
public sealed class AssetKind
{
    private readonly Func<ContentStore, string, object> read;
    private readonly Func<ContentStore, string, bool>? exists;

    public AssetKind(Type type, string[] extensions, Func<ContentStore, string, object> read, Func<ContentStore, string, bool>? exists = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(read);
        Type = type;
        Extensions = extensions;
        this.read = read;
        this.exists = exists;
    }

    public Type Type { get; }

    /// <summary>The endings, each with its leading dot (".anim.json"), of every file an asset of this kind is read from.</summary>
    public IReadOnlyList<string> Extensions { get; }

    internal bool Exists(ContentStore store, string path)
    {
        if (exists is not null)
        {
            return exists(store, path);
        }

        foreach (var extension in Extensions)
        {
            if (store.Files.FileExists(path + extension))
            {
                return true;
            }
        }

        return false;
    }

    internal object Read(ContentStore store, string path) => read(store, path);
}

/// <summary>Kinds of content an engine folder other than this one declares; named to the registry by <see cref="AssetKindsFromAttribute"/>.</summary>
public interface IAssetKindSource
{
    IEnumerable<AssetKind> Kinds { get; }
}

/// <summary>Adds the kinds of <see cref="Source"/> (an <see cref="IAssetKindSource"/> with a public parameterless constructor) to <see cref="AssetKinds"/>.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class AssetKindsFromAttribute(Type source) : Attribute
{
    public Type Source { get; } = source;
}

/// <summary>
/// Every kind of content the store can load, one entry each. The kinds of this folder are
/// listed here; a folder that builds on content (animation clips and controllers) declares its
/// own with <see cref="AssetKindsFromAttribute"/> on the engine assembly, so content names none
/// of its types. Adding a kind is one entry: its type, its file endings and its reader.
/// </summary>
public static class AssetKinds
{
    /// <summary>Endings a text file is looked for under first, in this order.</summary>
    internal static readonly string[] TextExtensions = ["txt", "csv", "json", "bytes"];

    private static readonly Dictionary<Type, AssetKind> ByType = Collect();

    /// <summary>Single endings ("png") taken by a kind other than text, so a text load never reads such a file.</summary>
    internal static readonly HashSet<string> ClaimedExtensions = ClaimedByOthers();

    public static IReadOnlyCollection<AssetKind> All => ByType.Values;

    public static AssetKind? Of(Type type) => ByType.GetValueOrDefault(type);

    private static IEnumerable<AssetKind> OwnKinds() =>
    [
        new(typeof(TextAsset), [], static (s, p) => s.ReadText(p), static (s, p) => s.FindTextFile(p) is not null),
        new(typeof(Texture), [".png"], static (s, p) => s.ReadTexture(p)),
        new(typeof(Sprite), [".png", ".sprite.json", ".atlas.json"], SpriteFiles.Read, SpriteFiles.Exists),
        new(typeof(AudioClip), [".wav", ".ogg"], static (s, p) => s.ReadClipOrTakeAhead(p)),
        new(typeof(Shader), [".frag", ".vert"], static (s, p) => s.ReadShader(p), static (s, p) => s.Files.FileExists(p + ".frag")),
        new(typeof(Material), [".mat.json"], MaterialFile.Read),
        new(typeof(FontAsset), [".ttf", ".otf"], static (s, p) => s.ReadFont(p)),
        new(typeof(ObjectTemplate), [".json"], static (s, p) => s.ReadTemplate(p)),

        // A template loaded for its root object.
        new(typeof(SceneObject), [".json"], static (s, p) => s.Load<ObjectTemplate>(p).Root),
    ];

    private static Dictionary<Type, AssetKind> Collect()
    {
        var kinds = new Dictionary<Type, AssetKind>();
        var declared = OwnKinds().Concat(typeof(AssetKinds).Assembly.GetCustomAttributes<AssetKindsFromAttribute>()
            .SelectMany(from => ((IAssetKindSource)Activator.CreateInstance(from.Source)!).Kinds));
        foreach (var kind in declared)
        {
            if (!kinds.TryAdd(kind.Type, kind))
            {
                throw new InvalidOperationException($"'{kind.Type.Name}' is declared as a kind of content twice");
            }
        }

        return kinds;
    }

    private static HashSet<string> ClaimedByOthers()
    {
        var claimed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var kind in ByType.Values)
        {
            foreach (var extension in kind.Extensions)
            {
                var ending = extension[1..];
                if (!ending.Contains('.') && Array.IndexOf(TextExtensions, ending) < 0)
                {
                    claimed.Add(ending);
                }
            }
        }

        return claimed;
    }
}
