using System.Diagnostics;
using System.IO.Compression;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Skyhop.Engine.Platform;

namespace Skyhop.ScriptPackage;

/// <summary>
/// Builds the hot-update assembly (tools/ScriptPackage/KivoGame), writes its manifest, signs
/// the manifest with a private key, packs the four files into content/packages/game.zip and
/// lists the package in content/datasheet.json beside the packages already there.
///
/// Running it again on the same sources writes the same bytes: the compiler is deterministic,
/// the archive carries fixed entry times, and a signature that still verifies for an unchanged
/// manifest is kept (a new ECDSA signature would differ on every run).
///
/// Usage: dotnet run --project tools/ScriptPackage -- [--key PRIVATE.pem] [--content DIR]
/// Without --key it signs with the development key committed beside this tool, which only
/// development builds trust.
/// </summary>
public static class Program
{
    private const string PackageName = "game";
    private const string Location = "packages/game.zip";

    // The datasheet's type for a package that ships with the game.
    private const int FromMustLocal = 2;

    /// <summary>The sources the shipped assembly was compiled from, with their SHA-256, so a test can tell when it is out of date.</summary>
    public const string SourcesFile = "sources.sha256";

    private static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static int Main(string[] args)
    {
        var here = FindToolFolder();
        var root = Path.GetFullPath(Path.Combine(here, "..", ".."));
        var keyPath = Option(args, "--key") ?? Path.Combine(here, "development-key.pem");
        var content = Option(args, "--content") ?? Path.Combine(root, "content");

        var output = Build(Path.Combine(here, "KivoGame", "KivoGame.csproj"));
        var dll = File.ReadAllBytes(Path.Combine(output, "KivoGame.dll"));
        var pdb = File.ReadAllBytes(Path.Combine(output, "KivoGame.pdb"));
        var version = VersionOf(dll);
        var gameVersion = DeviceInfo.VersionOf(typeof(ScriptManifest).Assembly);
        var manifest = new ScriptManifest(ScriptPackageCheck.Sha256Of(dll), ScriptPackageCheck.Sha256Of(pdb), version, gameVersion).ToJsonBytes();

        using var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(keyPath));
        var packagePath = Path.Combine(content, Location);
        var signature = KeptSignature(packagePath, manifest, key) ?? key.SignData(manifest, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

        var package = Zip([
            (ScriptPackageCheck.AssemblyAsset, dll),
            (ScriptPackageCheck.SymbolsAsset, pdb),
            (ScriptPackageCheck.ManifestAsset, manifest),
            (ScriptPackageCheck.SignatureAsset, signature),
        ]);
        var sheetPath = Path.Combine(content, "datasheet.json");
        if (File.Exists(packagePath) && !File.ReadAllBytes(packagePath).AsSpan().SequenceEqual(package) && ListedVersion(sheetPath) == version)
        {
            Console.Error.WriteLine($"script package: the package changed but its version is still {version}; raise ScriptVersion in tools/ScriptPackage/KivoGame/KivoGame.csproj, or a game that cached version {version} keeps its old copy");
            return 1;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(packagePath)!);
        File.WriteAllBytes(packagePath, package);
        WriteDatasheet(sheetPath, version, package.Length);
        var project = Path.Combine(here, "KivoGame", "KivoGame.csproj");
        File.WriteAllText(Path.Combine(here, "KivoGame", SourcesFile), BuiltFrom(project, root));
        Console.WriteLine($"script package: {Location} version {version} for game {gameVersion}, {package.Length} bytes, signed with {Path.GetFileName(keyPath)}");
        return 0;
    }

    /// <summary>One line per compiled source, "hash  path" with the path from the repository's root, in path order.</summary>
    public static string BuiltFrom(string project, string root)
    {
        var folder = Path.GetDirectoryName(project)!;
        var lines = System.Xml.Linq.XDocument.Load(project).Descendants("Compile")
            .Select(item => Path.GetFullPath(Path.Combine(folder, item.Attribute("Include")!.Value.Replace('\\', Path.DirectorySeparatorChar))))
            .Select(path => (Hash: Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path))), Path: Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/')))
            .OrderBy(source => source.Path, StringComparer.Ordinal)
            .Select(source => source.Hash + "  " + source.Path + "\n");
        return string.Concat(lines);
    }

    private static string FindToolFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tools", "ScriptPackage");
            if (File.Exists(Path.Combine(candidate, "ScriptPackage.csproj")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("tools/ScriptPackage is not above " + AppContext.BaseDirectory);
    }

    private static string? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    // The Release build: the one whose bytes do not depend on a debugging session.
    private static string Build(string project)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var arg in new[] { "build", project, "-c", "Release", "-nologo", "-v", "quiet" })
        {
            start.ArgumentList.Add(arg);
        }

        using var build = Process.Start(start)!;
        build.WaitForExit();
        if (build.ExitCode != 0)
        {
            throw new InvalidOperationException("building " + project + " failed");
        }

        return Path.Combine(Path.GetDirectoryName(project)!, "bin", "Release", "net10.0");
    }

    private static int VersionOf(byte[] dll)
    {
        using var pe = new PEReader(new MemoryStream(dll));
        return pe.GetMetadataReader().GetAssemblyDefinition().Version.Major;
    }

    // The signature already in the package, when it signs this very manifest with this key.
    private static byte[]? KeptSignature(string packagePath, byte[] manifest, ECDsa key)
    {
        if (!File.Exists(packagePath))
        {
            return null;
        }

        using var zip = ZipFile.OpenRead(packagePath);
        var oldManifest = Read(zip, ScriptPackageCheck.ManifestAsset);
        var oldSignature = Read(zip, ScriptPackageCheck.SignatureAsset);
        return oldManifest is not null && oldSignature is not null && oldManifest.AsSpan().SequenceEqual(manifest)
            && key.VerifyData(manifest, oldSignature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)
            ? oldSignature
            : null;
    }

    /// <summary>The bytes of the entry <paramref name="name"/>, or null when the archive has none.</summary>
    public static byte[]? Read(ZipArchive zip, string name)
    {
        if (zip.GetEntry(name) is not { } entry)
        {
            return null;
        }

        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static byte[] Zip((string Name, byte[] Bytes)[] entries)
    {
        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.SmallestSize);
                entry.LastWriteTime = FixedTime;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }

        return output.ToArray();
    }

    private static int? ListedVersion(string sheetPath)
    {
        if (!File.Exists(sheetPath))
        {
            return null;
        }

        var packages = JsonNode.Parse(File.ReadAllText(sheetPath))?["packages"]?.AsArray() ?? [];
        return packages.FirstOrDefault(p => (string?)p?["name"] == PackageName)?["version"]?.GetValue<int>();
    }

    // The other packages keep their entries and their order; the game's entry is replaced or added last.
    private static void WriteDatasheet(string sheetPath, int version, int bytes)
    {
        var sheet = File.Exists(sheetPath) ? JsonNode.Parse(File.ReadAllText(sheetPath))!.AsObject() : new JsonObject();
        var packages = sheet["packages"]?.AsArray() ?? [];
        var entry = new JsonObject
        {
            ["name"] = PackageName,
            ["version"] = version,
            ["url"] = Location,
            ["from"] = FromMustLocal,

            // Whole kilobytes, rounded up: a small package still counts.
            ["size"] = Math.Max(1, (bytes + 1023) / 1024),
        };
        var at = packages.ToList().FindIndex(p => (string?)p?["name"] == PackageName);
        if (at >= 0)
        {
            packages[at] = entry;
        }
        else
        {
            packages.Add(entry);
        }

        sheet["packages"] = packages.DeepClone();
        var text = sheet.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";
        File.WriteAllText(sheetPath, text);
    }
}
