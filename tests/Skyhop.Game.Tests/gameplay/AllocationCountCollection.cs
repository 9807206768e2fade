namespace Skyhop.Game.Tests.gameplay;

/// <summary>
/// Tests that count the bytes their own thread allocates over a stretch of frames. They run on
/// their own, after every parallel test has finished, so no other test's work shares the process
/// while the bytes are counted.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCountCollection
{
    public const string Name = "allocation counts";
}
