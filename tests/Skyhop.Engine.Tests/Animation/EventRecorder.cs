/*
 * Gives animation events a set of methods to call and keeps a trace the tests can read back. Most
 * methods append a line to one shared list, so the order of the lines is the order of the calls;
 * others count, throw or start another clip.
 */
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Tests.Animation;

/// <summary>Methods for animation events to call; each call is written down with its argument and frame.</summary>
public sealed class EventRecorder : Component
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Cuts each line at its first bracket, so "WithFloat(2)" gives "WithFloat" and "Mark" stays
    /// whole. The list is built anew on each read.
    /// </summary>
    public List<string> Names => [.. Calls.Select(c => c.Split('(')[0])];

    /// <summary>Counts calls of <see cref="Quiet"/> without allocating, for the allocation test.</summary>
    public int QuietCalls { get; private set; }

    public void Mark() => Calls.Add("Mark");

    public void Start0() => Calls.Add("Start0");

    public void Early() => Calls.Add("Early");

    public void Middle() => Calls.Add("Middle");

    public void Late() => Calls.Add("Late");

    public void End() => Calls.Add("End");

    public void Quiet() => QuietCalls++;

    public void WithFloat(float value) => Calls.Add($"WithFloat({value})");

    public void Overloaded() => Calls.Add("Overloaded()");

    public void Overloaded(int value) => Calls.Add($"Overloaded(int {value})");

    public void Overloaded(string value) => Calls.Add($"Overloaded(string {value})");

    public void Boom() => throw new InvalidOperationException("boom from an event");

    /// <summary>
    /// Calls back into the animator while it is raising an event; an Animator must sit on the same
    /// object.
    /// </summary>
    public void PlaySecond() => GetComponent<Skyhop.Engine.Animation.Animator>()!.Play("second");

    public int ReturnsValue(float value)
    {
        Calls.Add($"ReturnsValue({value})");
        return 1;
    }

    private void Hidden(int value) => Calls.Add($"Hidden({value})");
}
