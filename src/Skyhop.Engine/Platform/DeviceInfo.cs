using System.Net.NetworkInformation;
using System.Reflection;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Platform;

/// <summary>
/// Facts about the machine the game runs on: the system language (from the locale variables,
/// or a tag given on the command line), the screen size the host reports, the game's version
/// and whether a network is there. The environment and the interface list are passed in, so
/// tests can describe any machine.
/// </summary>
public sealed class DeviceInfo
{
    public const int DefaultScreenWidth = 540;
    public const int DefaultScreenHeight = 960;

    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    private readonly Func<IEnumerable<NetworkInterfaceState>> interfaces;
    private SystemLanguage? languageOverride;

    public DeviceInfo(
        Func<string, string?>? environment = null,
        Func<IEnumerable<NetworkInterfaceState>>? interfaces = null,
        Assembly? application = null)
    {
        EnvironmentLanguage = LanguageFromEnvironment(environment ?? Environment.GetEnvironmentVariable);
        this.interfaces = interfaces ?? MachineInterfaces;
        AppVersion = VersionOf(application ?? Assembly.GetEntryAssembly());
    }

    /// <summary>The language the locale variables name.</summary>
    public SystemLanguage EnvironmentLanguage { get; }

    /// <summary>The language the game should speak: the override when one is set, else the environment's.</summary>
    public SystemLanguage SystemLanguage => languageOverride ?? EnvironmentLanguage;

    /// <summary>Whether a language was set over the environment's (<see cref="OverrideLanguage"/>).</summary>
    public bool HasLanguageOverride => languageOverride is not null;

    public int ScreenWidth { get; private set; } = DefaultScreenWidth;

    public int ScreenHeight { get; private set; } = DefaultScreenHeight;

    /// <summary>The game's version, without the build metadata after a '+'.</summary>
    public string AppVersion { get; }

    /// <summary>Asked afresh each time: a cable can be pulled while the game runs.</summary>
    public NetworkReachability InternetReachability => ReachabilityOf(ReadInterfaces());

    /// <summary>The language a locale such as "zh_TW.UTF-8" or "en_GB" names; "C", "POSIX" and nothing mean English.</summary>
    public static SystemLanguage LanguageFromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return SystemLanguage.English;
        }

        // language[_territory][.codeset][@modifier]; tags with '-' and scripts ("zh_Hans_CN") are read alike.
        var name = locale.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            name = name[..cut];
        }

        if (name.Length == 0 || name is "C" or "POSIX")
        {
            return SystemLanguage.English;
        }

        var parts = name.Split('_', '-');
        var language = parts[0].ToLowerInvariant();
        if (language == "zh")
        {
            return ChineseVariant(parts.AsSpan(1));
        }

        return language switch
        {
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "nl" => SystemLanguage.Dutch,
            "pl" => SystemLanguage.Polish,
            "tr" => SystemLanguage.Turkish,
            "ar" => SystemLanguage.Arabic,
            "th" => SystemLanguage.Thai,
            "vi" => SystemLanguage.Vietnamese,
            "id" => SystemLanguage.Indonesian,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>The first of LC_ALL, LC_MESSAGES and LANG that is set and not empty decides.</summary>
    public static SystemLanguage LanguageFromEnvironment(Func<string, string?> environment)
    {
        foreach (var variable in LocaleVariables)
        {
            var value = environment(variable);
            if (!string.IsNullOrWhiteSpace(value))
            {
                return LanguageFromLocale(value);
            }
        }

        return SystemLanguage.English;
    }

    /// <summary>Reads a language tag of the command line: "zh-Hans", "zh-Hant" or "en", in any letter case.</summary>
    public static bool TryParseLanguageTag(string? tag, out SystemLanguage language, out string error)
    {
        language = tag?.Trim().ToLowerInvariant() switch
        {
            "zh-hans" => SystemLanguage.ChineseSimplified,
            "zh-hant" => SystemLanguage.ChineseTraditional,
            "en" => SystemLanguage.English,
            _ => SystemLanguage.Unknown,
        };
        error = language == SystemLanguage.Unknown
            ? $"unknown language '{tag}': use zh-Hans, zh-Hant or en"
            : "";
        return language != SystemLanguage.Unknown;
    }

    /// <summary>Speaks the language of <paramref name="tag"/> whatever the environment says; null goes back to the environment's.</summary>
    /// <exception cref="ArgumentException">The tag is not one of zh-Hans, zh-Hant, en.</exception>
    public void OverrideLanguage(string? tag)
    {
        if (tag is null)
        {
            languageOverride = null;
            return;
        }

        if (!TryParseLanguageTag(tag, out var language, out var error))
        {
            throw new ArgumentException(error, nameof(tag));
        }

        languageOverride = language;
    }

    /// <summary>Called by the host when the window takes its size or is resized.</summary>
    public void SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Reachable when any interface other than loopback is up.</summary>
    public static NetworkReachability ReachabilityOf(IEnumerable<NetworkInterfaceState> states)
    {
        foreach (var state in states)
        {
            if (state.Status == OperationalStatus.Up && state.Type != NetworkInterfaceType.Loopback)
            {
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }

        return NetworkReachability.NotReachable;
    }

    /// <summary>The informational version of <paramref name="assembly"/> without "+metadata", else its assembly version.</summary>
    public static string VersionOf(Assembly? assembly)
    {
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            var plus = informational.IndexOf('+');
            return plus >= 0 ? informational[..plus] : informational;
        }

        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static SystemLanguage ChineseVariant(ReadOnlySpan<string> rest)
    {
        if (rest.IsEmpty)
        {
            return SystemLanguage.ChineseSimplified;
        }

        foreach (var part in rest)
        {
            switch (part.ToUpperInvariant())
            {
                case "HANS" or "CN" or "SG":
                    return SystemLanguage.ChineseSimplified;
                case "HANT" or "TW" or "HK" or "MO":
                    return SystemLanguage.ChineseTraditional;
            }
        }

        return SystemLanguage.Chinese;
    }

    private static IEnumerable<NetworkInterfaceState> MachineInterfaces() =>
        NetworkInterface.GetAllNetworkInterfaces().Select(n => new NetworkInterfaceState(n.NetworkInterfaceType, n.OperationalStatus));

    private IEnumerable<NetworkInterfaceState> ReadInterfaces()
    {
        try
        {
            return interfaces().ToList();
        }
        catch (NetworkInformationException e)
        {
            Log.Warning($"Cannot list the network interfaces ({e.Message}); reporting no network");
            return [];
        }
    }
}
