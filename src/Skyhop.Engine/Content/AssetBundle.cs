using System.IO.Compression;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>
/// A package of content: a zip archive whose entries are content files named by their resource
/// path with its extension ("ui/panel.png", "stages/ch1/a.json", "KivoGame.dll.bytes"). The
/// whole archive is read into memory when it is opened, so a loaded bundle never goes back to
/// the file or download it came from. Assets are looked up by name: the entry's full name, or
/// the resource path without extension, read the same way the content store reads its folder.
/// </summary>
public sealed class AssetBundle
{
    /// <summary>Unpacked size an archive may claim in all; a package is a few megabytes, a broken or hostile one could claim any size.</summary>
    public const long MaxUnpackedBytes = 256L * 1024 * 1024;

    private readonly ZipContentFiles files;
    private readonly ContentStore store;

    private AssetBundle(ZipContentFiles files, World world)
    {
        this.files = files;
        store = new ContentStore(world, files);
    }

    /// <summary>The entry names, in the order the archive holds them.</summary>
    public IReadOnlyList<string> AssetNames => files.Names;

    /// <summary>False once <see cref="Unload"/> has run; an unloaded bundle yields nothing.</summary>
    public bool IsLoaded { get; private set; } = true;

    /// <summary>Opens an archive for <paramref name="world"/>; a broken one gives null and the reason in <paramref name="error"/>.</summary>
    public static AssetBundle? Open(byte[] archive, World world, out string error)
    {
        ArgumentNullException.ThrowIfNull(archive);
        ArgumentNullException.ThrowIfNull(world);
        var files = ZipContentFiles.Read(archive, MaxUnpackedBytes, out error);
        return files is null ? null : new AssetBundle(files, world);
    }

    public string[] GetAllAssetNames() => [.. files.Names];

    /// <summary>The text asset named <paramref name="name"/>; any entry can be read as text by its full name.</summary>
    public TextAsset? LoadTextAsset(string name) => LoadAsset<TextAsset>(name);

    /// <summary>The asset of kind <typeparamref name="T"/> named <paramref name="name"/>, or null when the bundle has none (or is unloaded).</summary>
    public T? LoadAsset<T>(string name)
        where T : class
    {
        if (!IsLoaded || string.IsNullOrEmpty(name) || !ContentStore.CanLoad(typeof(T)))
        {
            return null;
        }

        // An entry asked for by its full name is that entry, whatever its extension says.
        if (typeof(T) == typeof(TextAsset) && files.FileExists(name))
        {
            return new TextAsset { Path = name, Bytes = files.ReadAllBytes(name) } as T;
        }

        foreach (var path in ResourcePathsOf(name))
        {
            if (store.TryLoad<T>(path, out var asset))
            {
                return asset;
            }
        }

        return null;
    }

    /// <summary>Drops what the bundle holds; later loads from it give null. Assets already taken stay usable.</summary>
    public void Unload()
    {
        IsLoaded = false;
        store.ClearCache();
    }

    /// <summary>The name as a resource path, then with its extensions taken off one by one ("a.anim.json", "a.anim", "a").</summary>
    private static IEnumerable<string> ResourcePathsOf(string name)
    {
        yield return name;
        var slash = name.LastIndexOf('/');
        for (var dot = name.LastIndexOf('.'); dot > slash + 1; dot = name.LastIndexOf('.', dot - 1))
        {
            yield return name[..dot];
        }
    }
}

/// <summary>The entries of a zip archive held in memory, as content files.</summary>
internal sealed class ZipContentFiles : IContentFiles
{
    // A cut or tampered entry otherwise reads as shorter content without a word.
    private static readonly uint[] CrcTable = MakeCrcTable();

    private readonly Dictionary<string, byte[]> entries;

    private ZipContentFiles(List<string> names, Dictionary<string, byte[]> entries)
    {
        Names = names;
        this.entries = entries;
    }

    public IReadOnlyList<string> Names { get; }

    public static ZipContentFiles? Read(byte[] archive, long maxUnpackedBytes, out string error)
    {
        var names = new List<string>();
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        long total = 0;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(archive, writable: false), ZipArchiveMode.Read);
            foreach (var entry in zip.Entries)
            {
                var name = entry.FullName;
                if (name.EndsWith('/') && entry.Length == 0)
                {
                    continue;
                }

                if (!ContentStore.IsResourcePath(name) || name.Contains('#'))
                {
                    error = $"the archive holds an entry named '{LogText.Excerpt(name)}', which is not a '/' separated path inside the archive";
                    return null;
                }

                if (entries.ContainsKey(name))
                {
                    error = $"the archive holds '{LogText.Excerpt(name)}' twice";
                    return null;
                }

                total += entry.Length;
                if (entry.Length < 0 || total > maxUnpackedBytes)
                {
                    error = $"the archive unpacks to more than {maxUnpackedBytes} bytes";
                    return null;
                }

                var bytes = ReadExactly(entry);
                if (bytes is null || Crc32(bytes) != entry.Crc32)
                {
                    error = $"'{LogText.Excerpt(name)}' does not unpack to the {entry.Length} bytes and checksum the archive claims";
                    return null;
                }

                entries[name] = bytes;
                names.Add(name);
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            error = $"not a readable zip archive: {e.Message}";
            return null;
        }

        error = "";
        return new ZipContentFiles(names, entries);
    }

    public bool FileExists(string file) => entries.ContainsKey(file);

    /// <summary>The zip checksum (CRC-32, reflected, polynomial 0xEDB88320).</summary>
    internal static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return ~crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    /// <summary>The entry's bytes, or null when it holds more than its header claims, so the size check above cannot be talked round.</summary>
    private static byte[]? ReadExactly(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        var bytes = new byte[entry.Length];
        stream.ReadExactly(bytes);
        return stream.ReadByte() < 0 ? bytes : null;
    }

    public byte[] ReadAllBytes(string file) =>
        entries.TryGetValue(file, out var bytes) ? bytes : throw new FileNotFoundException($"no entry '{file}' in the bundle");

    public IEnumerable<string> FilesNamed(string pathWithoutExtension)
    {
        var prefix = pathWithoutExtension + ".";
        return Names.Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && !n.AsSpan(prefix.Length).Contains('/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }
}
