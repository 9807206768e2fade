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
    /// <summary>The largest archive taken; a package is a few megabytes, a broken or hostile one could be any size.</summary>
    public const long MaxArchiveBytes = 64L * 1024 * 1024;

    /// <summary>Unpacked size an archive may reach in all, whatever it claims.</summary>
    public const long MaxUnpackedBytes = 64L * 1024 * 1024;

    /// <summary>
    /// How many times its packed size an entry, and the archive as a whole, may inflate to (past
    /// <see cref="InflateAllowance"/>). Content packs 1 to 10 times; deflate can reach a thousand,
    /// which is how a small archive claims hundreds of megabytes.
    /// </summary>
    public const int MaxInflateRatio = 100;

    /// <summary>Bytes any entry and the archive may inflate to beyond the ratio, so small runs of zeros are not refused.</summary>
    public const long InflateAllowance = 1024 * 1024;

    /// <summary>
    /// The largest archive read and unpacked on the main thread: by the ratio it inflates to a
    /// few megabytes at most. Larger ones are read and unpacked in the background.
    /// </summary>
    public const int MaxInlineArchiveBytes = 16 * 1024;

    /// <summary>Entries an archive may hold; each is listed in the log when its package loads.</summary>
    public const int MaxEntries = 10_000;

    private readonly ZipContentFiles files;
    private readonly ContentStore store;

    internal AssetBundle(ZipContentFiles files, World world)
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
        var files = Unpack(archive, out error);
        return files is null ? null : new AssetBundle(files, world);
    }

    /// <summary>The archive's entries, or null and the reason; touches no world, so it may run on any thread.</summary>
    internal static ZipContentFiles? Unpack(byte[] archive, out string error) =>
        ZipContentFiles.Read(archive, Math.Min(MaxUnpackedBytes, RatioBound(archive.Length)), out error);

    /// <summary>What <paramref name="packed"/> bytes may inflate to by the ratio.</summary>
    internal static long RatioBound(long packed) => (packed * MaxInflateRatio) + InflateAllowance;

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
            if (zip.Entries.Count > AssetBundle.MaxEntries)
            {
                error = $"the archive holds {zip.Entries.Count} entries, more than the {AssetBundle.MaxEntries} allowed";
                return null;
            }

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

                // The sizes the archive claims are checked before anything is inflated; the inflating
                // itself is then held to them, so a header that understates cannot be talked round.
                if (entry.Length > AssetBundle.RatioBound(entry.CompressedLength))
                {
                    error = $"'{LogText.Excerpt(name)}' inflates {entry.Length} bytes from {entry.CompressedLength}, more than {AssetBundle.MaxInflateRatio} times its packed size";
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

    /// <summary>
    /// The entry's bytes, inflated a chunk at a time and never past the length its header claims
    /// (which the checks above bound); null when it holds more or less than that.
    /// </summary>
    private static byte[]? ReadExactly(ZipArchiveEntry entry)
    {
        const int Chunk = 64 * 1024;
        using var stream = entry.Open();
        var bytes = new byte[entry.Length];
        var read = 0;
        while (read < bytes.Length)
        {
            var got = stream.Read(bytes, read, Math.Min(Chunk, bytes.Length - read));
            if (got == 0)
            {
                return null;
            }

            read += got;
        }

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
