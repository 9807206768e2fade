/*
 * Checks which layers collide and what happens to layer numbers that do not exist. Each test
 * builds its own PhysicsScene, sets pairs through IgnoreLayerCollision or gives objects a layer,
 * runs frames and reads where a falling body ended up. The floor's top lies at y = 0 and bodies
 * are 50 units high, so a held body rests with its centre a little above 25, while one that passes
 * through ends far below zero. Tests of bad numbers add a MemoryLogSink first, because the report
 * goes to the world's log.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Engine.Tests.Physics;

public sealed class LayerTests
{
    /// <summary>
    /// The pairs are registered as (3, 5), (3, 3) and (0, 31), so the (5, 3) row passes only if the
    /// order of the two layers does not matter. The last row writes false for the same pairs and
    /// expects an ordinary landing.
    /// </summary>
    [Theory]
    [InlineData(3, 5, true)]
    [InlineData(5, 3, true)]
    [InlineData(3, 3, true)]
    [InlineData(0, 31, true)]
    [InlineData(3, 5, false)]
    public void Layers_that_ignore_each_other_never_touch(int bodyLayer, int floorLayer, bool ignore)
    {
        var scene = new PhysicsScene();
        scene.Physics.IgnoreLayerCollision(3, 5, ignore);
        scene.Physics.IgnoreLayerCollision(3, 3, ignore);
        scene.Physics.IgnoreLayerCollision(0, 31, ignore);
        var floor = scene.Solid("floor", new Vector2(0, -25), new Vector2(1000, 50));
        floor.SceneObject.Layer = floorLayer;
        var floorLog = floor.SceneObject.AddComponent<CallbackJournal>();
        var body = scene.Body("faller", new Vector2(0, 100), new Vector2(50, 50));
        body.SceneObject.Layer = bodyLayer;

        scene.Frames(90);

        if (ignore)
        {
            Assert.Empty(floorLog.Journal);
            // Ninety steps of free fall cover about 1116 units, so an unhindered body ends near
            // -1016, far past this limit.
            Assert.True(body.Transform.Position.Y < -200f, $"fell to {body.Transform.Position.Y}");
        }
        else
        {
            Assert.Single(floorLog.Journal);
            Assert.InRange(body.Transform.Position.Y, 25f, 28f);
        }
    }

    [Fact]
    public void The_matrix_is_symmetric_and_can_be_undone()
    {
        var physics = new PhysicsScene().Physics;
        physics.IgnoreLayerCollision(2, 9);
        Assert.True(physics.GetIgnoreLayerCollision(9, 2));
        Assert.False(physics.GetIgnoreLayerCollision(2, 8));
        physics.IgnoreLayerCollision(9, 2, ignore: false);
        Assert.False(physics.GetIgnoreLayerCollision(2, 9));
    }

    /// <summary>
    /// Valid layers run from 0 to 31; each row puts one argument just outside, once at either end.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(2, 32)]
    public void Layers_outside_the_range_are_logged_and_change_nothing(int a, int b)
    {
        var scene = new PhysicsScene();
        var sink = new MemoryLogSink();
        scene.World.Log.AddSink(sink);

        scene.Physics.IgnoreLayerCollision(a, b);

        Assert.False(scene.Physics.GetIgnoreLayerCollision(a, b));
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("IgnoreLayerCollision"));
    }

    [Fact]
    public void Changing_a_layer_or_the_matrix_at_run_time_takes_effect_at_the_next_step()
    {
        var scene = new PhysicsScene();
        scene.Physics.IgnoreLayerCollision(1, 2);
        var floor = scene.Solid("floor", new Vector2(0, -25), new Vector2(1000, 50));
        floor.SceneObject.Layer = 2;
        var body = scene.Body("ghost", new Vector2(0, 30), new Vector2(50, 50));
        body.SceneObject.Layer = 1;
        scene.Frames(5);
        // Five steps fall 0.2725 * 15, about 4.1 units, from 30 to 25.9. A held body would rest
        // near 26.5, so this already shows that the floor is ignored.
        Assert.True(body.Transform.Position.Y < 26f);

        // Back on a colliding layer while overlapping: the solver pushes it out and it rests.
        body.SceneObject.Layer = 0;
        scene.Frames(60);
        Assert.InRange(body.Transform.Position.Y, 25f, 28f);

        // Ignored again through the matrix: it drops through.
        scene.Physics.IgnoreLayerCollision(0, 2);
        scene.Frames(60);
        Assert.True(body.Transform.Position.Y < -100f);
    }

    [Fact]
    public void A_layer_outside_the_range_is_logged_and_collides_as_layer_zero()
    {
        var scene = new PhysicsScene();
        var sink = new MemoryLogSink();
        scene.World.Log.AddSink(sink);
        scene.Solid("floor", new Vector2(0, -25), new Vector2(1000, 50));
        var body = new SceneObject("odd");
        // Set before the rigid body and collider are added, so both are created while the layer is
        // out of range.
        body.Layer = 40;
        body.Transform.LocalPosition = new Vector2(0, 100);
        body.AddComponent<Rigidbody2D>().freezeRotation = true;
        body.AddComponent<BoxCollider2D>().size = new Vector2(50, 50);

        scene.Frames(90);

        Assert.Contains(sink.Entries, e => e.Message.Contains("layer 40"));
        Assert.InRange(body.Transform.Position.Y, 25f, 28f);
    }
}
