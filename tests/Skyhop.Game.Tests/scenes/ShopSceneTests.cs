/*
 * Opens the hero shop on a chosen purse, current hero and set of owned heroes, steps through it
 * with the arrows and presses the choose button. OpenShop saves that state, builds the widgets and
 * starts the ShopScene logic; the tests then read labels, positions, sounds, storage and analytics
 * calls. Prices come from the hero table in MenuWorld, where hero 2 costs 300. Buying or choosing
 * a hero leads to the loading scene one frame later, while a refused purchase stays in the shop.
 */
using System.Numerics;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;
using static KivoGame.BagModule;

namespace Skyhop.Game.Tests.scenes;

public sealed class ShopSceneTests
{
    private const string HeroChildren = "Character01 Character02 Character03 Character04 Character05 Character06";

    private static readonly Vector2 LeftAt = new(-250, 0);
    private static readonly Vector2 RightAt = new(250, 0);
    private static readonly Vector2 CostAt = new(40, -20);
    /// <summary>
    /// An arrow that leads nowhere is expected at this far position rather than inactive, so tests
    /// compare positions to learn whether it is available.
    /// </summary>
    private static readonly Vector2 OffScreen = new(10000, 10000);

    [Fact]
    public void Opening_on_hero_1_shows_it_as_chosen_without_a_coin_and_without_the_left_arrow()
    {
        using var menus = OpenShop(coins: 120, current: "1", owned: "1");

        Assert.Equal("Character01+ Character02- Character03- Character04- Character05- Character06- costCoin-", menus.Shown(HeroChildren + " costCoin"));
        Assert.Equal(("已选", "120"), (menus.Text("costText").text, menus.Text("coinNum").text));
        // Without the coin beside it the label moves from its laid-out x of 40 to 0 and keeps its
        // y of -20.
        Assert.Equal((OffScreen, RightAt, CostAt with { X = 0 }), (At(menus, "leftBtn"), At(menus, "rightBtn"), At(menus, "costText")));
    }

    [Fact]
    public void Stepping_right_from_hero_6_clicks_and_counts_the_press_but_stays_with_the_right_arrow_away()
    {
        // Hero 6 is the last, so there is nothing further right. The click goes straight to the
        // button's handler, which works even with the arrow off screen.
        using var menus = OpenShop(coins: 0, current: "6", owned: "1 6");
        var before = ADModule.Instance.UIButtonClicked;

        var sounds = menus.SoundsOf(() => menus.Click("rightBtn"));

        Assert.Equal(["ButtonClick"], sounds);
        Assert.Equal(before + 1, ADModule.Instance.UIButtonClicked);
        Assert.Equal("Character05- Character06+", menus.Shown("Character05 Character06"));
        Assert.Equal((LeftAt, OffScreen), (At(menus, "leftBtn"), At(menus, "rightBtn")));
    }

    [Fact]
    public void A_hero_not_owned_shows_its_price_beside_the_coin_and_both_arrows()
    {
        using var menus = OpenShop(coins: 0, current: "1", owned: "1");

        menus.Click("rightBtn");

        Assert.Equal(("300", "costCoin+"), (menus.Text("costText").text, menus.Shown("costCoin")));
        // With the coin shown the label sits at x 5 instead of 0. Hero 2 has a neighbour on both
        // sides, so both arrows are at their laid-out places.
        Assert.Equal((LeftAt, RightAt, CostAt with { X = 5 }), (At(menus, "leftBtn"), At(menus, "rightBtn"), At(menus, "costText")));
    }

    [Fact]
    public void Buying_with_exactly_the_price_spends_every_coin_keeps_the_hero_and_plays_with_it()
    {
        // 300 coins against a price of 300 is the boundary where buying still succeeds and leaves
        // 0.
        using var menus = OpenShop(coins: 300, current: "1", owned: "1");
        menus.Click("rightBtn");
        var before = ADModule.Instance.UIButtonClicked;

        var sounds = menus.SoundsOf(() => menus.Click("chooseCharBtn"));
        menus.Host.RunFrame();

        // The purchase sound replaces the usual ButtonClick, and the advert counter does not move.
        Assert.Equal(["Purchase"], sounds);
        Assert.Equal(before, ADModule.Instance.UIButtonClicked);
        // Read from storage rather than memory, so the spent coins, the new current hero and its
        // ownership must all have been saved.
        Assert.Equal((0, "2", PurchaseType.purchased), (StorageModule.Load<int>(StorageKey.TotalCoins), StorageModule.Load<string>(StorageKey.CurrentHero),
            StorageModule.Load<Dictionary<string, PurchaseType>>(StorageKey.Heros)["2"]));
        Assert.Equal("loading", menus.Scene);
        // The order counts: the purchase is reported before the hero number and name, and each
        // item goes to the first service and then the second.
        Assert.Equal(
            [
                "first track buy_role role=\"红鸟\", role_cost=300",
                "second log buy_role role=\"红鸟\", role_cost=300L",
                "first user_set latest_role_number=2",
                "second user_property latest_role_number=\"2\"",
                "first user_set latest_role=\"红鸟\"",
                "second user_property latest_role=\"红鸟\"",
            ],
            RoleCalls(menus));
    }

    [Fact]
    public void Too_few_coins_buy_nothing_and_the_price_shakes_red_with_the_refusal_sound()
    {
        // One coin short of the price of 300, the closest case that must be refused.
        using var menus = OpenShop(coins: 299, current: "1", owned: "1");
        menus.Click("rightBtn");
        var scene = menus.Scene;
        var cue = menus.Object("Cost").GetComponent<RefusalCue>()!;
        var price = menus.Text("costText");
        var before = ADModule.Instance.UIButtonClicked;

        var sounds = menus.SoundsOf(() => menus.Click("chooseCharBtn"));
        // A tenth of a second in, the shake is under way, so the plate is away from its resting
        // place and the price is tinted.
        menus.RunSeconds(0.1f);

        Assert.Equal([RefusalCue.RefuseSound], sounds);
        Assert.True(cue.IsPlaying);
        Assert.Equal(RefusalCue.RefusedColor, price.color);
        Assert.NotEqual(Vector2.Zero, At(menus, "Cost"));
        Assert.Equal(before, ADModule.Instance.UIButtonClicked);
        Assert.Equal((299, "1", PurchaseType.notHave), (BagModule.Instance.GetTotalCoins(), StorageModule.Load<string>(StorageKey.CurrentHero),
            BagModule.Instance.GetPurchaseType("2")));
        Assert.Equal(scene, menus.Scene);
        Assert.Empty(RoleCalls(menus));

        // Once the shake has died away the price rests where it stood, in its own colour.
        menus.RunSeconds(cue.duration);
        Assert.False(cue.IsPlaying);
        Assert.Equal((Vector2.Zero, Color.White), (At(menus, "Cost"), price.color));
    }

    /// <summary>
    /// With 0 steps the current hero 1 is chosen again and nothing is reported; with 1 step the
    /// hero changes to 2 and its name goes to both services. No coins are spent in either case.
    /// </summary>
    [Theory]
    // steps right from hero 1 before choosing, analytics expected
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "first user_set latest_role=\"红鸟\"", "second user_property latest_role=\"红鸟\"" })]
    public void Choosing_an_owned_hero_plays_with_it_and_only_a_change_of_hero_is_reported(int steps, string[] reported)
    {
        using var menus = OpenShop(coins: 50, current: "1", owned: "1 2");
        for (var i = 0; i < steps; i++)
        {
            menus.Click("rightBtn");
        }

        menus.Click("chooseCharBtn");
        menus.Host.RunFrame();

        Assert.Equal("loading", menus.Scene);
        Assert.Equal((1 + steps).ToString(System.Globalization.CultureInfo.InvariantCulture), StorageModule.Load<string>(StorageKey.CurrentHero));
        Assert.Equal(50, StorageModule.Load<int>(StorageKey.TotalCoins));
        Assert.Equal(reported, RoleCalls(menus));
    }

    [Theory]
    // system language, label of the current hero, label of an owned hero
    [InlineData(SystemLanguage.ChineseSimplified, "已选", "已获得")]
    [InlineData(SystemLanguage.ChineseTraditional, "已選", "已獲得")]
    [InlineData(SystemLanguage.English, "CHOSEN", " GOT")]
    public void The_labels_follow_the_system_language(SystemLanguage language, string chosen, string got)
    {
        using var menus = OpenShop(coins: 0, current: "1", owned: "1 2", language);
        var atCurrent = menus.Text("costText").text;

        menus.Click("rightBtn");

        // The first label belongs to hero 1, owned and current; one step right shows hero 2, owned
        // but not current.
        Assert.Equal((chosen, got), (atCurrent, menus.Text("costText").text));
    }

    /// <summary>
    /// Returns a started shop whose world the caller must dispose. The state is saved before
    /// StartScreen, because the screen takes its first hero, labels and coins from it; owned holds
    /// hero ids separated by spaces.
    /// </summary>
    private static MenuWorld OpenShop(int coins, string current, string owned, SystemLanguage language = SystemLanguage.ChineseSimplified)
    {
        var menus = new MenuWorld(language);
        var ownedIds = owned.Split(' ');
        StorageModule.Save(StorageKey.TotalCoins, coins);
        StorageModule.Save(StorageKey.CurrentHero, current);
        // All six heroes get an entry, so one that is not owned is stored as notHave instead of
        // being absent: "1 6" marks 1 and 6 as purchased and 2 to 5 as notHave.
        StorageModule.Save(StorageKey.Heros, Enumerable.Range(1, 6).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .ToDictionary(id => id, id => ownedIds.Contains(id) ? PurchaseType.purchased : PurchaseType.notHave));
        // The prepare callback runs once the named widgets exist but before the host is activated,
        // so the shop finds its heroes, positions and price plate in place when it starts.
        menus.StartScreen(nameof(ShopScene), "closeBtn leftBtn rightBtn chooseCharBtn", "characterContainer costCoin", "coinNum costText", prepare: () =>
        {
            foreach (var name in HeroChildren.Split(' '))
            {
                // Every hero starts out shown, so the scene itself has to hide all but the
                // selected one.
                menus.Widget(name, menus.Object("characterContainer"));
            }

            // Laid out as on a screen canvas, where a widget's place is its rectangle's.
            menus.Object("leftBtn").AddComponent<RectTransform>().anchoredPosition = LeftAt;
            menus.Object("rightBtn").AddComponent<RectTransform>().anchoredPosition = RightAt;
            menus.Object("costText").AddComponent<RectTransform>().anchoredPosition = CostAt;

            // The price sits in a plate of its own that shakes when a purchase is refused.
            var plate = menus.Widget("Cost", menus.Object("costText").Transform.Parent!.SceneObject);
            plate.AddComponent<RectTransform>();
            plate.AddComponent<RefusalCue>().tinted = menus.Text("costText");
            menus.Object("costText").Transform.SetParent(plate.Transform);
        });
        return menus;
    }

    private static Vector2 At(MenuWorld menus, string widget) => menus.Object(widget).GetComponent<RectTransform>()!.anchoredPosition;

    /// <summary>
    /// Keeps just the calls that mention "role", in the order they were made, so other analytics
    /// traffic cannot disturb the comparisons.
    /// </summary>
    private static List<string> RoleCalls(MenuWorld menus) => [.. menus.Play.Analytics.Calls.Where(c => c.Contains("role", StringComparison.Ordinal))];
}
