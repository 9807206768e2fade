using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>What the player can rebind: the keyboard keys and the gamepad button of jump, of pause and of the practice flag.</summary>
public enum BindingSlot
{
    JumpKeys,
    JumpButton,
    PauseKeys,
    PauseButton,
    FlagKeys,
    FlagButton,
}

/// <summary>Why a key was not bound.</summary>
public enum BindRefusal
{
    None,

    /// <summary>The key already does the other action.</summary>
    Taken,

    /// <summary>The key belongs to the game (cancel, fullscreen) and is never bound.</summary>
    Reserved,

    /// <summary>A gamepad button for a keyboard slot or the other way round.</summary>
    WrongDevice,
}

/// <summary>
/// Which keys jump, pause and set a practice flag. Each slot holds the keys the player chose (a
/// rebinding replaces them with the one key pressed); Esc always pauses besides, since it is also
/// the key that cancels a rebinding and leaves every screen. A key may do one of the actions only.
/// The slots are stored one each, as key names separated by commas.
/// </summary>
public sealed class KeyBindings
{
    private static readonly Dictionary<BindingSlot, Key[]> Defaults = new()
    {
        [BindingSlot.JumpKeys] = [Key.Space, Key.W, Key.Up],
        [BindingSlot.JumpButton] = [Key.GamepadA],
        [BindingSlot.PauseKeys] = [Key.P],
        [BindingSlot.PauseButton] = [Key.GamepadStart],
        [BindingSlot.FlagKeys] = [Key.F],
        [BindingSlot.FlagButton] = [Key.GamepadX],
    };

    // Esc cancels and goes back, F11 and Alt+Enter switch the display: none of them can be taken.
    private static readonly Key[] ReservedKeys = [Key.Escape, Key.F11, Key.LeftAlt, Key.RightAlt, Key.None];

    private readonly Dictionary<BindingSlot, Key[]> slots = new(Defaults);

    public IReadOnlyList<Key> KeysOf(BindingSlot slot) => slots[slot];

    public static bool IsButtonSlot(BindingSlot slot) => slot is BindingSlot.JumpButton or BindingSlot.PauseButton or BindingSlot.FlagButton;

    /// <summary>The action a slot feeds: <see cref="InputActions.Jump"/>, <see cref="InputActions.Pause"/> or <see cref="PracticeSession.FlagAction"/>.</summary>
    public static string ActionOf(BindingSlot slot) => slot switch
    {
        BindingSlot.JumpKeys or BindingSlot.JumpButton => InputActions.Jump,
        BindingSlot.FlagKeys or BindingSlot.FlagButton => PracticeSession.FlagAction,
        _ => InputActions.Pause,
    };

    /// <summary>
    /// Binds <paramref name="key"/> alone to <paramref name="slot"/>, or says why not;
    /// <paramref name="holder"/> is the slot that already has the key when it is taken.
    /// </summary>
    public BindRefusal TryBind(BindingSlot slot, Key key, out BindingSlot holder)
    {
        var refusal = Check(slot, key, slots, out holder);
        if (refusal == BindRefusal.None)
        {
            slots[slot] = [key];
        }

        return refusal;
    }

    public void ResetToDefaults()
    {
        foreach (var (slot, keys) in Defaults)
        {
            slots[slot] = keys;
        }
    }

    /// <summary>Puts the bindings into <paramref name="actions"/>: each action takes its slots' keys, and pause Esc besides.</summary>
    public void ApplyTo(InputActions actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        actions.Bind(InputActions.Jump, [.. slots[BindingSlot.JumpKeys], .. slots[BindingSlot.JumpButton]]);
        actions.Bind(InputActions.Pause, [Key.Escape, .. slots[BindingSlot.PauseKeys], .. slots[BindingSlot.PauseButton]]);
        actions.Bind(PracticeSession.FlagAction, [.. slots[BindingSlot.FlagKeys], .. slots[BindingSlot.FlagButton]]);
    }

    public void Save()
    {
        foreach (var (slot, keys) in slots)
        {
            StorageModule.Save(StorageKeyOf(slot), string.Join(',', keys));
        }
    }

    /// <summary>
    /// The stored bindings. A slot whose text names an unknown key, a key of the other device or
    /// a key the game keeps is logged and takes its defaults; so does a slot whose key the other
    /// action already has.
    /// </summary>
    public static KeyBindings Load()
    {
        var bindings = new KeyBindings();
        foreach (var slot in Enum.GetValues<BindingSlot>())
        {
            var key = StorageKeyOf(slot);
            if (!StorageModule.Has(key))
            {
                continue;
            }

            var text = StoredValues.Load(key, "", nameof(KeyBindings));
            if (Parse(slot, text, bindings.slots, out var problem) is { } keys)
            {
                bindings.slots[slot] = keys;
            }
            else
            {
                Log.Warning($"{nameof(KeyBindings)}: the stored {key} '{text}' cannot be used ({problem}); its defaults are used");
            }
        }

        return bindings;
    }

    private static Key[]? Parse(BindingSlot slot, string text, Dictionary<BindingSlot, Key[]> current, out string problem)
    {
        var keys = new List<Key>();
        foreach (var part in text.Split(','))
        {
            // Names only: the enumeration's parser would also take a number.
            var name = part.Trim();
            if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-' || !Enum.TryParse<Key>(name, ignoreCase: false, out var key) || !Enum.IsDefined(key))
            {
                problem = $"'{name}' is no key";
                return null;
            }

            var refusal = Check(slot, key, current, out var holder);
            if (refusal != BindRefusal.None)
            {
                problem = refusal == BindRefusal.Taken ? $"{key} is bound in {holder} already" : $"{key} cannot be bound here ({refusal})";
                return null;
            }

            keys.Add(key);
        }

        problem = "";
        return [.. keys.Distinct()];
    }

    private static BindRefusal Check(BindingSlot slot, Key key, Dictionary<BindingSlot, Key[]> current, out BindingSlot holder)
    {
        holder = slot;
        if (ReservedKeys.Contains(key))
        {
            return BindRefusal.Reserved;
        }

        if (key.IsGamepad() != IsButtonSlot(slot))
        {
            return BindRefusal.WrongDevice;
        }

        foreach (var (other, keys) in current)
        {
            if (ActionOf(other) != ActionOf(slot) && keys.Contains(key))
            {
                holder = other;
                return BindRefusal.Taken;
            }
        }

        return BindRefusal.None;
    }

    private static StorageKey StorageKeyOf(BindingSlot slot) => slot switch
    {
        BindingSlot.JumpKeys => StorageKey.JumpKeys,
        BindingSlot.JumpButton => StorageKey.JumpButton,
        BindingSlot.PauseKeys => StorageKey.PauseKeys,
        BindingSlot.PauseButton => StorageKey.PauseButton,
        BindingSlot.FlagKeys => StorageKey.FlagKeys,
        _ => StorageKey.FlagButton,
    };
}
