using System.Numerics;
using KivoFramework;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// Stacks four copies of the chapter's background piece up the tower and hands them to play
/// control, which keeps only those near the hero active.
/// </summary>
public class BGParent : KivoBehaviour
{
    public const string TemplatePrefix = "prefabs/scene/StageBG0";

    // The bottoms of the four copies: a piece is 1660 tall, the last one overlaps to end with the tower.
    public static readonly float[] PieceHeights = [0f, 1660f, 3320f, 4920f];

    public PlayControlModule? playControlModule;
    public List<SceneObject> bgs = new();

    public override void OnHostStart()
    {
        playControlModule = PlayControlModule.Instance;
        var path = TemplatePrefix + playControlModule.GetCurrentChapter();
        var template = Resources.Load<SceneObject>(path);
        if (template is null)
        {
            Log.Error($"BGParent: no background template at '{path}'; the tower has no background");
        }
        else
        {
            foreach (var y in PieceHeights)
            {
                template.Transform.LocalPosition = new Vector2(0f, y);
                bgs.Add(Tools.AddSceneObject(sceneObject, template));
            }
        }

        playControlModule.setBgsObjets(bgs);
    }
}
