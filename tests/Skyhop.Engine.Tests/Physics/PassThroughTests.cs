/*
 * Checks that a part flagged passThrough reports a collision but does not push, whichever side
 * carries the flag. The tests send a body at a box or let it fall, then compare its position and
 * velocity with the lines that CallbackJournal components wrote. Each line starts with the step
 * number, which StepOf reads and other tests cut off. One test repeats the crossing without the
 * flag as a control, and others cover triggers, a change at run time and loading from a template.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Tests.Content;

namespace Skyhop.Engine.Tests.Physics;

public sealed class PassThroughTests
{
    /// <summary>
    /// Which side carries the flag, and whether the box has a body of its own. The expected outcome
    /// is the same in each case.
    /// </summary>
    public enum Crossed
    {
        /// <summary>A static box flagged pass-through.</summary>
        StaticPassThrough,

        /// <summary>A pass-through box on a kinematic body, the way pickups are built.</summary>
        KinematicPassThrough,

        /// <summary>A plain static box, while the runner's own part is the pass-through one.</summary>
        RunnerPassThrough,
    }

    [Theory]
    [InlineData(Crossed.StaticPassThrough)]
    [InlineData(Crossed.KinematicPassThrough)]
    [InlineData(Crossed.RunnerPassThrough)]
    public void A_body_crossing_a_pass_through_part_keeps_its_exact_velocity_and_both_sides_hear_one_enter(Crossed crossed)
    {
        var scene = new PhysicsScene();
        var box = scene.Solid("pickup", new Vector2(200, 0), new Vector2(60, 60));
        if (crossed == Crossed.KinematicPassThrough)
        {
            box.SceneObject.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        }

        // The box's left side is at x = 170, so at 5 units a step the runner reaches it near x =
        // 145 and stands at about 450 after 90 steps. With gravity off, only a contact could alter
        // its velocity.
        var runner = scene.Body("runner", Vector2.Zero, new Vector2(50, 50), gravityScale: 0f);
        var runnerPart = runner.GetComponent<BoxCollider2D>()!;
        (crossed == Crossed.RunnerPassThrough ? runnerPart : box).passThrough = true;
        var journal = runner.SceneObject.AddComponent<CallbackJournal>();
        // Both journals write into one list, so the order of the callbacks across the two objects
        // can be checked.
        box.SceneObject.AddComponent<CallbackJournal>().Journal = journal.Journal;
        var velocity = new Vector2(300, -17.5f);
        runner.Velocity = velocity;

        var seen = new List<Vector2>();
        for (var frame = 0; frame < 90; frame++)
        {
            scene.Frames(1);
            // Sampled after each frame, since a push that was later undone would not show in the
            // final velocity. The slanted velocity exposes a change on either axis.
            seen.Add(runner.Velocity);
        }

        Assert.All(seen, v => Assert.Equal(velocity, v));
        Assert.True(runner.Transform.Position.X > 400f, $"the runner should have gone through, it is at {runner.Transform.Position}");

        // One contact began, told to the part created first (the box), then to the runner.
        Assert.Equal(2, journal.Journal.Count);
        Assert.EndsWith("pickup collision pickup/runner", journal.Journal[0]);
        Assert.EndsWith("runner collision runner/pickup", journal.Journal[1]);
        Assert.Equal(StepOf(journal.Journal[0]), StepOf(journal.Journal[1]));
        // Only the Journal list is shared, so Collisions holds just what the runner itself
        // received: its own part as Collider and the box as OtherCollider.
        var collision = Assert.Single(journal.Collisions);
        Assert.Same(runnerPart, collision.Collider);
        Assert.Same(box, collision.OtherCollider);
    }

    [Fact]
    public void The_same_crossing_without_the_flag_stops_the_body_at_the_box()
    {
        var scene = new PhysicsScene();
        scene.Solid("wall", new Vector2(200, 0), new Vector2(60, 300));
        var runner = scene.Body("runner", Vector2.Zero, new Vector2(50, 50), gravityScale: 0f);
        var journal = runner.SceneObject.AddComponent<CallbackJournal>();
        runner.Velocity = new Vector2(300, 0);

        scene.Frames(90);

        // The wall's left side is at 200 - 30 = 170 and the runner is 25 wide on each side, so its
        // centre must stop at or just short of 145.
        Assert.Equal(0f, runner.Velocity.X);
        // The solver keeps a skin of a unit or two between solid parts.
        Assert.InRange(runner.Transform.Position.X, 142f, 145f);
        // Cutting up to the first space drops the step number. The single line also shows that a
        // lasting contact is announced once, not at each step.
        Assert.Equal(["runner collision runner/wall"], journal.Journal.Select(l => l[(l.IndexOf(' ') + 1)..]));
    }

    [Fact]
    public void A_trigger_that_is_also_pass_through_still_reports_only_as_a_trigger()
    {
        var scene = new PhysicsScene();
        var zone = scene.Solid("zone", Vector2.Zero, new Vector2(400, 200), trigger: true);
        zone.passThrough = true;
        var journal = zone.SceneObject.AddComponent<CallbackJournal>();
        var body = scene.Body("faller", new Vector2(0, 300), new Vector2(50, 50));

        scene.Frames(120);

        // Distinct folds the many stay lines into one and keeps the order of first appearance. A
        // collision report would show up here as an extra kind.
        var kinds = journal.Journal.Select(l => l[(l.IndexOf(' ') + 1)..]).Distinct().ToList();
        Assert.Equal(["zone enter faller", "zone stay faller", "zone exit faller"], kinds);
        Assert.True(body.Transform.Position.Y < -150f);
    }

    [Fact]
    public void A_floor_made_pass_through_at_run_time_lets_the_body_resting_on_it_fall()
    {
        var scene = new PhysicsScene();
        var floor = scene.Solid("floor", new Vector2(0, -100), new Vector2(400, 40));
        var body = scene.Body("sitter", new Vector2(0, -55), new Vector2(50, 50));
        scene.Frames(30);
        // The floor's top is at -100 + 20 = -80, so the body's centre rests at -55 plus the
        // solver's skin.
        Assert.InRange(body.Transform.Position.Y, -55f, -52f);

        // The two are already touching when the flag changes, so the existing contact has to let
        // go, not just later ones.
        floor.passThrough = true;
        scene.Frames(60);

        Assert.True(body.Transform.Position.Y < -200f, $"the body should have dropped through, it is at {body.Transform.Position}");
    }

    [Fact]
    public void The_flag_is_read_from_a_template()
    {
        using var content = new ContentFolder();
        content.Write("prefabs/coin.json", """
            {
              "kind": "template",
              "root": {
                "name": "Coin",
                "components": [
                  { "type": "Rigidbody2D", "fields": { "bodyType": "Kinematic" } },
                  { "type": "CircleCollider2D", "fields": { "radius": 20, "passThrough": true } }
                ]
              }
            }
            """);

        var coin = content.Store.Load<SceneObject>("prefabs/coin");

        Assert.True(coin.GetComponent<CircleCollider2D>()!.passThrough);
        Assert.Empty(content.Problems);
    }

    /// <summary>
    /// Reads the step number before the first space: "17 zone enter mover" gives 17. A line without
    /// a space throws.
    /// </summary>
    private static int StepOf(string line) => int.Parse(line[..line.IndexOf(' ')]);
}
