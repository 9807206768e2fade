using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>Starts the check of the shipped version datasheet when its scene is entered some other way than through the logos.</summary>
public class LoadingPage : Component
{
    protected override void Start() =>
        SupportRootModule.Instance.GetModule<AppVersionModule>().StartVersion(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);
}
