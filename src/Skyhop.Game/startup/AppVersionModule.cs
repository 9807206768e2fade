using System.Collections;
using System.Globalization;
using System.Text.Json;
using KivoFramework;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace KivoGame;

/// <summary>
/// Reads the version datasheet, the list of content packages with their versions and
/// locations, and has the packages loaded one after the other. The datasheet comes from the
/// datasheet server, the copy cached from its last answer, or the copy shipped with the game;
/// the check type says which, and whether a failed read falls back to the next. The version of
/// each package last loaded is kept in the preferences.
/// </summary>
public sealed class AppVersionModule : SupportBaseModule
{
    public const string DatasheetPath = "/talvo/datasheet.json";
    public const string DatasheetFileName = "datasheet.json";

    private static readonly (string Name, int Minimum)[] BuiltInVersions = [("KivoGame.dll", 1), ("data", 1)];

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public Queue<PackageInfo> mCheckList = new();
    public float downloadSize;
    public float allSize;
    public bool finish;

    private PackageCheckType checkType;
    private PackageFileFrom pffrom;

    public static AppVersionModule Instance => Get<AppVersionModule>();

    private static Prefs Store => World.Current!.Registry.Get<Prefs>();

    public override void Notify(SupportRootModule.ModuleEvent ev, int data)
    {
    }

    public void Init()
    {
    }

    /// <summary>The datasheet's location for each place it is read from, indexed by <see cref="PackageFileFrom"/>.</summary>
    public static string[] DatasheetLocations()
    {
        var folders = World.Current!.Registry.Get<DataFolders>();
        return
        [
            SDK_Configs.RequestUrl(BuildSettings.Current.Host + DatasheetPath),
            "file://" + Join(folders.DataPath, DatasheetFileName),
            "file://" + Join(folders.ContentPath, DatasheetFileName),
        ];
    }

    /// <summary>
    /// Whether a datasheet run is going on: from its start until its packages are loaded or it
    /// stops. One run at a time: a second would share the package queue and end the first early.
    /// </summary>
    public bool Running { get; private set; }

    /// <summary>Starts a datasheet run; it goes on in tasks on this module. While one is going on, another is not started.</summary>
    public void StartVersion(PackageCheckType checkType, PackageFileFrom pffrom)
    {
        if (Running)
        {
            Log.Info("start version... set:" + checkType + " from:" + pffrom + " not started: a datasheet run is going on");
            return;
        }

        Running = true;
        ReadDatasheet(checkType, pffrom);
    }

    // The run's datasheet read from one place; a failed read in the version check reads the next place in the same run.
    private void ReadDatasheet(PackageCheckType checkType, PackageFileFrom pffrom)
    {
        Log.Info("start version... set:" + checkType + " from:" + pffrom);
        UpdateLocalVersion();
        var from = checkType switch
        {
            PackageCheckType.MUST_REMOTE => PackageFileFrom.REMOTE,
            PackageCheckType.MUST_LOCAL => PackageFileFrom.LOCAL,
            _ => pffrom,
        };

        var locations = DatasheetLocations();
        if (from is < PackageFileFrom.REMOTE or > PackageFileFrom.LOCAL)
        {
            Log.Error("AppVersionModule: no datasheet location for '" + from + "'; the run stops");
            Running = false;
            return;
        }

        this.checkType = checkType;
        this.pffrom = from;
        var location = locations[(int)from];
        var saveFolder = from == PackageFileFrom.REMOTE ? World.Registry.Get<DataFolders>().DataPath : null;
        StartTask(DownloadFromUrl(location, (success, response) => OnDatasheet(location, saveFolder, success, response)));
    }

    /// <summary>Raises the built-in version records to their minimum; a version is never lowered.</summary>
    public void UpdateLocalVersion()
    {
        Log.Info("\tUpdateLocalVersion...");
        var prefs = Store;
        foreach (var (name, minimum) in BuiltInVersions)
        {
            if (prefs.HasKey(name) && prefs.GetInt(name, -1) >= minimum)
            {
                continue;
            }

            Log.Info("\tset" + name + " to " + minimum.ToString(CultureInfo.InvariantCulture));
            prefs.SetInt(name, minimum);
        }
    }

    public void CheckNetwork()
    {
        Log.Info("check network...");
        var device = World.Current?.Registry.Find<DeviceInfo>();
        if (device is not null && device.InternetReachability != NetworkReachability.NotReachable)
        {
            Log.Info("network ok.");
        }
        else
        {
            Log.Error("network fail.");
        }
    }

    /// <summary>The version last loaded of package <paramref name="name"/>; -1 for none.</summary>
    public static int LocalVersion(string name)
    {
        var prefs = Store;
        return prefs.HasKey(name) ? prefs.GetInt(name, -1) : -1;
    }

    /// <summary>
    /// Reads the datasheet's packages. Numbers must be JSON integers in 32-bit range; anything
    /// else throws, which the caller reports as a datasheet it cannot parse.
    /// </summary>
    public static List<PackageInfo> ParsePackages(string text)
    {
        using var document = JsonDocument.Parse(text);
        var packages = document.RootElement.GetProperty("packages");
        var list = new List<PackageInfo>();
        foreach (var item in packages.EnumerateArray())
        {
            list.Add(new PackageInfo
            {
                Name = TextOf(item.GetProperty("name")),
                Version = IntegerOf(item, "version"),
                URL = TextOf(item.GetProperty("url")),
                from = (PackageCheckType)IntegerOf(item, "from"),
                Size = IntegerOf(item, "size"),
            });
        }

        return list;
    }

    private static string Join(string folder, string name) =>
        folder.EndsWith('/') || folder.EndsWith(Path.DirectorySeparatorChar) ? folder + name : folder + Path.DirectorySeparatorChar + name;

    private static string TextOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Null => "",
        _ => value.GetRawText(),
    };

    private static int IntegerOf(JsonElement item, string key)
    {
        var value = item.GetProperty(key);
        var raw = value.ValueKind == JsonValueKind.Number ? value.GetRawText() : "";

        // A fraction or an exponent is not an integer, even when its value would be one.
        if (raw.Length == 0 || raw.AsSpan(raw[0] == '-' ? 1 : 0).ContainsAnyExcept("0123456789") || !value.TryGetInt32(out var number))
        {
            throw new FormatException("'" + key + "' is not a 32-bit integer: " + value.GetRawText());
        }

        return number;
    }

    private IEnumerator DownloadFromUrl(string url, Action<bool, WebRequest> completion)
    {
        Log.Info("start DownloadFromUrl " + url + "......");
        using var request = World.Registry.Get<WebClient>().Get(World.MainThread, url, Timeout);
        yield return request;
        var success = request.Error.Length == 0;
        if (success)
        {
            Log.Info("download success");
        }
        else
        {
            Log.Error(request.Error);
        }

        completion(success, request);
    }

    private void OnDatasheet(string location, string? saveFolder, bool success, WebRequest response)
    {
        if (!success)
        {
            Log.Error("Datasheet not found: " + location);
            ReadNextOrStop();
            return;
        }

        var text = response.Text;
        List<PackageInfo> packages;
        try
        {
            Log.Info("prase datasheet text...");
            packages = ParsePackages(text);
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            // A captive portal's page or a cut answer must not become the cached copy, nor end the version check.
            Log.Error("Datasheet cannot prase: " + LogText.Excerpt(text));
            ReadNextOrStop();
            return;
        }

        // Only a datasheet that parsed is cached: the copy read when the server cannot be.
        if (saveFolder is not null)
        {
            var savePath = Join(saveFolder, DownloadTool.FileNameOf(location));
            Log.Info("save file " + savePath + " size:" + response.Bytes.Length.ToString(CultureInfo.InvariantCulture));
            World.Registry.Get<DataFolders>().WriteDataFile(savePath, response.Bytes);
        }

        downloadSize = 0;
        allSize = 0;
        mCheckList.Clear();
        foreach (var info in packages)
        {
            // A package's version is stored under its name; a save's name would lose the save.
            if (StorageModule.IsStorageName(info.Name))
            {
                Log.Error("Datasheet: the package '" + LogText.Excerpt(info.Name) + "' is named like a saved value; it is skipped");
                continue;
            }

            // Downloaded data names a server or the shipped content, never any other file of the machine.
            if (!World.Registry.Get<WebClient>().IsContentLocation(info.URL))
            {
                Log.Error("Datasheet: the package '" + LogText.Excerpt(info.Name) + "' is at '" + LogText.Excerpt(info.URL) + "', neither an http(s) address nor a path inside the content folder; it is skipped");
                continue;
            }

            Log.Info("datasheet item: " + LogText.Excerpt(info.Name));
            mCheckList.Enqueue(info);
            Count(info);
        }

        Log.Info("download:" + downloadSize.ToString(CultureInfo.InvariantCulture) + "kb");
        Log.Info("load:" + allSize.ToString(CultureInfo.InvariantCulture) + "kb");
        CheckPackages();
    }

    // The version check goes on from the next place; any other check stops with its one place.
    private void ReadNextOrStop()
    {
        if (checkType == PackageCheckType.VERSION && pffrom is PackageFileFrom.REMOTE or PackageFileFrom.CACHE)
        {
            ReadDatasheet(PackageCheckType.VERSION, pffrom + 1);
        }
        else
        {
            Running = false;
        }
    }

    private void Count(PackageInfo info)
    {
        switch (info.from)
        {
            case PackageCheckType.BYTES:
                return;
            case PackageCheckType.MUST_REMOTE:
                downloadSize += info.Size;
                break;
            case PackageCheckType.VERSION when LocalVersion(info.Name) != info.Version:
                downloadSize += info.Size;
                break;
        }

        allSize += info.Size;
    }

    private void CheckPackages()
    {
        while (mCheckList.Count > 0)
        {
            var info = mCheckList.Dequeue();
            Log.Info("check package: " + LogText.Excerpt(info.Name));
            if (info.from == PackageCheckType.BYTES)
            {
                continue;
            }

            var loaded = false;
            var load = AppResourceModule.Instance.Load(info, () =>
            {
                loaded = true;
                Log.Info("Set");
                Store.SetInt(info.Name, info.Version);
                CheckPackages();
            });
            StartTask(EndIfNotLoaded(load, () => loaded));
            return;
        }

        Log.Info("版本校对完成");
        Running = false;
        Switcher.LoadDLL();
        finish = true;
    }

    // A package that does not load stops the loop; the run ends there, so a later one may start.
    private IEnumerator EndIfNotLoaded(TaskHandle load, Func<bool> loaded)
    {
        yield return load;
        if (!loaded())
        {
            Running = false;
        }
    }
}
