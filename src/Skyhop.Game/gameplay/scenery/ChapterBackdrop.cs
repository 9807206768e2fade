using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace KivoGame;

/// <summary>
/// Clears the play camera with the chapter's own deep tone, so what shows around the tower (the
/// depth under the base ground, and both sides in a window wider than the tower) belongs to the
/// chapter rather than to whichever one the scene was made with. Sits on the background piece,
/// which is the chapter's; the colour is a "#RRGGBB" or "#RRGGBBAA" text.
/// </summary>
public class ChapterBackdrop : KivoBehaviour
{
    public string colour = string.Empty;

    public override void OnHostAwake()
    {
        if (!Color.TryParseHex(colour, out var parsed))
        {
            Log.Error($"ChapterBackdrop: '{sceneObject.Name}' has the colour '{colour}', not #RRGGBB; the camera keeps its own");
            return;
        }

        if (sceneObject.World.FindComponent<Camera>() is not { } camera)
        {
            Log.Warning($"ChapterBackdrop: no camera to colour for '{sceneObject.Name}'");
            return;
        }

        camera.backgroundColor = parsed;
    }
}
