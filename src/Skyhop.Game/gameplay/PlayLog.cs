using System.Globalization;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// One plain line in the log for each death, revival and advert, saying in which chapter and at
/// what height of the hero it happened, so the log of a bug report tells what the player lived
/// through. Heights are the hero's, in world units from the foot of the tower, rounded.
/// </summary>
public static class PlayLog
{
    public static string Death(string chapter, float height, string hazard, int deaths) =>
        Write($"Death: chapter {chapter}, height {Whole(height)}, on '{hazard}' (death {deaths.ToString(CultureInfo.InvariantCulture)} of this play)");

    public static string Revival(string chapter, float height) =>
        Write($"Revival: chapter {chapter}, height {Whole(height)}, at the last saved checkpoint");

    /// <summary>An advert shown or closed; where the hero stands when one is in play, else only the chapter.</summary>
    public static string Advert(string what) => Write($"Advert: {what}, {Where()}");

    /// <summary>The current chapter and, in a play, the hero's height; "outside a play" when no hero is placed.</summary>
    public static string Where()
    {
        if (PlayIfMade() is not { } play)
        {
            return "outside a play";
        }

        var chapter = "chapter " + play.GetCurrentChapter();
        return play.currentHeroObj is { IsDestroyed: false } hero
            ? chapter + ", height " + Whole(hero.Transform.LocalPosition.Y)
            : chapter + ", outside a play";
    }

    // Looked up without making it: a line in the log must not start the play modules.
    private static PlayControlModule? PlayIfMade()
    {
        var children = World.Current?.Find("RootModule")?.Transform.Children;
        if (children is null)
        {
            return null;
        }

        foreach (var child in children)
        {
            if (child.SceneObject.Name == nameof(PlayControlModule) && child.SceneObject.GetComponent<KivoBehaviourCreator>() is { IsDestroyed: false, Logic: PlayControlModule play })
            {
                return play;
            }
        }

        return null;
    }

    private static string Whole(float height) => MathF.Round(height).ToString("0", CultureInfo.InvariantCulture);

    private static string Write(string line)
    {
        Log.Info(line);
        return line;
    }
}
