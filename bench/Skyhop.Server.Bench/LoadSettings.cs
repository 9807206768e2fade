/*
 * Turns the command line into the numbers a load run works with, or into an error text. It reads
 * name and value pairs over a set of defaults, so a repeated option keeps its last value, and the
 * first bad pair ends the parse with null.
 */
using System.Globalization;

namespace Skyhop.Server.Bench;

/// <summary>How hard the load generator pushes: replay workers, runs sent, board readers and how long they read.</summary>
internal sealed record LoadSettings(int Workers, int Runs, int Readers, int ReadSeconds, int BoardRuns)
{
    public const string Usage = "usage: Skyhop.Server.Bench [--workers N (4)] [--runs N (48)] [--readers N (16)] [--seconds N (10)] [--board-runs N (5000)]";

    public static LoadSettings? Parse(string[] args, out string? error)
    {
        // In the record's order: workers, runs, readers, seconds, board runs. The usage text
        // repeats these defaults and has to change with them.
        var settings = new LoadSettings(4, 48, 16, 10, 5000);
        error = null;
        for (var i = 0; i < args.Length; i += 2)
        {
            // The value is checked before the name, so a lone trailing option fails here.
            // NumberStyles.None takes digits only: "48" passes, while "-1", "+5" and " 5" do not,
            // and "0" falls to the last test.
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                error = $"{args[i]} needs a whole number of 1 or more";
                return null;
            }

            switch (args[i])
            {
                case "--workers":
                    settings = settings with { Workers = n };
                    break;
                case "--runs":
                    settings = settings with { Runs = n };
                    break;
                case "--readers":
                    settings = settings with { Readers = n };
                    break;
                case "--seconds":
                    settings = settings with { ReadSeconds = n };
                    break;
                case "--board-runs":
                    settings = settings with { BoardRuns = n };
                    break;
                default:
                    error = $"unknown option {args[i]}";
                    return null;
            }
        }

        return settings;
    }
}
