using Skyhop.Engine.Core;
using Skyhop.Engine.UI;
using static KivoGame.ScreenButtons;

namespace KivoGame;

/// <summary>
/// The controls part of the settings screen. Pressing a binding's button waits for the new key:
/// the keys are taken from the rest of the screen meanwhile, the button shows "...", and the
/// note under the buttons asks for a key or a gamepad button. Esc cancels; a key the other
/// action has, or one the game keeps, is refused with a word in the note; any other key of the
/// right device is bound, in effect and saved at once.
/// </summary>
public sealed class RebindPanel
{
    public const string PressKeyTerm = "settings.press_key";
    public const string PressButtonTerm = "settings.press_button";
    public const string TakenTerm = "settings.key_taken";
    public const string ReservedTerm = "settings.key_reserved";
    public const string Waiting = "...";

    private static readonly Color NoteInk = new(0.15f, 0.11f, 0.25f);
    private static readonly Color RefusedInk = new(0.75f, 0.22f, 0.17f);

    private readonly Action click;
    private readonly SettingsModule settings;
    private readonly Input input;
    private readonly Dictionary<BindingSlot, Text?> labels = [];
    private KeyCapture? capture;

    /// <param name="click">The click and advert count of the screen's buttons, made when a wait starts.</param>
    public RebindPanel(Action click, SettingsModule settings, Input input)
    {
        this.click = click;
        this.settings = settings;
        this.input = input;
    }

    public Text? Note { get; set; }

    /// <summary>The slot waiting for its key, or null.</summary>
    public BindingSlot? WaitingFor { get; private set; }

    public void Bind(BindingSlot slot, Button? button, Text? label)
    {
        labels[slot] = label;
        ScreenButtons.Bind(button, () => Start(slot));
    }

    public void Start(BindingSlot slot)
    {
        click();
        Cancel();
        WaitingFor = slot;
        capture = input.CaptureKeys();
        ShowKeys();
        Say(Translate(KeyBindings.IsButtonSlot(slot) ? PressButtonTerm : PressKeyTerm), NoteInk);
    }

    /// <summary>Ends a wait without binding anything.</summary>
    public void Cancel()
    {
        capture?.Dispose();
        capture = null;
        if (WaitingFor is not null)
        {
            WaitingFor = null;
            ShowKeys();
            Say("", NoteInk);
        }
    }

    /// <summary>Reads this frame's keys while waiting.</summary>
    public void Poll()
    {
        if (WaitingFor is not { } slot || capture is null)
        {
            return;
        }

        if (capture.WasKeyPressed(Key.Escape))
        {
            Cancel();
            return;
        }

        var candidates = KeyBindings.IsButtonSlot(slot) ? KeyKinds.Gamepad : KeyKinds.Keyboard;
        foreach (var key in candidates)
        {
            if (capture.WasKeyPressed(key))
            {
                Finish(slot, key);
                return;
            }
        }
    }

    public void ShowKeys()
    {
        foreach (var (slot, label) in labels)
        {
            SetText(label, WaitingFor == slot ? Waiting : KeyNames.OfBinding(settings.Bindings.KeysOf(slot)));
        }
    }

    private void Finish(BindingSlot slot, Key key)
    {
        var refusal = settings.Rebind(slot, key, out var holder);
        Cancel();
        if (refusal == BindRefusal.None)
        {
            return;
        }

        var word = refusal == BindRefusal.Taken
            ? Translate(TakenTerm).Replace("{1}", Translate(ActionTerm(holder)), StringComparison.Ordinal)
            : Translate(ReservedTerm);
        Say(word.Replace("{0}", KeyNames.Of(key), StringComparison.Ordinal), RefusedInk);
    }

    /// <summary>The text of <paramref name="term"/> in the language spoken now; the term itself without translations.</summary>
    public static string Translate(string term) => TextEx.Translate(term, term);

    private static string ActionTerm(BindingSlot slot) => KeyBindings.ActionOf(slot) switch
    {
        InputActions.Jump => "settings.jump",
        PracticeSession.FlagAction => "settings.flag",
        _ => "settings.pause",
    };

    private void Say(string words, Color ink)
    {
        if (Note is null)
        {
            return;
        }

        Note.color = ink;
        SetText(Note, words);
    }
}
