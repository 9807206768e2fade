using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.Json;
using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.framework;

namespace Skyhop.Game.Tests.ShippedContent;

/// <summary>
/// The hot-update assembly carries every logic class the scenes and templates name. The logo
/// scene is built before any package is loaded, so its logic is the game's own; the classes it
/// creates only later, on objects switched on at the hand-off, must then not be carried, or
/// that scene would mix the two.
/// </summary>
public sealed class HotUpdateClassesTests
{
    private static readonly string ContentPath = DataFolders.FindContentPath(AppContext.BaseDirectory);

    [Fact]
    public void The_shipped_assembly_carries_the_named_logic_classes_but_none_the_logo_scene_creates_late()
    {
        var carried = ClassesOf(ScriptPackageFiles.Shipped().Dll);
        var logo = NamedIn(Path.Combine(ContentPath, "scenes", "logo.json"), onlyInactive: true);
        var others = new[] { "scenes", "prefabs" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(ContentPath, folder), "*.json", SearchOption.AllDirectories))
            .Where(path => Path.GetFileName(path) != "logo.json")
            .SelectMany(path => NamedIn(path, onlyInactive: false))
            .ToHashSet();

        Assert.NotEmpty(logo);
        Assert.Equal([], others.Except(carried).Order());
        Assert.Equal([], logo.Intersect(carried).Order());
    }

    [Fact]
    public void The_shipped_assembly_was_built_from_the_sources_as_they_are()
    {
        var root = Path.GetDirectoryName(ContentPath)!;
        var tool = Path.Combine(root, "tools", "ScriptPackage", "KivoGame");

        var recorded = File.ReadAllText(Path.Combine(tool, Skyhop.ScriptPackage.Program.SourcesFile));

        // When this fails, run: dotnet run --project tools/ScriptPackage (and raise ScriptVersion).
        Assert.Equal(recorded, Skyhop.ScriptPackage.Program.BuiltFrom(Path.Combine(tool, "KivoGame.csproj"), root));
    }

    private static HashSet<string> ClassesOf(byte[] assembly)
    {
        using var pe = new PEReader(new MemoryStream(assembly));
        var metadata = pe.GetMetadataReader();
        return metadata.TypeDefinitions
            .Select(metadata.GetTypeDefinition)
            .Select(type => metadata.GetString(type.Namespace) + "." + metadata.GetString(type.Name))
            .ToHashSet();
    }

    // The full class names of the hosts a content file describes ("KivoGame." and the class
    // name); with onlyInactive, those below an object that starts switched off.
    private static List<string> NamedIn(string path, bool onlyInactive)
    {
        var found = new List<string>();
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        Walk(document.RootElement, inactive: false, onlyInactive, found);
        return found;
    }

    private static void Walk(JsonElement element, bool inactive, bool onlyInactive, List<string> found)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            inactive |= element.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False;
            foreach (var member in element.EnumerateObject())
            {
                if (member.Name == "ClassName" && member.Value.ValueKind == JsonValueKind.String && member.Value.GetString() is { Length: > 0 } name && (inactive || !onlyInactive))
                {
                    found.Add("KivoGame." + name);
                }

                Walk(member.Value, inactive, onlyInactive, found);
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                Walk(item, inactive, onlyInactive, found);
            }
        }
    }
}
