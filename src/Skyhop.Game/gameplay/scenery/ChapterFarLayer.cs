using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>
/// Gives the play scene's far layer the picture of the chapter being played,
/// "art/bg/ch" + the chapter id + "/far_layer"; a chapter without one keeps the scene's picture.
/// </summary>
public class ChapterFarLayer : KivoBehaviour
{
    public const string PicturePrefix = "art/bg/ch";
    public const string PictureName = "/far_layer";

    public override void OnHostAwake()
    {
        var chapter = PlayControlModule.Instance.GetCurrentChapter();
        var image = GetComponent<Image>();
        if (image is null)
        {
            Log.Error($"ChapterFarLayer: '{sceneObject.Name}' has no image to show the far layer of chapter {chapter}");
            return;
        }

        var path = PicturePrefix + chapter + PictureName;
        if (Resources.Load<Sprite>(path) is { } picture)
        {
            image.sprite = picture;
        }
        else
        {
            Log.Warning($"ChapterFarLayer: no far layer '{path}' for chapter {chapter}; the scene's own is shown");
        }
    }
}
