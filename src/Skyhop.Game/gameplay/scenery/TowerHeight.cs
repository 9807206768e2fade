using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>Heights in the tower's frame, shared by the effects that stay quiet while the hero is far away.</summary>
public static class TowerHeight
{
    /// <summary>
    /// The height of <paramref name="obj"/> in the tower: its own local height plus its parent's
    /// and grandparent's. For an object two levels below a stage piece that is its height in
    /// the stages parent's frame.
    /// </summary>
    public static float Of(SceneObject obj)
    {
        var height = 0f;
        var t = obj.Transform;
        for (var level = 0; level < 3 && t is not null; level++, t = t.Parent)
        {
            height += t.LocalPosition.Y;
        }

        return height;
    }

    /// <summary>The placed hero's local height, or null before a hero is placed or after it is gone.</summary>
    public static float? Hero(PlayControlModule? playControl) =>
        playControl?.currentHeroObj is { IsDestroyed: false } hero ? hero.Transform.LocalPosition.Y : null;
}
