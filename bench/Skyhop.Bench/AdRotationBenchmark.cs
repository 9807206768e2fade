using KivoFramework;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Bench;

/// <summary>
/// The cost of asking the rewarded rotation module for an ad with a strategy shaped like the
/// shipped one (two groups of two candidates, four keys of one ready source), per question and
/// in bytes allocated. Each candidate test writes its required log line, so some allocation is
/// the log's; the choice itself reuses its lists.
/// </summary>
internal static class AdRotationBenchmark
{
    private const int Calls = 50_000;

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyhop-bench-ads-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = new World();
            world.MakeCurrent();
            world.Registry.Set(Prefs.InMemory());
            world.Registry.Set(new DataFolders(Path.Combine(folder, "data"), Path.Combine(folder, "content")));
            world.Registry.Set(new WebClient(Path.Combine(folder, "content")));

            // Port 9 has nothing listening, so the module's own downloads fail at once.
            world.Registry.Set(new BuildSettings(host: "127.0.0.1:9"));

            var module = AdOnlineModule.Instance;
            module.AddSource("skyreel", new ReadySource());
            module.OnStrategy(true, Tools.ToData(new short[,] { { 1, 3, 0, 1, 30, 0 }, { 1, 1, 0, 1, 30, 2 }, { 2, 5, 1, 0, 0, 1 }, { 2, 1, 0, 0, 0, 3 } }));
            module.OnKeys(true, Tools.ToData("skyreel||app||k0||k1||k2||k3"));

            Measure("ReadyID, first group eligible", () => module.ReadyID());
            module.LastID = 0;
            module.IDlist[2].lastplayed = DateTime.UtcNow;
            Measure("ReadyID, first group held back", () => module.ReadyID());
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static void Measure(string what, Func<int> call)
    {
        for (var i = 0; i < 1_000; i++)
        {
            call();
        }

        var calls = Measurement.Of(Calls, () => call());
        Console.WriteLine($"ads: {what}: {calls.MicrosecondsEach:0.00} us per call, {calls.BytesEach:0.0} bytes allocated per call");
    }

    private sealed class ReadySource : RewardAdInterface
    {
        public void InitData(string appID)
        {
        }

        public void GetReward(string key)
        {
        }

        public bool ReadyReward(string key) => true;

        public void ShowReward(string key)
        {
        }

        public void BindingRewardCallback(string productorname, Action<string, string> successcallback, Action<string, string, string> failcallback, Action<string, string> readycallback)
        {
        }
    }
}
