/*
 * Checks how DeviceInfo works out the language, screen size, app version and network reachability
 * from inputs the tests supply. Its constructor takes a lookup for environment variables, a
 * function that lists network interfaces and, optionally, an assembly. The helpers at the end
 * provide these: Environment fakes the variables, NoInterfaces an empty list, and AssemblyWith an
 * assembly with a chosen version. A typical test builds a device, may change it through
 * OverrideLanguage or SetScreenSize, and then reads its properties. Locale and tag parsing are
 * also called directly as static methods.
 */
using System.Net.NetworkInformation;
using System.Reflection;
using System.Reflection.Emit;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Platform;

public sealed class DeviceInfoTests
{
    /// <summary>
    /// For Chinese the script or region decides: CN, SG, Hans and a bare "zh" are simplified, TW,
    /// HK, MO and Hant traditional, and another region such as US gives plain Chinese. Underscore
    /// and hyphen both separate the parts, and a charset after "." or a modifier after "@" changes
    /// nothing. C, POSIX, empty and null mean English, while a language that is named but not
    /// recognised is Unknown.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.ChineseSimplified)]
    [InlineData("zh.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.Big5", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_MO", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_Hant_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_US", SystemLanguage.Chinese)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("en_GB", SystemLanguage.English)]
    [InlineData("en", SystemLanguage.English)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("", SystemLanguage.English)]
    [InlineData(null, SystemLanguage.English)]
    [InlineData("fr_FR.UTF-8@euro", SystemLanguage.French)]
    [InlineData("de_AT", SystemLanguage.German)]
    [InlineData("ja_JP.eucJP", SystemLanguage.Japanese)]
    [InlineData("ko_KR.UTF-8", SystemLanguage.Korean)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("ru_RU.KOI8-R", SystemLanguage.Russian)]
    [InlineData("tlh", SystemLanguage.Unknown)]
    [InlineData("xx_YY.UTF-8", SystemLanguage.Unknown)]
    public void A_locale_names_its_language(string? locale, SystemLanguage expected) =>
        Assert.Equal(expected, DeviceInfo.LanguageFromLocale(locale));

    /// <summary>
    /// The order is LC_ALL, LC_MESSAGES, LANG, and a null, empty or blank value counts as not set:
    /// null, "  ", "zh_TW.UTF-8" falls through to LANG. "C" does count as set, so it ends the
    /// search with English even though both later variables name Chinese.
    /// </summary>
    [Theory]
    [InlineData("fr_FR", "de_DE", "ja_JP", SystemLanguage.French)]
    [InlineData("", "de_DE", "ja_JP", SystemLanguage.German)]
    [InlineData(null, "  ", "zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("C", "zh_CN.UTF-8", "zh_CN.UTF-8", SystemLanguage.English)]
    [InlineData(null, null, null, SystemLanguage.English)]
    public void The_first_locale_variable_that_is_set_decides(string? all, string? messages, string? lang, SystemLanguage expected)
    {
        var environment = Environment(("LC_ALL", all), ("LC_MESSAGES", messages), ("LANG", lang));

        Assert.Equal(expected, new DeviceInfo(environment, NoInterfaces).SystemLanguage);
    }

    /// <summary>
    /// Tags match without regard to case or surrounding spaces, as "ZH-HANT" and " en " show.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("ZH-HANT", SystemLanguage.ChineseTraditional)]
    [InlineData(" en ", SystemLanguage.English)]
    public void A_language_tag_overrides_the_environment_until_it_is_cleared(string tag, SystemLanguage expected)
    {
        var device = new DeviceInfo(Environment(("LANG", "ko_KR.UTF-8")), NoInterfaces);

        device.OverrideLanguage(tag);
        Assert.Equal(expected, device.SystemLanguage);
        // The override sits on top of the environment's answer and does not replace it, so LANG
        // still reads as Korean here.
        Assert.Equal(SystemLanguage.Korean, device.EnvironmentLanguage);

        // Null is what clears the override; an empty string is refused as a bad tag instead.
        device.OverrideLanguage(null);
        Assert.Equal(SystemLanguage.Korean, device.SystemLanguage);
    }

    /// <summary>
    /// Tags are stricter than locales: "zh" and "zh_Hans" are valid for LanguageFromLocale but
    /// refused here, because a tag must be one of the three named in the message.
    /// </summary>
    [Theory]
    [InlineData("fr")]
    [InlineData("zh")]
    [InlineData("zh_Hans")]
    [InlineData("english")]
    [InlineData("")]
    public void A_bad_language_tag_is_refused_with_the_tags_that_work(string tag)
    {
        var device = new DeviceInfo(Environment(("LANG", "de_DE")), NoInterfaces);
        // This override differs from the German environment, so the check after the refusal can
        // tell a kept override from one that was dropped.
        device.OverrideLanguage("zh-Hant");

        var e = Assert.Throws<ArgumentException>(() => device.OverrideLanguage(tag));

        Assert.Contains($"'{tag}'", e.Message, StringComparison.Ordinal);
        Assert.Contains("zh-Hans, zh-Hant or en", e.Message, StringComparison.Ordinal);
        Assert.Equal(SystemLanguage.ChineseTraditional, device.SystemLanguage);
        Assert.False(DeviceInfo.TryParseLanguageTag(tag, out _, out var error));
        // ArgumentException adds " (Parameter '...')" to its message. Cutting that off leaves the
        // text that TryParseLanguageTag must report for the same tag.
        Assert.Equal(e.Message.Split(" (Parameter")[0], error);
    }

    [Fact]
    public void The_screen_size_starts_portrait_and_follows_the_host()
    {
        var device = new DeviceInfo(Environment(), NoInterfaces);
        Assert.Equal((540, 960), (device.ScreenWidth, device.ScreenHeight));

        device.SetScreenSize(1080, 1920);

        Assert.Equal((1080, 1920), (device.ScreenWidth, device.ScreenHeight));
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, -1)]
    public void A_screen_without_area_is_refused(int width, int height)
    {
        var device = new DeviceInfo(Environment(), NoInterfaces);

        Assert.Throws<ArgumentOutOfRangeException>(() => device.SetScreenSize(width, height));
        // The size must be checked before it is stored, or the 0 or -1 would be read back here.
        Assert.Equal((540, 960), (device.ScreenWidth, device.ScreenHeight));
    }

    [Theory]
    [InlineData("2.4.1+9f3c2e1d", "2.4.1")]
    [InlineData("1.0.0-beta.2+sha.5114f85", "1.0.0-beta.2")]
    [InlineData("3.0", "3.0")]
    [InlineData(null, "1.2.3")]
    public void The_version_is_the_informational_one_without_build_metadata(string? informational, string expected)
    {
        var assembly = AssemblyWith(informational, new Version(1, 2, 3, 4));

        Assert.Equal(expected, new DeviceInfo(Environment(), NoInterfaces, assembly).AppVersion);
    }

    /// <summary>
    /// An interface counts when it is not loopback and its status is exactly Up; Down and Dormant
    /// both leave the network unreachable.
    /// </summary>
    public static TheoryData<NetworkInterfaceState[], NetworkReachability> Networks => new()
    {
        { [], NetworkReachability.NotReachable },
        { [new(NetworkInterfaceType.Loopback, OperationalStatus.Up)], NetworkReachability.NotReachable },
        {
            [new(NetworkInterfaceType.Loopback, OperationalStatus.Up), new(NetworkInterfaceType.Ethernet, OperationalStatus.Down)],
            NetworkReachability.NotReachable
        },
        { [new(NetworkInterfaceType.Ethernet, OperationalStatus.Dormant)], NetworkReachability.NotReachable },
        {
            [new(NetworkInterfaceType.Loopback, OperationalStatus.Up), new(NetworkInterfaceType.Wireless80211, OperationalStatus.Up)],
            NetworkReachability.ReachableViaLocalAreaNetwork
        },
        { [new(NetworkInterfaceType.Ethernet, OperationalStatus.Up)], NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Networks))]
    public void The_network_is_reachable_when_an_interface_other_than_loopback_is_up(NetworkInterfaceState[] interfaces, NetworkReachability expected)
    {
        var device = new DeviceInfo(Environment(), () => interfaces);

        Assert.Equal(expected, device.InternetReachability);
    }

    [Fact]
    public void Reachability_is_asked_afresh_and_a_failing_interface_list_means_no_network()
    {
        var sink = new MemoryLogSink();
        var world = new World();
        world.Log.AddSink(sink);
        var calls = 0;
        var device = new DeviceInfo(Environment(), () =>
        {
            // The first query lists a working Ethernet interface and later ones throw. A cached
            // answer would therefore show up as a second "reachable".
            calls++;
            return calls == 1 ? [new(NetworkInterfaceType.Ethernet, OperationalStatus.Up)] : throw new NetworkInformationException(13);
        });

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, device.InternetReachability);
        // The exception must not escape the property: it becomes NotReachable plus a warning in
        // the log.
        Assert.Equal(NetworkReachability.NotReachable, device.InternetReachability);
        Assert.True(sink.Contains(LogLevel.Warning, "network interfaces"));
    }

    private static IEnumerable<NetworkInterfaceState> NoInterfaces() => [];

    /// <summary>
    /// A name that is not listed gives null, because FirstOrDefault then returns a default tuple
    /// whose Value is null. Calling this with no arguments therefore stands for an environment with
    /// nothing set.
    /// </summary>
    private static Func<string, string?> Environment(params (string Name, string? Value)[] variables) =>
        name => variables.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// Defines an assembly in memory that carries the given version. The informational attribute is
    /// attached only when a text is given, so null exercises the fallback to the assembly version.
    /// </summary>
    private static Assembly AssemblyWith(string? informational, Version version)
    {
        var name = new AssemblyName($"Versioned{Guid.NewGuid():N}") { Version = version };
        var attributes = informational is null
            ? []
            : new[] { new CustomAttributeBuilder(typeof(AssemblyInformationalVersionAttribute).GetConstructor([typeof(string)])!, [informational]) };
        return AssemblyBuilder.DefineDynamicAssembly(name, AssemblyBuilderAccess.Run, attributes);
    }
}
