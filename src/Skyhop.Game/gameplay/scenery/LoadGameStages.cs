using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>Builds the chosen chapter's tower under the stages parent when the play scene starts.</summary>
public class LoadGameStages : KivoBehaviour
{
    public SceneObject? stagesParent;
    public PlayControlModule? playControlModule;

    public override void OnHostStart()
    {
        Log.Info("LoadGameStages: building the tower");
        playControlModule = PlayControlModule.Instance;
        if (stagesParent is null)
        {
            Log.Error("LoadGameStages: no stages parent is linked; no tower is built");
            return;
        }

        playControlModule.LoadChapter(stagesParent);
    }
}
