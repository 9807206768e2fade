using System.Collections;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// The pre-loader the splash switches on after its last logo: the very first start of the
/// game goes to the opening film, every later one to the home screen. The flag is set the
/// moment the film is chosen, so an interrupted film is not shown again.
/// </summary>
public class LoadData : KivoBehaviour
{
    public override void OnHostAwake() => StartTask(LoadNextScene());

    // At the end of the frame, so the logo scene's own start (which writes the first-run defaults) has run.
    private IEnumerator LoadNextScene()
    {
        yield return WaitForEndOfFrame.Instance;
        var scenes = sceneObject.World.Scenes;
        if (StorageModule.Has(StorageKey.IsOldPlayer) && StoredValues.Load(StorageKey.IsOldPlayer, false, nameof(LoadData)))
        {
            scenes.LoadScene(MenuScenes.Entry);
            yield break;
        }

        StorageModule.Save(StorageKey.IsOldPlayer, true);
        scenes.LoadScene(MenuScenes.Opening);
    }
}
