using System.Globalization;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;
using static KivoGame.ScreenButtons;

namespace KivoGame;

/// <summary>
/// The board, reached with the home screen's rank button: for each chapter, the best time and
/// the best score on the game service's boards of that chapter. The rows are the children
/// "Row1" to "Row6" of <see cref="rows"/>, each with the labels "Time" and "Score"; a board
/// with no entry, or no game service, shows a dash.
/// </summary>
public class BoardScene : MenuScreen
{
    public const int Chapters = 6;

    public Button? closeBtn;
    public SceneObject? rows;

    public override void OnHostStart()
    {
        TakeModules();
        Bind(closeBtn, CloseAction);
        ShowBoards();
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

            var time = Best(GameCenterModule.TimeBoardId(chapter));
            var score = Best(GameCenterModule.ScoreBoardId(chapter));
            SetText(Label(row, "Time"), time is { } frames ? PlayTimes.Format(frames) : PlayTimesView.NoTime);
            SetText(Label(row, "Score"), score is { } points ? points.ToString(CultureInfo.InvariantCulture) : PlayTimesView.NoTime);
        }
    }

    private static long? Best(string leaderboardId) =>
        GameCenterModule.LoadBoard(leaderboardId) is [var first, ..] ? first.Value : null;

    private static Text? Label(SceneObject row, string name) => FindChild(row, name)?.GetComponent<Text>();
}
