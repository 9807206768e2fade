namespace Skyhop.Tests;

/// <summary>The chapters that have a recorded run under replays/, and where each run lies.</summary>
public static class RecordedChapters
{
    public static TheoryData<string> All => ["1", "2", "3", "4", "5", "6"];

    public static string Track(string chapter) => Path.Combine(AppContext.BaseDirectory, "replays", $"chapter{chapter}.track");
}
