using System.Collections;
using System.Globalization;
using System.Text;
using KivoFramework;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// Picks which ad may be shown now among several sources and keys, following a strategy
/// downloaded at run time: a grid of candidates in priority groups, each with a weight and
/// repeat rules, and a key text naming the sources, their application ids and their keys.
/// The two rotation modules differ only in the source interface they drive, their two file
/// addresses and the name their log lines start with.
/// </summary>
public abstract class AdRotationModule<TSource, TReason> : BaseModule
    where TSource : class
    where TReason : struct, Enum
{
    /// <summary>Columns a strategy row needs; further columns are ignored.</summary>
    public const int StrategyColumns = 6;

    public const float CheckStartDelay = 0.5f;

    /// <summary>Candidates of one priority group its log line shows; a real group has a handful.</summary>
    public const int LoggedCandidates = 16;

    private const string ItemSeparator = "|||";
    private const string FieldSeparator = "||";

    private static readonly WaitForSeconds StartDelay = new(CheckStartDelay);
    private static readonly WaitForSeconds Period = new(ValueConfig.UpdateAdRate);
    private static readonly List<List<Node>> NoGroups = [];

    public bool strategyloaded;
    public bool keysloaded;
    public Dictionary<string, string> adAppIDs = [];
    public List<List<Node>>? nodelist;
    public List<ADNameKey> IDlist = [];
    public string? LastAdName;
    public int LastID = -1;
    public bool inited;
    public bool loaded;
    public Action<bool>? rewardaction;
    public TReason reason;
    public TaskHandle? checkTask;

    /// <summary>The draw behind each weighted pick, uniform in [0, 1); tests pin it.</summary>
    internal Func<float> Draw = Random.Shared.NextSingle;

    // Reused by every choice, so asking for an ad allocates no lists.
    private readonly List<float> weights = [];
    private readonly List<int> ids = [];

    // The sources this run knows, by source name. The game adds none.
    private readonly Dictionary<string, TSource> sources = [];

    /// <summary>The first word of every log line: the module's class name.</summary>
    protected abstract string Prefix { get; }

    protected abstract string StrategyUrl { get; }

    protected abstract string KeysUrl { get; }

    public override void Notify(RootModule.ModuleEvent ev, int data)
    {
        if (ev == RootModule.ModuleEvent.InitModule)
        {
            Init();
        }
    }

    public override void OnHostEnable() => checkTask = StartTask(CheckLoop());

    public override void OnHostDisable()
    {
        if (checkTask is not null)
        {
            StopTask(checkTask);
            checkTask = null;
        }
    }

    /// <summary>The ID of an ad that may be shown now, or −1.</summary>
    public int ReadyID() => GetAdID();

    /// <summary>
    /// Shows the ad <paramref name="ID"/>; <paramref name="successcallback"/> hears once whether
    /// it completed. An ID that no source can show fails at once, so no caller waits for ever.
    /// </summary>
    public void ShowAdID(int ID, TReason reason, Action<bool> successcallback)
    {
        if (ID < 0 || ID >= IDlist.Count || IDlist[ID].adp is null)
        {
            Log.Error(Prefix + " ShowAdID: no source can show ID " + ID);
            successcallback(false);
            return;
        }

        var entry = IDlist[ID];
        PlayLog.Advert($"{reason} advert '{entry.AdName}' shown");
        rewardaction = completed =>
        {
            PlayLog.Advert($"{reason} advert '{entry.AdName}' closed, {(completed ? "watched to the end" : "not completed")}");
            successcallback(completed);
        };
        this.reason = reason;
        SourceShow(entry.adp!, entry.Key);
        LastID = ID;
        LastAdName = entry.AdName;
    }

    /// <summary>Asks the source of every entry to load its key, in list order.</summary>
    public void LoadAll()
    {
        foreach (var entry in IDlist)
        {
            if (entry.adp is not null)
            {
                SourceLoad(entry.adp, entry.Key);
            }
        }
    }

    /// <summary>Makes <paramref name="source"/> the one answering to <paramref name="adName"/> in key files read from now on.</summary>
    internal void AddSource(string adName, TSource source) => sources[adName] = source;

    internal void OnStrategy(bool success, byte[]? bytes)
    {
        if (!success)
        {
            return;
        }

        nodelist = [];
        short[,] grid;
        try
        {
            grid = Tools.FromData<short[,]>(bytes ?? []);
        }
        catch (Exception e) when (e is SerializedDataException or InvalidCastException)
        {
            Log.Error(Prefix + " strategy file unreadable: " + LogText.Excerpt(e.Message));
            return;
        }

        if (grid.GetLength(1) < StrategyColumns)
        {
            Log.Error(Prefix + " strategy file has " + grid.GetLength(1) + " columns, " + StrategyColumns + " needed");
            return;
        }

        var groups = new SortedDictionary<short, List<Node>>();
        for (var row = 0; row < grid.GetLength(0); row++)
        {
            var node = new Node
            {
                Weight = grid[row, 1],
                LasdSDK = grid[row, 2] != 0,
                LastID = grid[row, 3] != 0,
                LastTime = grid[row, 4],
                ID = grid[row, 5],
            };
            if (!groups.TryGetValue(grid[row, 0], out var group))
            {
                group = [];
                groups.Add(grid[row, 0], group);
            }

            group.Add(node);
        }

        var line = new StringBuilder();
        foreach (var group in groups.Values)
        {
            nodelist.Add(group);
            Log.Info(GroupLine(line, group));
        }

        strategyloaded = true;
        if (keysloaded)
        {
            InitAds();
        }
    }

    /// <summary>
    /// The log line of one priority group: its first <see cref="LoggedCandidates"/> candidates,
    /// then how many there are in all. Built in one pass, so a strategy of many thousand rows
    /// costs its length and not its square.
    /// </summary>
    private string GroupLine(StringBuilder line, List<Node> group)
    {
        line.Clear().Append(Prefix);
        var shown = Math.Min(group.Count, LoggedCandidates);
        for (var i = 0; i < shown; i++)
        {
            var node = group[i];
            line.Append(CultureInfo.InvariantCulture, $"({node.Weight},{node.LasdSDK},{node.LastID},{node.LastTime},{node.ID})");
        }

        if (shown < group.Count)
        {
            line.Append(CultureInfo.InvariantCulture, $"… ({group.Count} candidates in all)");
        }

        return line.ToString();
    }

    /// <summary>Whether <paramref name="bytes"/> is a strategy file this module can use: a grid of short integers with enough columns.</summary>
    internal static bool IsStrategy(byte[] bytes)
    {
        try
        {
            return Tools.FromData<short[,]>(bytes).GetLength(1) >= StrategyColumns;
        }
        catch (Exception e) when (e is SerializedDataException or InvalidCastException)
        {
            return false;
        }
    }

    /// <summary>Whether <paramref name="bytes"/> is a key file: a stored text.</summary>
    internal static bool IsKeyText(byte[] bytes)
    {
        try
        {
            _ = Tools.FromData<string>(bytes);
            return true;
        }
        catch (Exception e) when (e is SerializedDataException or InvalidCastException)
        {
            return false;
        }
    }

    internal void OnKeys(bool success, byte[]? bytes)
    {
        if (!success)
        {
            return;
        }

        string text;
        try
        {
            text = Tools.FromData<string>(bytes ?? []);
        }
        catch (Exception e) when (e is SerializedDataException or InvalidCastException)
        {
            Log.Error(Prefix + " key file unreadable: " + LogText.Excerpt(e.Message));
            return;
        }

        foreach (var item in text.Split(ItemSeparator))
        {
            var fields = item.Split(FieldSeparator);
            if (fields.Length < 2)
            {
                continue;
            }

            adAppIDs[fields[0]] = fields[1];
            for (var i = 2; i < fields.Length; i++)
            {
                IDlist.Add(new ADNameKey { AdName = fields[0], Key = fields[i], adp = GetInterface(fields[0]) });
                Log.Info($"{Prefix} ID:({LogText.Excerpt(fields[0])},{LogText.Excerpt(fields[i])})");
            }
        }

        keysloaded = true;
        if (strategyloaded)
        {
            InitAds();
        }
    }

    internal void CheckAndLoadAd()
    {
        if (!inited)
        {
            return;
        }

        var ready = GetAdID() >= 0;
        if (loaded != ready)
        {
            loaded = ready;
            NoticeUI.Broadcast(NoticeID.AdStateChanged, null);
        }

        if (!ready)
        {
            LoadAll();
        }
    }

    protected abstract void SourceInit(TSource source, string appID);

    protected abstract void SourceLoad(TSource source, string key);

    protected abstract bool SourceReady(TSource source, string key);

    protected abstract void SourceShow(TSource source, string key);

    protected abstract void SourceBind(TSource source, string productorname, Action<string, string> successcallback, Action<string, string, string> failcallback, Action<string, string> readycallback);

    private void Init()
    {
        bool[] everywhere = [true, true, true];
        StartTask(DownloadTool.GetData(StrategyUrl, everywhere, true, OnStrategy, IsStrategy));
        StartTask(DownloadTool.GetData(KeysUrl, everywhere, true, OnKeys, IsKeyText));
    }

    private IEnumerator CheckLoop()
    {
        yield return StartDelay;
        while (true)
        {
            yield return Period;
            CheckAndLoadAd();
        }
    }

    private TSource? GetInterface(string AdName)
    {
        if (sources.TryGetValue(AdName, out var source))
        {
            return source;
        }

        Log.Error(Prefix + " 未解析AdName" + LogText.Excerpt(AdName));
        return null;
    }

    private void InitAds()
    {
        var bound = new HashSet<string>();
        foreach (var entry in IDlist)
        {
            if (entry.adp is null)
            {
                continue;
            }

            if (bound.Add(entry.AdName))
            {
                SourceBind(entry.adp, entry.AdName, Success, Fail, Loaded);
                SourceInit(entry.adp, adAppIDs[entry.AdName]);
            }

            SourceLoad(entry.adp, entry.Key);
        }

        inited = true;
    }

    private int GetAdID()
    {
        foreach (var group in nodelist ?? NoGroups)
        {
            weights.Clear();
            ids.Clear();
            foreach (var node in group)
            {
                if (IsJudgeOk(node))
                {
                    // A negative weight reads as none: it must not eat into the others' shares.
                    weights.Add(Math.Max(node.Weight, 0));
                    ids.Add(node.ID);
                }
            }

            if (ids.Count == 0)
            {
                continue;
            }

            var pick = Tools.RandPick(weights, Draw());

            // No pick: every eligible weight is 0 (the next group decides), or rounding carried
            // the draw past the end (the last entry that can be chosen takes it).
            if (pick >= ids.Count)
            {
                pick = weights.FindLastIndex(w => w > 0f);
                if (pick < 0)
                {
                    continue;
                }
            }

            return ids[pick];
        }

        Log.Info($"{Prefix} 选中-1");
        return -1;
    }

    private bool IsJudgeOk(Node node)
    {
        var verdict = Judge(node);
        Log.Info($"{Prefix}{node.ID}{verdict}");
        return verdict == Verdict.Ok;
    }

    private string Judge(Node node)
    {
        if (node.ID < 0 || node.ID >= IDlist.Count)
        {
            return Verdict.ReadyAd;
        }

        var entry = IDlist[node.ID];
        if (node.LasdSDK && entry.AdName == LastAdName)
        {
            return Verdict.LasdSDK;
        }

        if (node.LastID && node.ID == LastID)
        {
            return Verdict.LastID;
        }

        if (entry.adp is null || !SourceReady(entry.adp, entry.Key))
        {
            return Verdict.ReadyAd;
        }

        if (node.LastTime > 0 && (DateTime.UtcNow - entry.lastplayed).TotalSeconds < node.LastTime)
        {
            return Verdict.LastTime;
        }

        return Verdict.Ok;
    }

    private void Success(string adname, string key) => Finish(adname, key, true);

    private void Fail(string adname, string key, string details) => Finish(adname, key, false);

    private void Loaded(string adname, string key) => GetID(adname, key);

    private void Finish(string adname, string key, bool completed)
    {
        var id = GetID(adname, key);
        if (id < 0)
        {
            return;
        }

        _ = AnalyticsModule.Instance;
        var entry = IDlist[id];
        SourceLoad(entry.adp!, key);
        entry.lastplayed = DateTime.UtcNow;

        // Cleared before the call: a caller that shows the next ad from inside it keeps its new callback.
        var action = rewardaction;
        rewardaction = null;
        action?.Invoke(completed);
    }

    private int GetID(string adname, string key)
    {
        for (var i = 0; i < IDlist.Count; i++)
        {
            if (string.Equals(IDlist[i].AdName, adname, StringComparison.Ordinal) && string.Equals(IDlist[i].Key, key, StringComparison.Ordinal))
            {
                return i;
            }
        }

        Log.Error(Prefix + " GetID-1");
        return -1;
    }

    /// <summary>One candidate of the strategy.</summary>
    public sealed class Node
    {
        public int Weight;
        public bool LasdSDK;
        public bool LastID;
        public int LastTime;
        public int ID;
    }

    /// <summary>One entry of the id list; its position is its ID.</summary>
    public sealed class ADNameKey
    {
        public string AdName = "";
        public string Key = "";
        public TSource? adp;
        public DateTime lastplayed = DateTime.MinValue;
    }

    private static class Verdict
    {
        public const string Ok = "检测 合格";
        public const string LasdSDK = "检测 LasdSDK 不合格";
        public const string LastID = "检测 LastID 不合格";
        public const string ReadyAd = "检测 ReadyAd 不合格";
        public const string LastTime = "检测 LastTime 不合格";
    }
}
