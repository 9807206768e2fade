using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace KivoGame;

/// <summary>The languages the player can pick: the system's, or one of the three the game speaks.</summary>
public enum LanguageChoice
{
    System,
    English,
    ChineseSimplified,
    ChineseTraditional,
}

/// <summary>How a <see cref="LanguageChoice"/> is stored, shown and put into effect.</summary>
public static class LanguageChoices
{
    private static readonly LanguageChoice[] Order = Enum.GetValues<LanguageChoice>();

    /// <summary>The order the settings screen goes through them.</summary>
    public static IReadOnlyList<LanguageChoice> All => Order;

    /// <summary>The stored text of a choice: "system" or the language tag the command line takes.</summary>
    public static string Tag(this LanguageChoice choice) => choice switch
    {
        LanguageChoice.English => "en",
        LanguageChoice.ChineseSimplified => "zh-Hans",
        LanguageChoice.ChineseTraditional => "zh-Hant",
        _ => "system",
    };

    /// <summary>The translation key of the choice's name on the settings screen.</summary>
    public static string Term(this LanguageChoice choice) => "settings.language." + choice.Tag();

    public static LanguageChoice Next(this LanguageChoice choice) => Order[(Array.IndexOf(Order, choice) + 1) % Order.Length];

    /// <summary>The stored choice; an unknown text or a value of another type is logged and the system's language is used.</summary>
    public static LanguageChoice Load()
    {
        var tag = StoredValues.Load(StorageKey.Language, LanguageChoice.System.Tag(), nameof(LanguageChoices));
        foreach (var choice in All)
        {
            if (string.Equals(choice.Tag(), tag, StringComparison.Ordinal))
            {
                return choice;
            }
        }

        Log.Warning($"{nameof(LanguageChoices)}: the stored language '{tag}' is none of {string.Join(", ", All.Select(c => c.Tag()))}; the system's language is used");
        return LanguageChoice.System;
    }

    /// <summary>Makes <paramref name="device"/> speak the choice and shows every label of the world in it.</summary>
    public static void Apply(this LanguageChoice choice, DeviceInfo device, World world)
    {
        device.OverrideLanguage(choice == LanguageChoice.System ? null : choice.Tag());
        LabelTranslations.RetranslateAll(world);
    }
}
