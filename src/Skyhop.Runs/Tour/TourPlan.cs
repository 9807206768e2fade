using System.Globalization;

namespace Skyhop.Runs.Tour;

/// <summary>The stops of the screen tour, in the order the player meets the screens.</summary>
public static class TourPlan
{
    /// <summary>
    /// Seconds are real time after the scene loaded, on the world's clock (the one the fades
    /// and the film run on), so a slow first frame does not put a stop out of step with the
    /// screen. The logo and film moments follow their content's timing: move them with it.
    /// </summary>
    public static readonly IReadOnlyList<TourStop> Stops =
    [
        new("logo", "logo", 1.4),            // first logo fully faded in
        new("logo", "logo", 4.2),            // second logo fully faded in
        new("OP", "OP", 1.25),               // egg falling (it leaves the branch at 0.9 s)
        new("OP", "OP", 1.7),                // egg just down, in its dust (it lands at 1.6 s)
        new("OP", "OP", 4.6),                // shell broken, hero jumping out (at 4.4 s)
        new("OP", "OP", 5.3),                // hero past the leaf (at 4.95 s)
        new("OP", "OP", 5.8),                // the hero has left (at 5.6 s): the film fades into play
        new("entry", "entry", 1.0, MenuFocus.On("ChaptersButton")), // with the keyboard focus highlight
        new("setting", "setting", 1.0),
        new("setting-rebind", "setting", 1.2, SettingPresses.Press("JumpKeyButton")), // waiting for jump's new key
        new("about", "about", 1.0),
        new("Chapter", "Chapter", 1.0),
        new("Chapter", "Chapter", 1.3, Refusals.LockedChapter(3)), // chapter 3 is locked: its lock shakes, a line says why
        new("shop", "shop", 1.0),            // opens on the current hero, hero 1
        new("shop", "shop", 1.5, ShopArrows.StepRight(2)), // hero 3: not owned, shows its price
        new("loading", "loading", 0),        // its first frame: the hand-off moves on at the end of it
        new("playscene1", "playscene1", 1.5),
        new("options", "options", 1.0),      // the timer and the assists, reached from the settings
        new("board", "board", 1.0),          // the best times and scores, reached with the home screen's rank button
    ];

    /// <summary>The file of stop <paramref name="index"/> (0-based, counted in the whole table so a file keeps its number while scenes are missing).</summary>
    public static string FileName(int index, TourStop stop, string language) =>
        string.Create(CultureInfo.InvariantCulture, $"{index + 1:00}-{stop.Name}-{language}.png");
}
