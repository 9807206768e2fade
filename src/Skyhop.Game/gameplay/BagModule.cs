using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// What the player has gathered: the play's coins, radish and score, the total coins, the
/// heroes owned and the best score of each chapter.
/// </summary>
public partial class BagModule : BaseModule
{
    public static readonly string[] CkptType = ["萝卜兑换", "广告激励"];

    public int numRadishToCkpt = 3;
    public PlayControlModule? playControlModule;
    public ADModule? adModule;
    public AudioModule? audioModule;
    public GameCenterModule? gameCenterModule;
    public int numRadish;
    public int numCoins;
    public int score;
    public int totalNumCoins;
    public Dictionary<string, int> highestScoreOfChapter = new();
    public Dictionary<string, PurchaseType> charPurchased = new();

    public static BagModule Instance => Get<BagModule>();

    public override void Notify(RootModule.ModuleEvent ev, int data) => throw new NotImplementedException();

    public int GetTotalCoins() => throw new NotImplementedException();

    public void DecreaseTotalCoins(int purchaseNum) => throw new NotImplementedException();

    public PurchaseType GetPurchaseType(string heroID) => throw new NotImplementedException();

    public void SetPurchaseType(string heroID, PurchaseType type) => throw new NotImplementedException();

    public int CountPurchasedCharNum() => throw new NotImplementedException();

    public void AddScore(int toAdd) => throw new NotImplementedException();
}
