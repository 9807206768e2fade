using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// The chosen hero and chapter, the tower of the play scene, what is near the hero, pausing,
/// checkpoints, progress and the chapter's completion.
/// </summary>
public partial class PlayControlModule : BaseModule
{
    public static readonly string[] CharacterNames = ["蓝鸟", "红鸟", "青蛙", "麻雀", "兔子", "小鸡"];

    public ChapterConfTable chaptersConfTable = new();
    public HerosConfTable herosConfTable = new();
    public StagesConfTable stagesConfTable = new();
    public AudioModule? audioModule;
    public SceneObject? currentHeroObj;
    public float initialHeroYOffset = -75f;
    public float ckptYPosition = -75f;
    public float reachingTopPosY;
    public bool pauseFlag;
    public bool succFlag;
    public int numOfSaveStage;
    public int countOfRevive;
    public long durationInChapter;
    public float beginTimeInChapter;
    public Dictionary<string, float> chapterAllHeight = new();
    public List<SceneObject> currentStages = new();
    public List<SceneObject> currentChk = new();
    public List<SceneObject> bgsObjets = new();
    public List<float> currentStageHeights = new();
    public string currentHeroID = "1";
    public string currentChapter = "1";
    public Dictionary<string, float> chapterHighestFinishedHeight = new();
    public Dictionary<string, int> hasFinishedChapter = new();

    public static PlayControlModule Instance => Get<PlayControlModule>();

    public override void Notify(RootModule.ModuleEvent ev, int data) => throw new NotImplementedException();

    public string GetCurrentHeroID() => throw new NotImplementedException();

    public string GetCurrentChapter() => throw new NotImplementedException();

    public void SetCurrentHeroID(string heroID) => throw new NotImplementedException();

    public void SetCurrentChapter(string chapterID) => throw new NotImplementedException();

    public void SetNextChapter() => throw new NotImplementedException();

    public void StartLevel() => throw new NotImplementedException();

    public void StartLoadingGame() => throw new NotImplementedException();

    public void LoadHero(SceneObject characterParent) => throw new NotImplementedException();

    public void LoadChapter(SceneObject stagesParent) => throw new NotImplementedException();

    public void setBgsObjets(List<SceneObject> list) => throw new NotImplementedException();

    public void setStagesVisible(float heroY) => throw new NotImplementedException();

    public long GetDurationInChapter() => throw new NotImplementedException();

    // Checkpoints, progress and completion.

    public void SaveStage(SceneObject collisionGO) => throw new NotImplementedException();

    public float GetSavedProgress(string chapterNum) => throw new NotImplementedException();

    public float GetRealTimeProgress() => throw new NotImplementedException();

    public void AddCountOfRevive() => throw new NotImplementedException();

    public int GetCountOfRevive() => throw new NotImplementedException();

    public int GetNumOfSaveStage() => throw new NotImplementedException();

    public void UpdateCurrentChapterCkpt(float pos) => throw new NotImplementedException();
}
