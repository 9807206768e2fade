using System.Buffers.Text;
using System.Globalization;
using KivoFramework;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace KivoGame;

/// <summary>
/// The game's saved state: one string preference per <see cref="StorageKey"/> (or key plus
/// decimal index), holding the Base64 text of the value's MS-NRBF stream. Stateless: every
/// load reads the store, every save writes it.
/// <para>
/// A stored text that cannot be decoded (not Base64, not a sound stream, over
/// <see cref="MaxValueBytes"/>) counts as absent: it is logged, kept aside under the name
/// plus <see cref="BackupSuffix"/> (then ".bad2", ".bad3", … so no earlier backup is lost),
/// and removed. A sound stream of another type than asked stays an error for the caller,
/// which may keep it aside the same way with <see cref="KeepAside"/>.
/// </para>
/// </summary>
public static class StorageModule
{
    /// <summary>The largest decoded value read back; the biggest real value, a ten-entry dictionary, is under 2 KiB.</summary>
    public const int MaxValueBytes = 1 << 20;

    public const string BackupSuffix = ".bad";

    private const int MaxTextLength = (MaxValueBytes + 2) / 3 * 4;

    // Stands for "not a string pref" in a read, told apart by reference from any stored text.
    private static readonly string NotText = new('\0', 1);

    // The names of the keys, looked up by value: an enum's own text is made anew each time.
    private static readonly string?[] Names = KeyNames();

    [ThreadStatic]
    private static char[]? textBuffer;

    public static bool Has(StorageKey key) => HasName(NameOf(key));

    public static bool Has(StorageKey key, int index) => HasName(NameOf(key, index));

    public static void Save<T>(StorageKey key, T value)
        where T : notnull => SaveName(NameOf(key), value);

    public static void Save<T>(StorageKey key, int index, T value)
        where T : notnull => SaveName(NameOf(key, index), value);

    /// <summary>The stored value; throws when there is none (or it could not be decoded), or when it is not a <typeparamref name="T"/>.</summary>
    public static T Load<T>(StorageKey key) => LoadName<T>(NameOf(key));

    public static T Load<T>(StorageKey key, int index) => LoadName<T>(NameOf(key, index));

    /// <summary><paramref name="def"/> itself when nothing readable is stored (it is not written back), else the stored value.</summary>
    public static T LoadDef<T>(StorageKey key, T def) => LoadDefName(NameOf(key), def);

    public static T LoadDef<T>(StorageKey key, int index, T def) => LoadDefName(NameOf(key, index), def);

    /// <summary>The preference name of a key: its member name.</summary>
    public static string NameOf(StorageKey key) => (uint)key < (uint)Names.Length && Names[(int)key] is { } name ? name : key.ToString();

    /// <summary>The preference name of an indexed key: member name and index in decimal, no separator.</summary>
    public static string NameOf(StorageKey key, int index) => NameOf(key) + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The saves made until the returned scope ends go to the disk in one commit (see <see cref="Prefs.Batch"/>).</summary>
    public static IDisposable Batch() => Store.Batch();

    /// <summary>
    /// Keeps the value stored under <paramref name="key"/> aside as an undecodable one is, with
    /// <paramref name="problem"/> in the log line, so a later save of the default cannot overwrite it.
    /// </summary>
    public static void KeepAside(StorageKey key, string problem)
    {
        var prefs = Store;
        var name = NameOf(key);
        if (prefs.HasKey(name))
        {
            SetAside(prefs, name, problem);
        }
    }

    /// <summary>
    /// Whether <paramref name="name"/> is, or could be, a preference name of the save: a key's
    /// name, an indexed key's, or a backup of either. Nothing else may write under such a name.
    /// </summary>
    public static bool IsStorageName(string name)
    {
        foreach (var key in Enum.GetNames<StorageKey>())
        {
            if (!name.StartsWith(key, StringComparison.Ordinal))
            {
                continue;
            }

            var rest = name.AsSpan(key.Length);
            var index = rest.IndexOfAnyExceptInRange('0', '9');
            if (index < 0 || rest[index..].StartsWith(BackupSuffix, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static string?[] KeyNames()
    {
        var keys = Enum.GetValues<StorageKey>();
        var names = new string?[(int)keys.Max() + 1];
        foreach (var key in keys)
        {
            names[(int)key] = key.ToString();
        }

        return names;
    }

    private static Prefs Store =>
        World.Current?.Registry.Find<Prefs>() ?? throw new InvalidOperationException("there is no prefs store: no world is running or it has no Prefs service");

    private static bool HasName(string name)
    {
        var prefs = Store;
        if (!TryReadBytes(prefs, name, out var bytes))
        {
            return false;
        }

        try
        {
            NrbfReader.Check(bytes, MaxValueBytes);
            return true;
        }
        catch (SerializedDataException e)
        {
            SetAside(prefs, name, e.Message);
            return false;
        }
    }

    // A save writes only what changed: the value is encoded into this thread's buffers and
    // compared with the stored text, so a checkpoint that leaves a total as it was makes no
    // write, and one that changes it copies the text into the store's own buffer.
    private static void SaveName<T>(string name, T value)
        where T : notnull
    {
        var stream = NrbfWriter.WriteInPlace(value);
        var length = Base64.GetMaxEncodedToUtf8Length(stream.Length);
        if (textBuffer is null || textBuffer.Length < length)
        {
            textBuffer = new char[Math.Max(length, 256)];
        }

        Convert.TryToBase64Chars(stream, textBuffer, out var written);
        var text = textBuffer.AsSpan(0, written);
        var prefs = Store;
        if (!prefs.HoldsString(name, text))
        {
            prefs.SetString(name, text);
        }
    }

    private static T LoadName<T>(string name)
    {
        if (!TryLoad(name, out T value))
        {
            throw new KeyNotFoundException($"there is no readable stored value {name}");
        }

        return value;
    }

    private static T LoadDefName<T>(string name, T def) => TryLoad(name, out T value) ? value : def;

    private static bool TryLoad<T>(string name, out T value)
    {
        var prefs = Store;
        value = default!;
        if (!TryReadBytes(prefs, name, out var bytes))
        {
            return false;
        }

        try
        {
            value = NrbfReader.Read<T>(bytes, MaxValueBytes);
            return true;
        }
        catch (SerializedDataException e)
        {
            SetAside(prefs, name, e.Message);
            return false;
        }
    }

    /// <summary>The stream bytes under <paramref name="name"/>; false when absent or when the text is not even Base64 (then it is set aside).</summary>
    private static bool TryReadBytes(Prefs prefs, string name, out ArraySegment<byte> bytes)
    {
        bytes = default;
        if (!prefs.HasKey(name))
        {
            return false;
        }

        var text = prefs.GetString(name, NotText);
        if (ReferenceEquals(text, NotText))
        {
            SetAside(prefs, name, "it is a number, not text");
            return false;
        }

        if (text.Length > MaxTextLength)
        {
            SetAside(prefs, name, $"the text has {text.Length} characters, more than the {MaxTextLength} allowed");
            return false;
        }

        var buffer = new byte[(text.Length / 4 * 3) + 3];
        if (!Convert.TryFromBase64String(text, buffer, out var written))
        {
            SetAside(prefs, name, "the text is not Base64");
            return false;
        }

        bytes = new ArraySegment<byte>(buffer, 0, written);
        return true;
    }

    private static void SetAside(Prefs prefs, string name, string problem)
    {
        var backup = name + BackupSuffix;
        for (var n = 2; prefs.HasKey(backup); n++)
        {
            backup = name + BackupSuffix + n.ToString(CultureInfo.InvariantCulture);
        }

        var text = prefs.GetString(name, NotText);
        if (ReferenceEquals(text, NotText))
        {
            prefs.SetInt(backup, prefs.GetInt(name));
        }
        else
        {
            prefs.SetString(backup, text);
        }

        prefs.DeleteKey(name);
        Log.Error($"The stored value {name} cannot be read ({problem}); it is kept as {backup} and counts as absent");
    }
}
