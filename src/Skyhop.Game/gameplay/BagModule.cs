using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// What the player has gathered: the play's coins, radish and score, the total coins, the
/// heroes owned and the best score of each chapter. The total and the best scores change in
/// memory during a play; they are written at every saved checkpoint, at the chapter's end,
/// when the play scene is left and when the game quits, so no coin picked up is lost. The
/// chapter's best score goes to the leaderboard at every saved checkpoint and at the chapter's end.
/// </summary>
public partial class BagModule : BaseModule
{
    public static readonly string[] CkptType = ["萝卜兑换", "广告激励"];

    public int numRadishToCkpt = 3;
    public PlayControlModule? playControlModule;
    public ADModule? adModule;
    public AudioModule? audioModule;
    public GameCenterModule? gameCenterModule;
    public int numRadish;
    public int numCoins;
    public int score;
    public int totalNumCoins;
    public Dictionary<string, int> highestScoreOfChapter = new();
    public Dictionary<string, PurchaseType> charPurchased = new();

    // Scenes whose names start so are play scenes: leaving one writes what the play gathered.
    private const string PlayScenePrefix = "playscene";

    public static BagModule Instance => Get<BagModule>();

    // A radish save's report (the checkpoint, save kind 0) and a refusal's (the checkpoint),
    // reused: their listeners keep nothing.
    private readonly object?[] savedArgs = [null, 0];
    private readonly object?[] refusedArgs = [null];

    // The leaderboard of the chapter played, named once per chapter rather than at every checkpoint.
    private string? leaderboardChapter;
    private string leaderboardId = "";

    private string CurrentChapter => (playControlModule ??= PlayControlModule.Instance).GetCurrentChapter();

    public override void Notify(RootModule.ModuleEvent ev, int data)
    {
        if (ev == RootModule.ModuleEvent.InitModule)
        {
            Init();
        }
    }

    public int GetTotalCoins() => totalNumCoins;

    public void DecreaseTotalCoins(int purchaseNum)
    {
        totalNumCoins -= purchaseNum;
        StorageModule.Save(StorageKey.TotalCoins, totalNumCoins);
    }

    /// <summary>The hero's ownership; a hero the map does not know is not owned.</summary>
    public PurchaseType GetPurchaseType(string heroID) =>
        charPurchased.TryGetValue(heroID, out var type) ? type : PurchaseType.notHave;

    public void SetPurchaseType(string heroID, PurchaseType type)
    {
        charPurchased[heroID] = type;
        StorageModule.Save(StorageKey.Heros, charPurchased);
    }

    public int CountPurchasedCharNum() => charPurchased.Values.Count(t => t == PurchaseType.purchased);

    /// <summary>
    /// Raises the play's score and with it the chapter's best. A chapter without a best score yet
    /// gets one, so the best is kept (and reported) even before the first-run defaults exist.
    /// </summary>
    public void AddScore(int toAdd)
    {
        score += toAdd;
        var chapter = CurrentChapter;
        if (!highestScoreOfChapter.TryGetValue(chapter, out var best) || best < score)
        {
            highestScoreOfChapter[chapter] = score;
        }
    }

    private void Init()
    {
        numCoins = 0;
        score = 0;
        numRadish = 0;

        totalNumCoins = StoredValues.Load(StorageKey.TotalCoins, 0, nameof(BagModule));
        charPurchased = StoredValues.Load(StorageKey.Heros, new Dictionary<string, PurchaseType>(), nameof(BagModule));
        highestScoreOfChapter = StoredValues.Load(StorageKey.ScoresPerChapter, new Dictionary<string, int>(), nameof(BagModule));

        audioModule = AudioModule.Instance;
        adModule = ADModule.Instance;
        NoticeUI.RegisterNotice(NoticeID.UPDATE_NUM_COINS, AddCoin);
        NoticeUI.RegisterNotice(NoticeID.UPDATE_NUM_RADISH, AddRadish);
        NoticeUI.RegisterNotice(NoticeID.LOAD_GAME, ClearBag);
        NoticeUI.RegisterNotice(NoticeID.SAVE_CHECKPOINT, ContributeToCkpt);
        NoticeUI.RegisterNotice(NoticeID.UPDATE_CHECKPOINT, SaveState);
        NoticeUI.RegisterNotice(NoticeID.CHAPTER_SUCC, SaveOnChapterEnd);

        var world = sceneObject.World;
        world.Scenes.SceneUnloading += SaveOnLeavingPlay;
        world.Quitting += SaveTotals;

        // Only in memory until the first purchase writes the map.
        if (charPurchased.Count == 0)
        {
            charPurchased["1"] = PurchaseType.purchased;
            foreach (var hero in (string[])["2", "3", "4", "5", "6"])
            {
                charPurchased[hero] = PurchaseType.notHave;
            }
        }

        playControlModule = PlayControlModule.Instance;
        gameCenterModule = GameCenterModule.Instance;
    }

    private void ClearBag(NoticeID noticeId, object?[]? objects)
    {
        numCoins = 0;
        score = 0;
        numRadish = 0;
    }

    private void AddCoin(NoticeID noticeId, object?[]? objects)
    {
        numCoins++;
        totalNumCoins++;
        AddScore(100);
    }

    private void AddRadish(NoticeID noticeId, object?[]? objects)
    {
        AddScore(100);
        numRadish++;
    }

    private void ContributeToCkpt(NoticeID noticeId, object?[]? objects)
    {
        if (objects is not { Length: >= 2 } || objects[0] is not bool isRadish || objects[1] is not SceneObject ckptObj)
        {
            Log.Error($"{noticeId}: the arguments are not (bool, checkpoint object); the notice is ignored");
            return;
        }

        if (!isRadish)
        {
            NoticeUI.Broadcast(NoticeID.PAUSE_GAME, null);

            // The advert holds the music while it plays; the player's switch stays as it is.
            var musicOn = (audioModule ??= AudioModule.Instance).Music;
            (adModule ??= ADModule.Instance).ShowSaveCkptAd(ckptObj, musicOn);
            return;
        }

        // The refused checkpoint goes along, so the refusal can be shown on its price.
        if (numRadish < numRadishToCkpt)
        {
            refusedArgs[0] = ckptObj;
            NoticeUI.Broadcast(NoticeID.SAVE_CHECKPOINT_FAILED, refusedArgs);
            refusedArgs[0] = null;
            return;
        }

        numRadish -= numRadishToCkpt;
        savedArgs[0] = ckptObj;
        NoticeUI.Broadcast(NoticeID.SAVE_CHECKPOINT_SUCCEEDED, savedArgs);
        savedArgs[0] = null;
    }

    private void SaveState(NoticeID noticeId, object?[]? objects)
    {
        SaveTotals();
        ReportScore();
    }

    // A completed chapter is the play's best moment, so its score goes to the leaderboard as a checkpoint's does.
    private void SaveOnChapterEnd(NoticeID noticeId, object?[]? objects)
    {
        SaveTotals();
        ReportScore();
    }

    private void SaveOnLeavingPlay(Scene scene)
    {
        if (scene.Name.StartsWith(PlayScenePrefix, StringComparison.Ordinal))
        {
            SaveTotals();
        }
    }

    private void SaveTotals()
    {
        StorageModule.Save(StorageKey.TotalCoins, totalNumCoins);
        StorageModule.Save(StorageKey.ScoresPerChapter, highestScoreOfChapter);
    }

    private void ReportScore()
    {
        var chapter = CurrentChapter;
        var best = highestScoreOfChapter.TryGetValue(chapter, out var entry) ? entry : score;
        if (chapter != leaderboardChapter)
        {
            leaderboardChapter = chapter;
            leaderboardId = "Chapter" + chapter;
        }

        (gameCenterModule ??= GameCenterModule.Instance).ReportScore(leaderboardId, best);
    }
}
