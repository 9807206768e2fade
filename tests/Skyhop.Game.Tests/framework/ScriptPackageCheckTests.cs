/*
 * Checks ScriptPackageCheck.Verify, which takes the four package files, a public key, the loaded
 * version and the game version, and gives either a manifest with an empty refusal or null with the
 * reason. Apart from the test of the package as shipped, the tests sign the shipped files again
 * with a key made here, so that they can alter a manifest and still give it a signature that
 * holds. A fault is put in before or after signing, and that order decides which check refuses it.
 */
using System.Security.Cryptography;
using System.Text;

namespace Skyhop.Game.Tests.framework;

public sealed class ScriptPackageCheckTests : IDisposable
{
    private static readonly ScriptPackageFiles Shipped = ScriptPackageFiles.Shipped();
    private static readonly int Version = ScriptPackageFiles.ShippedVersion;

    /// <summary>
    /// xUnit makes a new instance for each test case, so both key pairs are fresh each time and
    /// Dispose releases them. Packages are verified against the first; the second only signs the
    /// package that must not verify.
    /// </summary>
    private readonly ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly ECDsa otherKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public void Dispose()
    {
        key.Dispose();
        otherKey.Dispose();
    }

    [Fact]
    public void The_shipped_package_verifies_with_the_development_key_for_this_game()
    {
        // The shipped manifest and signature go in untouched here, so this fails if the package
        // was changed without being signed again with the development key.
        var manifest = ScriptPackageCheck.Verify(Shipped.Dll, Shipped.Pdb, Shipped.Manifest, Shipped.Signature, Convert.FromBase64String(ScriptSigningKey.Development), Version, ScriptPackageFiles.GameVersion, out var refusal);

        Assert.Equal("", refusal);
        Assert.NotNull(manifest);
        Assert.NotNull(manifest.SymbolsSha256);
    }

    /// <summary>
    /// These are whole messages, compared for equality, so a change of wording in Verify has to be
    /// made here too. The first column is the key of the switch below.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        // the fault, then the refusal it gives
        { "a flipped byte in the assembly", "KivoGame.dll does not match the hash its manifest gives" },
        { "a flipped byte in the symbols", "KivoGame.pdb does not match the hash its manifest gives" },
        { "symbols the manifest does not list", "KivoGame.pdb does not match the hash its manifest gives" },
        { "no signature", "the manifest has no signature" },
        { "an empty signature", "the manifest has no signature" },
        { "no manifest", "the package has no manifest" },
        { "signed with another key", "the manifest's signature does not verify with this build's key" },
        { "a manifest changed after signing", "the manifest's signature does not verify with this build's key" },
        { "a flipped byte in the signature", "the manifest's signature does not verify with this build's key" },
        { "an older version", $"version {Version} is older than version {Version + 1} on record" },
        { "another game version", "it targets game version '9.9.9', not this game's " + ScriptPackageFiles.GameVersion },
        { "a signed manifest that is not JSON", "the manifest is not a manifest of KivoGame.dll" },
        { "a signed manifest without a hash", "the manifest is not a manifest of KivoGame.dll" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_package_is_refused_with_the_reason(string fault, string reason)
    {
        // A record's "with" replaces one file and leaves the rest, so a change made to this copy
        // keeps the old manifest and signature unless it is signed again.
        var good = Shipped.SignedWith(key);
        // For unlisted symbols the Pdb is dropped, the rest signed, and the Pdb put back, so the
        // signature holds but the manifest has no hash for it. The manifest changed after signing
        // relies on the text "version": followed by one space; with other spacing nothing would be
        // replaced and the package would pass. The older version is the good package against a
        // loaded version one higher.
        var (files, loadedVersion) = fault switch
        {
            "a flipped byte in the assembly" => (good with { Dll = ScriptPackageFiles.Flipped(good.Dll, good.Dll.Length / 2) }, Version),
            "a flipped byte in the symbols" => (good with { Pdb = ScriptPackageFiles.Flipped(good.Pdb!, 100) }, Version),
            "symbols the manifest does not list" => ((good with { Pdb = null }).SignedWith(key) with { Pdb = good.Pdb }, Version),
            "no signature" => (good with { Signature = null }, Version),
            "an empty signature" => (good with { Signature = [] }, Version),
            "no manifest" => (good with { Manifest = null }, Version),
            "signed with another key" => (Shipped.SignedWith(otherKey), Version),
            "a manifest changed after signing" => (good with { Manifest = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good.Manifest!).Replace($"\"version\": {Version}", $"\"version\": {Version + 7}", StringComparison.Ordinal)) }, Version),
            "a flipped byte in the signature" => (good with { Signature = ScriptPackageFiles.Flipped(good.Signature!, 5) }, Version),
            "an older version" => (good, Version + 1),
            "another game version" => (Shipped.SignedWith(key, gameVersion: "9.9.9"), Version),
            "a signed manifest that is not JSON" => (Signed("{\"assembly\": \"KivoGame.dll\""), Version),
            "a signed manifest without a hash" => (Signed("{\"assembly\":\"KivoGame.dll\",\"version\":" + Version + ",\"gameVersion\":\"" + ScriptPackageFiles.GameVersion + "\"}"), Version),
            _ => throw new ArgumentOutOfRangeException(nameof(fault), fault, null),
        };

        // The key is the public half of the first key in each case, which is what makes the
        // package signed with the other key fail.
        var manifest = ScriptPackageCheck.Verify(files.Dll, files.Pdb, files.Manifest, files.Signature, ScriptPackageFiles.PublicKeyOf(key), loadedVersion, ScriptPackageFiles.GameVersion, out var refusal);

        Assert.Null(manifest);
        Assert.Equal(reason, refusal);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    [InlineData(0, false)]
    public void A_package_at_or_above_the_loaded_version_passes_with_or_without_its_symbols(int below, bool withSymbols)
    {
        // A negative value stands for a loaded version of -1, below the package's own; zero gives
        // exactly Version, so the equal version is shown to pass.
        var loadedVersion = below < 0 ? -1 : Version - below;
        // Here the symbols go before signing, so the manifest lists none and the package agrees
        // with it.
        var files = withSymbols ? Shipped.SignedWith(key) : (Shipped with { Pdb = null }).SignedWith(key);

        var manifest = ScriptPackageCheck.Verify(files.Dll, files.Pdb, files.Manifest, files.Signature, ScriptPackageFiles.PublicKeyOf(key), loadedVersion, ScriptPackageFiles.GameVersion, out var refusal);

        Assert.Equal("", refusal);
        Assert.Equal(Version, manifest?.Version);
    }

    // A manifest may list symbols the package left out: they only help a debugger.
    [Fact]
    public void Symbols_the_manifest_lists_may_be_left_out()
    {
        // The symbols go after signing, so the manifest still gives a hash for a file that is
        // absent. Symbols that are present but do not match are refused instead.
        var files = Shipped.SignedWith(key) with { Pdb = null };

        Assert.NotNull(ScriptPackageCheck.Verify(files.Dll, files.Pdb, files.Manifest, files.Signature, ScriptPackageFiles.PublicKeyOf(key), Version, ScriptPackageFiles.GameVersion, out _));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a key")]
    [InlineData("MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAE")]
    public void A_key_that_is_no_P256_public_key_verifies_nothing(string base64)
    {
        // "not a key" is no base64: without its spaces it has seven characters, not a multiple of
        // four, and the conversion would throw before the check was reached. It goes in as plain
        // text bytes.
        var bytes = base64 == "not a key" ? Encoding.UTF8.GetBytes(base64) : Convert.FromBase64String(base64);
        var files = Shipped.SignedWith(key);

        // ImportKey answers null for such bytes instead of throwing, and Verify then gives the
        // same refusal as for a wrong signature.
        Assert.Null(ScriptPackageCheck.ImportKey(bytes));
        Assert.Null(ScriptPackageCheck.Verify(files.Dll, files.Pdb, files.Manifest, files.Signature, bytes, Version, ScriptPackageFiles.GameVersion, out var refusal));
        Assert.Equal("the manifest's signature does not verify with this build's key", refusal);
    }

    /// <summary>
    /// Signs the given text as it stands, with the shipped assembly and symbols kept. SignedWith
    /// always builds a well-formed manifest; this way the signature holds and the refusal has to
    /// come from reading the content.
    /// </summary>
    private ScriptPackageFiles Signed(string manifest)
    {
        var bytes = Encoding.UTF8.GetBytes(manifest);
        return Shipped with { Manifest = bytes, Signature = ScriptPackageFiles.Sign(key, bytes) };
    }
}
