namespace Skyhop.Engine.Content;

/// <summary>
/// Where the content store reads files from: the content folder, or a test's own folder.
/// File names are relative, '/' separated and carry their extension.
/// </summary>
public interface IContentFiles
{
    bool FileExists(string file);

    byte[] ReadAllBytes(string file);

    /// <summary>The files in the folder of <paramref name="pathWithoutExtension"/> whose name is that path's last segment plus an extension.</summary>
    IEnumerable<string> FilesNamed(string pathWithoutExtension);
}
