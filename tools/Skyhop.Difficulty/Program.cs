using System.Diagnostics;
using Skyhop.Difficulty;
using Skyhop.Engine.Platform;
using Skyhop.Runs.Replay;

// How hard each chapter is to a person: a player model plays every stretch between revival
// points many times, a random bot beside it, and the figures go to a tab-separated table.
// dotnet run -c Release --project tools/Skyhop.Difficulty                  (all chapters, into tools/levels/difficulty.tsv)
// dotnet run -c Release --project tools/Skyhop.Difficulty -- --chapter 3 --hero 2 --tries 8   (one chapter, printed)
// Thousands of worlds are built from the same content here: decode each picture and sound once.
Skyhop.Engine.Content.DecodeCache.Enabled = true;

string[] chapters = ["1", "2", "3", "4", "5", "6"];
var oneChapter = false;
var hero = "1";
var language = "zh-Hans";
var tries = 16;
var seed = 1;
var bots = 4;
var botFrames = 18_000;
var threads = Math.Min(8, Environment.ProcessorCount);
var content = DataFolders.FindContentPath(AppContext.BaseDirectory);
string? output = null;
for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--chapter" when value is not null && InputTrack.IsId(value):
            chapters = [value];
            oneChapter = true;
            break;
        case "--hero" when value is not null && InputTrack.IsId(value):
            hero = value;
            break;
        case "--language" when value is not null && Array.IndexOf(InputTrack.Languages, value) >= 0:
            language = value;
            break;
        case "--tries" when int.TryParse(value, out var t) && t > 0:
            tries = t;
            break;
        case "--seed" when int.TryParse(value, out var s):
            seed = s;
            break;
        case "--bot" when int.TryParse(value, out var b) && b >= 0:
            bots = b;
            break;
        case "--bot-frames" when int.TryParse(value, out var bf) && bf > 0:
            botFrames = bf;
            break;
        case "--threads" when int.TryParse(value, out var n) && n > 0:
            threads = n;
            break;
        case "--content" when value is not null:
            content = value;
            break;
        case "--out" when value is not null:
            output = value;
            break;
        default:
            Console.Error.WriteLine(
                $"difficulty: cannot use '{args[i]}'; options: --chapter 1-6, --hero 1-6, --tries N, --seed N, --bot RUNS (0: none) [--bot-frames N], " +
                "--language zh-Hans|zh-Hant|en, --threads N, --content DIR, --out FILE");
            return 2;
    }

    i++;
}

// The whole table goes where the levels are; one chapter is printed unless --out says where.
output ??= oneChapter ? null : LevelsTable();
var watch = Stopwatch.StartNew();
var measure = new Measure(content, hero, language, seed) { Tries = tries, BotRuns = bots, BotFrames = botFrames, Threads = threads, Progress = Console.Error };
var figures = measure.Run(chapters);
var table = DifficultyTable.Write(figures, hero, seed);
foreach (var chapter in figures)
{
    var hardest = chapter.Hardest;
    Console.WriteLine(
        $"difficulty: chapter {chapter.Chapter}: {(chapter.AtLeast ? "at least " : string.Empty)}{chapter.ExpectedDeaths:0.0} expected deaths; " +
        $"hardest stretch {hardest.Stretch.Number} from {hardest.Stretch.From:0}, passed {hardest.Passes} of {hardest.Tries}; " +
        $"bot {chapter.Bot.DeathsPer1000:0.00} deaths per 1000 units, {chapter.Bot.Passed} of {chapter.Bot.Runs} runs through");
}

if (output is null)
{
    Console.Write(table);
}
else
{
    File.WriteAllText(output, table);
    Console.WriteLine($"difficulty: table written to {output}");
}

Console.WriteLine($"difficulty: {watch.Elapsed.TotalSeconds:0} s on {threads} threads, {Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds:0} s of processor time");
return 0;

// tools/levels/difficulty.tsv of the checkout this is run in.
static string LevelsTable()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Skyhop.slnx")))
        {
            return Path.Combine(dir.FullName, "tools", "levels", "difficulty.tsv");
        }
    }

    return "difficulty.tsv";
}
