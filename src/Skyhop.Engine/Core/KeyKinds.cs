namespace Skyhop.Engine.Core;

/// <summary>Which device a <see cref="Key"/> belongs to.</summary>
public static class KeyKinds
{
    public static bool IsGamepad(this Key key) => key.ToString().StartsWith("Gamepad", StringComparison.Ordinal);

    /// <summary>Every key of the keyboard (gamepad buttons and <see cref="Key.None"/> left out).</summary>
    public static IReadOnlyList<Key> Keyboard { get; } = [.. Enum.GetValues<Key>().Where(k => k != Key.None && !k.IsGamepad())];

    /// <summary>Every gamepad button.</summary>
    public static IReadOnlyList<Key> Gamepad { get; } = [.. Enum.GetValues<Key>().Where(k => k.IsGamepad())];
}
