/*
 * Opens an assembly's bytes as a PE image and returns the first reason to refuse it, worded to
 * follow a subject such as "the package". Inspect checks the headers first, then the identity, and
 * only then hands the metadata reader to the two helpers that walk the tables. A helper returns
 * null for a pass, which Inspect turns into an empty string. The list of the build's assemblies is
 * the shared state, built once when a reference is first looked up.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

/// <summary>
/// Reads a hot-update assembly's metadata without running any of it: it must be IL only (no
/// native code, no platform calls), be the assembly "KivoGame" at the version its manifest
/// names, and reference only assemblies this build runs with, at versions this build has.
/// </summary>
public static class ScriptAssemblyInspector
{
    public const string AssemblyName = "KivoGame";

    /// <summary>
    /// Maps simple name to file path, ignoring case.
    /// </summary>
    private static readonly Lazy<ImmutableDictionary<string, string>> BuildAssemblies = new(FindBuildAssemblies);

    /// <summary>Empty when the assembly passes, else the reason it does not.</summary>
    public static string Inspect(byte[] assembly, int version)
    {
        // Damaged tables may show only when a row is read, so the helpers must run inside this try
        // for their BadImageFormatException to become a refusal.
        try
        {
            using var pe = new PEReader(ImmutableArray.Create(assembly));
            if (!pe.HasMetadata || pe.PEHeaders.CorHeader is not { } cor)
            {
                return "it is not a .NET assembly";
            }

            if ((cor.Flags & CorFlags.ILOnly) == 0)
            {
                return "it holds native code";
            }

            var metadata = pe.GetMetadataReader();
            if (!metadata.IsAssembly)
            {
                return "it is a module, not an assembly";
            }

            var definition = metadata.GetAssemblyDefinition();
            var name = metadata.GetString(definition.Name);
            if (name != AssemblyName || definition.Version.Major != version)
            {
                return $"it is '{Short(name)}' version {definition.Version}, not {AssemblyName} version {version} as its manifest says";
            }

            return NativeEntry(metadata) ?? ForeignReference(metadata) ?? "";
        }
        catch (BadImageFormatException)
        {
            return "it is not a readable .NET assembly";
        }
    }

    private static string? NativeEntry(MetadataReader metadata)
    {
        // One row is enough to refuse, even if no method uses it.
        if (metadata.GetTableRowCount(TableIndex.ModuleRef) > 0)
        {
            return "it names native libraries";
        }

        foreach (var handle in metadata.MethodDefinitions)
        {
            var method = metadata.GetMethodDefinition(handle);
            // The code type is a small number within the flags, with IL as zero, so it is masked
            // out and compared rather than tested as a bit.
            var code = method.ImplAttributes & MethodImplAttributes.CodeTypeMask;
            if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0
                || code != MethodImplAttributes.IL
                || (method.ImplAttributes & (MethodImplAttributes.InternalCall | MethodImplAttributes.Unmanaged)) != 0)
            {
                return $"its method '{Short(metadata.GetString(method.Name))}' is not IL";
            }
        }

        return null;
    }

    private static string? ForeignReference(MetadataReader metadata)
    {
        foreach (var handle in metadata.AssemblyReferences)
        {
            var reference = metadata.GetAssemblyReference(handle);
            var name = metadata.GetString(reference.Name);
            if (!BuildAssemblies.Value.TryGetValue(name, out var path))
            {
                return $"it references '{Short(name)}', which this build does not have";
            }

            System.Reflection.AssemblyName present;
            try
            {
                // Reads the identity from the file without loading the assembly.
                present = System.Reflection.AssemblyName.GetAssemblyName(path);
            }
            catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException)
            {
                return $"it references '{name}', whose file this build cannot read";
            }

            var token = metadata.GetBlobBytes(reference.PublicKeyOrToken);
            // A reference carries either the full public key or its short token; the flag says
            // which, so like is compared with like. An empty one matches only an assembly without
            // a key.
            var presentToken = (reference.Flags & AssemblyFlags.PublicKey) != 0 ? present.GetPublicKey() : present.GetPublicKeyToken();
            if (present.Version is null || present.Version < reference.Version || !token.AsSpan().SequenceEqual(presentToken ?? []))
            {
                return $"it references '{name}' version {reference.Version}, which is not the one this build has";
            }
        }

        return null;
    }

    // The runtime's own assemblies and the game's: every file the host lists as trusted.
    private static ImmutableDictionary<string, string> FindBuildAssemblies()
    {
        // Without this host value the map stays empty, and any reference is refused.
        var list = AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") as string ?? "";
        var found = ImmutableDictionary.CreateBuilder<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var path in list.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // The first path listed for a name wins.
            found.TryAdd(Path.GetFileNameWithoutExtension(path), path);
        }

        return found.ToImmutable();
    }

    /// <summary>
    /// Keeps a long name from flooding the message: 75 characters become 60 plus the dots.
    /// </summary>
    private static string Short(string text) => text.Length > 60 ? text[..60] + "..." : text;
}
