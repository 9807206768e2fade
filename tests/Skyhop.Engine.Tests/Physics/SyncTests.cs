/*
 * Checks that scene objects and solver bodies stay in step in both directions. Tests change
 * transforms, velocities, body types or components from code, run frames of 1/60 s through
 * PhysicsScene, and compare the transforms with values worked out by hand. Gravity is 981 units
 * per second squared, and a resting body sits about 1.5 units above the surface below it. The last
 * test calls FixedStep directly to measure what a settled step allocates.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Engine.Tests.Physics;

public sealed class SyncTests
{
    [Fact]
    public void A_falling_body_writes_its_position_back_and_matches_free_fall()
    {
        var scene = new PhysicsScene();
        var body = scene.Body("faller", Vector2.Zero, new Vector2(50, 50));

        scene.Frames(60);

        // Semi-implicit steps of 1/60 s: y = -g dt² n(n+1)/2.
        var expected = -981f / 3600f * 60 * 61 / 2;
        // Velocity is updated before position, which gives -498.7 here. The plain formula g t²/2
        // would give -490.5, which the tolerance of 0.5 rejects.
        Assert.Equal(expected, body.Transform.Position.Y, 0.5f);
        Assert.Equal(-981f, body.Velocity.Y, 0.5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        var scene = new PhysicsScene();
        var body = scene.Body("faller", Vector2.Zero, new Vector2(50, 50), gravityScale: scale);

        scene.Frames(30);

        // Thirty steps are half a second, so the scales 0, 0.5 and 2 give 0, -245.25 and -981.
        Assert.Equal(-981f * scale * 30 / 60, body.Velocity.Y, 0.5f);
    }

    [Fact]
    public void Moving_a_body_from_code_teleports_it_and_keeps_its_velocity()
    {
        var scene = new PhysicsScene();
        var body = scene.Body("hero", Vector2.Zero, new Vector2(50, 50), gravityScale: 0f);
        body.Velocity = new Vector2(60, 0);
        scene.Frames(10);

        body.Transform.Position = new Vector2(1000, 500);
        scene.Frames(1);

        // The new place is taken over before the step runs, and the kept speed of 60 then adds one
        // unit: 1000 + 1.
        Assert.Equal(1001f, body.Transform.Position.X, 0.01f);
        Assert.Equal(500f, body.Transform.Position.Y, 0.01f);
        Assert.Equal(new Vector2(60, 0), body.Velocity);
    }

    [Fact]
    public void A_static_collider_moved_by_code_takes_what_rests_on_it_along()
    {
        var scene = new PhysicsScene();
        var platform = scene.Solid("platform", new Vector2(0, -25), new Vector2(300, 50));
        var body = scene.Body("rider", new Vector2(0, 30), new Vector2(50, 50));
        scene.Frames(30);

        for (var i = 0; i < 60; i++)
        {
            // The platform climbs 2 units a frame, 120 in all, so its top ends at 120 and the
            // rider's centre belongs at 145 plus the skin. The rider is never moved by code; the
            // solver has to lift it each step.
            platform.Transform.LocalPosition += new Vector2(0, 2);
            scene.Frames(1);
        }

        Assert.InRange(body.Transform.Position.Y, 145f - 1f, 145f + 2.5f);
    }

    [Fact]
    public void A_static_collider_moved_away_lets_the_body_fall()
    {
        var scene = new PhysicsScene();
        var platform = scene.Solid("platform", new Vector2(0, -25), new Vector2(300, 50));
        var body = scene.Body("rider", new Vector2(0, 30), new Vector2(50, 50));
        scene.Frames(30);

        platform.Transform.LocalPosition = new Vector2(5000, 0);
        scene.Frames(30);

        Assert.True(body.Transform.Position.Y < -50f);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Static)]
    public void Non_dynamic_bodies_ignore_gravity_and_only_kinematic_ones_move_by_velocity(RigidbodyType2D type)
    {
        var scene = new PhysicsScene();
        var body = scene.Body("mover", Vector2.Zero, new Vector2(50, 50));
        body.bodyType = type;
        // This frame runs with zero velocity and so adds nothing to the distance. The 30 frames
        // that follow cover 120 / 2 = 60 units for the kinematic body.
        scene.Frames(1);
        body.Velocity = new Vector2(120, 0);

        scene.Frames(30);

        var expectedX = type == RigidbodyType2D.Kinematic ? 60f : 0f;
        Assert.Equal(expectedX, body.Transform.Position.X, 0.01f);
        // Compared without a tolerance: Body leaves gravityScale at 1, so any pull at all would
        // show.
        Assert.Equal(0f, body.Transform.Position.Y);
    }

    [Fact]
    public void A_body_that_is_not_simulated_stays_put_and_touches_nothing()
    {
        var scene = new PhysicsScene();
        var zone = scene.Solid("zone", Vector2.Zero, new Vector2(400, 400), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<CallbackJournal>();
        var body = scene.Body("sleeper", new Vector2(0, 100), new Vector2(50, 50));
        body.simulated = false;

        scene.Frames(30);
        // The body lies wholly inside the zone, so only the simulated flag keeps the journal
        // empty.
        Assert.Empty(zoneLog.Journal);
        Assert.Equal(100f, body.Transform.Position.Y);

        // The solver pairs the returning parts at the end of one step and reports them in the next.
        body.simulated = true;
        scene.Frames(2);
        Assert.Equal(["32 zone enter sleeper"], zoneLog.Journal);
    }

    [Fact]
    public void A_rigid_body_added_after_its_collider_takes_the_collider_as_its_part()
    {
        var scene = new PhysicsScene();
        var obj = new SceneObject("late");
        obj.AddComponent<BoxCollider2D>();
        // With no rigid body on its object yet, the collider belongs to none.
        Assert.Null(obj.GetComponent<BoxCollider2D>()!.AttachedRigidbody);

        var body = obj.AddComponent<Rigidbody2D>();
        scene.Frames(10);

        Assert.Same(body, obj.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        Assert.Equal(1, scene.Physics.BodyCount);
        Assert.True(obj.Transform.Position.Y < 0f);

        // Without the rigid body the collider is a static part again.
        scene.World.DestroyImmediate(obj);
        // DestroyImmediate removed the whole object, so body and collider have both left the
        // counts without another frame being run.
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.Equal(0, scene.Physics.ColliderCount);
    }

    [Fact]
    public void A_steady_step_allocates_nothing()
    {
        var scene = new PhysicsScene();
        scene.Solid("floor", new Vector2(0, -25), new Vector2(2000, 50));
        var zone = scene.Solid("zone", new Vector2(0, 0), new Vector2(2000, 400), trigger: true);
        var counter = zone.SceneObject.AddComponent<StayCounter>();
        for (var i = 0; i < 5; i++)
        {
            scene.Body($"body {i}", new Vector2(i * 100, 30), new Vector2(50, 50));
        }

        // Lets the bodies land and settle, and lets lists grow to their working size, before
        // anything is measured.
        scene.Frames(120);
        var staysBefore = counter.Stays;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            // Calls the physics step itself, so the rest of a host frame is not part of the
            // measurement.
            scene.Physics.FixedStep(1f / 60f);
        }

        // Read before the assertions, which may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Exactly 300 stays prove that the measured steps did real work: resting bodies keep
        // reporting, and the floor, which also overlaps the zone, adds none.
        Assert.Equal(5 * 60, counter.Stays - staysBefore);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Only raises a number, so the callback adds no garbage of its own to the measurement.
    /// </summary>
    private sealed class StayCounter : Component, ITriggerStay2D
    {
        public int Stays { get; private set; }

        public void OnTriggerStay2D(Collider2D other) => Stays++;
    }
}
