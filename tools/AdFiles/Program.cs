using KivoFramework;
using Skyhop.AdFiles;

// Writes the ad rotation files into the packed content folder and the static server's folder.
// Usage: dotnet run --project tools/AdFiles -- [repository root]; the root defaults to the current folder.
var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
if (!File.Exists(Path.Combine(root, "Skyhop.slnx")))
{
    Console.Error.WriteLine($"'{Path.GetFullPath(root)}' is not the repository root (no Skyhop.slnx there)");
    return 1;
}

string[] folders = [Path.Combine(root, "content"), Path.Combine(root, "server", "skyhop")];
foreach (var (name, value) in AdFileSet.Files())
{
    var bytes = value switch
    {
        short[,] grid => Tools.ToData(grid),
        string text => Tools.ToData(text),
        _ => throw new InvalidOperationException($"{name}: no stream for a {value.GetType().Name}"),
    };
    foreach (var folder in folders)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        Console.WriteLine($"{path}: {bytes.Length} bytes");
    }
}

return 0;
