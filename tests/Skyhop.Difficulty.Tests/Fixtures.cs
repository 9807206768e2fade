using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Platform;
using Skyhop.Runs.Replay;

namespace Skyhop.Difficulty.Tests;

/// <summary>Stretches to play the model on: chapter 1's opening floors, as built or with every hazard taken out, and a crusher that comes down on them.</summary>
internal static class Fixtures
{
    public static readonly string Content = DataFolders.FindContentPath(AppContext.BaseDirectory);

    public static InputTrack Header => new("1", "1", "en");

    /// <summary>Chapter 1 from its start up to <paramref name="climb"/> units above it.</summary>
    public static StretchWorld Opening(float climb, Action<World, SceneObject>? prepare = null)
    {
        var start = Tower.Read(Content, Header).Stretches[0];
        return new StretchWorld(Content, Header, start with { Until = start.From + climb }, prepare);
    }

    /// <summary>Takes every hazard out of the play.</summary>
    public static void NoHazards(World world, SceneObject hero)
    {
        foreach (var hazard in world.FindAllWithTag("spike"))
        {
            hazard.SetActive(false);
        }
    }

    /// <summary>
    /// A hazard the width of the tower and far taller than the screen, whose bottom comes down
    /// to just above the standing hero's head by frame <see cref="Crusher.Arrives"/>, stays, and
    /// goes at frame <see cref="Crusher.Leaves"/>: a hero on the floor is safe from it, one in the
    /// air is not. Seen, it starts inside the screen and comes down slowly; unseen, it waits above
    /// the screen's top edge and drops in a few frames before it arrives, less than a reaction.
    /// </summary>
    public static Action<World, SceneObject> CrusherComing(bool seen) => (world, hero) =>
    {
        // On the layer the chapter's own hazards are on, so it touches the hero as they do.
        var layer = world.FindWithTag("spike")?.Layer ?? hero.Layer;
        NoHazards(world, hero);
        var head = hero.GetComponentsInChildren<Collider2D>().Max(Top);
        var rest = head + 4f;
        var crusher = new SceneObject("Crusher") { Tag = "spike", Layer = layer };
        var box = crusher.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2000f, Crusher.Height);
        box.passThrough = true;
        var motion = crusher.AddComponent<Crusher>();
        motion.rest = rest + (Crusher.Height / 2f);
        motion.start = motion.rest + (seen ? 420f : 1400f);
        motion.dropsAt = seen ? 0 : Crusher.Arrives - 5;
        motion.Place();
    };

    private static float Top(Collider2D collider)
    {
        var scale = collider.Transform.LossyScale;
        var centre = collider.Transform.Position.Y + (collider.offset.Y * scale.Y);
        return collider switch
        {
            BoxCollider2D box => centre + (MathF.Abs(box.size.Y * scale.Y) / 2f),
            CircleCollider2D circle => centre + MathF.Abs(circle.radius * scale.Y),
            _ => centre,
        };
    }
}

/// <summary>Moves the crusher of <see cref="Fixtures.CrusherComing"/> by the frame: its centre from <see cref="start"/> down to <see cref="rest"/>.</summary>
public sealed class Crusher : Component, IUpdatable
{
    public const float Height = 4000f;
    public const int Arrives = 40;
    public const int Leaves = 100;

    public float start;
    public float rest;
    public int dropsAt;
    private int frame;

    public void Update()
    {
        frame++;
        Place();
    }

    public void Place()
    {
        var y = frame >= Leaves ? start + 10_000f
            : frame >= Arrives ? rest
            : frame <= dropsAt ? start
            : start + ((rest - start) * (frame - dropsAt) / (Arrives - dropsAt));
        Transform.Position = new Vector2(0f, y);
    }
}
