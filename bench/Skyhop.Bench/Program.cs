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
    ["limits"] = LimitsBenchmark.Run,
};

var chosen = args.Length == 0 ? benchmarks.Keys.ToArray() : args;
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
