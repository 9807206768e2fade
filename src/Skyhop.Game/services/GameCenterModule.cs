using System.Globalization;
using Skyhop.Engine.Core;
using Skyhop.Services;

namespace KivoGame;

/// <summary>
/// Sign-in to the platform's game service, score reports and the leaderboard screen. It signs
/// in once, when made, and keeps no state: whether the player is signed in is asked of the
/// service each time. The bag's score reports are logged, not submitted; a completed play
/// enters its time and score on the chapter's boards.
/// </summary>
public class GameCenterModule : BaseModule
{
    public static GameCenterModule Instance => Get<GameCenterModule>();

    private static IGameService? Service => World.Current?.Registry.Find<IGameService>();

    private static bool SignedIn => Service?.IsAuthenticated == true;

    public override void Notify(RootModule.ModuleEvent ev, int data)
    {
        if (ev == RootModule.ModuleEvent.InitModule)
        {
            Init();
        }
    }

    /// <summary>A platform without a game service counts as a failed sign-in.</summary>
    public void Init()
    {
        if (Service is { } service)
        {
            service.Authenticate(HandleAuthenticated);
        }
        else
        {
            HandleAuthenticated(false);
        }
    }

    public void HandleAuthenticated(bool success)
    {
        Log.Info("*** HandleAuthenticated: success = " + success);
        if (success)
        {
            Service?.LoadFriends(HandleFriendsLoaded);
        }
    }

    /// <summary>Lists the friends the service holds whatever the result, since a failed load may still leave some.</summary>
    public void HandleFriendsLoaded(bool success)
    {
        Log.Info("*** HandleFriendsLoaded: success = " + success);
        foreach (var friend in Service?.Friends ?? [])
        {
            Log.Info("* friend = " + friend);
        }
    }

    public void ReportScore(string leaderboardId, long score)
    {
        Log.Info($" ### report score ###: id: {leaderboardId} score : {score.ToString(CultureInfo.InvariantCulture)}");
        if (SignedIn)
        {
            Log.Info(" ### really report score ###");
        }
    }

    /// <summary>The board of the best scores of a chapter's completed plays.</summary>
    public static string ScoreBoardId(string chapter) => "Chapter" + chapter;

    /// <summary>The board of the best times of a chapter, in frames.</summary>
    public static string TimeBoardId(string chapter) => "Chapter" + chapter + "Time";

    /// <summary>Enters a completed play's time and score on its chapter's boards, for a signed-in player.</summary>
    public void ReportPlay(CompletedPlay play)
    {
        Log.Info(" ### report play ###: chapter: " + play.Chapter + " frames : " + play.Frames.ToString(CultureInfo.InvariantCulture)
            + " score : " + play.Score.ToString(CultureInfo.InvariantCulture));
        if (Service is { IsAuthenticated: true } service)
        {
            service.ReportTime(play.Frames, TimeBoardId(play.Chapter), HandleScoreReported);
            service.ReportScore(play.Score, ScoreBoardId(play.Chapter), HandleScoreReported);
        }
    }

    /// <summary>The entries of a board, best first; none without a game service.</summary>
    public static IReadOnlyList<BoardEntry> LoadBoard(string leaderboardId) => Service?.LoadBoard(leaderboardId) ?? [];

    /// <summary>The result handler of a submission.</summary>
    public void HandleScoreReported(bool success) => Log.Info("*** HandleScoreReported: success = " + success);

    public void ShowLeaderboard()
    {
        if (Service is { IsAuthenticated: true } service)
        {
            service.ShowLeaderboard();
        }
    }
}
