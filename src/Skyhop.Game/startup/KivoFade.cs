using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>Fades the images of one logo together: those on its object and on its active descendants, in real time.</summary>
public class KivoFade : Component
{
    /// <summary>Starts every image's alpha toward <paramref name="to_alpha"/> over <paramref name="dur"/> real seconds; 0 applies it at once.</summary>
    public void Fade(float dur, float to_alpha)
    {
        foreach (var image in SceneObject.GetComponentsInChildren<Image>())
        {
            image.CrossFadeAlpha(to_alpha, dur, ignoreTimeScale: true);
        }
    }
}
