using System.IO.Compression;
using System.Text;

namespace Skyhop.Game.Tests.startup;

/// <summary>Packages made in the test: zips of named text entries, in the order given.</summary>
internal static class Packages
{
    public static byte[] Zip(params (string Name, string Text)[] entries) =>
        Zip(entries.Select(e => (e.Name, Encoding.UTF8.GetBytes(e.Text))).ToArray());

    public static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using var entry = zip.CreateEntry(name).Open();
                entry.Write(bytes);
            }
        }

        return stream.ToArray();
    }

    /// <summary>Writes a package into <paramref name="folder"/> and gives its file:// location.</summary>
    public static string Write(string folder, string fileName, params (string Name, string Text)[] entries)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, fileName);
        File.WriteAllBytes(path, Zip(entries));
        return "file://" + path;
    }

    /// <summary>Writes a package of raw entries into <paramref name="folder"/> and gives its file:// location.</summary>
    public static string Write(string folder, string fileName, params (string Name, byte[] Bytes)[] entries)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, fileName);
        File.WriteAllBytes(path, Zip(entries));
        return "file://" + path;
    }
}
