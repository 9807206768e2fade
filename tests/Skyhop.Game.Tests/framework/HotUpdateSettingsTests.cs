/*
 * Checks how BuildSettings.Parse reads two optional members, hotUpdate and hotUpdateKey. The
 * Settings helper wraps the member under test in otherwise constant JSON, so a logged error can be
 * traced to that member. A bad value does not stop the parse: it falls back to the default and
 * logs one error naming the member and the source.
 */
using System.Security.Cryptography;
using KivoGame;

namespace Skyhop.Game.Tests.framework;

public sealed class HotUpdateSettingsTests
{
    private readonly GameWorld game = new();

    /// <summary>
    /// Parse is given no world, so the one whose log the tests read is made current first.
    /// </summary>
    public HotUpdateSettingsTests() => game.World.MakeCurrent();

    [Theory]
    [InlineData("", false, null)]
    [InlineData("\"hotUpdate\": true", true, null)]
    [InlineData("\"hotUpdate\": false", false, null)]
    [InlineData("\"hotUpdate\": \"true\"", false, "Build settings: 'hotUpdate' in 'test' is a String instead of true or false; using false")]
    [InlineData("\"hotUpdate\": 1", false, "Build settings: 'hotUpdate' in 'test' is a Number instead of true or false; using false")]
    public void The_switch_is_on_only_when_the_settings_say_true(string member, bool on, string? error)
    {
        var settings = BuildSettings.Parse(Settings(member), "test");

        Assert.Equal(on, settings.HotUpdate);
        Assert.Equal(error is null ? [] : [error], game.Errors);
    }

    /// <summary>
    /// The P-384 and RSA entries are well-formed public keys in base64, so they must be refused for
    /// their kind and not for their format.
    /// </summary>
    public static TheoryData<string, bool> Keys()
    {
        using var ecdsa = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        using var rsa = RSA.Create(2048);
        return new()
        {
            { Convert.ToBase64String(ecdsa.ExportSubjectPublicKeyInfo()), true },
            { Convert.ToBase64String(p384.ExportSubjectPublicKeyInfo()), false },
            { Convert.ToBase64String(rsa.ExportSubjectPublicKeyInfo()), false },
            { "bm90IGEga2V5", false },
            { "not base64 at all!", false },
        };
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_build_names_its_own_P256_key_and_a_bad_one_is_named_but_never_quoted(string key, bool accepted)
    {
        var settings = BuildSettings.Parse(Settings($"\"hotUpdateKey\": \"{key}\""), "test");

        Assert.Equal(accepted ? key : "", settings.HotUpdateKey);
        Assert.Equal(accepted ? [] : ["Build settings: 'hotUpdateKey' in 'test' is not a base64 ECDSA P-256 public key; using the default"], game.Errors);
        // ScriptSigningKey.Current is read after the settings enter the registry; a refused key
        // was left empty there, and the development key answers instead.
        game.World.Registry.Set(settings);
        Assert.Equal(accepted ? Convert.FromBase64String(key) : Convert.FromBase64String(ScriptSigningKey.Development), ScriptSigningKey.Current);
    }

    /// <summary>
    /// The member goes last, with its own comma; an empty one adds nothing, which keeps the JSON
    /// valid.
    /// </summary>
    private static string Settings(string member) =>
        "{ \"adSdkKey\": \"" + new string('a', 86) + "\", \"interstitialAdUnitId\": \"0123456789abcdef\", \"contentHost\": \"127.0.0.1:8080\"" + (member.Length > 0 ? ", " + member : "") + " }";
}
