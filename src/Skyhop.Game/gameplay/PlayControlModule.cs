/*
 * Builds and runs one play of a chapter, and keeps the chosen hero, chapter and progress between
 * runs. The InitModule event leads to Init, which loads the tables and stored values and registers
 * the notice handlers that drive most later state changes. LoadChapter turns the chapter's table
 * row into pieces and fills three lists that setStagesVisible later reads by index, so the lists
 * must stay in step. The LOAD_GAME notice resets everything that belongs to a single play, while
 * pausing and resuming work through the clock's time scale. Progress, durations and analytics
 * levels all derive from these shared fields.
 */
using System.Globalization;
using System.Numerics;
using KivoFramework;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Platform;

namespace KivoGame;

/// <summary>
/// The chosen hero and chapter, the tower of the play scene, what is near the hero, pausing,
/// checkpoints, progress and the chapter's completion.
/// </summary>
public partial class PlayControlModule : BaseModule
{
    /// <summary>
    /// RoleName indexes this by hero id minus one, so the order must follow the hero ids: "1" is
    /// the first entry. The strings themselves go out as the analytics role.
    /// </summary>
    public static readonly string[] CharacterNames = ["蓝鸟", "红鸟", "青蛙", "麻雀", "兔子", "小鸡"];

    /// <summary>The full height of every chapter, whatever its pieces add up to.</summary>
    public const float ChapterHeight = 6023f;

    public const string LoadingScene = "loading";
    public const string PlayScene = "playscene1";
    /// <summary>
    /// LoadChapter writes this prefix into the piece names and TryCheckpointNumber strips it again
    /// to get the number, so both must use this constant.
    /// </summary>
    public const string CheckpointPiecePrefix = "StageCheck_";

    // The tower starts this far above the shared origin of the stages and the hero.
    private const float FirstPieceY = 160f;

    public ChapterConfTable chaptersConfTable = new();
    public HerosConfTable herosConfTable = new();
    public StagesConfTable stagesConfTable = new();
    public AudioModule? audioModule;
    public SceneObject? currentHeroObj;
    /// <summary>
    /// Doubles as the zero point of progress: ProgressAt subtracts it from both the height and the
    /// chapter's height. At -75, a hero at 2974 is at (2974 + 75) / (6023 + 75) = 0.5.
    /// </summary>
    public float initialHeroYOffset = -75f;
    public float ckptYPosition = -75f;
    public float reachingTopPosY;
    public bool pauseFlag;
    public bool succFlag;
    /// <summary>
    /// Set by SaveStage to the number of the checkpoint last tried, whether or not the save
    /// succeeded; 0 until the first try after LoadChapter.
    /// </summary>
    public int numOfSaveStage;
    /// <summary>Spike deaths of the current play.</summary>
    public int countOfRevive;
    /// <summary>
    /// The last duration GetDurationInChapter worked out, kept for when the clock has not moved
    /// past the start.
    /// </summary>
    public long durationInChapter;

    /// <summary>Game time at the start of the current play; paused time does not pass, so it does not count.</summary>
    public float beginTimeInChapter;
    public Dictionary<string, float> chapterAllHeight = new();
    /// <summary>
    /// Index i here matches index i of currentStageHeights, and currentChk[i] stands directly on
    /// top of this stage i. The last two stages have no checkpoint above them, so currentChk is
    /// shorter by two.
    /// </summary>
    public List<SceneObject> currentStages = new();
    public List<SceneObject> currentChk = new();
    public List<SceneObject> bgsObjets = new();
    public List<float> currentStageHeights = new();
    public string currentHeroID = "1";
    public string currentChapter = "1";
    /// <summary>
    /// The best height reached by chapter id. UpdateProgress only raises an entry, so a lower
    /// checkpoint in a later play does not reduce it.
    /// </summary>
    public Dictionary<string, float> chapterHighestFinishedHeight = new();
    /// <summary>
    /// By chapter id, 1 means finished; a missing entry or 0 means not finished yet.
    /// </summary>
    public Dictionary<string, int> hasFinishedChapter = new();

    public static PlayControlModule Instance => Get<PlayControlModule>();

    private Time Clock => sceneObject.World.Time;

    public override void Notify(RootModule.ModuleEvent ev, int data)
    {
        if (ev == RootModule.ModuleEvent.InitModule)
        {
            Init();
        }
    }

    public string GetCurrentHeroID() => currentHeroID;

    public string GetCurrentChapter() => currentChapter;

    public void SetCurrentHeroID(string heroID)
    {
        currentHeroID = heroID;
        StorageModule.Save(StorageKey.CurrentHero, heroID);
    }

    public void SetCurrentChapter(string chapterID)
    {
        currentChapter = chapterID;
        StorageModule.Save(StorageKey.CurrentChapter, chapterID);
    }

    /// <summary>
    /// Steps from the numeric value of the id, so "3" becomes "4", and an id that is not a number
    /// counts as 1 and becomes "2". The start time moves too, so the next duration does not include
    /// the chapter just left.
    /// </summary>
    public void SetNextChapter()
    {
        SetCurrentChapter((ChapterNumber() + 1).ToString(CultureInfo.InvariantCulture));
        beginTimeInChapter = (float)Clock.GameTime;
    }

    public void StartLevel() => beginTimeInChapter = (float)Clock.GameTime;

    /// <summary>Goes to the loading screen, which goes on to the play scene; straight to the play scene while the content has no loading screen.</summary>
    public void StartLoadingGame()
    {
        // The direct route is taken only if the play scene exists. With neither scene present, the
        // loading scene is still requested below.
        var scenes = sceneObject.World.Scenes;
        if (!scenes.Exists(LoadingScene) && scenes.Exists(PlayScene))
        {
            Log.Warning($"There is no scene \"{LoadingScene}\"; loading \"{PlayScene}\" directly");
            scenes.LoadScene(PlayScene);
            return;
        }

        scenes.LoadScene(LoadingScene);
    }

    public void LoadHero(SceneObject characterParent)
    {
        Log.Info("LoadHero");
        var row = herosConfTable.Find_HeroID(currentHeroID);
        var template = row is null ? null : Resources.Load<SceneObject>(row.PrefabPath);
        if (template is null)
        {
            Log.Error($"LoadHero: hero '{currentHeroID}' has {(row is null ? "no row in the heroes table" : $"no template at '{row.PrefabPath}'")}; no hero is placed");
            currentHeroObj = null;
            return;
        }

        Log.Info(template.Name);
        // The position goes on the template before the hero is added, so the hero enters the scene
        // already at its start height.
        template.Transform.LocalPosition = new Vector2(0, initialHeroYOffset);
        currentHeroObj = Tools.AddSceneObject(characterParent, template);
        Log.Info(currentHeroObj.ToString());
        currentHeroObj.Name = "loadedhero";
        GhostHero.Place(characterParent, currentHeroObj, currentChapter, currentHeroID);
    }

    /// <summary>
    /// Builds the chapter's tower under <paramref name="stagesParent"/>, bottom first: base piece,
    /// checkpoint, game piece, checkpoint, ..., last game piece, end piece.
    /// </summary>
    public void LoadChapter(SceneObject stagesParent)
    {
        // Cleared before the row lookup, so a chapter without a row leaves empty lists rather than
        // the pieces of the previous tower.
        currentStages.Clear();
        currentChk.Clear();
        currentStageHeights.Clear();

        var chinese = IsSimplifiedChinese();
        var chapterRow = chaptersConfTable.Find_ChapterID(currentChapter);
        if (chapterRow is null)
        {
            Log.Error($"LoadChapter: chapter '{currentChapter}' has no row in the chapters table; no tower is built");
            return;
        }

        // One checkpoint template and height serve every gap in the tower, so they are looked up
        // once, before the loop.
        var ckptRow = stagesConfTable.Find_StageID(chapterRow.CheckPointStage);
        var ckptTemplate = LoadPiece(ckptRow, chapterRow.CheckPointStage, chinese, logPath: false);
        var ckptHeight = PieceHeight(ckptRow, chapterRow.CheckPointStage);

        // GameStages can itself hold several ids separated by colons; joining and splitting puts
        // them in one flat list with the base first and the end last. Base "b", games "g1:g2:g3"
        // and end "e" give five ids.
        var ids = string.Join(":", chapterRow.BaseStage, chapterRow.GameStages, chapterRow.EndStage).Split(':');
        var n = ids.Length;
        Log.Info("total stages: " + n + " : " + string.Join(", ", ids));

        var y = FirstPieceY;
        for (var i = 0; i < n; i++)
        {
            var row = stagesConfTable.Find_StageID(ids[i]);
            var template = LoadPiece(row, ids[i], chinese, logPath: true);
            var height = PieceHeight(row, ids[i]);
            currentStages.Add(PlacePiece(stagesParent, template, ids[i], y));
            currentStageHeights.Add(height);
            // Each piece starts where the one before it ends. With a base of height 500 and a
            // checkpoint of 200, the base is at 160, the checkpoint at 660 and the next piece at
            // 860. A height of 0 puts the next piece at the same y.
            y += height;

            // Leaves out the last game piece and the end piece. With five ids, checkpoints follow
            // indexes 0, 1 and 2, giving three checkpoints for three game pieces, each just below
            // its game piece.
            if (i < n - 2)
            {
                var ckpt = PlacePiece(stagesParent, ckptTemplate, chapterRow.CheckPointStage, y);
                // Numbers start at 1 from the bottom. The name is what identifies a checkpoint
                // afterwards: savedCheckpoints stores it and the analytics level is worked out
                // from its number, so renaming a piece breaks both.
                ckpt.Name = CheckpointPiecePrefix + (i + 1).ToString(CultureInfo.InvariantCulture);
                y += ckptHeight;
                currentChk.Add(ckpt);
            }
        }

        numOfSaveStage = 0;
        Log.Info("GMDBG: PlayerControlModule->LoadChapter(), challenge_start");
        var level = (ChapterNumber() * 10 - 9).ToString(CultureInfo.InvariantCulture);
        var role = RoleName();
        AnalyticsChannel.First?.Track(AnalyticsEvents.ChallengeStart, new Dictionary<string, object> { ["level"] = level, ["role"] = role });
        AnalyticsChannel.Second?.LogEvent(AnalyticsEvents.ChallengeStart, [new("level", level), new("role", role)]);

        // Records the fixed height, not the sum in y, so progress does not depend on the table's
        // piece heights. An entry from an earlier load is left as it is.
        if (chapterAllHeight.TryAdd(currentChapter, ChapterHeight))
        {
            Log.Info("chapter " + currentChapter + " with height " + "6023");
        }
    }

    /// <summary>
    /// Holds the caller's own list, not a copy, so later changes to that list show up here.
    /// </summary>
    public void setBgsObjets(List<SceneObject> list) => bgsObjets = list;

    /// <summary>Keeps active only the pieces near <paramref name="heroY"/>: three stage pieces, the two checkpoints around the hero's piece, the near background pieces.</summary>
    public void setStagesVisible(float heroY)
    {
        foreach (var bg in bgsObjets)
        {
            if (bg.IsDestroyed)
            {
                continue;
            }

            // Positive when the piece's origin is below the hero. With the hero at 5000,
            // background pieces with origins between 1400 and 6600 are active, both ends excluded.
            var d = heroY - bg.Transform.LocalPosition.Y;
            bg.SetActive(d < 3600 && d > -1600);
        }

        // Finds the hero's piece as the highest index that matches, since later matches overwrite
        // earlier ones. A piece matches once its origin is below the hero, or within half its
        // height plus 25: a piece of height 1000 at 2500 already counts for a hero at 2000,
        // because 2 * 500 - 50 = 950. If none matches, a stays -1 and only the first stage piece
        // is shown, with no checkpoint.
        var a = -1;
        for (var i = 0; i < currentStages.Count; i++)
        {
            var s = currentStages[i].Transform.LocalPosition.Y;
            if (2 * Math.Abs(s - heroY) - 50 < currentStageHeights[i] || s < heroY)
            {
                a = i;
            }
        }

        for (var i = 0; i < currentStages.Count; i++)
        {
            SetActive(currentStages[i], i >= a - 1 && i <= a + 1);
            if (i < currentChk.Count)
            {
                // Checkpoint a - 1 lies just under the hero's piece and checkpoint a just above
                // it.
                SetActive(currentChk[i], i == a - 1 || i == a);
            }
        }
    }

    /// <summary>
    /// The fraction is cut off, so a start at 10 and a time of 105.8 give 95. If the clock is not
    /// past the start, the previous result is returned, which LoadGame has set to 0.
    /// </summary>
    public long GetDurationInChapter()
    {
        var now = (float)Clock.GameTime;
        if (now > beginTimeInChapter)
        {
            durationInChapter = (long)(now - beginTimeInChapter);
        }

        return durationInChapter;
    }

    private static void SetActive(SceneObject obj, bool active)
    {
        if (!obj.IsDestroyed)
        {
            obj.SetActive(active);
        }
    }

    /// <summary>The system language of the device; without device facts, the locale the process was started with.</summary>
    internal static SystemLanguage SystemLanguageOf(World world) =>
        world.Registry.Find<DeviceInfo>()?.SystemLanguage ?? DeviceInfo.LanguageFromEnvironment(Environment.GetEnvironmentVariable);

    private bool IsSimplifiedChinese() => SystemLanguageOf(sceneObject.World) == SystemLanguage.ChineseSimplified;

    /// <summary>
    /// Returns null both for a missing row and for a missing template; PlacePiece then puts an
    /// empty object in the slot.
    /// </summary>
    private static SceneObject? LoadPiece(StagesConfRow? row, string stageID, bool chinese, bool logPath)
    {
        if (row is null)
        {
            Log.Error($"LoadChapter: stage '{stageID}' has no row in the stages table; an empty piece stands in for it");
            return null;
        }

        // The table holds the Chinese paths. For other languages each "stages" in the path becomes
        // "stages_en", so "a/stages/b" turns into "a/stages_en/b", and a template must exist there
        // as well.
        var path = chinese ? row.PrefabPath : row.PrefabPath.Replace("stages", "stages_en", StringComparison.Ordinal);
        if (logPath)
        {
            Log.Info("total prefabPath: " + path);
        }

        var template = Resources.Load<SceneObject>(path);
        if (template is null)
        {
            Log.Error($"LoadChapter: stage '{stageID}' has no template at '{path}'; an empty piece stands in for it");
        }

        return template;
    }

    /// <summary>
    /// Stays silent on a missing row because LoadPiece, called just before with the same row, has
    /// already logged it. Parsing ignores the device's locale: "1.5" is read as such, while "1,5"
    /// is logged and counts as 0.
    /// </summary>
    private static float PieceHeight(StagesConfRow? row, string stageID)
    {
        if (row is null)
        {
            return 0f;
        }

        if (float.TryParse(row.Height, NumberStyles.Float, CultureInfo.InvariantCulture, out var height) && float.IsFinite(height))
        {
            return height;
        }

        Log.Error($"LoadChapter: stage '{stageID}' has the height '{row.Height}', which is not a number; it counts as 0");
        return 0f;
    }

    // A piece that cannot be loaded still takes its place, so the lists stay aligned with the table.
    private static SceneObject PlacePiece(SceneObject parent, SceneObject? template, string stageID, float y)
    {
        if (template is null)
        {
            var empty = new SceneObject(stageID);
            empty.Transform.SetParent(parent.Transform, worldPositionStays: false);
            empty.Transform.LocalPosition = new Vector2(0, y);
            return empty;
        }

        // The checkpoint template is shared by all checkpoints, so its position has to be set anew
        // right before each one is added.
        template.Transform.LocalPosition = new Vector2(0, y);
        var piece = Tools.AddSceneObject(parent, template);

        // Hazards that first come on mid-play (laser beams, flames) find their bodies built.
        PhysicsSystem.Of(piece.World).PrepareSwitchedOff(piece);
        return piece;
    }

    private void Init()
    {
        stagesConfTable.Load();
        chaptersConfTable.Load();
        herosConfTable.Load();
        audioModule = AudioModule.Instance;

        reachingTopPosY = 0;
        pauseFlag = false;
        succFlag = false;
        initialHeroYOffset = -75f;
        ckptYPosition = -75f;

        // The defaults apply when there is nothing stored: hero 1, chapter 1 and no progress.
        currentHeroID = StoredValues.Load(StorageKey.CurrentHero, "1", nameof(PlayControlModule));
        currentChapter = StoredValues.Load(StorageKey.CurrentChapter, "1", nameof(PlayControlModule));
        hasFinishedChapter = StoredValues.Load(StorageKey.HasFinishChapter, new Dictionary<string, int>(), nameof(PlayControlModule));
        chapterHighestFinishedHeight = StoredValues.Load(StorageKey.ProgressPerChapter, new Dictionary<string, float>(), nameof(PlayControlModule));

        NoticeUI.RegisterNotice(NoticeID.UPDATE_CHECKPOINT, UpdateCkpt);
        NoticeUI.RegisterNotice(NoticeID.CHAPTER_SUCC, MarkChapterFinished);
        NoticeUI.RegisterNotice(NoticeID.SAVE_CHECKPOINT_FAILED, RefuseCkpt);
        NoticeUI.RegisterNotice(NoticeID.PAUSE_GAME, Pause);
        NoticeUI.RegisterNotice(NoticeID.RESUME_GAME, Resume);
        NoticeUI.RegisterNotice(NoticeID.LOAD_GAME, LoadGame);
        NoticeUI.RegisterNotice(NoticeID.REACH_TOP, RecordTopPosition);

        // The play's timer hears every play from its first notice on.
        _ = PlayRecordModule.Instance;

        Clock.TargetFrameRate = 60;
    }

    // Every play reports its own time and deaths, so the clock and the death count start over here.
    private void LoadGame(NoticeID noticeId, object?[]? objects)
    {
        // Also clears what a play left while paused would carry over: the flag here and the zero
        // time scale further down. Emptying savedCheckpoints lets every checkpoint pay again in
        // the new play.
        pauseFlag = false;
        succFlag = false;
        reachingTopPosY = 0;
        ckptYPosition = initialHeroYOffset;
        savedCheckpoints.Clear();
        StartLevel();
        // Needed besides the new start time, because GetDurationInChapter returns the old value
        // until the clock has moved on.
        durationInChapter = 0;
        countOfRevive = 0;
        Clock.TimeScale = PlayOptionsModule.Instance.PlayTimeScale;
        // Both outcomes are timed from the start, since which one will end the play is not known
        // yet; Pause and Resume must therefore handle the two together.
        AnalyticsChannel.First?.TimerStart(AnalyticsEvents.ChallengeSuccess);
        AnalyticsChannel.First?.TimerStart(AnalyticsEvents.ChallengeFail);
    }

    private void Pause(NoticeID noticeId, object?[]? objects)
    {
        pauseFlag = true;
        Log.Info("PAUSED game");
        AnalyticsChannel.First?.TimerPause(AnalyticsEvents.ChallengeSuccess);
        AnalyticsChannel.First?.TimerPause(AnalyticsEvents.ChallengeFail);
        // Stops game time, which keeps the pause out of GetDurationInChapter, and stops
        // PlayRecordModule from counting frames.
        Clock.TimeScale = 0f;
    }

    private void Resume(NoticeID noticeId, object?[]? objects)
    {
        pauseFlag = false;
        Log.Info("resume game");
        AnalyticsChannel.First?.TimerResume(AnalyticsEvents.ChallengeSuccess);
        AnalyticsChannel.First?.TimerResume(AnalyticsEvents.ChallengeFail);
        // Goes back to the speed set in the play options rather than to 1, the same value LoadGame
        // applies.
        Clock.TimeScale = PlayOptionsModule.Instance.PlayTimeScale;
    }

    private void RecordTopPosition(NoticeID noticeId, object?[]? objects)
    {
        if (Argument<float>(objects, 0, noticeId) is { } height)
        {
            reachingTopPosY = height;
            Log.Info("reachingTopPosY: " + height.ToString(CultureInfo.InvariantCulture));
        }
    }

    // Notices carry untyped lists; a sender that got the layout wrong is told, not obeyed.
    private static T? Argument<T>(object?[]? objects, int index, NoticeID noticeId)
        where T : struct
    {
        // The type must match exactly, as a boxed int is not a float: a height sent as 5 instead
        // of 5f is refused. A null list, a short list and a null entry end the same way, and
        // callers skip their work on the null result.
        if (objects is not null && index < objects.Length && objects[index] is T value)
        {
            return value;
        }

        Log.Error($"{noticeId}: argument {index} is not a {typeof(T).Name}; the notice is ignored");
        return null;
    }

    /// <summary>A chapter id as a number; an id that is not one counts as chapter 1.</summary>
    internal static int ChapterNumber(string chapter, string owner)
    {
        // Accepts a sign and surrounding spaces, so " 3" is chapter 3. The owner only names the
        // caller in the log.
        if (int.TryParse(chapter, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            return number;
        }

        Log.Error($"{owner}: the chapter id '{chapter}' is not a number; it counts as 1");
        return 1;
    }

    /// <summary>The analytics role of a hero id; an id that names no hero is reported empty.</summary>
    internal static string RoleName(string heroID, string owner)
    {
        // The range check guards the array index: with six names, "1" to "6" are valid, and "0"
        // and "7" are reported empty.
        if (int.TryParse(heroID, NumberStyles.Integer, CultureInfo.InvariantCulture, out var hero) && hero >= 1 && hero <= CharacterNames.Length)
        {
            return CharacterNames[hero - 1];
        }

        Log.Error($"{owner}: the hero id '{heroID}' names no hero; the role is reported empty");
        return string.Empty;
    }

    /// <summary>The current chapter as a number; a chapter id that is not one counts as chapter 1.</summary>
    private int ChapterNumber() => ChapterNumber(currentChapter, nameof(PlayControlModule));

    private string RoleName() => RoleName(currentHeroID, nameof(PlayControlModule));
}
