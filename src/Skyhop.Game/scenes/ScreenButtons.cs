using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>
/// What every screen does with its buttons and labels: the click every press makes, the
/// toggle pairs that show one button of two, and the small look-ups the screens share.
/// </summary>
public static class ScreenButtons
{
    public const string ClickSound = "ButtonClick";

    /// <summary>Sounds the click and counts the press toward the short advert; the music switch tells the advert whether to bring the music back.</summary>
    public static void Click(AudioModule audio, ADModule ad)
    {
        audio.Sound_Custom(ClickSound);
        ad.PlayButtonAd(audio.Music);
    }

    public static void Bind(Button? button, Action action) => button?.onClick.AddListener(action);

    public static void ShowToggle(Button? onButton, Button? offButton, bool on)
    {
        onButton?.SceneObject.SetActive(on);
        offButton?.SceneObject.SetActive(!on);
    }

    /// <summary>Flips a switch shown as a pair of buttons: hands the new state to <paramref name="apply"/>, shows its button and returns it.</summary>
    public static bool Flip(bool on, Action<bool> apply, Button? onButton, Button? offButton)
    {
        on = !on;
        apply(on);
        ShowToggle(onButton, offButton, on);
        return on;
    }

    public static void SetText(Text? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }

    /// <summary>
    /// Shows the translation of <paramref name="term"/>. A translating label keeps the key, so it
    /// speaks again when the translations or the language change; any other label gets the words.
    /// </summary>
    public static void ShowTerm(Text? label, string term)
    {
        if (label?.SceneObject.GetComponent<TextEx>() is { Localization: true } translating)
        {
            translating.text = term;
        }
        else
        {
            SetText(label, TextEx.Translate(term, term));
        }
    }

    public static SceneObject? FindChild(SceneObject parent, string name)
    {
        var children = parent.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.Name == name)
            {
                return child.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Where a widget sits in its parent: on a screen canvas the rectangle's anchored position, elsewhere the transform's.</summary>
    public static Vector2 LocalPosition(Component widget) =>
        widget.GetComponent<RectTransform>() is { } rect ? rect.anchoredPosition : widget.Transform.LocalPosition;

    public static void SetLocalPosition(Component widget, Vector2 position)
    {
        if (widget.GetComponent<RectTransform>() is { } rect)
        {
            rect.anchoredPosition = position;
        }
        else
        {
            widget.Transform.LocalPosition = position;
        }
    }
}
