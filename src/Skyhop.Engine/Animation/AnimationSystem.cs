using Skyhop.Engine.Core;

namespace Skyhop.Engine.Animation;

/// <summary>
/// Moves every live animator on once a frame, after the per-frame calls and tasks, in the
/// order they came alive. An animator turned off mid-walk leaves a hole squeezed out after
/// it; one turned on mid-walk starts next frame. A steady frame allocates nothing.
/// The first animator to come alive in a world adds the system, so scenes need no set-up.
/// </summary>
public sealed class AnimationSystem(World world) : IWorldSystem
{
    private Animator?[] items = new Animator?[64];
    private int count;
    private int holes;
    private bool walking;

    /// <summary>Live animators.</summary>
    public int Count => count - holes;

    /// <summary>The world's animation system, added on first use.</summary>
    public static AnimationSystem Of(World world) => world.SystemOf(static w => new AnimationSystem(w));

    public void AfterUpdate()
    {
        var scaled = world.Time.DeltaTime;
        var real = world.Time.UnscaledDeltaTime;
        walking = true;
        var end = count;
        for (var i = 0; i < end; i++)
        {
            items[i]?.Advance(scaled, real);
        }

        walking = false;
        if (holes > 0)
        {
            Compact();
        }
    }

    internal void Add(Animator animator)
    {
        if (animator.SystemSlot >= 0)
        {
            return;
        }

        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        animator.SystemSlot = count;
        items[count++] = animator;
    }

    internal void Remove(Animator animator)
    {
        if (animator.SystemSlot < 0)
        {
            return;
        }

        items[animator.SystemSlot] = null;
        animator.SystemSlot = -1;
        holes++;
        if (!walking)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            if (items[read] is { } animator)
            {
                items[write] = animator;
                animator.SystemSlot = write;
                write++;
            }
        }

        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
