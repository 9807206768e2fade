using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

/// <summary>
/// What the manifest of a hot-update package promises: the SHA-256 of its assembly and of its
/// optional symbols, the package's own version and the game version it was built against.
/// </summary>
public sealed record ScriptManifest(string AssemblySha256, string? SymbolsSha256, int Version, string GameVersion)
{
    /// <summary>The manifest as the packing tool writes it and the signature covers it, byte for byte.</summary>
    public byte[] ToJsonBytes()
    {
        var members = new Dictionary<string, object?>
        {
            ["assembly"] = ScriptPackageCheck.AssemblyAsset,
            ["sha256"] = AssemblySha256,
            ["pdbSha256"] = SymbolsSha256,
            ["version"] = Version,
            ["gameVersion"] = GameVersion,
        };
        return JsonSerializer.SerializeToUtf8Bytes(members, new JsonSerializerOptions { WriteIndented = true });
    }
}

/// <summary>
/// Checks a hot-update package before any of its code is loaded: the detached ECDSA P-256
/// signature over the manifest, the hashes the manifest gives for the assembly and its symbols,
/// the version against the one loaded last, and the game version it targets. Each refusal is
/// one sentence that says why, for a single error line.
/// </summary>
public static class ScriptPackageCheck
{
    public const string AssemblyAsset = "KivoGame.dll";
    public const string SymbolsAsset = "KivoGame.pdb";
    public const string ManifestAsset = "KivoGame.manifest.json";
    public const string SignatureAsset = "KivoGame.manifest.sig";

    // A manifest is a handful of short members; anything longer is not one.
    private const int MaxManifestBytes = 4096;

    /// <summary>The manifest when everything holds, else null and <paramref name="refusal"/> says why.</summary>
    public static ScriptManifest? Verify(byte[] assembly, byte[]? symbols, byte[]? manifest, byte[]? signature, byte[] publicKey, int loadedVersion, string gameVersion, out string refusal)
    {
        if (manifest is null || manifest.Length == 0)
        {
            refusal = "the package has no manifest";
            return null;
        }

        if (signature is null || signature.Length == 0)
        {
            refusal = "the manifest has no signature";
            return null;
        }

        if (!SignatureHolds(manifest, signature, publicKey))
        {
            refusal = "the manifest's signature does not verify with this build's key";
            return null;
        }

        var promised = Parse(manifest, out refusal);
        if (promised is null)
        {
            return null;
        }

        if (!HashIs(assembly, promised.AssemblySha256))
        {
            refusal = AssemblyAsset + " does not match the hash its manifest gives";
            return null;
        }

        if (symbols is { Length: > 0 } && (promised.SymbolsSha256 is null || !HashIs(symbols, promised.SymbolsSha256)))
        {
            refusal = SymbolsAsset + " does not match the hash its manifest gives";
            return null;
        }

        if (promised.Version < loadedVersion)
        {
            refusal = string.Create(CultureInfo.InvariantCulture, $"version {promised.Version} is older than version {loadedVersion} on record");
            return null;
        }

        if (promised.GameVersion != gameVersion)
        {
            refusal = $"it targets game version {Quote(promised.GameVersion)}, not this game's {gameVersion}";
            return null;
        }

        refusal = "";
        return promised;
    }

    /// <summary>The lower-case hexadecimal SHA-256 of <paramref name="bytes"/>, as manifests carry it.</summary>
    public static string Sha256Of(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>An ECDSA P-256 public key from its DER SubjectPublicKeyInfo, or null when the bytes are not one.</summary>
    public static ECDsa? ImportKey(byte[] publicKey)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(publicKey, out var read);
            if (read == publicKey.Length && key.KeySize == 256)
            {
                return key;
            }
        }
        catch (CryptographicException)
        {
        }

        key.Dispose();
        return null;
    }

    private static bool SignatureHolds(byte[] manifest, byte[] signature, byte[] publicKey)
    {
        using var key = ImportKey(publicKey);
        return key is not null && key.VerifyData(manifest, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    private static bool HashIs(byte[] bytes, string hex) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(bytes), Convert.FromHexString(hex));

    private static ScriptManifest? Parse(byte[] manifest, out string refusal)
    {
        refusal = "the manifest is not a manifest of " + AssemblyAsset;
        if (manifest.Length > MaxManifestBytes)
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(manifest);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("assembly", out var name) || name.ValueKind != JsonValueKind.String || name.GetString() != AssemblyAsset
                || !root.TryGetProperty("sha256", out var hash) || !IsHash(hash)
                || !root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var number)
                || !root.TryGetProperty("gameVersion", out var game) || game.ValueKind != JsonValueKind.String)
            {
                return null;
            }

            string? symbols = null;
            if (root.TryGetProperty("pdbSha256", out var pdb) && pdb.ValueKind != JsonValueKind.Null)
            {
                if (!IsHash(pdb))
                {
                    return null;
                }

                symbols = pdb.GetString();
            }

            return new ScriptManifest(hash.GetString()!, symbols, number, game.GetString()!);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool IsHash(JsonElement value) =>
        value.ValueKind == JsonValueKind.String && value.GetString() is { Length: 64 } text && text.All(char.IsAsciiHexDigit);

    // Signed text still comes from outside: a line quotes only a short, printable piece of it.
    private static string Quote(string text)
    {
        var piece = text.Length > 40 ? text[..40] + "..." : text;
        return "'" + new string([.. piece.Select(c => char.IsControl(c) ? '?' : c)]) + "'";
    }
}
