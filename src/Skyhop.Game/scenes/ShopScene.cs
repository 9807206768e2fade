/*
 * Drives the hero shop from one number, the hero on show, whose text form is the key for the
 * current-hero check, ownership, the price table and the child to display. Start-up binds the
 * buttons, remembers where the arrows rest, takes the current hero and loads the price table
 * before drawing anything. Each successful arrow step changes the number, then redraws the hero
 * and its label and places the arrows again. The price label is also state: choosing an unowned
 * hero charges the number read back from its text, so the label must be drawn for the hero on show
 * first.
 */
using System.Globalization;
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;
using static KivoGame.BagModule;
using static KivoGame.ScreenButtons;

namespace KivoGame;

/// <summary>
/// The hero shop: one hero at a time, stepped through with the arrows, with its price, an
/// owned label or a chosen label, and one button that buys the hero if it must, makes it the
/// current hero and starts the game with it. The arrow that cannot go further is moved far off
/// screen rather than hidden, so the layout keeps its place when it comes back. A purchase the
/// coins do not cover is refused with a sound, and the price shakes red.
/// </summary>
public class ShopScene : MenuScreen
{
    public const string PurchaseSound = "Purchase";
    /// <summary>
    /// Joined to the hero number to name its child: 3 gives "Character03", while 10 would give
    /// "Character010".
    /// </summary>
    public const string ChildPrefix = "Character0";

    // Far outside any screen: the arrow that has nowhere to go is parked here.
    private static readonly Vector2 OffScreen = new(10000f, 10000f);

    public Button? closeBtn;
    public Button? leftBtn;
    public Button? rightBtn;
    public Button? chooseCharBtn;
    public SceneObject? characterContainer;
    public Text? coinNum;
    public Text? costText;
    public SceneObject? costCoin;

    public int chosenCharacter = 1;
    public int minCharacterID = 1;
    public int maxCharacterID = 6;
    public Vector2 leftBtnPos;
    public Vector2 rightBtnPos;

    public PlayControlModule? playControlModule;
    public BagModule? bagModule;
    public HerosConfTable herosConfTable = new();

    /// <summary>
    /// Fills the field on first use, so a method can run before OnHostStart, which then assigns
    /// Instance again over any value set earlier.
    /// </summary>
    private PlayControlModule Play => playControlModule ??= PlayControlModule.Instance;

    private BagModule Bag => bagModule ??= BagModule.Instance;

    private string ShownID => chosenCharacter.ToString(CultureInfo.InvariantCulture);

    private bool ShownIsCurrent => ShownID == Play.GetCurrentHeroID();

    public override void OnHostStart()
    {
        Bind(closeBtn, CloseSceneAction);
        Bind(leftBtn, () => ChangeChosenCharacter(false));
        Bind(rightBtn, () => ChangeChosenCharacter(true));
        Bind(chooseCharBtn, ChooseCharAction);

        // Read before updateBotton first moves an arrow; afterwards the parked spot could be
        // recorded as an arrow's resting place.
        leftBtnPos = leftBtn is null ? Vector2.Zero : LocalPosition(leftBtn);
        rightBtnPos = rightBtn is null ? Vector2.Zero : LocalPosition(rightBtn);

        playControlModule = PlayControlModule.Instance;
        chosenCharacter = HeroNumber(playControlModule.GetCurrentHeroID());
        bagModule = BagModule.Instance;
        TakeModules();

        SetText(coinNum, bagModule.GetTotalCoins().ToString(CultureInfo.InvariantCulture));
        SetText(costText, "10");
        // Has to come before ShowActiveCharacter, which looks up the price of an unowned hero in
        // this table.
        herosConfTable.Load();

        ShowActiveCharacter();
        updateBotton();
    }

    public void CloseSceneAction() => ClickAndLoad(MenuScenes.Entry);

    /// <summary>
    /// CommonButton runs before the range check, so a press at either end still counts as a press,
    /// but the number neither leaves its range nor wraps round, and nothing is redrawn.
    /// </summary>
    public void ChangeChosenCharacter(bool next)
    {
        CommonButton();
        if (next)
        {
            if (chosenCharacter >= maxCharacterID)
            {
                return;
            }

            Log.Info("chosenCharacter: " + chosenCharacter.ToString(CultureInfo.InvariantCulture));
            chosenCharacter++;
        }
        else
        {
            if (chosenCharacter <= minCharacterID)
            {
                return;
            }

            chosenCharacter--;
        }

        ShowActiveCharacter();
        updateBotton();
    }

    public void ShowActiveCharacter()
    {
        if (characterContainer is not null)
        {
            var shownName = ChildPrefix + ShownID;
            foreach (var child in characterContainer.Transform.Children)
            {
                // Names are compared whole and every other child is switched off, so anything in
                // the container that is not the shown hero disappears too.
                child.SceneObject.SetActive(child.SceneObject.Name == shownName);
            }
        }

        var language = PlayControlModule.SystemLanguageOf(sceneObject.World);
        if (ShownIsCurrent)
        {
            SetText(costText, ByLanguage(language, "已选", "已選", "CHOSEN"));
        }
        else if (Bag.GetPurchaseType(ShownID) == PurchaseType.notHave)
        {
            // Only an unowned hero shows the coin, with the price at x 5 beside it. The early
            // return keeps the shared ending, which hides the coin and puts the words at x 0, from
            // undoing this.
            costCoin?.SetActive(true);
            MoveCostText(5f);
            SetText(costText, CostOf(ShownID));
            return;
        }
        else
        {
            SetText(costText, ByLanguage(language, "已获得", "已獲得", " GOT"));
        }

        MoveCostText(0f);
        costCoin?.SetActive(false);
    }

    public void updateBotton()
    {
        // Both arrows go home first, so one parked earlier returns: stepping from 6 back to 5
        // brings the right arrow back.
        Place(leftBtn, leftBtnPos);
        Place(rightBtn, rightBtnPos);
        if (chosenCharacter == maxCharacterID)
        {
            Place(rightBtn, OffScreen);
        }
        else if (chosenCharacter == minCharacterID)
        {
            Place(leftBtn, OffScreen);
        }
    }

    public void ChooseCharAction()
    {
        var heroID = ShownID;
        if (!ShownIsCurrent && Bag.GetPurchaseType(heroID) == PurchaseType.notHave)
        {
            // An empty or missing label fails to parse, so the method ends before any coins are
            // taken.
            if (!int.TryParse(costText?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price))
            {
                Log.Error($"ShopScene: the price of hero '{heroID}' shown is '{costText?.text}', not a whole number; the hero is not bought");
                return;
            }

            // Having exactly the price is enough: 100 coins buy a hero costing 100.
            if (Bag.GetTotalCoins() < price)
            {
                RefusePurchase();
                return;
            }

            Bag.DecreaseTotalCoins(price);
            Audio.Sound_Custom(PurchaseSound);
            Bag.SetPurchaseType(heroID, PurchaseType.purchased);
            Play.SetCurrentHeroID(heroID);
            Play.StartLoadingGame();

            var role = RoleName();
            // Counted after SetPurchaseType has recorded this purchase.
            var owned = Bag.CountPurchasedCharNum();
            AnalyticsChannel.First?.Track(AnalyticsEvents.BuyRole, new Dictionary<string, object> { ["role"] = role, ["role_cost"] = price });
            AnalyticsChannel.Second?.LogEvent(AnalyticsEvents.BuyRole, [new("role", role), new("role_cost", price)]);
            AnalyticsChannel.First?.UserSet(new Dictionary<string, object> { [AnalyticsEvents.LatestRoleNumber] = owned });
            AnalyticsChannel.Second?.SetUserProperty(AnalyticsEvents.LatestRoleNumber, owned.ToString(CultureInfo.InvariantCulture));
            reportWhenChangeSkin();
            return;
        }

        // Tested before SetCurrentHeroID, which would make the shown hero the current one and skip
        // the report. Pressing on the hero already in use just starts the game.
        if (!ShownIsCurrent)
        {
            reportWhenChangeSkin();
        }

        Play.SetCurrentHeroID(heroID);
        Play.StartLoadingGame();
    }

    /// <summary>Too few coins: the price shakes red with the refusal sound; nothing is bought or counted.</summary>
    public void RefusePurchase()
    {
        // The cue is sought on the label's parent. It plays the refusal sound itself, so the sound
        // is played directly only when no cue is found.
        if (costText?.Transform.Parent?.SceneObject.GetComponent<RefusalCue>() is { } cue)
        {
            cue.Play(Audio);
        }
        else
        {
            Audio.Sound_Custom(RefusalCue.RefuseSound);
        }
    }

    /// <summary>
    /// Sets the latest role as a user property on both services, for a purchase and for a switch to
    /// an owned hero alike.
    /// </summary>
    public void reportWhenChangeSkin()
    {
        var role = RoleName();
        AnalyticsChannel.First?.UserSet(new Dictionary<string, object> { [AnalyticsEvents.LatestRole] = role });
        AnalyticsChannel.Second?.SetUserProperty(AnalyticsEvents.LatestRole, role);
    }

    private static string ByLanguage(SystemLanguage language, string simplified, string traditional, string other) => language switch
    {
        SystemLanguage.ChineseSimplified => simplified,
        SystemLanguage.ChineseTraditional => traditional,
        _ => other,
    };

    private string RoleName() => PlayControlModule.RoleName(ShownID, nameof(ShopScene));

    // The price is shown as the table has it; a hero without a row shows nothing and cannot be bought.
    private string CostOf(string heroID)
    {
        if (herosConfTable.Find_HeroID(heroID) is not { } row)
        {
            Log.Error($"ShopScene: hero '{heroID}' has no row in the heroes table; no price is shown");
            return string.Empty;
        }

        // This check only logs: a price such as "12.5" is still shown, and ChooseCharAction
        // refuses it with the same parse.
        if (!int.TryParse(row.Cost, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            Log.Error($"ShopScene: hero '{heroID}' costs '{row.Cost}', which is not a whole number");
        }

        return row.Cost;
    }

    private void MoveCostText(float x)
    {
        if (costText is not null)
        {
            // Sets x outright and keeps y, so repeated redraws do not make the label drift.
            SetLocalPosition(costText, LocalPosition(costText) with { X = x });
        }
    }

    private static void Place(Button? button, Vector2 position)
    {
        if (button is not null)
        {
            SetLocalPosition(button, position);
        }
    }

    // A stored hero id that is not a hero's number shows the first hero.
    private int HeroNumber(string heroID)
    {
        // With the range 1 to 6, "7" and "abc" both fall back to hero 1. The stored id is left as
        // it is until a hero is chosen.
        if (int.TryParse(heroID, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= minCharacterID && n <= maxCharacterID)
        {
            return n;
        }

        Log.Error($"ShopScene: the current hero id '{heroID}' is not a hero's number; the shop shows hero {minCharacterID}");
        return minCharacterID;
    }
}
