/*
 * Joins two sources: the socket inodes behind this process's open descriptors, and the system's
 * TCP tables, which list the sockets of other processes too. A port is reported when its row is
 * listening and its inode is ours.
 */
namespace Skyhop.Game.Tests.framework;

/// <summary>The TCP ports this process listens on, from the system's socket tables (Linux; elsewhere none are seen).</summary>
internal static class ListeningSockets
{
    private const string Listen = "0A";

    public static SortedSet<int> OfThisProcess()
    {
        var inodes = new HashSet<string>();
        if (Directory.Exists("/proc/self/fd"))
        {
            foreach (var fd in Directory.EnumerateFiles("/proc/self/fd"))
            {
                var target = new FileInfo(fd).LinkTarget;
                if (target is not null && target.StartsWith("socket:[", StringComparison.Ordinal))
                {
                    // Cuts the 8-character prefix and the closing bracket: "socket:[12345]" gives
                    // "12345".
                    inodes.Add(target[8..^1]);
                }
            }
        }

        var ports = new SortedSet<int>();
        foreach (var table in new[] { "/proc/self/net/tcp", "/proc/self/net/tcp6" })
        {
            if (!File.Exists(table))
            {
                continue;
            }

            // The first line holds the column titles.
            foreach (var line in File.ReadLines(table).Skip(1))
            {
                var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length > 9 && fields[3] == Listen && inodes.Contains(fields[9]))
                {
                    // The local address is hexadecimal, so "0100007F:1F90" gives port 8080.
                    ports.Add(Convert.ToInt32(fields[1][(fields[1].LastIndexOf(':') + 1)..], 16));
                }
            }
        }

        return ports;
    }
}
