using System.Diagnostics;
using Skyhop.Engine.Platform;
using Skyhop.Runs.Replay;
using Skyhop.Solver;

// Plays a chapter headless on the real play scene and searches for a track that completes it.
// dotnet run -c Release --project tools/Skyhop.Solver -- --chapter 1 --out tests/Skyhop.Tests/replays/chapter1.track
// When stuck it writes the best track it had beside --out (".partial"); after mending the level,
// --from that track --at a frame before the trouble goes on from there instead of from the start.
// Thousands of worlds are built from the same content here: decode each picture and sound once.
Skyhop.Engine.Content.DecodeCache.Enabled = true;

var chapter = "1";
var hero = "1";
var language = "zh-Hans";
string? output = null;
var threads = Environment.ProcessorCount;
var width = 6;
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
        case "--width" when int.TryParse(value, out var w) && w > 0:
            width = w;
            break;
        case "--from" when value is not null:
            from = value;
            break;
        case "--at" when int.TryParse(value, out var f) && f > 0:
            at = f;
            break;
        default:
            Console.Error.WriteLine($"solver: cannot use '{args[i]}'; options: --chapter 1-6, --hero 1-6, --language zh-Hans|zh-Hant|en, --out FILE, --content DIR, --threads N, --width N, --from TRACK --at FRAME");
            return 2;
    }

    i++;
}

if (output is null)
{
    Console.Error.WriteLine("solver: --out FILE names where the track goes");
    return 2;
}

var simulator = new Simulator(content);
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

var search = new BeamSearch(simulator, start, at, threads, Console.Out) { Width = width };
var watch = Stopwatch.StartNew();
var track = search.Run();
if (track is null)
{
    var stuck = search.Stuck!.Value;
    search.StuckTrack!.Save(output + ".partial");
    Console.WriteLine($"solver: chapter {chapter} not solved after {watch.Elapsed.TotalSeconds:0} s; stuck at height {stuck.MaxHeight:0} in {stuck.Piece}, x {stuck.FinalX:0}; best track so far in {output}.partial");
    return 1;
}

// The track must complete as a replay does, with the grace after its end.
var check = simulator.Play(track, track.Length + ReplayRun.GraceFrames);
if (!check.Completed || check.CompletedAt != track.Length)
{
    Console.WriteLine($"solver: the found track did not replay the same way ({(check.Completed ? $"completed at {check.CompletedAt}" : "not completed")}); nothing written");
    return 1;
}

track.Save(output);
Console.WriteLine($"solver: chapter {chapter} completed in {track.Length} frames with {(track.Events.Count + 1) / 2} presses; written to {output} ({watch.Elapsed.TotalSeconds:0} s)");
return 0;
