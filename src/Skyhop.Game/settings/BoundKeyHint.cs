using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>
/// A hint that names a key: on the label's object, it writes the keyboard key bound to an action
/// where the label's text says "{jump}" or "{pause}", each time the label comes into view, so a
/// sign always names the key the player bound.
/// </summary>
public sealed class BoundKeyHint : Component
{
    private static readonly string[] Actions = [InputActions.Jump, InputActions.Pause];

    private string? template;

    // The text last filled in and the bindings it was filled from: a binding is replaced, never
    // changed in place, so the same lists mean the same text and a sign that comes into view
    // again makes no new one.
    private string? filled;
    private readonly IReadOnlyList<Key>?[] filledFrom = new IReadOnlyList<Key>?[Actions.Length];

    /// <summary>The text with the key names put in: "{action}" becomes the name of the action's first keyboard key.</summary>
    public static string Fill(string template, InputActions actions)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(actions);
        var text = template;
        foreach (var action in Actions)
        {
            var placeholder = "{" + action + "}";
            if (text.Contains(placeholder, StringComparison.Ordinal))
            {
                text = text.Replace(placeholder, KeyNames.OfBinding([.. actions.KeysOf(action).Where(k => !k.IsGamepad())]), StringComparison.Ordinal);
            }
        }

        return text;
    }

    protected override void OnEnable()
    {
        if (GetComponent<Text>() is not { } label)
        {
            return;
        }

        template ??= label.text;
        var actions = World.Input.Actions;
        if (filled is null || !SameBindings(actions))
        {
            filled = Fill(template, actions);
            for (var i = 0; i < Actions.Length; i++)
            {
                filledFrom[i] = actions.KeysOf(Actions[i]);
            }
        }

        label.text = filled;
    }

    private bool SameBindings(InputActions actions)
    {
        for (var i = 0; i < Actions.Length; i++)
        {
            if (!ReferenceEquals(filledFrom[i], actions.KeysOf(Actions[i])))
            {
                return false;
            }
        }

        return true;
    }
}
