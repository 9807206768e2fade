using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// Chooses which checkpoints a checkpoint piece offers. Rewarded adverts never become available
/// in this game, so every piece shows its radish checkpoints and hides the advert-only and the
/// mixed groups.
/// </summary>
public class ShowRadishOrAdsCkpt : KivoBehaviour
{
    public SceneObject? normalGroup;
    public SceneObject? allRadishGroup;
    public SceneObject? allAdsGroup;
    public BagModule? bagModule;
    public ADModule? adModule;

    public override void OnHostStart()
    {
        adModule = ADModule.Instance;
        Show(allRadishGroup, nameof(allRadishGroup), true);
        Show(allAdsGroup, nameof(allAdsGroup), false);
        Show(normalGroup, nameof(normalGroup), false);
    }

    public bool CanShowAds() => false;

    private void Show(SceneObject? group, string name, bool active)
    {
        if (group is null)
        {
            Log.Warning($"ShowRadishOrAdsCkpt: '{sceneObject.Name}' has no {name} linked");
            return;
        }

        group.SetActive(active);
    }
}
