/*
 * Checks the order and timing of trigger callbacks: enter, then stay at each step, then exit.
 * Zones and bodies carry CallbackJournal components whose lines read step number, receiver, event
 * and partner, and the tests compare these lines exactly or split them with StepOf and Kind.
 * Further tests end an overlap by removing the partner, by switching the zone off, or by making a
 * trigger solid, which SolidAfterPassing does from inside a callback.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void A_body_falling_through_a_zone_gets_enter_then_a_stay_every_step_then_exit()
    {
        var scene = new PhysicsScene();
        var zone = scene.Solid("zone", new Vector2(0, 0), new Vector2(400, 200), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<CallbackJournal>();
        var body = scene.Body("faller", new Vector2(0, 300), new Vector2(50, 50));
        var bodyLog = body.SceneObject.AddComponent<CallbackJournal>();
        // One shared list keeps the callbacks of both objects in the order they were delivered.
        bodyLog.Journal = zoneLog.Journal;

        scene.Frames(120);

        // The spaces select lines received by the zone: the partner's name stands last, with no
        // space after it, so "5 faller stay zone" does not match.
        var zoneLines = zoneLog.Journal.Where(l => l.Contains(" zone ")).ToList();
        Assert.StartsWith("enter faller", Kind(zoneLines[0]));
        Assert.StartsWith("exit faller", Kind(zoneLines[^1]));
        var steps = zoneLines.Select(StepOf).ToList();
        // The step numbers must run on without a gap or a repeat, so each step of the overlap
        // gives the zone exactly one line.
        Assert.Equal(Enumerable.Range(steps[0], steps.Count), steps);
        Assert.All(zoneLines.Skip(1).SkipLast(1), l => Assert.Equal("stay faller", Kind(l)));
        Assert.True(zoneLines.Count > 5, "the fall through 250 units should take several steps");

        // The body hears the same story about the zone, line for line, right after the zone does.
        var bodyLines = zoneLog.Journal.Where(l => l.Contains(" faller ")).Select(Kind).ToList();
        Assert.Equal(zoneLines.Select(Kind).Select(k => k.Replace("faller", "zone")), bodyLines);

        // The trigger pushed nothing: the body fell freely past it.
        Assert.True(body.Transform.Position.Y < -150f);
    }

    /// <summary>
    /// Ways for the partner to vanish: its collider alone, its whole object switched off, or its
    /// object destroyed, which takes effect later than the other two.
    /// </summary>
    public enum Removal
    {
        Disable,
        Deactivate,
        Destroy,
    }

    [Theory]
    [InlineData(Removal.Disable)]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.Destroy)]
    public void Removing_the_partner_inside_a_zone_delivers_exit_once(Removal removal)
    {
        var scene = new PhysicsScene();
        var zone = scene.Solid("zone", Vector2.Zero, new Vector2(400, 400), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<CallbackJournal>();
        var body = scene.Body("visitor", Vector2.Zero, new Vector2(50, 50), gravityScale: 0f);
        scene.Frames(3);
        Assert.Equal(["1 zone enter visitor", "2 zone stay visitor", "3 zone stay visitor"], zoneLog.Journal);

        switch (removal)
        {
            case Removal.Disable:
                body.GetComponent<BoxCollider2D>()!.Enabled = false;
                break;
            case Removal.Deactivate:
                body.SceneObject.SetActive(false);
                break;
            case Removal.Destroy:
                scene.World.Destroy(body.SceneObject);
                break;
        }

        // One more frame than even the destroy case needs, so a second exit would be caught.
        scene.Frames(3);

        // A destroy waits for the end of the frame, after that frame's step.
        string[] expected = removal == Removal.Destroy
            ? ["1 zone enter visitor", "2 zone stay visitor", "3 zone stay visitor", "4 zone stay visitor", "5 zone exit visitor"]
            : ["1 zone enter visitor", "2 zone stay visitor", "3 zone stay visitor", "4 zone exit visitor"];
        Assert.Equal(expected, zoneLog.Journal);
    }

    [Fact]
    public void A_zone_switched_off_and_on_tells_its_own_object_exit_and_a_new_enter()
    {
        var scene = new PhysicsScene();
        var zone = scene.Solid("zone", Vector2.Zero, new Vector2(400, 400), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<CallbackJournal>();
        scene.Body("visitor", Vector2.Zero, new Vector2(50, 50), gravityScale: 0f);
        scene.Frames(1);
        // Only the collider is disabled. The zone's object stays active, so its journal can still
        // receive the exit.
        zone.Enabled = false;
        scene.Frames(1);
        zone.Enabled = true;
        scene.Frames(1);

        Assert.Equal(["1 zone enter visitor", "2 zone exit visitor", "3 zone enter visitor"], zoneLog.Journal);
    }

    [Fact]
    public void A_platform_that_turns_solid_after_the_body_passed_up_through_it_carries_the_body()
    {
        var scene = new PhysicsScene();
        var platform = scene.Solid("platform", new Vector2(0, 200), new Vector2(300, 20), trigger: true);
        var body = scene.Body("hopper", new Vector2(0, 0), new Vector2(50, 50));
        var switcher = platform.SceneObject.AddComponent<SolidAfterPassing>();
        switcher.Watched = body.GetComponent<BoxCollider2D>()!;
        // At 900 units per second the body rises about 410 units, well clear of the platform's top
        // at 210, and is back down on it long before the 180 frames are over.
        body.Velocity = new Vector2(0, 900);

        scene.Frames(180);

        Assert.False(platform.isTrigger);
        // A single exit shows that the body met a solid platform on its way down and did not cross
        // it as a trigger again.
        Assert.Equal(1, switcher.Exits);
        var bottomOfBody = body.Transform.Position.Y - 25f;
        // The platform's top is at 200 + 10 = 210. The range allows slight sinking below it and
        // the solver's skin above.
        Assert.InRange(bottomOfBody, 210f - 0.5f, 210f + 3f);
        Assert.Equal(0f, body.Velocity.Y, 0.01f);
    }

    [Fact]
    public void A_trigger_made_solid_while_the_body_is_inside_ends_the_overlap_and_begins_a_contact()
    {
        var scene = new PhysicsScene();
        var zone = scene.Solid("zone", Vector2.Zero, new Vector2(400, 400), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<CallbackJournal>();
        scene.Body("visitor", new Vector2(0, 150), new Vector2(50, 50), gravityScale: 0f);
        scene.Frames(1);
        zone.isTrigger = false;
        scene.Frames(1);

        // Both lines carry step 2, with the exit first: the overlap is closed before the contact
        // begins, and no step passes without either.
        Assert.Equal(["1 zone enter visitor", "2 zone exit visitor", "2 zone collision zone/visitor"], zoneLog.Journal);
    }

    /// <summary>
    /// Drops the step number and the receiver: "2 zone stay visitor" gives "stay visitor". A line
    /// with fewer than two spaces comes back whole.
    /// </summary>
    private static string Kind(string line) => line[(line.IndexOf(' ', line.IndexOf(' ') + 1) + 1)..];

    /// <summary>
    /// Takes the digits before the first space, so each line must start with a step number.
    /// </summary>
    private static int StepOf(string line) => int.Parse(line[..line.IndexOf(' ')]);

    /// <summary>Passable until the watched collider has left it once, solid from then on.</summary>
    private sealed class SolidAfterPassing : Component, ITriggerExit2D
    {
        public Collider2D? Watched { get; set; }

        public int Exits { get; private set; }

        public void OnTriggerExit2D(Collider2D other)
        {
            // Other colliders may leave the platform without turning it solid or being counted.
            if (other == Watched)
            {
                Exits++;
                // Switched while the exit is still being delivered. The body is clear of the
                // platform by then, so it is not caught inside a solid part.
                GetComponent<BoxCollider2D>()!.isTrigger = false;
            }
        }
    }
}
