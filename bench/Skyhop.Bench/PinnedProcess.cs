using System.Diagnostics;

namespace Skyhop.Bench;

/// <summary>
/// One run of a program held to one processor core (<c>taskset -c</c>), as a player's slow
/// machine would run it: how long the process lived, its peak resident memory, and each line
/// it printed with the time since launch at which it arrived.
/// </summary>
internal sealed record PinnedProcess(TimeSpan Elapsed, long PeakResidentBytes, int ExitCode, IReadOnlyList<(TimeSpan At, string Line)> Lines)
{
    /// <summary>The core the benchmarks pin to: the last one this process may use, unless chosen.</summary>
    public static int Core { get; set; } = Environment.ProcessorCount - 1;

    /// <summary>When <paramref name="startsWith"/> first arrived on standard output, or null if it never did.</summary>
    public TimeSpan? FirstLine(string startsWith) =>
        Lines.FirstOrDefault(l => l.Line.Contains(startsWith, StringComparison.Ordinal)) is { Line: not null } hit ? hit.At : null;

    public static PinnedProcess Run(string program, IEnumerable<string> arguments, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(Core.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add(program);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        var lines = new List<(TimeSpan, string)>();
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {program}");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (lines)
                {
                    lines.Add((watch.Elapsed, line));
                }
            }
        };

        // Warnings of the audio and windowing libraries go here; read so the child never blocks on a full pipe.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // taskset executes the program in its own process, so the peak memory is under the same id.
        var peak = 0L;
        while (!process.WaitForExit(5))
        {
            peak = Math.Max(peak, PeakResident(process.Id));
        }

        var elapsed = watch.Elapsed;
        process.WaitForExit();
        lock (lines)
        {
            return new PinnedProcess(elapsed, peak, process.ExitCode, [.. lines]);
        }
    }

    // VmHWM is the high-water mark of the resident set; a process that has just gone has none.
    private static long PeakResident(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var kilobytes = line["VmHWM:".Length..].Trim().Split(' ')[0];
                    return long.Parse(kilobytes, System.Globalization.CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }

    /// <summary>The middle value: of three runs, the one neither best nor worst.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN
            : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2]
            : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
