/*
 * Checks that config addresses are the build's host plus a fixed path without a scheme, and that
 * the scheme is added only when a request address is built.
 */
using KivoGame;
using Skyhop.Game.Tests.framework;

namespace Skyhop.Game.Tests.ads;

public sealed class SDK_ConfigsTests
{
    private readonly GameWorld game = new();

    /// <summary>
    /// The addresses are static members, so the world whose settings they read must be the current
    /// one.
    /// </summary>
    public SDK_ConfigsTests() => game.World.MakeCurrent();

    [Theory]
    [InlineData("http", "127.0.0.1:8080")]
    [InlineData("https", "cdn.skyhop.test/games")]
    public void Addresses_are_the_host_and_a_fixed_path_and_get_the_builds_scheme_when_asked_for(string scheme, string host)
    {
        game.World.Registry.Set(new BuildSettings(scheme, host));

        // The host may itself hold a path: "cdn.skyhop.test/games" gives
        // "cdn.skyhop.test/games/skyhop/notice.json".
        Assert.Equal(
            [host + "/skyhop/notice.json", host + "/skyhop/rewardadconfig", host + "/skyhop/rewardadids", host + "/skyhop/insertadconfig", host + "/skyhop/insertadids"],
            [SDK_Configs.noticeurl, SDK_Configs.rewardurlfile, SDK_Configs.rewardkeysfile, SDK_Configs.inserturlfile, SDK_Configs.insertkeysfile]);
        Assert.Equal(scheme + "://" + host + "/skyhop/notice.json", SDK_Configs.RequestUrl(SDK_Configs.noticeurl));
    }

    [Theory]
    [InlineData("https://other.test/skyhop/notice.json")]
    [InlineData("http://127.0.0.1:1/x")]
    [InlineData("file:///home/player/.local/share/skyhop/rewardadids")]
    public void An_address_that_names_its_scheme_is_requested_as_it_stands(string address)
    {
        // The build uses https, so the http and file rows would show it if the scheme were
        // replaced or doubled.
        game.World.Registry.Set(new BuildSettings("https", "cdn.skyhop.test"));

        Assert.Equal(address, SDK_Configs.RequestUrl(address));
    }
}
