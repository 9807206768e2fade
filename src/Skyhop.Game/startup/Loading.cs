using System.Collections;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>The loading screen's hand-off: once the screen has been drawn, it goes on to the play scene.</summary>
public class Loading : KivoBehaviour
{
    public override void OnHostAwake() => StartTask(LoadPlayScene());

    private IEnumerator LoadPlayScene()
    {
        yield return WaitForEndOfFrame.Instance;
        Log.Info("GMDBG: Loading scene: playscene1..");
        sceneObject.World.Scenes.LoadScene(PlayControlModule.PlayScene);
    }
}
