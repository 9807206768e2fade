/*
 * Checks, without opening a window, two things a tour relies on: the in-memory save that TourPrefs
 * seeds, read back through StorageModule, and the ShopArrows step that finds the shop's right
 * arrow through the links of a KivoBehaviourCreator and presses it. Each test makes its own World
 * current first, because neither StorageModule's loads nor the SceneObject constructor take a
 * world as an argument.
 */
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;
using Skyhop.Runs.Tour;

namespace Skyhop.Tests.Tour;

public sealed class TourSetupTests
{
    [Fact]
    public void The_seeded_save_reads_back_as_a_returning_player_with_coins_progress_and_a_second_hero()
    {
        var world = new World();
        using var prefs = TourPrefs.Use(world);
        world.MakeCurrent();

        Assert.True(prefs.IsInMemory);
        Assert.Same(prefs, world.Registry.Get<Engine.Platform.Prefs>());
        Assert.True(StorageModule.Load<bool>(StorageKey.IsOldPlayer));
        Assert.True(StorageModule.Load<bool>(StorageKey.Audio) && StorageModule.Load<bool>(StorageKey.Music));
        Assert.Equal(TourPrefs.TotalCoins, StorageModule.Load<int>(StorageKey.TotalCoins));
        Assert.Equal(("1", "1"), (StorageModule.Load<string>(StorageKey.CurrentChapter), StorageModule.Load<string>(StorageKey.CurrentHero)));

        // Ten chapters are keyed "0" to "9", in that order. Chapter 1 stands at the full height,
        // chapter 2 at 37 percent of it and chapter 3 at zero, which agrees with the finished
        // flags below: 1 for chapter 1, 0 for chapter 2.
        var progress = StorageModule.Load<Dictionary<string, float>>(StorageKey.ProgressPerChapter);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), progress.Keys);
        Assert.Equal((PlayControlModule.ChapterHeight, PlayControlModule.ChapterHeight * 0.37f, 0f), (progress["1"], progress["2"], progress["3"]));
        var finished = StorageModule.Load<Dictionary<string, int>>(StorageKey.HasFinishChapter);
        Assert.Equal((1, 0), (finished["1"], finished["2"]));
        Assert.All(StorageModule.Load<Dictionary<string, int>>(StorageKey.ScoresPerChapter).Values, score => Assert.Equal(0, score));

        var heroes = StorageModule.Load<Dictionary<string, BagModule.PurchaseType>>(StorageKey.Heros);
        // Six heroes are stored but just "1" and "2" count as purchased; the other four must be
        // present with a different value.
        Assert.Equal(
            ["1", "2"],
            heroes.Where(h => h.Value == BagModule.PurchaseType.purchased).Select(h => h.Key).Order());
        Assert.Equal(6, heroes.Count);
    }

    /// <summary>The shop may link its arrow as the Button itself or as the Button's object.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stepping_the_shop_presses_the_arrow_its_logic_links_as_rightBtn(bool linkTheButton)
    {
        var world = new World();
        world.MakeCurrent();
        var left = new SceneObject("arrow left").AddComponent<Button>();
        var right = new SceneObject("arrow right").AddComponent<Button>();
        var leftPresses = 0;
        var rightPresses = 0;
        left.onClick.AddListener(() => leftPresses++);
        right.onClick.AddListener(() => rightPresses++);

        // Kept inactive, so the shop's logic is never made: only its links are read.
        var shop = new SceneObject("shop");
        shop.SetActive(false);
        var host = shop.AddComponent<KivoBehaviourCreator>();
        host.ClassName = ShopArrows.ShopLogic;
        host.objectnames = ["leftBtn", "rightBtn"];
        // Names and objects pair up by index, so rightBtn is the second entry; a press sent to the
        // first entry instead would show up in leftPresses.
        host.objects = [left, linkTheButton ? right : right.SceneObject];

        ShopArrows.StepRight(2)(world);

        Assert.Equal((0, 2), (leftPresses, rightPresses));
    }

    [Fact]
    public void Stepping_a_scene_without_a_shop_changes_nothing()
    {
        var world = new World();
        world.MakeCurrent();
        var home = new SceneObject("home");
        home.SetActive(false);
        home.AddComponent<KivoBehaviourCreator>().ClassName = "EntryScene";

        // The creator in this scene names a class other than the shop's, so there is no arrow to
        // find, and StepRight must then return without throwing.
        Assert.Null(ShopArrows.RightArrow(world));
        ShopArrows.StepRight(2)(world);
    }
}
