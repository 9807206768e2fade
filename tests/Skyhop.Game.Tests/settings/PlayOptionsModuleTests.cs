using KivoGame;
using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.gameplay;

namespace Skyhop.Game.Tests.settings;

/// <summary>The play options are kept in storage and read back by the next run; a stored speed that is no step falls back to full speed with a warning.</summary>
public sealed class PlayOptionsModuleTests
{
    [Fact]
    public void The_options_start_off_at_full_speed_and_the_next_run_reads_back_what_was_chosen()
    {
        var prefs = Prefs.InMemory();
        using (var play = new PlayWorld(SystemLanguage.English, prefs))
        {
            var options = PlayOptionsModule.Instance;
            Assert.Equal((false, 100, false, false), (options.ShowTimer, options.GameSpeed, options.Invincible, options.Assisted));

            // Full speed, then down in steps of 10 to 50, then full speed again.
            var speeds = Enumerable.Range(0, 6).Select(_ =>
            {
                options.NextGameSpeed();
                return options.GameSpeed;
            });
            Assert.Equal([90, 80, 70, 60, 50, 100], speeds);

            options.NextGameSpeed();
            options.SetShowTimer(true);
            options.SetInvincible(true);
        }

        using var next = new PlayWorld(SystemLanguage.English, prefs);
        var read = PlayOptionsModule.Instance;
        Assert.Equal((true, 90, true, true, 0.9f), (read.ShowTimer, read.GameSpeed, read.Invincible, read.Assisted, read.PlayTimeScale));
        Assert.Empty(next.Warnings);
    }

    [Theory]
    [InlineData(55)]
    [InlineData(40)]
    [InlineData(110)]
    [InlineData(0)]
    [InlineData(-100)]
    public void A_stored_speed_that_is_no_step_is_logged_and_plays_at_full_speed(int stored)
    {
        using var play = new PlayWorld(SystemLanguage.English);
        StorageModule.Save(StorageKey.GameSpeed, stored);

        var options = PlayOptionsModule.Instance;

        Assert.Equal((100, false), (options.GameSpeed, options.Assisted));
        Assert.Contains(play.Warnings, w => w.Contains($"game speed {stored} ", StringComparison.Ordinal));
    }
}
