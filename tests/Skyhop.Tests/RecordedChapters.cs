namespace Skyhop.Tests;

/// <summary>The chapters that have recorded runs under replays/, one per hero, and where each run lies.</summary>
public static class RecordedChapters
{
    public static TheoryData<string> All => ["1", "2", "3", "4", "5", "6"];

    public static string Track(string chapter, string hero = "1") => Path.Combine(AppContext.BaseDirectory, "replays", $"chapter{chapter}-hero{hero}.track");
}
