/*
 * Plays the shipped settings screen as a user would: it presses the ghost button and the language
 * button, then checks the texts shown, the stored value and GhostSetting. The datasheet run has to
 * finish before any text is read.
 */
using KivoGame;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>The ghost's switch on the shipped settings screen.</summary>
public sealed class GhostSettingOnShippedScenesTests
{
    [Fact]
    public void The_ghost_button_turns_the_ghost_off_and_on_saves_it_and_says_so_in_the_language_spoken()
    {
        using var game = new ShippedGame();
        game.Start("setting");
        AppVersionModule.Instance.StartVersion(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);
        Assert.True(game.Game.Host.RunUntil(() => AppVersionModule.Instance.finish, 120), "the shipped datasheet run never finished");
        // Looks the label up anew at each call, so it gives the text of that moment.
        string Shown() => game.TextOf(ShippedGame.Below(game.Named("GhostButton"), "Label"));
        Assert.Equal(("GHOST", "ON"), (game.TextOf(game.Named("GhostLabel")), Shown()));

        game.Press("GhostButton");
        Assert.Equal("OFF", Shown());
        Assert.False(StorageModule.Load<bool>(StorageKey.ShowGhost));

        // English, then Simplified and Traditional Chinese.
        var spoken = new List<string>();
        // The ghost button is not pressed in between, so switching the language must itself
        // refresh both texts and keep the setting off.
        for (var i = 0; i < 3; i++)
        {
            game.Press("LanguageButton");
            spoken.Add($"{game.TextOf(game.Named("GhostLabel"))}:{Shown()}");
        }

        Assert.Equal(["GHOST:OFF", "幽灵:关", "幽靈:關"], spoken);

        game.Press("GhostButton");
        Assert.True(GhostSetting.Shown);
        Assert.Equal("開", Shown());
    }
}
