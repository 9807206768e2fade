/*
 * Checks what ScriptAssemblyInspector.Inspect answers: an empty string for the shipped script
 * assembly, a reason for the faulty ones. A row of Refusals pairs a fault's description with the
 * start of its reason, and the theory turns the description into bytes and a version through a
 * switch. The same strings must therefore stand in both places, or the switch throws. The faulty
 * bytes come from the shipped assembly, renamed in place or cut, or from a small assembly emitted
 * in memory.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.InteropServices;
using System.Text;

namespace Skyhop.Game.Tests.framework;

public sealed class ScriptAssemblyInspectorTests
{
    private static readonly byte[] ShippedDll = ScriptPackageFiles.Shipped().Dll;
    private static readonly int Version = ScriptPackageFiles.ShippedVersion;

    [Fact]
    public void The_shipped_assembly_passes_at_its_manifest_version()
    {
        Assert.Equal("", ScriptAssemblyInspector.Inspect(ShippedDll, Version));
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // the assembly, then the start of the reason it is refused
        { "a version its manifest does not name", $"it is 'KivoGame' version {Version}.0.0.0, not KivoGame version {Version + 1} as its manifest says" },
        { "another assembly's name", $"it is 'KivoGamf' version {Version}.0.0.0, not KivoGame version {Version}" },
        { "a reference to an assembly this build lacks", "it references 'Skyhop.Enginf', which this build does not have" },
        { "a platform call", "it names native libraries" },
        { "a method the runtime implements", "its method 'Peek' is not IL" },
        { "random bytes", "it is not a readable .NET assembly" },
        { "a cut assembly", "it is not" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_assembly_is_refused_before_it_runs(string assembly, string reason)
    {
        var (bytes, version) = assembly switch
        {
            "a version its manifest does not name" => (ShippedDll, Version + 1),
            "another assembly's name" => (Renamed(ShippedDll, "KivoGame\0", "KivoGamf\0"), Version),
            "a reference to an assembly this build lacks" => (Renamed(ShippedDll, "Skyhop.Engine\0", "Skyhop.Enginf\0"), Version),
            "a platform call" => (Emitted(type => type.DefinePInvokeMethod("getpid", "libc", MethodAttributes.Public | MethodAttributes.Static | MethodAttributes.PinvokeImpl, CallingConventions.Standard, typeof(int), Type.EmptyTypes, CallingConvention.Cdecl, CharSet.Ansi)), 1),
            "a method the runtime implements" => (Emitted(type => type.DefineMethod("Peek", MethodAttributes.Public | MethodAttributes.Static, typeof(int), Type.EmptyTypes).SetImplementationFlags(MethodImplAttributes.InternalCall)), 1),
            "random bytes" => (Encoding.UTF8.GetBytes("MZ but nothing a loader could read"), 1),
            "a cut assembly" => (ShippedDll[..(ShippedDll.Length / 3)], Version),
            _ => throw new ArgumentOutOfRangeException(nameof(assembly), assembly, null),
        };

        // Only the start is compared, since a row may give just the opening words; "a cut
        // assembly" settles for "it is not".
        Assert.StartsWith(reason, ScriptAssemblyInspector.Inspect(bytes, version), StringComparison.Ordinal);
    }

    // The same bytes in place of others: names in the metadata's string heap end with a zero byte.
    private static byte[] Renamed(byte[] assembly, string from, string to)
    {
        // ShippedDll is shared by the cases, so the change goes into a clone.
        var bytes = (byte[])assembly.Clone();
        // The zero byte in the search text keeps "KivoGame" from matching inside "KivoGame.dll".
        // Both texts must have the same length in bytes, as "KivoGame\0" and "KivoGamf\0" do with
        // nine each; a longer one would run over the next name.
        var at = bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(from));
        Assert.True(at > 0, $"'{from.TrimEnd('\0')}' is not in the assembly");
        Encoding.UTF8.GetBytes(to).CopyTo(bytes, at);
        return bytes;
    }

    // An assembly named KivoGame, version 1, with one class shaped by the test.
    private static byte[] Emitted(Action<TypeBuilder> shape)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName("KivoGame") { Version = new Version(1, 0, 0, 0) }, typeof(object).Assembly);
        var type = assembly.DefineDynamicModule("KivoGame").DefineType("KivoGame.Probe", TypeAttributes.Public | TypeAttributes.Class);
        shape(type);
        // The type must be created before the assembly is saved.
        type.CreateType();
        using var stream = new MemoryStream();
        assembly.Save(stream);
        return stream.ToArray();
    }
}
