using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>
/// Loads content by resource path: the file's path below the content folder, '/' separated,
/// without its extension ("datasheet/heros_conf"). What a path means depends on the kind
/// asked for: a text, a texture, a sprite ("ui/atlas#button" for a sprite of an atlas), a
/// clip, a shader, a material, a font, an object template (or its root <see cref="SceneObject"/>);
/// <see cref="AssetKinds"/> lists every kind with its files and reader. Each kind and path is read once and then served from a cache.
/// <para><see cref="TryLoad{T}"/> is for content that may be absent or broken: it logs what was
/// wrong and says no. <see cref="Load{T}"/> is for content that must be there and throws.</para>
/// </summary>
public sealed class ContentStore
{
    private readonly Dictionary<(Type Kind, string Path), object> cache = [];
    private readonly HashSet<string> templatesBeingBuilt = [];

    // Clips being read on a background thread, by path; only the main thread touches this table.
    private readonly Dictionary<string, ClipAhead> clipsAhead = [];
    private Task readingAhead = Task.CompletedTask;

    public ContentStore(World world, IContentFiles files)
    {
        World = world;
        Files = files;
    }

    public ContentStore(World world, string folder)
        : this(world, new FolderContentFiles(folder))
    {
    }

    /// <summary>The world templates are built for.</summary>
    public World World { get; }

    public IContentFiles Files { get; }

    /// <summary>Whether <paramref name="type"/> is a kind the store can load.</summary>
    public static bool CanLoad(Type type) => AssetKinds.Of(type) is not null;

    public T Load<T>(string path)
        where T : class => (T)Load(typeof(T), path);

    public object Load(Type type, string path)
    {
        if (!CanLoad(type))
        {
            throw new ArgumentException($"'{type.Name}' is not a kind of content", nameof(type));
        }

        if (cache.TryGetValue((type, path), out var cached))
        {
            return cached;
        }

        CheckPath(path);
        if (!Exists(type, path))
        {
            throw new ContentException($"no {type.Name} at '{path}'");
        }

        object asset;
        try
        {
            asset = AssetKinds.Of(type)!.Read(this, path);
        }
        catch (ContentException)
        {
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException or FormatException)
        {
            throw new ContentException($"{type.Name} '{path}' cannot be read: {e.Message}", e);
        }

        cache[(type, path)] = asset;
        return asset;
    }

    /// <summary>Loads if there is something readable at <paramref name="path"/>. Absent content says no quietly; broken content logs why.</summary>
    public bool TryLoad<T>(string path, [NotNullWhen(true)] out T? asset)
        where T : class
    {
        var ok = TryLoad(typeof(T), path, out var loaded);
        asset = loaded as T;
        return ok;
    }

    public bool TryLoad(Type type, string path, [NotNullWhen(true)] out object? asset)
    {
        asset = null;
        if (!CanLoad(type))
        {
            World.Log.Write(LogLevel.Error, $"Content '{path}': '{type.Name}' is not a kind of content");
            return false;
        }

        if (cache.TryGetValue((type, path), out asset))
        {
            return true;
        }

        if (!IsResourcePath(path) || !Exists(type, path))
        {
            return false;
        }

        try
        {
            asset = Load(type, path);
            return true;
        }
        catch (ContentException e)
        {
            World.Log.Write(LogLevel.Error, $"Content '{path}' ({type.Name}) failed to load: {e.Message}");
            return false;
        }
    }

    public bool Exists<T>(string path)
        where T : class => Exists(typeof(T), path);

    public bool Exists(Type type, string path) =>
        AssetKinds.Of(type) is { } kind
        && (cache.ContainsKey((type, path)) || (type == typeof(AudioClip) && clipsAhead.ContainsKey(path)) || (IsResourcePath(path) && kind.Exists(this, path)));

    /// <summary>The resource path of a loaded template whose root is <paramref name="root"/>; null for any other object.</summary>
    public string? TemplatePathOf(SceneObject root)
    {
        foreach (var ((kind, path), asset) in cache)
        {
            if (kind == typeof(ObjectTemplate) && ((ObjectTemplate)asset).Root == root)
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>Done once every clip asked for by <see cref="ReadClipsAhead"/> so far has been read (or found broken).</summary>
    public Task ClipsReadAhead => readingAhead;

    /// <summary>Forgets everything loaded, so the next load reads the files again (tools that rewrite content).</summary>
    public void ClearCache()
    {
        cache.Clear();
        clipsAhead.Clear();
    }

    /// <summary>
    /// Starts reading and decoding the clips at <paramref name="paths"/> on a background thread, one
    /// after the other, so that a game starting up does not wait on the disk for sounds it plays
    /// later. Loading one of them takes what the read found (waiting for it if it is not done yet),
    /// and a broken one fails then, as it would have anyway. Content in a package is read one file
    /// at a time, so there the clips are only read when first loaded. The reading starts once
    /// <paramref name="after"/> has ended, when given (a window's first frame on the screen).
    /// </summary>
    public void ReadClipsAhead(IEnumerable<string> paths, Task? after = null)
    {
        if (Files is not FolderContentFiles)
        {
            return;
        }

        var wanted = new List<(string Path, ClipAhead Ahead)>();
        foreach (var path in paths)
        {
            if (!cache.ContainsKey((typeof(AudioClip), path)) && !clipsAhead.ContainsKey(path) && Exists(typeof(AudioClip), path))
            {
                var ahead = new ClipAhead();
                clipsAhead[path] = ahead;
                wanted.Add((path, ahead));
            }
        }

        if (wanted.Count == 0)
        {
            return;
        }

        void ReadAll()
        {
            foreach (var (path, ahead) in wanted)
            {
                // A clip already asked for was read by the one who asked.
                if (ahead.TryClaim())
                {
                    ahead.Complete(() => ReadClip(path));
                }
            }
        }

        var reading = MainThreadQueue.RunAfter(after ?? Task.CompletedTask, ReadAll);
        readingAhead = readingAhead.IsCompleted ? reading : Task.WhenAll(readingAhead, reading);
    }

    internal static bool IsResourcePath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Contains('*') || path.Contains('?')
            || path[0] == '/' || path[^1] == '/')
        {
            return false;
        }

        var fileGroup = path.Split('#')[0];
        foreach (var segment in fileGroup.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return false;
            }
        }

        return true;
    }

    private static void CheckPath(string path)
    {
        if (!IsResourcePath(path))
        {
            throw new ContentException($"'{path}' is not a resource path (a '/' separated path below the content folder, without extension)");
        }
    }

    internal string? FindTextFile(string path)
    {
        if (path.Contains('#'))
        {
            return null;
        }

        string? other = null;
        foreach (var file in Files.FilesNamed(path))
        {
            var extension = file[(path.Length + 1)..];
            if (extension.Contains('.') || AssetKinds.ClaimedExtensions.Contains(extension.ToLowerInvariant()))
            {
                continue;
            }

            if (Array.IndexOf(AssetKinds.TextExtensions, extension) >= 0)
            {
                // The listed extensions win over any other, in their listed order.
                return AssetKinds.TextExtensions.Select(e => path + "." + e).First(Files.FileExists);
            }

            other ??= file;
        }

        return other;
    }

    internal TextAsset ReadText(string path) => new() { Path = path, Bytes = Files.ReadAllBytes(FindTextFile(path)!) };

    internal Texture ReadTexture(string path)
    {
        var (width, height, pixels) = DecodeCache.Png(Files.ReadAllBytes(path + ".png"));
        return new Texture { Path = path, Width = width, Height = height, Pixels = pixels };
    }

    internal AudioClip ReadClipOrTakeAhead(string path)
    {
        if (!clipsAhead.Remove(path, out var ahead))
        {
            return ReadClip(path);
        }

        // Not begun in the background yet: read here rather than wait behind the clips queued before it.
        if (ahead.TryClaim())
        {
            ahead.Complete(() => ReadClip(path));
        }

        return ahead.Read.GetAwaiter().GetResult();
    }

    /// <summary>A clip queued for the background read; whoever claims it first (the reader or a load that cannot wait) reads it.</summary>
    private sealed class ClipAhead
    {
        private readonly TaskCompletionSource<AudioClip> read = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int claimed;

        public Task<AudioClip> Read => read.Task;

        public bool TryClaim() => Interlocked.Exchange(ref claimed, 1) == 0;

        public void Complete(Func<AudioClip> readClip)
        {
            try
            {
                read.SetResult(readClip());
            }
            catch (Exception e)
            {
                read.SetException(e);
            }
        }
    }

    private AudioClip ReadClip(string path)
    {
        if (Files.FileExists(path + ".wav"))
        {
            var bytes = Files.ReadAllBytes(path + ".wav");
            var wav = WavReader.Read(bytes);
            return new AudioClip { Path = path, Data = bytes, Format = "wav", Channels = wav.Channels, SampleRate = wav.SampleRate, SampleFrames = wav.SampleFrames, DecoderRead = true };
        }

        var ogg = Files.ReadAllBytes(path + ".ogg");
        var (channels, rate, frames) = DecodeCache.Ogg(ogg);
        return new AudioClip { Path = path, Data = ogg, Format = "ogg", Channels = channels, SampleRate = rate, SampleFrames = frames, DecoderRead = true };
    }

    internal Shader ReadShader(string path)
    {
        var fragment = ReadSource(path + ".frag");
        var vertex = Files.FileExists(path + ".vert") ? ReadSource(path + ".vert") : null;
        return new Shader { Path = path, FragmentSource = fragment, VertexSource = vertex };
    }

    private string ReadSource(string file)
    {
        var text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(Files.ReadAllBytes(file)).TrimStart('\uFEFF');
        if (!text.Contains("#version", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"'{file}' has no #version line (shaders are GLSL 330)");
        }

        return text;
    }

    internal FontAsset ReadFont(string path)
    {
        var file = Files.FileExists(path + ".ttf") ? path + ".ttf" : path + ".otf";
        var bytes = Files.ReadAllBytes(file);
        ReadOnlySpan<byte> head = bytes.AsSpan(0, Math.Min(4, bytes.Length));
        var known = head.SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || head.SequenceEqual("OTTO"u8)
            || head.SequenceEqual("true"u8) || head.SequenceEqual("ttcf"u8);
        if (!known)
        {
            throw new InvalidDataException($"'{file}' is not a TrueType or OpenType font");
        }

        return new FontAsset { Path = path, Data = bytes };
    }

    internal ObjectTemplate ReadTemplate(string path)
    {
        // A template that names itself, directly or through others, would never finish.
        if (!templatesBeingBuilt.Add(path))
        {
            throw new ContentException($"template '{path}' refers to itself");
        }

        try
        {
            var file = path + ".json";
            var root = ObjectTreeReader.ReadTemplate(Files.ReadAllBytes(file), file, World, this);
            return new ObjectTemplate { Path = path, Root = root };
        }
        finally
        {
            templatesBeingBuilt.Remove(path);
        }
    }
}
