using KivoGame;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.framework;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScriptSwitchCollection
{
    public const string Name = "script switch";
}

/// <summary>The switch is process-wide, so these run alone.</summary>
[Collection(ScriptSwitchCollection.Name)]
public sealed class ScriptSwitchTests : IDisposable
{
    private readonly GameWorld game = new();

    public ScriptSwitchTests() => Switcher.use_dll = true;

    public void Dispose() => Switcher.use_dll = false;

    [Fact]
    public void With_the_switch_on_every_request_fails_because_no_script_domain_is_loaded()
    {
        var host = game.InactiveHost("PlainProbe");

        var errors = new Exception[]
        {
            Assert.ThrowsAny<Exception>(() => host.Logic),
            Assert.ThrowsAny<Exception>(() => Switcher.GetInstance("KivoGame.PlainProbe")),
            Assert.ThrowsAny<Exception>(() => Switcher.HasMethod("KivoGame.PlainProbe", "OnFrame", 0)),
        };

        Assert.All(errors, e => Assert.StartsWith("script domain \"KivoGame.dll\" is not loaded", e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_switch_on_loading_says_that_this_build_has_no_script_domain()
    {
        Switcher.LoadDLL();

        var line = Assert.Single(game.Lines.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("KivoGame.dll", line.Message, StringComparison.Ordinal);
    }
}
