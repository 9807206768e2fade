using System.Diagnostics;
using Skyhop.Engine.Platform;
using Skyhop.Runs.Replay;
using Skyhop.Solver;

// Plays a chapter headless on the real play scene and searches for a track that completes it
// without a death, from saved states of the play (see SavedStateSearch).
// dotnet run -c Release --project tools/Skyhop.Solver -- --chapter 1 --hero 1 --out tests/Skyhop.Tests/replays/chapter1-hero1.track
// --all DIR solves every chapter with every hero into DIR/chapterN-heroM.track.
// When stuck it writes the track up to the highest place it stood at beside --out (".partial");
// after mending the level, --from that track --at a frame before the trouble goes on from there.
// Thousands of worlds are built from the same content here: decode each picture and sound once.
Skyhop.Engine.Content.DecodeCache.Enabled = true;

var chapter = "1";
var hero = "1";
var language = "zh-Hans";
string? output = null;
var threads = Environment.ProcessorCount;
var budget = 600;
string? all = null;
var content = DataFolders.FindContentPath(AppContext.BaseDirectory);
string? from = null;
var at = 0;
for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--chapter" when value is not null && InputTrack.IsId(value):
            chapter = value;
            break;
        case "--hero" when value is not null && InputTrack.IsId(value):
            hero = value;
            break;
        case "--language" when value is not null && Array.IndexOf(InputTrack.Languages, value) >= 0:
            language = value;
            break;
        case "--out" when value is not null:
            output = value;
            break;
        case "--content" when value is not null:
            content = value;
            break;
        case "--threads" when int.TryParse(value, out var n) && n > 0:
            threads = n;
            break;
        case "--budget" when int.TryParse(value, out var seconds) && seconds > 0:
            budget = seconds;
            break;
        case "--all" when value is not null:
            all = value;
            break;
        case "--from" when value is not null:
            from = value;
            break;
        case "--at" when int.TryParse(value, out var f) && f > 0:
            at = f;
            break;
        default:
            Console.Error.WriteLine($"solver: cannot use '{args[i]}'; options: --chapter 1-6, --hero 1-6, --language zh-Hans|zh-Hant|en, --out FILE, --content DIR, --threads N, --budget SECONDS, --all DIR, --from TRACK --at FRAME");
            return 2;
    }

    i++;
}

if (all is not null)
{
    // Every chapter with every hero, one after the other, each with all the threads.
    var failed = 0;
    var total = Stopwatch.StartNew();
    for (var c = 1; c <= 6; c++)
    {
        for (var h = 1; h <= 6; h++)
        {
            var file = Path.Combine(all, $"chapter{c}-hero{h}.track");
            var took = Stopwatch.StartNew();
            var solved = Solve(new InputTrack($"{c}", $"{h}", language), 0, file, Console.Out);
            Console.WriteLine($"solver: chapter {c} hero {h}: {(solved ? "solved" : "NOT solved")} in {took.Elapsed.TotalSeconds:0} s");
            failed += solved ? 0 : 1;
        }
    }

    Console.WriteLine($"solver: {36 - failed} of 36 runs written to {all} in {total.Elapsed.TotalSeconds:0} s");
    return failed == 0 ? 0 : 1;
}

if (output is null)
{
    Console.Error.WriteLine("solver: --out FILE (or --all DIR) names where the track goes");
    return 2;
}

var start = new InputTrack(chapter, hero, language);
if (from is not null)
{
    // Keep the presses before --at, with the button up there; the search goes on from that frame.
    var earlier = InputTrack.Load(from);
    start = earlier.Copy(chapter, hero, language);
    start.TruncateAfter(at - 1);
    if (start.EndsHeld)
    {
        start.Release(at);
    }

    at = Math.Max(at, start.LastEventFrame);
}

return Solve(start, at, output, Console.Out) ? 0 : 1;

bool Solve(InputTrack begin, int beginFrame, string file, TextWriter report)
{
    // A climb that runs into a dead end may get through when it sets out later: every moving
    // hazard then stands elsewhere when the hero comes by. The budget is shared out among the tries.
    const int Tries = 3;
    const int LaterBy = 45;
    var watch = Stopwatch.StartNew();
    SavedStateSearch search;
    InputTrack? track;
    var attempt = 0;
    do
    {
        var left = TimeSpan.FromSeconds(budget) - watch.Elapsed;
        search = new SavedStateSearch(content, begin, beginFrame + (attempt * LaterBy), threads, report) { Budget = left / (Tries - attempt) };
        track = search.Run();
    }
    while (track is null && ++attempt < Tries);
    var name = $"chapter {begin.Chapter} hero {begin.Hero}";
    if (track is null)
    {
        if (search.Stuck is { } stuck)
        {
            var partial = stuck.ToTrack(begin, [], stuck.Frame);
            partial.Save(file + ".partial");
            var where = Simulator.Play(content, partial, stuck.Frame);
            report.WriteLine($"solver: {name} not solved after {watch.Elapsed.TotalSeconds:0} s; highest place at height {stuck.Height:0}, x {stuck.X:0} in {where.Piece}; its track in {file}.partial");
        }

        return false;
    }

    // The track must complete as a plain replay from the start does, with the grace after its end, and without a death.
    var check = Simulator.Play(content, track, track.Length + ReplayRun.GraceFrames);
    if (!check.Completed || check.CompletedAt != track.Length || check.Deaths > 0)
    {
        report.WriteLine($"solver: {name}: the found track did not replay the same way ({(check.Completed ? $"completed at {check.CompletedAt}" : "not completed")}, {check.Deaths} deaths); nothing written");
        return false;
    }

    track.Save(file);
    report.WriteLine($"solver: {name} completed in {track.Length} frames with {(track.Events.Count + 1) / 2} presses; written to {file} ({watch.Elapsed.TotalSeconds:0} s)");
    return true;
}
