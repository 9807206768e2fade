using Skyhop.Engine.Core;

namespace Skyhop.Engine.Platform;

/// <summary>
/// Whether the player is with the window: it has the input focus and is neither minimised nor
/// hidden. The game hears each change once, as a focus change, so minimising the window pauses
/// a play exactly as switching to another window does, and bringing it back, like focusing it
/// again, only ends the absence: the play stays paused until the player resumes it.
/// </summary>
internal sealed class WindowAttention
{
    private bool present = true;

    /// <summary>The focus event to queue for the window's state this frame, or null when nothing changed.</summary>
    public InputEvent? Update(bool focused, bool minimized, bool hidden)
    {
        var nowPresent = focused && !minimized && !hidden;
        if (nowPresent == present)
        {
            return null;
        }

        present = nowPresent;
        return present ? InputEvent.FocusGained() : InputEvent.FocusLost();
    }
}
