using System.IO.Compression;
using System.Security.Cryptography;
using Skyhop.Engine.Platform;

namespace Skyhop.Game.Tests.framework;

/// <summary>The four files of the shipped hot-update package, to check, change and pack again.</summary>
internal sealed record ScriptPackageFiles(byte[] Dll, byte[]? Pdb, byte[]? Manifest, byte[]? Signature)
{
    public static readonly string ShippedPath = Path.Combine(DataFolders.FindContentPath(AppContext.BaseDirectory), "packages", "game.zip");

    public static string GameVersion => DeviceInfo.VersionOf(typeof(ScriptManifest).Assembly);

    /// <summary>The version the shipped manifest gives, which is also the shipped assembly's major version.</summary>
    public static int ShippedVersion { get; } = ReadShippedVersion();

    public static ScriptPackageFiles Shipped()
    {
        using var zip = ZipFile.OpenRead(ShippedPath);
        return new ScriptPackageFiles(
            Skyhop.ScriptPackage.Program.Read(zip, ScriptPackageCheck.AssemblyAsset)!,
            Skyhop.ScriptPackage.Program.Read(zip, ScriptPackageCheck.SymbolsAsset),
            Skyhop.ScriptPackage.Program.Read(zip, ScriptPackageCheck.ManifestAsset),
            Skyhop.ScriptPackage.Program.Read(zip, ScriptPackageCheck.SignatureAsset));
    }

    /// <summary>The same files with a manifest for them (version and game version as given) signed with <paramref name="key"/>.</summary>
    public ScriptPackageFiles SignedWith(ECDsa key, int? version = null, string? gameVersion = null)
    {
        var manifest = new ScriptManifest(ScriptPackageCheck.Sha256Of(Dll), Pdb is null ? null : ScriptPackageCheck.Sha256Of(Pdb), version ?? ShippedVersion, gameVersion ?? GameVersion).ToJsonBytes();
        return this with { Manifest = manifest, Signature = Sign(key, manifest) };
    }

    public static byte[] Sign(ECDsa key, byte[] manifest) =>
        key.SignData(manifest, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    public static byte[] PublicKeyOf(ECDsa key) => key.ExportSubjectPublicKeyInfo();

    public static byte[] Flipped(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x01;
        return copy;
    }

    /// <summary>The files as a package; a missing file is left out.</summary>
    public byte[] Zip()
    {
        var entries = new List<(string, byte[])> { (ScriptPackageCheck.AssemblyAsset, Dll) };
        if (Pdb is not null)
        {
            entries.Add((ScriptPackageCheck.SymbolsAsset, Pdb));
        }

        if (Manifest is not null)
        {
            entries.Add((ScriptPackageCheck.ManifestAsset, Manifest));
        }

        if (Signature is not null)
        {
            entries.Add((ScriptPackageCheck.SignatureAsset, Signature));
        }

        return Zips.Zip([.. entries]);
    }

    private static int ReadShippedVersion()
    {
        using var manifest = System.Text.Json.JsonDocument.Parse(Shipped().Manifest);
        return manifest.RootElement.GetProperty("version").GetInt32();
    }
}
