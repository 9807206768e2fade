using System.Globalization;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;
using Skyhop.Services;
using static KivoGame.ScreenButtons;

namespace KivoGame;

/// <summary>
/// The board, reached with the home screen's rank button: for each chapter, the best time and
/// the best score on the game service's boards of that chapter. The rows are the children
/// "Row1" to "Row6" of <see cref="rows"/>, each with the labels "Time" and "Score"; a board
/// with no entry, or no game service, shows a dash. With a game server set and the online board on, each row shows the
/// server's bests instead, each with the player's own place after it ("#3"); a chapter the server
/// does not answer for keeps its local row, and <see cref="offlineNote"/> says so in one line.
/// </summary>
public class BoardScene : MenuScreen
{
    public const int Chapters = 6;

    public Button? closeBtn;
    public SceneObject? rows;
    public SceneObject? offlineNote;

    public override void OnHostStart()
    {
        TakeModules();
        Bind(closeBtn, CloseAction);
        ShowBoards();
        LoadOnlineBoards();
    }

    public void CloseAction() => ClickAndLoad(MenuScenes.Entry);

    public void ShowBoards()
    {
        if (rows is null)
        {
            Log.Warning("BoardScene: the screen has no rows to show the boards in");
            return;
        }

        for (var n = 1; n <= Chapters; n++)
        {
            var chapter = n.ToString(CultureInfo.InvariantCulture);
            if (FindChild(rows, "Row" + chapter) is not { } row)
            {
                Log.Warning($"BoardScene: there is no row \"Row{chapter}\"; chapter {chapter} is not shown");
                continue;
            }

            ShowRow(row, Best(GameCenterModule.TimeBoardId(chapter)), Best(GameCenterModule.ScoreBoardId(chapter)), null, null);
        }
    }

    /// <summary>Asks the game server, when one is set, for every chapter's board; each answer replaces its row as it comes.</summary>
    public void LoadOnlineBoards()
    {
        if (!OnlineBoardSetting.On || World.Current?.Registry.Find<IOnlineBoards>() is not { } online || rows is null)
        {
            return;
        }

        for (var n = 1; n <= Chapters; n++)
        {
            var chapter = n.ToString(CultureInfo.InvariantCulture);
            online.Load(chapter, board => ShowOnline(chapter, board));
        }
    }

    private void ShowOnline(string chapter, OnlineBoard? board)
    {
        // The player may have left the screen while the server was answering.
        if (sceneObject.IsDestroyed || rows is not { } shown)
        {
            return;
        }

        if (board is null)
        {
            offlineNote?.SetActive(true);
            return;
        }

        if (FindChild(shown, "Row" + chapter) is { } row)
        {
            ShowRow(row, board.BestFrames, board.BestScore, board.OwnTimeRank, board.OwnScoreRank);
        }
    }

    private static void ShowRow(SceneObject row, long? frames, long? score, int? ownTimeRank, int? ownScoreRank)
    {
        SetText(Label(row, "Time"), frames is { } f ? PlayTimes.Format(f) + Place(ownTimeRank) : PlayTimesView.NoTime);
        SetText(Label(row, "Score"), score is { } s ? s.ToString(CultureInfo.InvariantCulture) + Place(ownScoreRank) : PlayTimesView.NoTime);
    }

    private static string Place(int? rank) => rank is { } r ? " #" + r.ToString(CultureInfo.InvariantCulture) : "";

    private static long? Best(string leaderboardId) =>
        GameCenterModule.LoadBoard(leaderboardId) is [var first, ..] ? first.Value : null;

    private static Text? Label(SceneObject row, string name) => FindChild(row, name)?.GetComponent<Text>();
}
