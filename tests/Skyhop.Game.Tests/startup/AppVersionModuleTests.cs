/*
 * Tests the datasheet run of AppVersionModule: which copy of the sheet is read, how it falls back,
 * and how the listed packages are loaded and their versions stored in Prefs. InitializeAsync
 * starts a content server and then a NetWorld pointed at it; StartWorld can swap in a fresh world,
 * with empty Prefs, for an unreachable host. Tests build sheets with Entry, Sheet and Pack, put
 * them in the cache, shipped or server place, and call Run. Run starts the module and pumps frames
 * until it finishes or a given stop condition holds. Results are read from the log, from Prefs and
 * from the module's finish flag.
 */
using System.Text;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Game.Tests.startup;

public sealed class AppVersionModuleTests : IAsyncLifetime
{
    /// <summary>
    /// Logged at the end of a run that gets through its packages; a run that stops early does not
    /// log it.
    /// </summary>
    private const string Done = "版本校对完成";
    private const string NotFound = "Datasheet not found: ";
    private const string EmptySheet = "{\"packages\":[]}";

    private ContentServer server = null!;
    private NetWorld net = null!;
    private Prefs prefs = null!;

    /// <summary>
    /// Read at each use, so the tests hold no instance from before a StartWorld call.
    /// </summary>
    private AppVersionModule Module => AppVersionModule.Instance;

    /// <summary>
    /// Indexed by the number of a PackageFileFrom value, in fallback order: server, cache, shipped
    /// copy.
    /// </summary>
    private string[] Locations => AppVersionModule.DatasheetLocations();

    private string CachedSheet => net.CacheFile(AppVersionModule.DatasheetFileName);

    private string ShippedSheet => net.ShippedFile(AppVersionModule.DatasheetFileName);

    private IEnumerable<string> Info => net.Game.Messages(LogLevel.Info);

    public async Task InitializeAsync()
    {
        // The server must be up first, since its host is what the world is built with.
        server = await ContentServer.StartAsync();
        StartWorld(server.Host);
    }

    public async Task DisposeAsync()
    {
        net.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// The two MUST types override the asked-for place; VERSION and BYTES leave it as asked.
    /// </summary>
    public static TheoryData<PackageCheckType, PackageFileFrom, PackageFileFrom> Choices => new()
    {
        // check type, asked-for place, place read
        { PackageCheckType.MUST_LOCAL, PackageFileFrom.REMOTE, PackageFileFrom.LOCAL },
        { PackageCheckType.MUST_LOCAL, PackageFileFrom.CACHE, PackageFileFrom.LOCAL },
        { PackageCheckType.MUST_REMOTE, PackageFileFrom.LOCAL, PackageFileFrom.REMOTE },
        { PackageCheckType.VERSION, PackageFileFrom.CACHE, PackageFileFrom.CACHE },
        { PackageCheckType.VERSION, PackageFileFrom.REMOTE, PackageFileFrom.REMOTE },
        { PackageCheckType.BYTES, PackageFileFrom.LOCAL, PackageFileFrom.LOCAL },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_check_type_forces_its_place_and_otherwise_the_asked_for_place_is_read(
        PackageCheckType check, PackageFileFrom asked, PackageFileFrom read)
    {
        // With a good sheet in each place a fallback has no cause, so the place logged is the one
        // chosen first.
        PlaceEverywhere(EmptySheet);

        Run(check, asked);

        Assert.Equal("start version... set:" + check + " from:" + asked, Info.First());
        Assert.Equal(["start DownloadFromUrl " + Locations[(int)read] + "......"], Info.Where(l => l.StartsWith("start DownloadFromUrl", StringComparison.Ordinal)));
        // Counts requests at the server itself, so a stray remote read would show even if the log
        // did not mention it.
        Assert.Equal(read == PackageFileFrom.REMOTE ? 1 : 0, server.Hits(AppVersionModule.DatasheetPath));
        Assert.True(Module.finish);
    }

    /// <summary>
    /// "not found" keeps the running server but serves no sheet from it. The last row has no copy
    /// anywhere, so the run misses three times and does not finish.
    /// </summary>
    public static TheoryData<string, bool, bool, int, bool> Fallbacks => new()
    {
        // server, cache present, shipped present, misses logged, finished
        { "unreachable", true, true, 1, true },
        { "unreachable", false, true, 2, true },
        { "not found", false, true, 2, true },
        { "unreachable", false, false, 3, false },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void A_failed_read_falls_back_from_the_server_to_the_cache_to_the_shipped_copy(
        string serverState, bool cached, bool shipped, int misses, bool finished)
    {
        if (serverState == "unreachable")
        {
            // Must come before Locations and the sheet paths are read, because they belong to the
            // current world.
            StartWorld(LoopbackServer.DeadHost());
        }

        var locations = Locations;
        if (cached)
        {
            Write(CachedSheet, EmptySheet);
        }

        if (shipped)
        {
            Write(ShippedSheet, EmptySheet);
        }

        // When no copy exists finish stays false, so the third miss has to end the wait.
        Run(PackageCheckType.VERSION, PackageFileFrom.REMOTE, () => Misses() == 3);

        Assert.Equal(locations.Take(misses).Select(l => NotFound + l), net.Game.Errors.Where(e => e.StartsWith(NotFound, StringComparison.Ordinal)));
        string[] runs = ["start version... set:VERSION from:REMOTE", "start version... set:VERSION from:CACHE", "start version... set:VERSION from:LOCAL"];
        Assert.Equal(
            runs[..Math.Min(misses + 1, 3)],
            Info.Where(l => l.StartsWith("start version", StringComparison.Ordinal)));
        Assert.Equal(finished, Module.finish);
        Assert.Equal(finished, Info.Contains(Done));
    }

    [Theory]
    [InlineData(PackageCheckType.MUST_REMOTE)]
    [InlineData(PackageCheckType.MUST_LOCAL)]
    public void Outside_the_version_check_a_failed_read_does_not_fall_back(PackageCheckType check)
    {
        // A usable cached copy lies ready, so a wrong fallback would succeed and set finish.
        Write(CachedSheet, EmptySheet);

        Run(check, PackageFileFrom.REMOTE, () => Misses() > 0);

        // Run pumps five more frames after the first miss, which gives a second read time to show
        // up here.
        Assert.Single(net.Game.Errors, e => e.StartsWith(NotFound, StringComparison.Ordinal));
        Assert.False(Module.finish);
    }

    [Fact]
    public void A_server_read_leaves_a_byte_identical_copy_where_the_cache_is_read()
    {
        // A byte-order mark and Chinese text: the copy is the bytes, not the text re-encoded.
        byte[] sheet = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"packages\":[],\"note\":\"中文\"}")];
        server.Serve(AppVersionModule.DatasheetPath, sheet);
        // Old content in the cache shows that the server's copy replaces the file.
        Write(CachedSheet, "old");

        Run(PackageCheckType.VERSION, PackageFileFrom.REMOTE);

        Assert.Equal(sheet, File.ReadAllBytes(CachedSheet));
        Assert.Equal("file://" + CachedSheet, Locations[(int)PackageFileFrom.CACHE]);
        // The logged size counts bytes, including the three of the byte-order mark.
        Assert.Contains("save file " + CachedSheet + " size:" + sheet.Length, Info);
        Assert.True(Module.finish);
    }

    /// <summary>
    /// The last answer is JSON cut off in the middle; with no cached copy the check must go on to
    /// the shipped one.
    /// </summary>
    public static TheoryData<string, bool, string> BadServerSheets => new()
    {
        // what the server answers with 200, whether a cached copy is there, the copy read
        { "<html><body>Sign in to the hotel network</body></html>", true, "cache" },
        { "\u0001\u00ff random bytes", true, "cache" },
        { "{\"packages\":[{\"name\":\"data\"", false, "shipped" },
    };

    [Theory]
    [MemberData(nameof(BadServerSheets))]
    public void A_server_answer_that_is_no_datasheet_is_not_cached_and_the_check_goes_on_to_the_next_copy(string answer, bool cached, string read)
    {
        server.Serve(AppVersionModule.DatasheetPath, Encoding.UTF8.GetBytes(answer), 200, "text/html");
        // The copies differ only in the version for data, 4 in the cache and 5 in the shipped
        // sheet, so the stored number tells which was read.
        var cachedSheet = Sheet(Entry("data", 4, Pack("data.zip"), 0, "1"));
        if (cached)
        {
            Write(CachedSheet, cachedSheet);
        }

        Write(ShippedSheet, Sheet(Entry("data", 5, Pack("data.zip"), 0, "1")));

        Run(PackageCheckType.VERSION, PackageFileFrom.REMOTE);

        Assert.True(Module.finish);
        Assert.Equal(read == "cache" ? 4 : 5, prefs.GetInt("data"));
        // With no cached copy at the start the expected value is null: the bad answer must not
        // have created the file.
        Assert.Equal(cached ? cachedSheet : null, File.Exists(CachedSheet) ? File.ReadAllText(CachedSheet) : null);
        Assert.DoesNotContain(Info, l => l.StartsWith("save file", StringComparison.Ordinal));
        Assert.Equal("Datasheet cannot prase: " + answer, net.Game.Errors.First());
    }

    [Fact]
    public void A_cache_or_shipped_read_writes_nothing()
    {
        Write(CachedSheet, EmptySheet);
        var before = File.GetLastWriteTimeUtc(CachedSheet);

        Run(PackageCheckType.VERSION, PackageFileFrom.CACHE);

        Assert.Equal(EmptySheet, File.ReadAllText(CachedSheet));
        // The write time catches a rewrite with the same text, which the content check above would
        // miss.
        Assert.Equal(before, File.GetLastWriteTimeUtc(CachedSheet));
        Assert.DoesNotContain(Info, l => l.StartsWith("save file", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_package_list_logs_zero_totals_and_finishes()
    {
        Write(ShippedSheet, EmptySheet);

        Run(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);

        var lines = Info.ToList();
        var download = lines.IndexOf("download:0kb");
        // IndexOf gives -1 for a missing line, so this also fails when the totals were not logged.
        Assert.True(download > lines.IndexOf("prase datasheet text..."));
        // The three lines must follow each other directly, with no package step between the totals
        // and the end.
        Assert.Equal(["download:0kb", "load:0kb", Done], lines.Skip(download).Take(3));
        Assert.True(Module.finish);
        Assert.Empty(net.Game.Errors);
    }

    /// <summary>
    /// The size must be a plain whole number that fits 32 bits: 3.0 and 1e2 are refused although
    /// their values are whole, and 3000000000 is above 2147483647. A missing url or a packages
    /// member that is no list also spoils the sheet.
    /// </summary>
    public static TheoryData<string, string> BadSheets => new()
    {
        { "fraction", Sheet(Entry("game", 1, "x", 0, "12.5")) },
        { "exponent", Sheet(Entry("game", 1, "x", 0, "1e2")) },
        { "integral fraction", Sheet(Entry("game", 1, "x", 0, "3.0")) },
        { "over 32 bits", Sheet(Entry("game", 1, "x", 0, "3000000000")) },
        { "text number", Sheet(Entry("game", 1, "x", 0, "\"12\"")) },
        { "no url", "{\"packages\":[{\"name\":\"game\",\"version\":1,\"from\":0,\"size\":1}]}" },
        { "no packages", "{\"package\":[]}" },
        { "packages not a list", "{\"packages\":{}}" },
        { "not JSON", "<html>502</html>" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(BadSheets))]
    public void A_datasheet_that_cannot_be_read_is_logged_and_loads_nothing(string what, string sheet)
    {
        // A good package first: a broken entry later must still keep it from being loaded.
        var good = Entry("data", 3, Pack("data.zip"), 0, "1");
        // Turns [{broken}] into [{good},{broken}]. Sheets without a package list of objects are
        // used as they are.
        var text = sheet.StartsWith("{\"packages\":[{", StringComparison.Ordinal) ? sheet.Replace("[{", "[" + good + ",{", StringComparison.Ordinal) : sheet;
        Write(ShippedSheet, text);
        var line = "Datasheet cannot prase: " + LogText.Excerpt(text);

        Run(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL, () => Logged(line));

        Assert.True(net.Game.Errors.Contains(line), what);
        Assert.DoesNotContain(Info, l => l.StartsWith("check package", StringComparison.Ordinal));
        // 1 is the floor that UpdateLocalVersion gives an unset data entry; 3 would mean the good
        // package had been loaded.
        Assert.Equal(1, prefs.GetInt("data"));
        Assert.False(Module.finish);
    }

    [Fact]
    public void A_long_datasheet_that_cannot_be_read_is_quoted_only_by_its_start()
    {
        // Each repeat is 16 characters, so the text is 640,014 long. The trailing comma and the
        // missing closing brace make it invalid.
        var text = "{\"packages\":[" + string.Concat(Enumerable.Repeat("{\"name\":\"data\"},", 40_000)) + "]";
        Write(ShippedSheet, text);

        Run(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL, () => net.Game.Errors.Any());

        Assert.Equal(["Datasheet cannot prase: " + text[..200] + "… (" + text.Length + " characters in all)"], net.Game.Errors);
    }

    [Fact]
    public void Packages_load_in_order_a_bytes_entry_is_skipped_and_each_load_stores_its_version()
    {
        // Stored before the run, because the stored version decides how an entry counts: same
        // matches its sheet version 4, while game has none.
        prefs.SetInt("skip", 9);
        prefs.SetInt("same", 4);
        Write(ShippedSheet, Sheet(
            Entry("data", 3, Pack("data.zip"), (int)PackageCheckType.MUST_REMOTE, "10"),
            Entry("skip", 2, "nowhere", (int)PackageCheckType.BYTES, "100"),
            Entry("same", 4, Pack("same.zip"), (int)PackageCheckType.VERSION, "5"),
            Entry("game", 7, Pack("game.zip"), (int)PackageCheckType.VERSION, "20"),
            Entry("local", 1, Pack("local.zip"), (int)PackageCheckType.MUST_LOCAL, "1000")));

        Run(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);

        Assert.Empty(net.Game.Errors);
        Assert.Equal(
            ["datasheet item: data", "datasheet item: skip", "datasheet item: same", "datasheet item: game", "datasheet item: local",
             "download:30kb", "load:1035kb"],
            Info.Where(l => l.StartsWith("datasheet item", StringComparison.Ordinal) || l.StartsWith("download:", StringComparison.Ordinal) || l.StartsWith("load:", StringComparison.Ordinal)));
        Assert.Equal(
            ["check package: data", "Set", "check package: skip", "check package: same", "Set", "check package: game", "Set", "check package: local", "Set", Done],
            Info.Where(l => l.StartsWith("check package", StringComparison.Ordinal) || l is "Set" or Done));
        // The skipped entry keeps its stored 9 although the sheet says 2.
        Assert.Equal((3, 9, 4, 7, 1), (prefs.GetInt("data"), prefs.GetInt("skip"), prefs.GetInt("same"), prefs.GetInt("game"), prefs.GetInt("local")));
        Assert.Equal("game", AppResourceModule.Instance.LoadDataAsset("game", "a")!.Text);
        Assert.True(Module.finish);
    }

    [Theory]
    [InlineData("TotalCoins")]
    [InlineData("ScoresPerChapter4")]
    [InlineData("Heros.bad")]
    [InlineData("ProgressPerChapter12.bad3")]
    public void A_package_named_like_a_saved_value_is_refused_and_the_save_is_kept(string name)
    {
        // A package's version is stored in Prefs under the package name, so loading this one would
        // overwrite the saved text.
        prefs.SetString(name, "saved");
        Write(ShippedSheet, Sheet(
            Entry(name, 5, Pack("rogue.zip"), (int)PackageCheckType.MUST_LOCAL, "1"),
            Entry("game", 7, Pack("game.zip"), (int)PackageCheckType.MUST_LOCAL, "1")));

        Run(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);

        Assert.Equal(["Datasheet: the package '" + name + "' is named like a saved value; it is skipped"], net.Game.Errors);
        Assert.Equal("saved", prefs.GetString(name));
        Assert.DoesNotContain("check package: " + name, Info);
        // The refusal drops one entry only; the package after it still loads and the run finishes.
        Assert.Equal(7, prefs.GetInt("game"));
        Assert.True(Module.finish);
    }

    /// <summary>
    /// The second path starts inside the content folder and climbs out of it, so looking at its
    /// first part is not enough. A file address is refused here even when it names localhost.
    /// </summary>
    public static TheoryData<string> OutsideLocations => new()
    {
        "../outside.zip",
        "packs/../../outside.zip",
        "/etc/hostname",
        "file:///etc/hostname",
        "file://localhost/etc/hostname",
        "ftp://127.0.0.1/game.zip",
        "",
    };

    [Theory]
    [MemberData(nameof(OutsideLocations))]
    public void A_package_located_outside_the_content_folder_and_off_the_web_is_skipped(string location)
    {
        // The file really exists beside the content folder, so the first two locations are skipped
        // for where they point and not for a missing file.
        Packages.Write(Path.GetDirectoryName(net.ContentPath)!, "outside.zip", ("a.txt", "outside"));
        Write(ShippedSheet, Sheet(
            Entry("rogue", 2, location, (int)PackageCheckType.MUST_LOCAL, "1"),
            Entry("game", 7, Pack("game.zip"), (int)PackageCheckType.MUST_LOCAL, "1")));

        Run(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);

        Assert.Equal(["Datasheet: the package 'rogue' is at '" + location + "', neither an http(s) address nor a path inside the content folder; it is skipped"], net.Game.Errors);
        // A skipped package leaves neither a stored version nor a registered bundle.
        Assert.False(prefs.HasKey("rogue"));
        Assert.Null(AppResourceModule.Instance.LoadDataAsset("rogue", "a"));
        Assert.Equal(7, prefs.GetInt("game"));
        Assert.True(Module.finish);
    }

    [Fact]
    public void A_package_by_a_relative_path_inside_the_content_folder_loads()
    {
        // Called only to write the zip; the address it returns is unused, since the sheet names
        // the file by relative path.
        Pack("game.zip");
        Write(ShippedSheet, Sheet(Entry("game", 7, "packs/game.zip", (int)PackageCheckType.MUST_LOCAL, "1")));

        Run(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);

        Assert.Empty(net.Game.Errors);
        Assert.Equal("game", AppResourceModule.Instance.LoadDataAsset("game", "a")!.Text);
    }

    /// <summary>
    /// Names match whole and by case: "TotalCoinsPack" only begins like a saved name, and "music"
    /// differs from "Music" in one letter.
    /// </summary>
    [Theory]
    [InlineData("TotalCoinsPack", false)]
    [InlineData("Music", true)]
    [InlineData("Music7x", false)]
    [InlineData("music", false)]
    [InlineData("data", false)]
    [InlineData("KivoGame.dll", false)]
    public void Only_the_saves_own_names_count_as_saved_values(string name, bool taken)
    {
        Assert.Equal(taken, StorageModule.IsStorageName(name));
    }

    [Fact]
    public void A_failed_package_load_stops_the_loop_before_the_later_packages()
    {
        Write(ShippedSheet, Sheet(
            Entry("data", 3, Pack("data.zip"), 0, "1"),
            Entry("broken", 2, "file://" + Path.Combine(net.ContentPath, "missing.zip"), 0, "1"),
            Entry("game", 7, Pack("game.zip"), 0, "1")));

        // The run does not finish after a failed load, so the logged failure ends the wait.
        Run(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL, () => Logged("download assetbundle fail."));

        Assert.Equal(3, prefs.GetInt("data"));
        // A version is stored only once its package has loaded: data has its 3, broken has no key,
        // and game was not reached.
        Assert.False(prefs.HasKey("broken"));
        Assert.False(prefs.HasKey("game"));
        Assert.DoesNotContain("check package: game", Info);
        Assert.DoesNotContain(Done, Info);
        Assert.False(Module.finish);
    }

    [Fact]
    public void A_run_asked_for_while_one_is_going_on_is_not_started_and_the_first_finishes_after_its_last_package()
    {
        Write(ShippedSheet, Sheet(
            Entry("data", 3, Pack("data.zip"), 0, "1"),
            Entry("game", 7, Pack("game.zip"), 0, "1")));

        // As the launcher and the loading screen's own start do in one frame.
        Module.StartVersion(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);
        Module.StartVersion(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);
        var finishedEarly = false;
        net.RunUntil(() =>
        {
            // Latches to true if finish is seen while game, the last package, is not yet
            // registered. It must be worked out before the return, because the wait ends on the
            // frame where finish turns true.
            finishedEarly |= Module.finish && AppResourceModule.Instance.LoadDataAsset("game", "a") is null;
            return Module.finish;
        });
        net.RunFrames(5);

        Assert.False(finishedEarly);
        Assert.Contains("start version... set:MUST_LOCAL from:LOCAL not started: a datasheet run is going on", Info);
        // Each package is checked and set once, so the second call added no work of its own.
        Assert.Equal(
            ["check package: data", "Set", "check package: game", "Set", Done],
            Info.Where(l => l.StartsWith("check package", StringComparison.Ordinal) || l is "Set" or Done));
        Assert.False(Module.Running);
    }

    /// <summary>
    /// "-" stands for writing no sheet at all. "missing.zip" is a valid place inside the content
    /// folder, so that run gets as far as the load and fails there.
    /// </summary>
    public static TheoryData<string, string> StoppedRuns => new()
    {
        { "no datasheet", "-" },
        { "unreadable datasheet", "<html>portal</html>" },
        { "package that does not load", Sheet(Entry("broken", 2, "missing.zip", 0, "1")) },
    };

    [Theory]
    [MemberData(nameof(StoppedRuns))]
    public void A_run_that_stops_ends_so_a_later_one_starts(string what, string sheet)
    {
        if (sheet != "-")
        {
            Write(ShippedSheet, sheet);
        }

        Module.StartVersion(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);
        // These runs end without setting finish, so Running is the sign to wait for. Swapping the
        // sheet earlier could feed the new one to the first run.
        net.RunUntil(() => !Module.Running);
        Write(ShippedSheet, Sheet(Entry("game", 7, Pack("game.zip"), 0, "1")));

        Run(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);

        Assert.True(Module.finish, what);
        Assert.Equal(7, prefs.GetInt("game"));
        Assert.DoesNotContain(Info, l => l.EndsWith("not started: a datasheet run is going on", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null leaves the key unset. Values below 1 are raised and logged, and others are kept: with
    /// 3 and 0 only data changes, so one set line follows the heading.
    /// </summary>
    public static TheoryData<int?, int?, int, int, string[]> StoredVersions => new()
    {
        // stored dll, stored data, dll after, data after, lines
        { null, null, 1, 1, ["\tUpdateLocalVersion...", "\tsetKivoGame.dll to 1", "\tsetdata to 1"] },
        { 1, 5, 1, 5, ["\tUpdateLocalVersion..."] },
        { 3, 0, 3, 1, ["\tUpdateLocalVersion...", "\tsetdata to 1"] },
        { -4, 2, 1, 2, ["\tUpdateLocalVersion...", "\tsetKivoGame.dll to 1"] },
    };

    [Theory]
    [MemberData(nameof(StoredVersions))]
    public void The_built_in_versions_are_raised_to_one_and_never_lowered(int? dll, int? data, int dllAfter, int dataAfter, string[] lines)
    {
        if (dll is { } d)
        {
            prefs.SetInt("KivoGame.dll", d);
        }

        if (data is { } v)
        {
            prefs.SetInt("data", v);
        }

        // Called directly, without a datasheet run, so the log holds only this method's lines.
        Module.UpdateLocalVersion();

        Assert.Equal((dllAfter, dataAfter), (prefs.GetInt("KivoGame.dll"), prefs.GetInt("data")));
        Assert.Equal(lines, Info);
    }

    /// <summary>
    /// Adds a member the module has no use for, so each sheet built here also checks that extra
    /// members do no harm.
    /// </summary>
    private static string Sheet(params string[] entries) => "{\"packages\":[" + string.Join(",", entries) + "],\"comment\":\"ignored\"}";

    /// <summary>
    /// The size goes in as raw JSON text, which lets BadSheets pass 12.5 or a quoted "12". The name
    /// is not escaped, so it must hold no quotes or backslashes; the url goes through JsonText.
    /// </summary>
    private static string Entry(string name, int version, string url, int from, string size) =>
        $"{{\"name\":\"{name}\",\"version\":{version},\"url\":{JsonText(url)},\"from\":{from},\"size\":{size}}}";

    private static string JsonText(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    private static void Write(string path, string text)
    {
        // The cache or shipped folder may not exist yet, and WriteAllText does not create folders.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A package whose one asset "a" holds the package's file name without ".zip".</summary>
    private string Pack(string fileName) => Packages.Write(Path.Combine(net.ContentPath, "packs"), fileName, ("a.txt", fileName[..^4]));

    private void StartWorld(string host)
    {
        // On the first call there is no world yet, hence the null check. Later calls dispose the
        // old world before building the next.
        net?.Dispose();
        net = new NetWorld(host);
        prefs = Prefs.InMemory();
        // Must happen before a run starts, so that the module's stored versions land in the same
        // Prefs the assertions read.
        net.Game.World.Registry.Set(prefs);
    }

    private void PlaceEverywhere(string sheet)
    {
        server.Serve(AppVersionModule.DatasheetPath, Encoding.UTF8.GetBytes(sheet));
        Write(CachedSheet, sheet);
        Write(ShippedSheet, sheet);
    }

    /// <summary>Runs a datasheet check until it finishes, or until <paramref name="stopped"/> says it has stopped, then a few frames more.</summary>
    private void Run(PackageCheckType check, PackageFileFrom from, Func<bool>? stopped = null)
    {
        Module.StartVersion(check, from);
        // Without a stop condition only finish ends the wait, so tests of runs that cannot finish
        // must pass one.
        net.RunUntil(() => Module.finish || (stopped?.Invoke() ?? false));
        net.RunFrames(5);
    }

    private bool Logged(string error) => net.Game.Errors.Contains(error);

    /// <summary>
    /// Counts over the whole log of the current world; StartWorld brings a new world and so a new
    /// count.
    /// </summary>
    private int Misses() => net.Game.Errors.Count(e => e.StartsWith(NotFound, StringComparison.Ordinal));
}
