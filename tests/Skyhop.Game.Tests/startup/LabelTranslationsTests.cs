/*
 * Follows a translation table from its package to the text on a label. Packages are loaded either
 * through the full datasheet run of AppVersionModule or one at a time by LoadData; loading
 * registers a LabelTranslations in the world, and labels look up their key there in the system's
 * language. Both loads need RunUntil to run frames until they finish. Speak sets the language and
 * has to come before the labels that should use it. Other tests check the shipped package against
 * its source table and the separation between worlds.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;
using Skyhop.Game.Tests.Data;
using Skyhop.Game.Tests.framework;

namespace Skyhop.Game.Tests.startup;

/// <summary>
/// TextEx.TranslateCall is static and shared by all worlds. Tests in one xUnit collection do not
/// run in parallel, so they cannot disturb each other through it.
/// </summary>
[Collection(TranslateCallCollection.Name)]
public sealed class LabelTranslationsTests : IDisposable
{
    private const string Header = "Key,en,zh-Hans,zh-Hant\n";

    private static readonly string ShippedContent = DataFolders.FindContentPath(AppContext.BaseDirectory);
    /// <summary>
    /// The table the shipped package is built from, which lies outside the content folder.
    /// </summary>
    private static readonly string SourceTable = Path.Combine(ShippedContent, "..", "tools", "packages", "data", "translations.csv");

    private readonly string dataPath = Directory.CreateTempSubdirectory("skyhop-labels-").FullName;
    private readonly GameWorld game;

    /// <summary>
    /// Content comes from the shipped folder while the data folder is a temporary one. The settings
    /// name a host where nothing listens, so these tests do not depend on a content server.
    /// </summary>
    public LabelTranslationsTests()
    {
        game = new GameWorld(world => world.Current().Content(ShippedContent).Prefs()
            .Service(new DataFolders(dataPath, ShippedContent))
            .Service(new WebClient(ShippedContent))
            .Service(new BuildSettings(host: LoopbackServer.DeadHost())));
    }

    private string Packs => Path.Combine(dataPath, "packs");

    private IEnumerable<string> Warnings => game.Messages(LogLevel.Warning);

    public void Dispose()
    {
        // The world goes first, since a file it still held open could keep the folder from being
        // deleted on some systems.
        game.Dispose();
        try
        {
            Directory.Delete(dataPath, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    /// <summary>
    /// Chinese locales are divided by region: zh_MY gets the simplified text and zh_TW the
    /// traditional one. German has no column in the table and falls back to English.
    /// </summary>
    public static TheoryData<string, string> Systems => new()
    {
        // locale of the system, what the key "home.play" shows
        { "zh_CN.UTF-8", "开始游戏" },
        { "zh_MY.UTF-8", "开始游戏" },
        { "zh_TW.UTF-8", "開始遊戲" },
        { "en_GB.UTF-8", "PLAY" },
        { "de_DE.UTF-8", "PLAY" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void The_shipped_datasheet_loads_the_package_data_and_labels_made_afterwards_speak_the_system_language(string locale, string play)
    {
        // The language is set before the packages load and before the label is made.
        Speak(locale);
        var sheet = AppVersionModule.ParsePackages(File.ReadAllText(Path.Combine(ShippedContent, AppVersionModule.DatasheetFileName)));
        Assert.Equal(["data", "game"], sheet.Select(p => p.Name));
        var (data, script) = (sheet[0], sheet[1]);

        AppVersionModule.Instance.StartVersion(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);
        // Stops on an error too, so the assertion below shows the message instead of a timeout.
        RunUntil(() => AppVersionModule.Instance.finish || game.Errors.Any());

        Assert.Empty(game.Errors);
        Assert.Empty(Warnings);
        // The complete information log in order, so a new message anywhere in this run has to be
        // added here. The count of 80 keys must follow the rows of the shipped table. Both
        // packages are local, hence 0kb to download and the sum of their sizes to load.
        string[] lines =
        [
            "start version... set:MUST_LOCAL from:LOCAL",
            "\tUpdateLocalVersion...",
            "\tsetKivoGame.dll to 1",
            "\tsetdata to 1",
            "start DownloadFromUrl " + AppVersionModule.DatasheetLocations()[(int)PackageFileFrom.LOCAL] + "......",
            "download success",
            "prase datasheet text...",
            "datasheet item: data",
            "datasheet item: game",
            "download:0kb",
            "load:" + (data.Size + script.Size).ToString(CultureInfo.InvariantCulture) + "kb",
            "check package: data",
            "start loading assetbundle: data url:" + data.URL,
            "check assetbundle: data ok.",
            "Resource Names",
            "translations.csv",
            "assetbundle data loaded.",
            "Translations: 80 keys installed",
            "Set",

            // The signed hot-update assembly; with the switch off nothing loads it.
            "check package: game",
            "start loading assetbundle: game url:" + script.URL,
            "check assetbundle: game ok.",
            "Resource Names",
            "KivoGame.dll",
            "KivoGame.pdb",
            "KivoGame.manifest.json",
            "KivoGame.manifest.sig",
            "assetbundle game loaded.",
            "Set",
            "版本校对完成",
        ];
        Assert.Equal(lines, game.Messages(LogLevel.Info));
        // The installed version is stored in the preferences under the package's own name.
        Assert.Equal(data.Version, game.World.Registry.Get<Prefs>().GetInt("data"));
        Assert.NotNull(AppResourceModule.Instance.LoadDataAsset("data", "translations"));

        var label = Label("home.play");
        // StoreKey keeps the key after the visible text has been translated.
        Assert.Equal(("home.play", play), (label.StoreKey, label.GetComponent<Text>()!.text));
    }

    [Fact]
    public void The_shipped_package_is_the_builder_s_output_of_the_source_table_and_every_key_has_every_language()
    {
        var sheet = AppVersionModule.ParsePackages(File.ReadAllText(Path.Combine(ShippedContent, AppVersionModule.DatasheetFileName)));
        var entry = Assert.Single(sheet, p => p.Name == "data");
        var zip = File.ReadAllBytes(Path.Combine(ShippedContent, entry.URL));
        // Size is in kilobytes, rounded up: a zip of 2500 bytes is 2.44 kilobytes and must be
        // listed as 3.
        Assert.Equal(("data", PackageCheckType.MUST_LOCAL, (float)Math.Ceiling(zip.Length / 1024.0)), (entry.Name, entry.from, entry.Size));
        Assert.True(entry.Version >= 1, "a version below the built-in record would never count as new");

        var bundle = AssetBundle.Open(zip, game.World, out var why);
        Assert.True(bundle is not null, why);
        Assert.Equal(["translations.csv"], bundle.AssetNames);
        var asset = bundle.LoadTextAsset(LabelTranslations.AssetName)!;
        // Compared byte for byte, so editing the source table without rebuilding the package fails
        // here.
        Assert.Equal(File.ReadAllBytes(SourceTable), asset.Bytes);

        var table = LabelTranslations.Parse(asset.Bytes, out var error);
        Assert.True(table is not null, error);
        // Looks up each key in all three languages with "?" as the fallback, so a "?" among the
        // results means a missing text.
        var shown = table.Keys.SelectMany(key => new[] { SystemLanguage.English, SystemLanguage.ChineseSimplified, SystemLanguage.ChineseTraditional }
            .Select(language => table.Lookup(key, "?", language)));
        Assert.DoesNotContain("?", shown);
        Assert.Empty(Warnings);
        Assert.Equal(
            ("关于", "關於", "Thanks for climbing!"),
            (table.Lookup("about.title", "", SystemLanguage.ChineseSimplified), table.Lookup("about.title", "", SystemLanguage.ChineseTraditional), table.Lookup("play.thanks", "", SystemLanguage.English)));
    }

    public static TheoryData<string, string> BadTables => new()
    {
        // translations.csv, or "-" for a package without it; the reason logged
        { "-", "the package 'data' has no asset 'translations'" },
        { "", "the first line must be 'Key,en,zh-Hans,zh-Hant', not ''" },
        { "key,en,zh-Hans,zh-Hant\nhome.play,PLAY,开始游戏,開始遊戲\n", "the first line must be 'Key,en,zh-Hans,zh-Hant', not 'key,en,zh-Hans,zh-Hant'" },
        { Header + "home.play,PLAY,开始游戏\n", "line 2 has 3 cells, not 4" },
        { Header + "home.shop,HEROES,角色,角色\nhome.play,PLAY,开始游戏,開始遊戲,x\n", "line 3 has 5 cells, not 4" },
        { Header + "home.play,PLAY,开始游戏,開始遊戲\n\nhome.play,GO,开始,開始\n", "line 4 repeats the key 'home.play'" },
        { Header + ",PLAY,开始游戏,開始遊戲\n", "line 2 has no key" },
        { new string('k', 5000) + ",en,zh-Hans,zh-Hant\n", "the first line must be 'Key,en,zh-Hans,zh-Hant', not '" + new string('k', 200) + "… (5019 characters in all)'" },
        { Header + new string('k', 900) + ",a,b,c\n" + new string('k', 900) + ",d,e,f\n", "line 3 repeats the key '" + new string('k', 200) + "… (900 characters in all)'" },
        { "\xFF", "it is not UTF-8 text" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_or_missing_table_is_logged_and_installs_nothing_while_the_package_still_loads(string table, string reason)
    {
        Speak("zh_CN.UTF-8");
        (string, byte[])[] entries = table switch
        {
            "-" => [("notes.txt", "x"u8.ToArray())],
            "\xFF" => [("translations.csv", [.. Encoding.UTF8.GetBytes(Header), 0xFF, 0xFE, 0x0A])],
            _ => [("translations.csv", Encoding.UTF8.GetBytes(table))],
        };

        // The package counts as loaded even when its table is unusable.
        Assert.True(LoadData(Packages.Write(Packs, "data.zip", entries)));

        var warning = Assert.Single(Warnings);
        // A missing asset is reported by its reason alone, while a table that was found but
        // refused has its reason in brackets.
        Assert.Equal($"Translations: {(table == "-" ? reason : $"the table 'translations' of the package 'data' cannot be used ({reason})")}; labels show their keys", warning);
        Assert.Null(game.World.Registry.Find<LabelTranslations>());
        Assert.Equal("home.play", Label("home.play").text);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_key_without_a_row_or_with_an_empty_cell_shows_the_key_and_is_logged_once()
    {
        Speak("zh_TW.UTF-8");
        // Puts the tolerated forms in one table: a byte-order mark, CRLF line ends, an empty line,
        // and a quoted cell with a comma and doubled quotes. The last row ends in an empty zh-Hant
        // cell.
        var table = "\uFEFFKey,en,zh-Hans,zh-Hant\r\n"
            + "home.play,PLAY,开始游戏,開始遊戲\r\n"
            + "\r\n"
            + "about.made_by,\"Made by us, with \"\"love\"\"\",我们制作,我們製作\r\n"
            + "shop.choose,GO!,出发,\r\n";
        Assert.True(LoadData(Packages.Write(Packs, "data.zip", ("translations.csv", table))));

        string[] keys = ["home.play", "about.made_by", "shop.choose", "home.nowhere"];
        var first = keys.Select(k => Label(k).text).ToList();
        // The second round repeats the same lookups, to show that they give the same texts without
        // logging again.
        var again = keys.Select(k => Label(k).text).ToList();

        // An empty cell shows the key even though other languages have a text: 'shop.choose' does
        // not fall back to "GO!".
        Assert.Equal(["開始遊戲", "我們製作", "shop.choose", "home.nowhere"], first);
        Assert.Equal(first, again);
        Assert.Equal(
            ["Translations: 'shop.choose' has no zh-Hant text; showing 'shop.choose'", "Translations: no row for 'home.nowhere'; showing 'home.nowhere'"],
            Warnings);
        // The language changes without loading the table again, so the lookup must follow the
        // current DeviceInfo.
        Speak("en_US.UTF-8");
        Assert.Equal("Made by us, with \"love\"", Label("about.made_by").text);
    }

    [Fact]
    public void Each_world_translates_from_its_own_table_and_a_world_without_one_shows_keys()
    {
        var first = new World();
        var second = new World();
        first.Registry.Set(LabelTranslations.Parse(Encoding.UTF8.GetBytes(Header + "k,one,一,壹\n"), out _)!);
        second.Registry.Set(LabelTranslations.Parse(Encoding.UTF8.GetBytes(Header + "k,two,二,貳\n"), out _)!);
        // One static delegate serves all worlds; it finds the table through whichever world is
        // current when it is called.
        TextEx.TranslateCall = LabelTranslations.Translate;
        try
        {
            first.MakeCurrent();
            var inFirst = TextEx.Translate("k", "k");
            second.MakeCurrent();
            var inSecond = TextEx.Translate("k", "k");

            string? elsewhere = null;
            // Makes a world without a table current on another thread, where the fallback "k" must
            // come back. Join then guarantees that the result is written before it is compared.
            var thread = new Thread(() =>
            {
                new World().MakeCurrent();
                elsewhere = TextEx.Translate("k", "k");
            });
            thread.Start();
            thread.Join();

            Assert.Equal(("one", "two", "k"), (inFirst, inSecond, elsewhere));
        }
        finally
        {
            // Puts the test's own world back, since the steps above made others current on this
            // thread.
            game.World.MakeCurrent();
        }
    }

    /// <summary>
    /// Replaces the world's DeviceInfo with one where only LANG has a value, so the locale of the
    /// machine running the tests plays no part.
    /// </summary>
    private void Speak(string locale) =>
        game.World.Registry.Set(new DeviceInfo(environment: name => name == "LANG" ? locale : null, interfaces: () => []));

    /// <summary>Loads a package named "data" as the datasheet run does; true when it was registered.</summary>
    private bool LoadData(string url)
    {
        var loaded = false;
        var task = AppResourceModule.Instance.Load(new PackageInfo { Name = LabelTranslations.PackageName, Version = 1, URL = url }, () => loaded = true);
        // Also ends when the task finishes without calling back, so a package that was not
        // registered gives false instead of a timeout.
        RunUntil(() => loaded || task.IsDone);
        return loaded;
    }

    /// <summary>A translating label placed in the running world with <paramref name="key"/> as its scene text.</summary>
    private static TextEx Label(string key)
    {
        var obj = new SceneObject("Label");
        // Inactive while it is put together, so the label becomes active only once its key and the
        // Localization switch are both set.
        obj.SetActive(false);
        obj.AddComponent<Text>().text = key;
        obj.AddComponent<TextEx>().Localization = true;
        obj.SetActive(true);
        return obj.GetComponent<TextEx>()!;
    }

    private void RunUntil(Func<bool> done)
    {
        // Generous: only a broken load ever waits this long.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the world did not get there in time");
            game.Host.RunFrame();
            // Gives work on other threads a moment between frames instead of spinning.
            Thread.Sleep(1);
        }
    }
}
