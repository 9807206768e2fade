/*
 * Builds the flag as two image objects, the cloth a child of the pole, so placing the returned
 * pole carries the cloth with it.
 */
using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>The picture of a practice flag: a pole with a flag on top, planted where the hero stood, behind it.</summary>
public static class PracticeFlag
{
    public const string ObjectName = "practiceFlag";
    public const string PolePath = "art/elements/flag_pole";
    public const string FlagPath = "art/elements/flag_0";

    private static readonly Vector2 PoleSize = new(12, 60);
    private static readonly Vector2 FlagSize = new(36, 24);

    public static SceneObject Place(Transform parent, Vector2 at)
    {
        var flag = new SceneObject(ObjectName);
        flag.Transform.SetParent(parent, worldPositionStays: false);
        // The first sibling is drawn first, so a hero under the same parent covers the flag.
        flag.Transform.SetAsFirstSibling();

        // The pole's foot at the hero's feet.
        flag.Transform.LocalPosition = at + new Vector2(0, PoleSize.Y / 2 - 25);
        Picture(flag, PolePath, PoleSize);
        var cloth = new SceneObject("cloth");
        cloth.Transform.SetParent(flag.Transform, worldPositionStays: false);
        // Measured from the pole's centre: x is 24 - 4 = 20, so the cloth's left edge at 2
        // overlaps the pole's right edge at 6 by 4; y is 18, which puts both tops at 30.
        cloth.Transform.LocalPosition = new Vector2((FlagSize.X + PoleSize.X) / 2 - 4, (PoleSize.Y - FlagSize.Y) / 2);
        Picture(cloth, FlagPath, FlagSize);
        return flag;
    }

    private static void Picture(SceneObject on, string path, Vector2 size)
    {
        on.AddComponent<RectTransform>().sizeDelta = size;
        var image = on.AddComponent<Image>();
        image.raycastTarget = false;
        image.sprite = Resources.Load<Sprite>(path);
    }
}
