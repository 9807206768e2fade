/*
 * Checks that colliders get the shape that their size, offset and scale ask for by letting a body
 * come to rest and reading its height. The floor's top is at 0, so the resting height of a body is
 * the distance from its origin down to the lower edge of its shape, plus a thin skin. Tests that
 * change a shape at run time let the body settle, change it and let it settle again. The last
 * tests give invalid values and expect log messages and usable replacements.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Engine.Tests.Physics;

public sealed class ColliderShapeTests
{
    // Solid parts keep a thin skin of about 1.5 units between them when resting.
    private const float Skin = 1.5f;

    /// <summary>
    /// The offset is scaled along with the size. For scale 2 and offset 20 the lower edge is at 40
    /// - 50 = -10, so the box rests at 10; for scale -2 the offset turns downwards and the edge is
    /// at -40 - 50 = -90, so it rests at 90.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 0f, 25f)]
    [InlineData(1f, 2f, 0f, 0f, 50f)]
    [InlineData(3f, 0.5f, 0f, 0f, 12.5f)]
    [InlineData(1f, 1f, 0f, 20f, 5f)]
    [InlineData(1f, 2f, 0f, 20f, 10f)]
    [InlineData(-1f, -2f, 0f, 20f, 90f)]
    [InlineData(1f, 1f, 300f, 0f, 25f)]
    public void A_box_rests_where_its_scaled_and_offset_shape_meets_the_floor(float scaleX, float scaleY, float offsetX, float offsetY, float expectedY)
    {
        var scene = new PhysicsScene();
        scene.Solid("floor", new Vector2(0, -25), new Vector2(2000, 50));
        var body = scene.Body("box", new Vector2(0, 150), new Vector2(50, 50));
        body.Transform.LocalScale = new Vector2(scaleX, scaleY);
        body.GetComponent<BoxCollider2D>()!.offset = new Vector2(offsetX, offsetY);

        scene.Frames(120);

        Assert.InRange(body.Transform.Position.Y, expectedY, expectedY + Skin + 0.5f);
    }

    /// <summary>
    /// The radius is 20 times the larger scale, so (1, 3) gives 60. A circle cannot become an
    /// ellipse.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 20f)]
    [InlineData(2f, 1f, 40f)]
    [InlineData(1f, 3f, 60f)]
    public void A_circle_takes_the_larger_scale_for_its_radius(float scaleX, float scaleY, float expectedY)
    {
        var scene = new PhysicsScene();
        scene.Solid("floor", new Vector2(0, -25), new Vector2(2000, 50));
        var obj = new SceneObject("ball");
        obj.Transform.LocalPosition = new Vector2(0, 200);
        obj.Transform.LocalScale = new Vector2(scaleX, scaleY);
        obj.AddComponent<Rigidbody2D>().freezeRotation = true;
        obj.AddComponent<CircleCollider2D>().radius = 20;

        scene.Frames(120);

        Assert.InRange(obj.Transform.Position.Y, expectedY - 0.5f, expectedY + Skin);
    }

    [Fact]
    public void A_scaled_parent_scales_a_static_child_collider_and_its_offset()
    {
        var scene = new PhysicsScene();
        var parent = new SceneObject("stage");
        parent.Transform.LocalScale = new Vector2(2, 2);
        var ledge = new SceneObject("ledge");
        // With worldPositionStays false the ledge keeps its own local values under the parent, so
        // the parent's scale of 2 applies to its size and its offset.
        ledge.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var box = ledge.AddComponent<BoxCollider2D>();
        box.size = new Vector2(100, 10);
        box.offset = new Vector2(0, 50);
        var body = scene.Body("box", new Vector2(0, 300), new Vector2(50, 50));

        scene.Frames(120);

        // The ledge's top: (50 + 5) * 2 = 110; the box rests on it.
        Assert.InRange(body.Transform.Position.Y, 135f, 135f + Skin + 0.5f);
    }

    [Fact]
    public void Changing_size_at_run_time_reshapes_the_part()
    {
        var scene = new PhysicsScene();
        scene.Solid("floor", new Vector2(0, -25), new Vector2(2000, 50));
        var body = scene.Body("box", new Vector2(0, 30), new Vector2(50, 50));
        scene.Frames(60);
        Assert.InRange(body.Transform.Position.Y, 25f, 25f + Skin + 0.5f);

        // Half the height goes from 25 to 75, which puts the lower edge about 50 below the floor's
        // top. The solver has to push the box up until it rests at 75.
        body.GetComponent<BoxCollider2D>()!.size = new Vector2(50, 150);
        scene.Frames(60);

        Assert.InRange(body.Transform.Position.Y, 75f, 75f + Skin + 0.5f);
    }

    /// <summary>
    /// The expected height is half of 50 times scaleY for the box and 20 times the larger scale for
    /// the circle. The box row (2, 1) only gets wider and so stays at 25.
    /// </summary>
    [Theory]
    [InlineData("box", 1f, 2f, 50f)]
    [InlineData("box", 2f, 1f, 25f)]
    [InlineData("box", 1f, 0.5f, 12.5f)]
    [InlineData("circle", 1f, 2f, 40f)]
    [InlineData("circle", 0.5f, 0.5f, 10f)]
    public void A_scale_animated_while_resting_reshapes_the_same_part(string shape, float scaleX, float scaleY, float expectedY)
    {
        var scene = new PhysicsScene();
        scene.Solid("floor", new Vector2(0, -25), new Vector2(2000, 50));
        var obj = new SceneObject("growing");
        obj.Transform.LocalPosition = new Vector2(0, 40);
        obj.AddComponent<Rigidbody2D>().freezeRotation = true;
        Collider2D collider = shape == "box" ? obj.AddComponent<BoxCollider2D>() : obj.AddComponent<CircleCollider2D>();
        if (collider is BoxCollider2D box)
        {
            box.size = new Vector2(50, 50);
        }
        else
        {
            ((CircleCollider2D)collider).radius = 20;
        }

        var journal = obj.AddComponent<CallbackJournal>();
        scene.Frames(60);
        // Taken once the body has settled and compared by reference at the end, so replacing the
        // part would fail the test even if the height came out right.
        var part = collider.Link!.Fixture;

        // A frame at a time, as an animation would.
        for (var i = 1; i <= 30; i++)
        {
            // Runs from 1/30 to exactly 1, so the last pass sets the target scale itself.
            var t = i / 30f;
            obj.Transform.LocalScale = new Vector2(1 + ((scaleX - 1) * t), 1 + ((scaleY - 1) * t));
            scene.Frames(1);
        }

        scene.Frames(60);

        Assert.Same(part, collider.Link!.Fixture);
        Assert.InRange(obj.Transform.Position.Y, expectedY - 0.5f, expectedY + Skin + 0.5f);

        // Growing pushes it up off the floor it never leaves; shrinking lets it drop a little each frame.
        var grows = scaleX >= 1 && scaleY >= 1;
        // When growing, the landing from the start must remain the only collision. When shrinking,
        // the count must differ from one, since each small drop can land anew.
        Assert.Equal(grows, journal.Collisions.Count == 1);
    }

    [Fact]
    public void A_child_part_moved_under_its_body_is_moved_in_place()
    {
        var scene = new PhysicsScene();
        scene.Solid("floor", new Vector2(0, -25), new Vector2(2000, 50));
        var body = scene.Body("carrier", new Vector2(0, 100), new Vector2(50, 50));
        var foot = new SceneObject("foot");
        foot.Transform.SetParent(body.Transform, worldPositionStays: false);
        var footBox = foot.AddComponent<BoxCollider2D>();
        // At first the foot lies wholly inside the carrier and has no effect on its height of 25.
        // Once moved, its lower edge at -40 - 10 = -50 decides.
        footBox.size = new Vector2(20, 20);
        scene.Frames(60);
        var part = footBox.Link!.Fixture;

        // The foot reaches 40 below the carrier's centre: the carrier stands 50 up.
        foot.Transform.LocalPosition = new Vector2(0, -40);
        scene.Frames(60);

        Assert.Same(part, footBox.Link!.Fixture);
        Assert.InRange(body.Transform.Position.Y, 50f - 0.5f, 50f + Skin + 0.5f);
    }

    /// <summary>
    /// Each row has one bad side, but the whole size is replaced: with 0 by 50 a kept height would
    /// let the box rest at 25, while the expected 50 is half of the default height of 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f)]
    [InlineData(-10f, 50f)]
    [InlineData(float.NaN, 50f)]
    [InlineData(50f, float.PositiveInfinity)]
    public void A_bad_box_size_is_logged_and_the_default_size_used(float width, float height)
    {
        var scene = new PhysicsScene();
        var sink = new MemoryLogSink();
        scene.World.Log.AddSink(sink);
        scene.Solid("floor", new Vector2(0, -25), new Vector2(2000, 50));
        var obj = new SceneObject("broken");
        obj.Transform.LocalPosition = new Vector2(0, 200);
        obj.AddComponent<Rigidbody2D>().freezeRotation = true;
        obj.AddComponent<BoxCollider2D>().size = new Vector2(width, height);

        scene.Frames(120);

        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("BoxCollider2D on 'broken': size"));
        Assert.InRange(obj.Transform.Position.Y, 50f, 50f + Skin + 0.5f);
    }

    [Fact]
    public void Bad_mass_radius_and_gravity_scale_are_logged_and_replaced()
    {
        var scene = new PhysicsScene();
        var sink = new MemoryLogSink();
        scene.World.Log.AddSink(sink);
        scene.Solid("floor", new Vector2(0, -25), new Vector2(2000, 50));
        var obj = new SceneObject("odd");
        obj.Transform.LocalPosition = new Vector2(0, 100);
        // All three values are set before the first frame, so the body is built from the
        // replacements.
        var body = obj.AddComponent<Rigidbody2D>();
        body.mass = -3;
        body.gravityScale = float.NaN;
        obj.AddComponent<CircleCollider2D>().radius = 0;

        scene.Frames(120);

        var messages = sink.Entries.Select(e => e.Message).ToList();
        Assert.Contains(messages, m => m.StartsWith("Rigidbody2D on 'odd': mass -3"));
        Assert.Contains(messages, m => m.StartsWith("Rigidbody2D on 'odd': gravity scale NaN"));
        Assert.Contains(messages, m => m.StartsWith("CircleCollider2D on 'odd': radius 0"));
        // Starting at 100 and resting near 50 shows two things: the ball fell, so the gravity
        // scale was replaced by a working one, and the replacement radius is 50.
        Assert.InRange(obj.Transform.Position.Y, 49.5f, 50f + Skin);
    }
}
