using System.Globalization;
using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>The play screen's status bar: this play's coins, radish and score, refreshed every frame.</summary>
public class StatusBar : KivoBehaviour
{
    public const string ScorePrefix = "SCORE:";

    public Text? coinNum;
    public Text? radishNum;
    public Text? score;
    public BagModule? bagModule;

    // What each label was last given; the numbers change a few times a play, so most frames format nothing.
    private (Text? Label, int Value, string? Text) shownCoins;
    private (Text? Label, int Value, string? Text) shownRadish;
    private (Text? Label, int Value, string? Text) shownScore;

    public override void OnHostStart() => bagModule = BagModule.Instance;

    public void OnFrame()
    {
        var bag = bagModule ??= BagModule.Instance;
        Show(coinNum, bag.numCoins, string.Empty, ref shownCoins);
        Show(radishNum, bag.numRadish, string.Empty, ref shownRadish);
        Show(score, bag.score, ScorePrefix, ref shownScore);
    }

    private static void Show(Text? label, int value, string prefix, ref (Text? Label, int Value, string? Text) shown)
    {
        if (label is null || (ReferenceEquals(label, shown.Label) && value == shown.Value && ReferenceEquals(label.text, shown.Text)))
        {
            return;
        }

        label.text = prefix + value.ToString(CultureInfo.InvariantCulture);
        shown = (label, value, label.text);
    }
}
