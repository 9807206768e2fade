/*
 * Names a unique folder under the system's temp path without creating it, reads a file in it back
 * as one JSON element per line, and deletes the whole tree on disposal.
 */
using System.Text.Json;

namespace Skyhop.Services.Tests;

/// <summary>A throw-away data folder, and the JSON lines a service wrote into it.</summary>
public sealed class DataFolder : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "skyhop-services-" + Guid.NewGuid().ToString("N"));

    public List<JsonElement> Lines(string file)
    {
        var path = Path.Combine(Root, file);
        // Sharing write access lets the read succeed even while a writer still has the file open.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var lines = new List<JsonElement>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(JsonDocument.Parse(line).RootElement.Clone());
        }

        return lines;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
            // Nothing was written.
        }
    }
}
