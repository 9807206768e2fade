namespace Skyhop.Engine.Core;

/// <summary>
/// The one table from keys and gamepad buttons to the game's actions. An action is held
/// while any of its keys is held; it is pressed in the frame its first key goes down and
/// released in the frame its last key comes up, so holding Space and then W as well is
/// one press, not two. Rebinding replaces an action's keys; unknown actions have none.
/// </summary>
public sealed class InputActions
{
    public const string Jump = "jump";
    public const string Pause = "pause";
    public const string Confirm = "confirm";
    public const string Back = "back";
    public const string NavigateUp = "up";
    public const string NavigateDown = "down";
    public const string NavigateLeft = "left";
    public const string NavigateRight = "right";

    private readonly Input input;
    private readonly Dictionary<string, Key[]> table = new(StringComparer.Ordinal)
    {
        [Jump] = [Key.Space, Key.W, Key.Up, Key.GamepadA],
        [Pause] = [Key.Escape, Key.P, Key.GamepadStart],
        [Confirm] = [Key.Enter, Key.Space, Key.GamepadA],
        [Back] = [Key.Escape, Key.GamepadB],
        [NavigateUp] = [Key.Up, Key.GamepadUp],
        [NavigateDown] = [Key.Down, Key.GamepadDown],
        [NavigateLeft] = [Key.Left, Key.GamepadLeft],
        [NavigateRight] = [Key.Right, Key.GamepadRight],
    };

    internal InputActions(Input input)
    {
        this.input = input;
    }

    /// <summary>The keys bound to <paramref name="action"/>; empty for an action nobody bound.</summary>
    public IReadOnlyList<Key> KeysOf(string action) => table.TryGetValue(action, out var keys) ? keys : [];

    public void Bind(string action, params Key[] keys) => table[action] = [.. keys];

    public bool IsHeld(string action)
    {
        if (!table.TryGetValue(action, out var keys))
        {
            return false;
        }

        foreach (var key in keys)
        {
            if (input.IsKeyHeld(key))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the action went from not held to held this frame.</summary>
    public bool WasPressed(string action)
    {
        if (!table.TryGetValue(action, out var keys))
        {
            return false;
        }

        var pressed = false;
        foreach (var key in keys)
        {
            if (input.WasKeyPressed(key))
            {
                pressed = true;
            }
            else if (input.IsKeyHeld(key) || input.WasKeyReleased(key))
            {
                // Another key of the action already held it before this frame.
                return false;
            }
        }

        return pressed;
    }

    /// <summary>Whether the action went from held to not held this frame.</summary>
    public bool WasReleased(string action)
    {
        if (!table.TryGetValue(action, out var keys))
        {
            return false;
        }

        var released = false;
        foreach (var key in keys)
        {
            if (input.IsKeyHeld(key))
            {
                return false;
            }

            released |= input.WasKeyReleased(key);
        }

        return released;
    }
}
