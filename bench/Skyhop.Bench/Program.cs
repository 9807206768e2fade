using Skyhop.Bench;

// Each benchmark measures and reports; none of them asserts. Run one by name, or all.
var benchmarks = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["frames"] = FrameBenchmark.Run,
    ["audio"] = AudioBenchmark.Run,
    ["physics"] = PhysicsBenchmark.Run,
    ["animation"] = AnimationBenchmark.Run,
    ["draw"] = DrawBenchmark.Run,
    ["storage"] = StorageBenchmark.Run,
    ["tables"] = TableBenchmark.Run,
    ["notice"] = NoticeBenchmark.Run,
    ["receivers"] = ReceiverBenchmark.Run,
    ["sounds"] = SoundModuleBenchmark.Run,
    ["analytics"] = AnalyticsBenchmark.Run,
    ["ads"] = AdRotationBenchmark.Run,
    ["chapter"] = ChapterBenchmark.Run,
    ["onecore"] = OneCoreBenchmark.Run,
    ["startup"] = StartupBenchmark.Run,
    ["savestate"] = SaveStateBenchmark.Run,
    ["limits"] = LimitsBenchmark.Run,
    ["ghost"] = GhostBenchmark.Run,
};

// The one-core benchmark runs each chapter's play in a fresh process of this program.
if (args is [SteadyPlay.Command, var chapterText] && int.TryParse(chapterText, out var chapter) && chapter is >= 1 and <= Tracks.Chapters)
{
    return SteadyPlay.Run(chapter);
}

// --core N: the processor core the one-core and start-up benchmarks pin their programs to.
// --installed DIR: an installable build (tools/package/package.sh) the start-up benchmark also measures.
var names = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--core" && i + 1 < args.Length && int.TryParse(args[i + 1], out var core) && core >= 0)
    {
        PinnedProcess.Core = core;
        i++;
    }
    else if (args[i] == "--installed" && i + 1 < args.Length)
    {
        StartupBenchmark.Installed = args[i + 1];
        i++;
    }
    else
    {
        names.Add(args[i]);
    }
}

var chosen = names.Count == 0 ? benchmarks.Keys.ToArray() : [.. names];
foreach (var name in chosen)
{
    if (!benchmarks.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", benchmarks.Keys)}");
        return 2;
    }

    run();
}

return 0;
