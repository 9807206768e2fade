using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>
/// Sits beside a <see cref="Text"/> label and shows a translation of what it is given: the
/// given text is a key, turned into the shown text by <see cref="TranslateCall"/>. The label
/// remembers its key, so giving it the same key again costs nothing. Until a translation
/// function is installed every key shows as itself. Labels that do not translate show what
/// they are given.
/// </summary>
public sealed class TextEx : Component
{
    /// <summary>The translation function (key, default) → shown text; loading the package "data" installs <see cref="LabelTranslations.Translate"/>.</summary>
    public static Func<string, string, string>? TranslateCall { get; set; }

    [Skyhop.Engine.Content.Persist]
    private bool m_Localization;

    private string storekey = string.Empty;
    private Text? label;

    public bool Localization
    {
        get => m_Localization;
        set => m_Localization = value;
    }

    /// <summary>The text the label shows; setting it on a translating label sets its key.</summary>
    public string text
    {
        get => Label.text;
        set
        {
            if (!m_Localization)
            {
                Label.text = value;
                return;
            }

            if (storekey.Length != 0)
            {
                if (string.IsNullOrEmpty(value))
                {
                    storekey = string.Empty;
                    Label.text = string.Empty;
                    return;
                }

                if (string.Equals(value, storekey, StringComparison.Ordinal))
                {
                    return;
                }
            }

            storekey = value ?? string.Empty;
            Label.text = Translate(storekey, storekey);
        }
    }

    /// <summary>The key the label was last given; empty when it has none.</summary>
    public string StoreKey => storekey;

    /// <summary>The translation of <paramref name="key"/>, or <paramref name="def"/> when there is no translation function or it fails.</summary>
    public static string Translate(string key, string def)
    {
        if (TranslateCall is not { } call)
        {
            return def;
        }

        // The function comes from a downloaded package: a fault in it must not take the screen down.
        try
        {
            return call(key, def) ?? def;
        }
        catch (Exception e)
        {
            Log.Error($"TextEx: translating '{key}' failed: {e.Message}");
            return def;
        }
    }

    private Text Label => label ??= FindLabel();

    /// <summary>
    /// Shows the translation of the label's key again: labels made before the translations
    /// arrived (a run that did not wait for them) catch up once they are installed.
    /// </summary>
    public void Retranslate()
    {
        if (m_Localization && storekey.Length != 0)
        {
            Label.text = Translate(storekey, storekey);
        }
    }

    protected override void Awake()
    {
        if (m_Localization && storekey.Length == 0)
        {
            storekey = Label.text ?? string.Empty;
            Label.text = Translate(storekey, storekey);
        }
    }

    private Text FindLabel()
    {
        if (SceneObject.GetComponent<Text>() is { } found)
        {
            return found;
        }

        Log.Error($"TextEx on '{SceneObject.Name}' has no Text beside it; it gets an empty one");
        return SceneObject.AddComponent<Text>();
    }
}
