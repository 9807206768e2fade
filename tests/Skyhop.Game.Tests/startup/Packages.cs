namespace Skyhop.Game.Tests.startup;

/// <summary>Packages made in the test and written where a download finds them.</summary>
internal static class Packages
{
    /// <summary>Writes a package into <paramref name="folder"/> and gives its file:// location.</summary>
    public static string Write(string folder, string fileName, params (string Name, string Text)[] entries)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, fileName);
        File.WriteAllBytes(path, Zips.Zip(entries));
        return "file://" + path;
    }

    /// <summary>Writes a package of raw entries into <paramref name="folder"/> and gives its file:// location.</summary>
    public static string Write(string folder, string fileName, params (string Name, byte[] Bytes)[] entries)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, fileName);
        File.WriteAllBytes(path, Zips.Zip(entries));
        return "file://" + path;
    }
}
