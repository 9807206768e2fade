/*
 * Builds zip archives in memory: the text overload encodes each entry as UTF-8 and passes the
 * pairs to the byte overload, which writes them in turn.
 */
using System.IO.Compression;
using System.Text;

namespace Skyhop.Testing;

/// <summary>Zip archives made in the test, their entries in the order given.</summary>
public static class Zips
{
    public static byte[] Zip(params (string Name, string Text)[] entries) =>
        Zip([.. entries.Select(e => (e.Name, Encoding.UTF8.GetBytes(e.Text)))]);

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

        // Copied only after the archive is disposed, since that writes the zip's central
        // directory; leaveOpen keeps the stream usable until here.
        return stream.ToArray();
    }
}
