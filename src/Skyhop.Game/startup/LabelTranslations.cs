using System.Text;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace KivoGame;

/// <summary>
/// The label translations that come with the package "data": one row per key, one text per
/// language. Once loaded, the table is a service of the world that loaded it, and the function
/// installed as <see cref="TextEx.TranslateCall"/> looks it up in the world running on the
/// calling thread. So worlds side by side on other threads (tests) each speak from their own
/// table, and a world that has loaded none shows its keys.
/// </summary>
public sealed class LabelTranslations
{
    public const string PackageName = "data";
    public const string AssetName = "translations";

    /// <summary>The table's header; the column of a language is its index here.</summary>
    public static readonly IReadOnlyList<string> Columns = ["Key", "en", "zh-Hans", "zh-Hant"];

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, string[]> rows;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    private LabelTranslations(Dictionary<string, string[]> rows)
    {
        this.rows = rows;
    }

    public int Count => rows.Count;

    /// <summary>The keys in table order.</summary>
    public IEnumerable<string> Keys => rows.Keys;

    /// <summary>
    /// Reads the table of the registered package "data" and installs it for the module's world.
    /// A missing or unusable table is logged and installs nothing, so labels go on showing keys.
    /// </summary>
    public static bool Install(AppResourceModule resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var asset = resources.LoadDataAsset(PackageName, AssetName);
        if (asset is null)
        {
            Log.Warning($"Translations: the package '{PackageName}' has no asset '{AssetName}'; labels show their keys");
            return false;
        }

        var table = Parse(asset.Bytes, out var error);
        if (table is null)
        {
            Log.Warning($"Translations: the table '{AssetName}' of the package '{PackageName}' cannot be used ({error}); labels show their keys");
            return false;
        }

        var world = resources.World;
        world.Registry.Set(table);
        TextEx.TranslateCall = Translate;
        Log.Info($"Translations: {table.Count} keys installed");

        // Labels already showing their keys (the first scene of a run that skipped the logos) follow at once.
        RetranslateAll(world);
        return true;
    }

    /// <summary>Shows every translating label of <paramref name="world"/> again, in the language spoken now.</summary>
    public static void RetranslateAll(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var obj in world.AllObjects())
        {
            foreach (var label in obj.GetComponents<TextEx>())
            {
                label.Retranslate();
            }
        }
    }

    /// <summary>The table in <paramref name="bytes"/>, or null with the reason in <paramref name="error"/>.</summary>
    public static LabelTranslations? Parse(byte[] bytes, out string error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string text;
        try
        {
            // A byte order mark from a spreadsheet program is not part of the first cell.
            var start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            text = StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException)
        {
            error = "it is not UTF-8 text";
            return null;
        }

        var reader = new ConfTableReader(text);
        var cells = new List<string>();
        if (!reader.Next(cells) || !cells.SequenceEqual(Columns))
        {
            error = $"the first line must be '{string.Join(',', Columns)}', not '{LogText.Excerpt(string.Join(',', cells))}'";
            return null;
        }

        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        while (reader.Next(cells))
        {
            if (cells.Count == 0 || (cells.Count == 1 && cells[0].Length == 0))
            {
                continue;
            }

            var line = reader.RecordLine;
            if (cells.Count != Columns.Count)
            {
                error = $"line {line} has {cells.Count} cells, not {Columns.Count}";
                return null;
            }

            if (cells[0].Length == 0)
            {
                error = $"line {line} has no key";
                return null;
            }

            if (!rows.TryAdd(cells[0], [.. cells]))
            {
                error = $"line {line} repeats the key '{LogText.Excerpt(cells[0])}'";
                return null;
            }
        }

        error = "";
        return new LabelTranslations(rows);
    }

    /// <summary>The column for <paramref name="language"/>: plain and simplified Chinese share one, every other language reads English.</summary>
    public static int ColumnOf(SystemLanguage language) => language switch
    {
        SystemLanguage.ChineseSimplified or SystemLanguage.Chinese => 2,
        SystemLanguage.ChineseTraditional => 3,
        _ => 1,
    };

    /// <summary>
    /// The translation function: the text for <paramref name="key"/> in the system language of
    /// the world on this thread, from that world's table; <paramref name="def"/> when the world
    /// has no table.
    /// </summary>
    public static string Translate(string key, string def)
    {
        var world = World.Current;
        if (world?.Registry.Find<LabelTranslations>() is not { } table)
        {
            return def;
        }

        // Without device facts the game goes by the locale the process was started with.
        var language = world.Registry.Find<DeviceInfo>()?.SystemLanguage
            ?? DeviceInfo.LanguageFromEnvironment(Environment.GetEnvironmentVariable);
        return table.Lookup(key, def, language);
    }

    /// <summary>The text for <paramref name="key"/> in <paramref name="language"/>; <paramref name="def"/>, logged once per key, when the table has none.</summary>
    public string Lookup(string key, string def, SystemLanguage language)
    {
        var column = ColumnOf(language);
        if (rows.TryGetValue(key, out var cells) && cells[column].Length != 0)
        {
            return cells[column];
        }

        // A label is set again and again (every screen visit); one line per missing key is enough to find it.
        if (reported.Add(key))
        {
            Log.Warning(cells is null
                ? $"Translations: no row for '{LogText.Excerpt(key)}'; showing '{LogText.Excerpt(def)}'"
                : $"Translations: '{LogText.Excerpt(key)}' has no {Columns[column]} text; showing '{LogText.Excerpt(def)}'");
        }

        return def;
    }
}
