using Skyhop.Engine.Core;

namespace Skyhop.Engine.SaveStates;

/// <summary>
/// A running world as it stood between two frames: every object it reaches (scene objects,
/// components and their fields, tasks and their iterators, timers, animators, the physics
/// solver's bodies, contacts and warm-start impulses, random generators kept among its
/// services, the clocks), each copied field by field. <see cref="Restore"/> writes the copies
/// back into the very objects they were taken from, as often as wanted, so the world runs on
/// exactly as it did from the moment of the capture; objects made since are dropped, objects
/// destroyed since come back. Because the originals keep their identity, everything keyed by
/// object (tables, handlers, the solver's pairs) holds as it did. Content, platform services
/// and the log are shared, not copied (see <see cref="SharedTypes"/>).
/// <para>
/// The solver is taken whole, like everything else, rather than rebuilt: its order of
/// contacts, the shape of its broad-phase tree and its pools of spent contacts decide the
/// order it solves in, and a rebuilt solver would have them otherwise and drift apart in
/// the last bits within a few steps. The transforms' change stamps come from one counter
/// for the whole process, which a restore leaves running: stamps are only compared for
/// change, and new ones stay new.
/// </para>
/// </summary>
public sealed class SaveState
{
    private readonly object[] originals;
    private readonly object[] copies;
    private readonly Action<object, object>?[] writers;

    private SaveState(World world, object[] originals, object[] copies, Action<object, object>?[] writers, long bytes)
    {
        World = world;
        Frame = world.Time.FrameCount;
        this.originals = originals;
        this.copies = copies;
        this.writers = writers;
        Bytes = bytes;
    }

    /// <summary>The world this state was taken from, and the only one it restores.</summary>
    public World World { get; }

    /// <summary>The world's frame count when the state was taken.</summary>
    public int Frame { get; }

    /// <summary>Objects copied.</summary>
    public int ObjectCount => originals.Length;

    /// <summary>Memory the capture took: the copies and the state's own lists.</summary>
    public long Bytes { get; }

    /// <summary>Takes a state of <paramref name="world"/>; only between frames, not from inside one.</summary>
    public static SaveState Capture(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ThrowIfInFrame(world, "taken");
        var before = GC.GetAllocatedBytesForCurrentThread();
        var (originals, copies, writers) = GraphWalk.ForThisThread().Run(world);
        return new SaveState(world, originals, copies, writers, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>The kinds of objects copied, the most numerous first.</summary>
    internal IEnumerable<(string Type, int Count)> CountByType() =>
        originals.GroupBy(o => o.GetType()).Select(g => (g.Key.ToString(), g.Count())).OrderByDescending(t => t.Item2);

    /// <summary>Puts the world back as it was when the state was taken; only between frames.</summary>
    public void Restore()
    {
        ThrowIfInFrame(World, "restored");
        for (var i = 0; i < originals.Length; i++)
        {
            if (writers[i] is { } write)
            {
                write(copies[i], originals[i]);
            }
            else
            {
                var copy = (Array)copies[i];
                Array.Copy(copy, (Array)originals[i], copy.Length);
            }
        }

        World.MakeCurrent();
    }

    // The frame's own loops and counters live on the stack, where no state reaches them.
    private static void ThrowIfInFrame(World world, string what)
    {
        if (world.InFrame)
        {
            throw new InvalidOperationException($"a save state is {what} between frames, not during frame {world.Time.FrameCount}");
        }
    }
}
