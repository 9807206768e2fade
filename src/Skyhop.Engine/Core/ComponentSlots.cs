namespace Skyhop.Engine.Core;

/// <summary>
/// The components that get a per-frame call, in registration order. Removal leaves a hole
/// that is squeezed out after the walk, and additions during a walk wait for the next one,
/// so a component that enables or disables others mid-frame never disturbs the iteration.
/// Nothing here allocates in a steady frame.
/// </summary>
internal sealed class ComponentSlots(bool late)
{
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;
    private int walking;

    public int Count => count - holes;

    public void Add(Component component)
    {
        ref var slot = ref SlotOf(component);
        if (slot >= 0)
        {
            return;
        }

        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        slot = count;
        items[count++] = component;
    }

    public void Remove(Component component)
    {
        ref var slot = ref SlotOf(component);
        if (slot < 0)
        {
            return;
        }

        items[slot] = null;
        slot = -1;
        holes++;
        if (walking == 0)
        {
            Compact();
        }
    }

    /// <summary>Calls <paramref name="call"/> on every component present when the walk began.</summary>
    public void Walk(World world, Action<Component> call, string moment)
    {
        walking++;
        var end = count;
        for (var i = 0; i < end; i++)
        {
            if (items[i] is { } component)
            {
                world.Invoke(component, call, moment);
            }
        }

        walking--;
        if (walking == 0 && holes > 0)
        {
            Compact();
        }
    }

    private ref int SlotOf(Component component) =>
        ref late ? ref component.LateUpdateSlot : ref component.UpdateSlot;

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            if (items[read] is { } component)
            {
                items[write] = component;
                SlotOf(component) = write;
                write++;
            }
        }

        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
