/*
 * Turns physics callbacks into text lines of step, receiver, event and other object, so that tests
 * can compare both content and order. Each component starts with its own list; giving several the
 * same list interleaves their lines in the order of delivery.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Engine.Tests.Physics;

/// <summary>Writes every physics callback it gets into a shared journal, with the step it came in.</summary>
internal sealed class CallbackJournal : Component, ICollisionEnter2D, ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D
{
    public List<string> Journal { get; set; } = [];

    public List<Collision2D> Collisions { get; } = [];

    private int Step => World.GetSystem<PhysicsSystem>()!.StepCount;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        // The record itself is kept, so a test can read its normal, velocity and contacts after
        // the frames have run.
        Collisions.Add(collision);
        Journal.Add($"{Step} {Name} collision {collision.Collider.Name}/{collision.OtherObject.Name}");
    }

    public void OnTriggerEnter2D(Collider2D other) => Journal.Add($"{Step} {Name} enter {other.Name}");

    public void OnTriggerStay2D(Collider2D other) => Journal.Add($"{Step} {Name} stay {other.Name}");

    public void OnTriggerExit2D(Collider2D other) => Journal.Add($"{Step} {Name} exit {other.Name}");
}
