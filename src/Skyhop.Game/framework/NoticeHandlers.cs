namespace KivoGame;

/// <summary>
/// The handlers of one notice in registration order, with the positions of the broadcasts now
/// walking them. A removal below a walk's position moves that walk down with the handlers, so a
/// walk neither calls a handler twice nor steps past the end when a handler unregisters others.
/// </summary>
internal sealed class NoticeHandlers
{
    private int[] cursors = new int[4];
    private int walks;

    public List<NoticeCall> Calls { get; } = [];

    /// <summary>Starts a walk down from the last handler; returns its slot.</summary>
    public int BeginWalk()
    {
        if (walks == cursors.Length)
        {
            Array.Resize(ref cursors, walks * 2);
        }

        cursors[walks] = Calls.Count - 1;
        return walks++;
    }

    public void EndWalk() => walks--;

    /// <summary>The position the walk in <paramref name="slot"/> calls next (or is calling), -1 when it is done.</summary>
    public int Current(int slot) => cursors[slot];

    public void Step(int slot) => cursors[slot]--;

    public void RemoveAt(int index)
    {
        Calls.RemoveAt(index);

        // A walk's position names the handler it is calling; removals at or above it leave
        // everything below in place.
        for (var i = 0; i < walks; i++)
        {
            if (index < cursors[i])
            {
                cursors[i]--;
            }
        }
    }
}
