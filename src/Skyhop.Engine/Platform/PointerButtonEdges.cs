namespace Skyhop.Engine.Platform;

/// <summary>
/// Decides, once a frame, which presses and releases of the main pointer button the window
/// host queues. The window library tells only whether the button is down at its poll, which
/// loses a press and release that both fall between two polls. Where raw button events are
/// to be had (see <see cref="X11RawPointer"/>) each of them counts: a press when the pointer
/// is over the window, a release when the window holds a press. Raw events reach us a moment
/// before the window library's next poll sees them, so its state only corrects ours when the
/// two have disagreed the same way for two frames in a row (raw events that never came, say).
/// Without raw events the library's state decides alone.
/// </summary>
internal sealed class PointerButtonEdges
{
    private bool? disagreedWith;

    /// <summary>Whether the window holds a press of the button now.</summary>
    public bool Held { get; private set; }

    /// <summary>
    /// Adds to <paramref name="edges"/> the presses (true) and releases (false) for this frame.
    /// <paramref name="raw"/> holds the raw transitions since the last frame, or is null with no raw events to be had;
    /// <paramref name="overWindow"/> says whether the pointer is over the window, <paramref name="downNow"/>
    /// whether the window library has the button down.
    /// </summary>
    public void Update(IReadOnlyList<bool>? raw, bool overWindow, bool downNow, List<bool> edges)
    {
        if (raw is null)
        {
            if (downNow != Held)
            {
                Emit(downNow, edges);
            }

            return;
        }

        foreach (var down in raw)
        {
            if (down != Held && (!down || overWindow))
            {
                Emit(down, edges);
            }
        }

        if (downNow == Held)
        {
            disagreedWith = null;
        }
        else if (disagreedWith == downNow)
        {
            disagreedWith = null;
            Emit(downNow, edges);
        }
        else
        {
            disagreedWith = downNow;
        }
    }

    private void Emit(bool down, List<bool> edges)
    {
        Held = down;
        edges.Add(down);
    }
}
