using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>The short name a key or gamepad button goes by on screen, as printed on keycaps and pads.</summary>
public static class KeyNames
{
    public static string Of(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        Key.GamepadA => "A",
        Key.GamepadB => "B",
        Key.GamepadX => "X",
        Key.GamepadY => "Y",
        Key.GamepadStart => "Start",
        Key.GamepadBack => "Back",
        Key.GamepadLeftShoulder => "LB",
        Key.GamepadRightShoulder => "RB",
        Key.GamepadUp => "Pad Up",
        Key.GamepadDown => "Pad Down",
        Key.GamepadLeft => "Pad Left",
        Key.GamepadRight => "Pad Right",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>The keys of a binding for a button's label: the first one, which the player chose (the others are its defaults' extras).</summary>
    public static string OfBinding(IReadOnlyList<Key> keys) => keys.Count == 0 ? "-" : Of(keys[0]);
}
