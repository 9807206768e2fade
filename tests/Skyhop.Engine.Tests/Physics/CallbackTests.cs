/*
 * Tests the delivery of collision and trigger callbacks: which components hear them, in what
 * order, and what happens when a receiver throws, is disabled or destroys the other object. The
 * tests build a PhysicsScene, attach receivers, run frames and compare what these recorded, mostly
 * as journal lines that begin with the physics step. Receivers that share one journal list show
 * the order across objects. Pile sets up a larger scene so that two runs can be compared line by
 * line.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Engine.Tests.Physics;

public sealed class CallbackTests
{
    [Fact]
    public void Child_colliders_of_one_body_report_their_own_object_to_it_and_to_the_body()
    {
        var scene = new PhysicsScene();
        // The floor's top is at -25 + 25 = 0. The feet's lower edge starts at 200 - 50 - 25 = 125
        // and the head's at 225, so the feet touch first.
        var floor = scene.Solid("floor", new Vector2(0, -25), new Vector2(1000, 50));
        var hero = new SceneObject("hero");
        hero.Transform.LocalPosition = new Vector2(0, 200);
        // The feet sit 100 to the left of the body's origin. Free to rotate, the body would tip
        // over them and could bring the head down as well.
        hero.AddComponent<Rigidbody2D>().freezeRotation = true;
        var heroLog = hero.AddComponent<CallbackJournal>();
        var feet = Part(hero, "feet", new Vector2(-100, -50), heroLog.Journal);
        var head = Part(hero, "head", new Vector2(100, 50), heroLog.Journal);
        floor.SceneObject.AddComponent<CallbackJournal>().Journal = heroLog.Journal;

        scene.Frames(60);

        // Both parts belong to the one body; only the lower part lands.
        Assert.Equal(2, scene.Physics.BodyCount);
        Assert.Same(hero.GetComponent<Rigidbody2D>(), feet.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        Assert.Same(hero.GetComponent<Rigidbody2D>(), head.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        // Cuts off everything up to the first space, which is the step number, so the test fixes
        // the order of the callbacks but not the step of the landing.
        var landing = heroLog.Journal.Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();
        // The body's own object is told after the child that holds the collider, and its line
        // still names "feet" as the part that was hit.
        Assert.Equal(["floor collision floor/feet", "feet collision feet/floor", "hero collision feet/floor"], landing);

        var collision = heroLog.Collisions.Single();
        Assert.Same(feet, collision.Collider.SceneObject);
        Assert.Same(floor.SceneObject, collision.OtherObject);
        Assert.Null(collision.OtherRigidbody);
        Assert.Equal(new Vector2(0, 1), collision.Normal);
        Assert.True(collision.RelativeVelocity.Y > 100f, $"relative velocity {collision.RelativeVelocity}");
        Assert.Equal(2, collision.Contacts.Count);
        Assert.All(collision.Contacts, p => Assert.InRange(p.Y, -1f, 2f));
        // The feet are 50 wide around x = -100, so the two contacts are their lower corners at
        // -125 and -75.
        Assert.Equal([-125f, -75f], collision.Contacts.Select(p => MathF.Round(p.X)).Order());
    }

    [Fact]
    public void A_throwing_receiver_is_logged_and_the_others_still_hear()
    {
        var scene = new PhysicsScene();
        var sink = new MemoryLogSink();
        scene.World.Log.AddSink(sink);
        var zone = scene.Solid("zone", Vector2.Zero, new Vector2(400, 400), trigger: true);
        // Added ahead of the journal on the same object, so the journal stands for a receiver that
        // comes after the failing one.
        zone.SceneObject.AddComponent<Thrower>();
        var after = zone.SceneObject.AddComponent<CallbackJournal>();
        // Without gravity the visitor stays inside the zone where it was created, so the enter
        // comes in step 1 and the stay in step 2.
        var body = scene.Body("visitor", Vector2.Zero, new Vector2(50, 50), gravityScale: 0f);
        var visitorLog = body.SceneObject.AddComponent<CallbackJournal>();

        scene.Frames(2);

        Assert.Equal(["1 zone enter visitor", "2 zone stay visitor"], after.Journal);
        Assert.Equal(["1 visitor enter zone", "2 visitor stay zone"], visitorLog.Journal);
        var errors = sink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("OnTriggerEnter2D of Thrower on 'zone' failed", errors[0]);
        Assert.StartsWith("OnTriggerStay2D of Thrower on 'zone' failed", errors[1]);
    }

    [Fact]
    public void An_object_destroyed_by_an_earlier_callback_hears_nothing_more()
    {
        var scene = new PhysicsScene();
        var zone = scene.Solid("zone", Vector2.Zero, new Vector2(400, 400), trigger: true);
        // Added before both journals, so the visitor is already gone when their turn comes.
        var killer = zone.SceneObject.AddComponent<DestroyOnEnter>();
        var visitor = scene.Body("visitor", Vector2.Zero, new Vector2(50, 50), gravityScale: 0f);
        var visitorLog = visitor.SceneObject.AddComponent<CallbackJournal>();
        var zoneLog = zone.SceneObject.AddComponent<CallbackJournal>();

        scene.Frames(3);

        Assert.True(killer.Fired);
        Assert.True(visitor.SceneObject.IsDestroyed);
        Assert.Empty(visitorLog.Journal);
        // The zone outlives the visitor and still hears the enter, then an exit in the next step.
        // The destroyed visitor does not even hear the enter of step 1.
        Assert.Equal(["1 zone enter visitor", "2 zone exit visitor"], zoneLog.Journal);
    }

    [Fact]
    public void Two_identical_runs_deliver_the_same_callbacks_in_the_same_order()
    {
        Assert.Equal(Pile(), Pile());
        // Guards the comparison above: two empty journals would be equal as well.
        Assert.True(Pile().Count > 20);
    }

    [Fact]
    public void Disabled_receivers_are_skipped()
    {
        var scene = new PhysicsScene();
        var zone = scene.Solid("zone", Vector2.Zero, new Vector2(400, 400), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<CallbackJournal>();
        zoneLog.Enabled = false;
        scene.Body("visitor", Vector2.Zero, new Vector2(50, 50), gravityScale: 0f);

        scene.Frames(2);

        Assert.Empty(zoneLog.Journal);
    }

    /// <summary>Boxes and circles dropped on a stair of platforms through a zone; the journal of everything heard.</summary>
    private static List<string> Pile()
    {
        var scene = new PhysicsScene();
        var journal = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            var step = scene.Solid($"step {i}", new Vector2(i * 150, i * -100), new Vector2(200, 30));
            step.SceneObject.AddComponent<CallbackJournal>().Journal = journal;
        }

        scene.Solid("zone", new Vector2(200, 100), new Vector2(600, 80), trigger: true).SceneObject.AddComponent<CallbackJournal>().Journal = journal;
        for (var i = 0; i < 6; i++)
        {
            var obj = new SceneObject($"drop {i}");
            // Drop 0 starts at (-40, 300) and drop 5 at (310, 500). All start above the zone,
            // whose top is at 140 and which spans x from -100 to 500, so they fall into it at
            // different times.
            obj.Transform.LocalPosition = new Vector2(i * 70 - 40, 300 + i * 40);
            obj.AddComponent<Rigidbody2D>();
            if (i % 2 == 0)
            {
                obj.AddComponent<CircleCollider2D>().radius = 20;
            }
            else
            {
                obj.AddComponent<BoxCollider2D>().size = new Vector2(40, 30);
            }

            obj.AddComponent<CallbackJournal>().Journal = journal;
        }

        scene.Frames(150);
        return journal;
    }

    [Fact]
    public void Landings_hand_both_sides_a_filled_record_and_allocate_nothing_once_warm()
    {
        var scene = new PhysicsScene();
        var floor = scene.Solid("floor", new Vector2(0, -25), new Vector2(1000, 50));
        var floorLandings = floor.SceneObject.AddComponent<LandingCounter>();
        var body = scene.Body("faller", new Vector2(0, 60), new Vector2(50, 50));
        var bodyLandings = body.SceneObject.AddComponent<LandingCounter>();
        // Puts the body back at 60 with no velocity, so each call repeats the same fall and makes
        // one landing on each side.
        void Drop()
        {
            body.Transform.Position = new Vector2(0, 60);
            body.Velocity = Vector2.Zero;
            scene.Frames(30);
        }

        // Two drops before measuring let one-time allocations happen, such as those of first calls
        // and growing buffers. They count as landings too, hence 2 + 10 = 12 below.
        Drop();
        Drop();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            Drop();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((12, 12), (floorLandings.Count, bodyLandings.Count));

        // Each side saw the contact from its own side: the normal points towards itself.
        Assert.Equal((new Vector2(0, -1), 2), (floorLandings.Normal, floorLandings.Points));
        Assert.Equal((new Vector2(0, 1), 2), (bodyLandings.Normal, bodyLandings.Points));
    }

    private static SceneObject Part(SceneObject body, string name, Vector2 at, List<string> journal)
    {
        var part = new SceneObject(name);
        // The part gets no Rigidbody2D of its own, so its collider belongs to the body of its
        // parent. Its position is set after parenting and is therefore relative to the body.
        part.Transform.SetParent(body.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = at;
        part.AddComponent<BoxCollider2D>().size = new Vector2(50, 50);
        part.AddComponent<CallbackJournal>().Journal = journal;
        return part;
    }

    /// <summary>Counts collisions and keeps what the last one said, not the record.</summary>
    private sealed class LandingCounter : Component, ICollisionEnter2D
    {
        public int Count { get; private set; }

        public Vector2 Normal { get; private set; }

        public int Points { get; private set; }

        public void OnCollisionEnter2D(Collision2D collision)
        {
            Count++;
            // Only plain values are copied out, so the receiver adds nothing to the allocations
            // being measured.
            Normal = collision.Normal;
            Points = collision.Contacts.Count;
        }
    }

    private sealed class Thrower : Component, ITriggerEnter2D, ITriggerStay2D
    {
        public void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("enter broke");

        public void OnTriggerStay2D(Collider2D other) => throw new InvalidOperationException("stay broke");
    }

    private sealed class DestroyOnEnter : Component, ITriggerEnter2D
    {
        public bool Fired { get; private set; }

        public void OnTriggerEnter2D(Collider2D other)
        {
            Fired = true;
            // Destroys the other object at once, while callbacks are still being handed out, which
            // is the situation the test needs.
            World.DestroyImmediate(other.SceneObject);
        }
    }
}
