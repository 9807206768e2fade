namespace Skyhop.Game.Tests.scenes;

/// <summary>
/// Tests that read the fitted sizes every screen root shares process-wide. Every scene with a
/// UI root writes them when it wakes, so this collection runs on its own, after every parallel
/// test has finished.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScreenFitCollection
{
    public const string Name = "shared screen fit";
}
