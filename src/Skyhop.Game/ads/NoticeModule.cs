using System.Collections;
using System.Globalization;
using System.Text.Json;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace KivoGame;

/// <summary>
/// Fetches the remote notice once, when the module is made, and keeps what it says: a text for
/// the home screen, the community group's details and the two short-ad thresholds. Until a
/// readable notice arrives the thresholds keep their built-in values, and so does a threshold
/// the notice lacks or sets to 0 or less.
/// </summary>
public sealed class NoticeModule : BaseModule
{
    public const int DefaultFailedNum = 10;
    public const int DefaultButtonNum = 100;

    /// <summary>The notice is a few lines; anything near this is not a notice.</summary>
    public const long MaxNoticeBytes = 64 * 1024;

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    // Case-sensitive names, unknown members skipped, no numbers from strings: the file's rules.
    private static readonly JsonSerializerOptions NoticeJson = new();

    public int FailedNum = DefaultFailedNum;
    public int ButtonNum = DefaultButtonNum;

    private bool hasnotice;
    private NoticeStruct? noticeStruct;

    private delegate void RemoteFile(bool success, string content);

    public static NoticeModule Instance => Get<NoticeModule>();

    public override void Notify(RootModule.ModuleEvent ev, int data)
    {
        if (ev == RootModule.ModuleEvent.InitModule)
        {
            Init();
        }
    }

    public bool HasHomeNotice()
    {
        Log.Info("HasHomeNotice");
        return hasnotice;
    }

    /// <summary>The notice as read, or null before one has been read.</summary>
    public NoticeStruct? GetNotice() => noticeStruct;

    /// <summary>Joining the group happens on the platform side; the button only needs somewhere to report.</summary>
    public void AddGroup()
    {
    }

    private void Init() => StartTask(GetRemoteContent(SDK_Configs.noticeurl, OnNotice));

    private IEnumerator GetRemoteContent(string url, RemoteFile delegatecall)
    {
        Log.Info("Start Get RemoteFile " + url + "......");
        var world = World.Current!;
        using var request = world.Registry.Get<WebClient>().Get(world.MainThread, SDK_Configs.RequestUrl(url), Timeout, MaxNoticeBytes);
        yield return request;

        // An error status still carries a body, which the reader then refuses; only an answer
        // that never came (or was too big to take) is a failure here.
        if (request.Result is WebRequestResult.ConnectionError or WebRequestResult.DataError)
        {
            Log.Error("Get RemoteFile Error:" + request.Error);
            delegatecall(false, request.Error);
        }
        else
        {
            Log.Info("Get RemoteFile Success");
            delegatecall(true, request.Text);
        }
    }

    private void OnNotice(bool success, string content)
    {
        if (!success)
        {
            Log.Error("HomeNotice not found: " + SDK_Configs.noticeurl);
            hasnotice = false;
            return;
        }

        Log.Info("prase json text...");
        NoticeStruct? read;
        try
        {
            read = JsonSerializer.Deserialize<NoticeStruct>(content, NoticeJson);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            read = null;
        }

        // The literal null reads without an error but is no notice either.
        if (read is null)
        {
            Log.Error("HomeNotice cannot prase: " + LogText.Excerpt(content));
            hasnotice = false;
            return;
        }

        noticeStruct = read;
        hasnotice = true;
        FailedNum = Threshold(read.FailNumAd, nameof(NoticeStruct.FailNumAd), DefaultFailedNum);
        ButtonNum = Threshold(read.ButtonNumAd, nameof(NoticeStruct.ButtonNumAd), DefaultButtonNum);
    }

    // A threshold of 0 or less would put an advert attempt after every press or every death; a
    // member the notice lacks reads as 0. Either way the built-in pacing is kept.
    private static int Threshold(int value, string member, int builtIn)
    {
        if (value > 0)
        {
            return value;
        }

        var what = value == 0 ? "missing or 0" : value.ToString(CultureInfo.InvariantCulture);
        Log.Warning($"HomeNotice: {member} is {what}, not a count above 0; the built-in {builtIn} is kept");
        return builtIn;
    }
}
