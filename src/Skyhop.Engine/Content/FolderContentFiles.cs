/*
 * Maps '/' separated content paths to files below one folder, asking the disk at each lookup and
 * keeping no listing.
 */
namespace Skyhop.Engine.Content;

/// <summary>Content files below one folder on disk.</summary>
public sealed class FolderContentFiles : IContentFiles
{
    public FolderContentFiles(string folder)
    {
        // Made absolute once, so a later change of the current directory does not move the
        // content.
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    public bool FileExists(string file) => File.Exists(FullPath(file));

    public byte[] ReadAllBytes(string file) => File.ReadAllBytes(FullPath(file));

    public IEnumerable<string> FilesNamed(string pathWithoutExtension)
    {
        var slash = pathWithoutExtension.LastIndexOf('/');
        var folderPart = slash < 0 ? string.Empty : pathWithoutExtension[..slash];
        var name = slash < 0 ? pathWithoutExtension : pathWithoutExtension[(slash + 1)..];
        var directory = FullPath(folderPart);
        if (!Directory.Exists(directory))
        {
            return [];
        }

        var prefix = folderPart.Length == 0 ? string.Empty : folderPart + "/";
        // For "ui/atlas" this lists "atlas.*" in "ui" and can give "ui/atlas.png". The ordinal
        // filter drops names that differ in case, which some file systems match too; sorting makes
        // the order independent of the disk.
        return Directory.EnumerateFiles(directory, name + ".*")
            .Select(f => prefix + Path.GetFileName(f))
            .Where(f => f.StartsWith(pathWithoutExtension + ".", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    private string FullPath(string file) => Path.Combine(Folder, file.Replace('/', Path.DirectorySeparatorChar));
}
