using Skyhop.Engine.Animation;
using Skyhop.Engine.Content;

[assembly: AssetKindsFrom(typeof(AnimationAssetKinds))]

namespace Skyhop.Engine.Animation;

/// <summary>Clips and controllers as kinds of content, so a field or a load of either reads its file.</summary>
internal sealed class AnimationAssetKinds : IAssetKindSource
{
    public IEnumerable<AssetKind> Kinds =>
    [
        new(typeof(AnimationClip), [".anim.json"], AnimationClipFile.Read),
        new(typeof(AnimatorController), [".controller.json"], AnimatorControllerFile.Read),
    ];
}
