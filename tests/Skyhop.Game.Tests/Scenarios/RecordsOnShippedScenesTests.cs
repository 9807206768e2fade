/*
 * Walks the shipped menus from a started scene to the board or the play options and back with
 * Escape, checking the labels on the way. Each test owns a ShippedGame for its duration and allows
 * 10 frames for a scene change. Board values are reported to a local service beforehand, while
 * option choices are also read back from storage.
 */
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Services;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>The board and the play options on the shipped scenes, reached and worked with the keys as a keyboard or gamepad player does.</summary>
public sealed class RecordsOnShippedScenesTests
{
    [Fact]
    public void The_rank_button_opens_the_board_with_each_chapters_best_time_and_score_and_Esc_goes_home()
    {
        using var game = new ShippedGame();
        var service = new LocalGameService();
        // Set before the scene starts, so the board reads the values reported below.
        game.World.Registry.Set<IGameService>(service);
        service.Authenticate(_ => { });
        // The time is in frames, 60 to the second: 5400 frames are 90 seconds, shown as 1:30.00.
        service.ReportTime(5400, GameCenterModule.TimeBoardId("1"), _ => { });
        service.ReportScore(1234, GameCenterModule.ScoreBoardId("1"), _ => { });
        // Chapter 3 gets a score without a time and chapter 2 gets neither, which covers the dash
        // in one column and in both.
        service.ReportScore(80, GameCenterModule.ScoreBoardId("3"), _ => { });
        game.Start("entry");

        game.Press("RankButton");
        Assert.True(game.RunUntilScene(MenuScenes.Board, 10), $"the rank button went to '{game.Scene}'");

        var rows = game.Named("Rows");
        // Joins the texts of the row's second and third children, the time and the score.
        string Row(int n) => game.TextOf(ShippedGame.Below(rows, $"Row{n}").Transform.GetChild(1).SceneObject) + " "
            + game.TextOf(ShippedGame.Below(rows, $"Row{n}").Transform.GetChild(2).SceneObject);
        Assert.Equal(["1:30.00 1234", "\u2014 \u2014", "\u2014 80"], [Row(1), Row(2), Row(3)]);

        game.Tap(Key.Escape);
        Assert.True(game.RunUntilScene(MenuScenes.Entry, 10), $"Esc on the board went to '{game.Scene}'");
    }

    [Fact]
    public void The_play_options_are_reached_from_the_settings_and_each_press_moves_to_the_next_choice()
    {
        using var game = new ShippedGame();
        game.Start("setting");
        game.Press("PlayOptionsButton");
        Assert.True(game.RunUntilScene(MenuScenes.PlayOptions, 10), $"the play options button went to '{game.Scene}'");

        // Finds the label anew at each call, so it gives the text as it stands after the presses.
        string Choice(string button) => game.TextOf(ShippedGame.Below(game.Named(button), "Label"));
        Assert.Equal(["options.off", "100 %", "options.off"], [Choice("TimerButton"), Choice("SpeedButton"), Choice("InvincibleButton")]);

        game.Press("TimerButton");
        game.Press("SpeedButton");
        // The second press takes the speed from 90 to 80 percent.
        game.Press("SpeedButton");
        game.Press("InvincibleButton");

        Assert.Equal(["options.on", "80 %", "options.on"], [Choice("TimerButton"), Choice("SpeedButton"), Choice("InvincibleButton")]);
        // The speed is stored as a whole percentage, not as a time scale.
        Assert.Equal((true, 80, true), (StorageModule.Load<bool>(StorageKey.ShowTimer), StorageModule.Load<int>(StorageKey.GameSpeed), StorageModule.Load<bool>(StorageKey.Invincible)));

        game.Tap(Key.Escape);
        Assert.True(game.RunUntilScene(MenuScenes.Setting, 10), $"Esc on the play options went to '{game.Scene}'");
    }
}
