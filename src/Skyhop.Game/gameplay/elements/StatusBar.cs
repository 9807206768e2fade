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

    // What each label was last given and its revision then; the numbers change a few times a play,
    // so most frames format nothing, and a change is written into one buffer rather than a new string.
    private (Text? Label, int Value, int Revision) shownCoins;
    private (Text? Label, int Value, int Revision) shownRadish;
    private (Text? Label, int Value, int Revision) shownScore;
    private readonly char[] buffer = new char[32];

    public override void OnHostStart() => bagModule = BagModule.Instance;

    public void OnFrame()
    {
        var bag = bagModule ??= BagModule.Instance;
        Show(coinNum, bag.numCoins, string.Empty, ref shownCoins);
        Show(radishNum, bag.numRadish, string.Empty, ref shownRadish);
        Show(score, bag.score, ScorePrefix, ref shownScore);
    }

    private void Show(Text? label, int value, string prefix, ref (Text? Label, int Value, int Revision) shown)
    {
        if (label is null || (ReferenceEquals(label, shown.Label) && value == shown.Value && label.Revision == shown.Revision))
        {
            return;
        }

        prefix.AsSpan().CopyTo(buffer);
        value.TryFormat(buffer.AsSpan(prefix.Length), out var written, provider: CultureInfo.InvariantCulture);
        label.SetText(buffer.AsSpan(0, prefix.Length + written));
        shown = (label, value, label.Revision);
    }
}
