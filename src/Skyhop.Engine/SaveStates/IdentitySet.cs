using System.Runtime.CompilerServices;

namespace Skyhop.Engine.SaveStates;

/// <summary>
/// Objects by identity, for a walk that meets every object of a world once: open addressing on
/// the runtime's identity hash, with no comparer to call through. Cleared, it keeps its size.
/// </summary>
internal sealed class IdentitySet
{
    private object?[] slots = new object?[1024];
    private int count;

    /// <summary>Adds <paramref name="value"/>; false when it was there already.</summary>
    public bool Add(object value)
    {
        // Kept at most half full, so probe runs stay short.
        if ((count + 1) * 2 > slots.Length)
        {
            Grow();
        }

        var mask = slots.Length - 1;
        var i = RuntimeHelpers.GetHashCode(value) & mask;
        while (slots[i] is { } held)
        {
            if (ReferenceEquals(held, value))
            {
                return false;
            }

            i = (i + 1) & mask;
        }

        slots[i] = value;
        count++;
        return true;
    }

    public void Clear()
    {
        if (count > 0)
        {
            Array.Clear(slots);
            count = 0;
        }
    }

    private void Grow()
    {
        var old = slots;
        slots = new object?[old.Length * 2];
        count = 0;
        foreach (var value in old)
        {
            if (value is not null)
            {
                Add(value);
            }
        }
    }
}
