using Skyhop.Engine.Content;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>Content files from <paramref name="top"/> where it has a file of that name, else from <paramref name="below"/>.</summary>
public sealed class OverlayContentFiles(IContentFiles top, IContentFiles below) : IContentFiles
{
    public bool FileExists(string file) => top.FileExists(file) || below.FileExists(file);

    public byte[] ReadAllBytes(string file) => top.FileExists(file) ? top.ReadAllBytes(file) : below.ReadAllBytes(file);

    public IEnumerable<string> FilesNamed(string pathWithoutExtension)
    {
        var mine = top.FilesNamed(pathWithoutExtension).ToList();
        return mine.Count > 0 ? mine : below.FilesNamed(pathWithoutExtension);
    }
}
