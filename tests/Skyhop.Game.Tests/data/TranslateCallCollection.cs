namespace Skyhop.Game.Tests.Data;

/// <summary>
/// Tests that set or install TextEx's translation function, which is process-wide: they run on
/// their own, after every parallel test has finished, so none of them swaps the function under
/// another test's labels.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TranslateCallCollection
{
    public const string Name = "TextEx translation function";
}
