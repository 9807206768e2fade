using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Engine.Tests.Physics;

/// <summary>
/// Level pieces are switched off behind the hero and on again ahead of it all through a play.
/// A piece that comes back must be the piece as it is now (place, size, turn), behave to the
/// last bit as a newly made one would, and cost nothing once warm.
/// </summary>
public sealed class SwitchingTests
{
    public static TheoryData<string, float> ChangesWhileOff => new()
    {
        // What changes while the floor is off, and how far above its centre its top then is.
        { "nothing", 25f },
        { "size", 75f },
        { "offset", 75f },
        { "scale", 75f },
        { "turned a quarter", 150f },
    };

    [Theory]
    [MemberData(nameof(ChangesWhileOff))]
    public void A_floor_switched_off_lets_the_body_through_and_switched_on_holds_it_as_it_is_now(string change, float top)
    {
        var scene = new PhysicsScene();
        var floor = scene.Solid("floor", new Vector2(0, -25), new Vector2(300, 50));
        var body = scene.Body("faller", new Vector2(0, 30), new Vector2(50, 50));
        scene.Frames(30);

        // The solver keeps a skin of about 1.5 units between resting parts.
        Assert.Equal(26.5f, body.Transform.Position.Y, 0.5f);

        floor.SceneObject.SetActive(false);
        scene.Frames(20);
        var fallen = body.Transform.Position.Y;
        Assert.True(fallen < 0f, $"the body stayed at {fallen}");

        var centre = new Vector2(0, fallen - 400);
        floor.Transform.LocalPosition = centre;
        switch (change)
        {
            case "size":
                floor.size = new Vector2(300, 150);
                break;
            case "offset":
                floor.offset = new Vector2(0, 50);
                break;
            case "scale":
                floor.Transform.LocalScale = new Vector2(1, 3);
                break;
            case "turned a quarter":
                floor.size = new Vector2(300, 50);
                floor.Transform.LocalRotation = 90f;
                break;
        }

        floor.SceneObject.SetActive(true);
        scene.Frames(90);

        Assert.Equal(centre.Y + top + 26.5f, body.Transform.Position.Y, 0.5f);
        Assert.Equal(0f, body.Velocity.Y, 0.01f);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void A_body_switched_off_and_on_comes_back_where_it_was_put_with_its_speed_and_parts(RigidbodyType2D type)
    {
        var scene = new PhysicsScene();
        // A kinematic body meets only moving ones, so the zone waiting at its new place is one.
        var zone = scene.Body("zone", new Vector2(1000, 500), new Vector2(200, 200), gravityScale: 0f);
        zone.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<CallbackJournal>();
        var body = scene.Body("mover", Vector2.Zero, new Vector2(50, 50), gravityScale: 0f);
        body.bodyType = type;
        scene.Frames(1);
        body.Velocity = new Vector2(60, 0);
        scene.Frames(10);

        body.SceneObject.SetActive(false);
        scene.Frames(5);
        body.Transform.Position = new Vector2(1000, 500);
        body.SceneObject.SetActive(true);
        scene.Frames(1);

        Assert.Equal(1001f, body.Transform.Position.X, 0.01f);
        Assert.Equal(500f, body.Transform.Position.Y, 0.01f);
        Assert.Equal(new Vector2(60, 0), body.Velocity);
        Assert.Same(body, body.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        Assert.Equal(2, scene.Physics.BodyCount);

        // Its part is back in the broad phase: the zone around its new place reports it.
        scene.Frames(1);
        Assert.Equal(["17 zone enter mover", "18 zone stay mover"], zoneLog.Journal);
    }

    [Fact]
    public void A_floor_switched_on_again_plays_to_the_bit_as_a_newly_made_floor()
    {
        // Two bodies on two floors make the solver's order of bodies and contacts count.
        float[] Run(bool makeAnew)
        {
            var scene = new PhysicsScene();
            var floor = scene.Solid("floor", new Vector2(0, -25), new Vector2(300, 50));
            scene.Solid("ledge", new Vector2(200, -75), new Vector2(300, 50));
            var bodies = new[]
            {
                scene.Body("left", new Vector2(-40, 60), new Vector2(50, 50), friction: 0.4f),
                scene.Body("right", new Vector2(140, 20), new Vector2(50, 50), friction: 0.4f),
            };
            bodies[0].Velocity = new Vector2(90, 0);
            bodies[1].Velocity = new Vector2(-30, 0);
            var trace = new List<float>();
            for (var frame = 0; frame < 120; frame++)
            {
                if (frame == 20)
                {
                    if (makeAnew)
                    {
                        scene.World.DestroyImmediate(floor.SceneObject);
                    }
                    else
                    {
                        floor.SceneObject.SetActive(false);
                    }
                }

                if (frame == 30)
                {
                    if (makeAnew)
                    {
                        floor = scene.Solid("floor", new Vector2(20, -95), new Vector2(300, 50));
                    }
                    else
                    {
                        floor.Transform.LocalPosition = new Vector2(20, -95);
                        floor.SceneObject.SetActive(true);
                    }
                }

                scene.Frames(1);
                foreach (var body in bodies)
                {
                    trace.AddRange([body.Transform.Position.X, body.Transform.Position.Y, body.Velocity.X, body.Velocity.Y]);
                }
            }

            return [.. trace];
        }

        Assert.Equal(Run(makeAnew: true), Run(makeAnew: false));
    }

    public static TheoryData<string> Pieces => ["floor", "trigger", "circle", "body with a part below it"];

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Switching_a_warm_piece_off_and_on_allocates_nothing(string kind)
    {
        var scene = new PhysicsScene();
        scene.Body("hero", new Vector2(0, 30), new Vector2(50, 50));
        var piece = new SceneObject(kind);
        switch (kind)
        {
            case "floor":
                piece.AddComponent<BoxCollider2D>().size = new Vector2(300, 50);
                break;
            case "trigger":
                piece.AddComponent<BoxCollider2D>().isTrigger = true;
                break;
            case "circle":
                piece.AddComponent<CircleCollider2D>().radius = 40f;
                break;
            default:
                piece.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
                var part = new SceneObject("part");
                part.Transform.SetParent(piece.Transform);
                part.AddComponent<BoxCollider2D>();
                break;
        }

        piece.Transform.LocalPosition = new Vector2(0, -25);
        void Cycle()
        {
            piece.SetActive(false);
            scene.Frames(1);
            piece.SetActive(true);
            scene.Frames(1);
        }

        // The first cycles size the solver's lists and pools; only the repeats are counted.
        for (var i = 0; i < 3; i++)
        {
            Cycle();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            Cycle();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(piece.GetComponentInChildren<Collider2D>()!.IsSimulated);
    }

    [Fact]
    public void A_collider_prepared_while_off_first_comes_on_without_garbage_and_plays_as_an_unprepared_one()
    {
        (long FirstOn, long PlainFirstOn, float[] Trace) Run(bool prepare)
        {
            var scene = new PhysicsScene();
            var hero = scene.Body("hero", new Vector2(0, 60), new Vector2(50, 50));
            var piece = new SceneObject("piece");
            piece.Transform.LocalPosition = new Vector2(0, -25);

            // A decoy of the same make comes on and off first, so the lists a first switch-on fills are sized.
            SceneObject Hazard(string name)
            {
                var obj = new SceneObject(name);
                obj.Transform.SetParent(piece.Transform, worldPositionStays: false);

                // Off before its collider comes, as a piece read from a file is built.
                obj.SetActive(false);
                obj.AddComponent<BoxCollider2D>().size = new Vector2(300, 50);
                return obj;
            }

            var decoy = Hazard("decoy");
            var beam = Hazard("beam");
            beam.Transform.LocalPosition = new Vector2(0, -200);
            if (prepare)
            {
                PhysicsSystem.Of(scene.World).PrepareSwitchedOff(piece);
            }

            decoy.SetActive(true);
            scene.Frames(1);
            decoy.SetActive(false);
            var plain = new SceneObject("plain");
            plain.Transform.SetParent(piece.Transform, worldPositionStays: false);
            plain.SetActive(false);
            scene.Frames(5);

            // Any object's first waking costs a little of its own; a collider's must cost no more.
            var before = GC.GetAllocatedBytesForCurrentThread();
            plain.SetActive(true);
            scene.Frames(1);
            var plainFirstOn = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            beam.SetActive(true);
            scene.Frames(1);
            var firstOn = GC.GetAllocatedBytesForCurrentThread() - before;
            var trace = new List<float>();
            for (var frame = 0; frame < 90; frame++)
            {
                scene.Frames(1);
                trace.AddRange([hero.Transform.Position.Y, hero.Velocity.Y]);
            }

            return (firstOn, plainFirstOn, [.. trace]);
        }

        var prepared = Run(prepare: true);
        var unprepared = Run(prepare: false);

        // The body and its part are built at preparation: what a first switch-on still makes is a
        // small fraction of building them.
        Assert.True(prepared.FirstOn * 10 < unprepared.FirstOn - unprepared.PlainFirstOn, $"prepared {prepared.FirstOn} B, unprepared {unprepared.FirstOn} B");
        Assert.Equal(unprepared.Trace, prepared.Trace);

        // The hero fell past where the decoy was and came to rest on the beam.
        Assert.InRange(prepared.Trace[^2], -200f, -100f);
        Assert.Equal(0f, prepared.Trace[^1], 0.01f);
    }
}
