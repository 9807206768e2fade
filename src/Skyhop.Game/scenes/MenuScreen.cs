namespace KivoGame;

/// <summary>
/// Base of the menu screens: the audio and ad modules every screen takes at its start, the
/// common click of its buttons and the way to another screen after it.
/// </summary>
public abstract class MenuScreen : KivoBehaviour
{
    public AudioModule? audioModule;
    public ADModule? adModule;

    protected AudioModule Audio => audioModule ??= AudioModule.Instance;

    protected ADModule Ad => adModule ??= ADModule.Instance;

    protected void TakeModules()
    {
        audioModule = AudioModule.Instance;
        adModule = ADModule.Instance;
    }

    protected void CommonButton() => ScreenButtons.Click(Audio, Ad);

    protected void ClickAndLoad(string scene)
    {
        CommonButton();
        sceneObject.World.Scenes.LoadScene(scene);
    }
}
