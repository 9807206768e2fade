/*
 * Starts the chapter select on a MenuWorld and checks which of the six chapters are locked, open
 * or finished, and what a press does. Progress is written to StorageModule before
 * StartChapterSelect, since the groups are read right after the screen starts. StartChapterSelect
 * gives the groups their child objects, and Shows turns one group back into a short text, such as
 * lock, badge or 25%, for the cases to compare.
 */
using System.Globalization;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.scenes;

public sealed class ChapterSceneTests : IDisposable
{
    private const string Groups = "chapter1Group chapter2Group chapter3Group chapter4Group chapter5Group chapter6Group";

    private readonly MenuWorld menus = new();

    public void Dispose() => menus.Dispose();

    /// <summary>
    /// A chapter opens at half of the one before: 3011.5 / 6023 is 50% and opens chapter 2, while
    /// 2951.27 is 49% and does not. Full height alone stops at 99%; the badge needs the chapter
    /// among the finished ones and then replaces the percentage.
    /// </summary>
    [Theory]
    // best heights stored ("chapter=height"; a chapter is 6023 high), chapters finished, what each group shows
    [InlineData("", "", "1:0% 2:lock 3:lock 4:lock 5:lock 6:lock")]
    [InlineData("1=6023 2=1505.75", "1", "1:badge 2:25% 3:lock 4:lock 5:lock 6:lock")]
    [InlineData("1=3011.5", "", "1:50% 2:0% 3:lock 4:lock 5:lock 6:lock")]
    [InlineData("1=2951.27", "", "1:49% 2:lock 3:lock 4:lock 5:lock 6:lock")]
    [InlineData("1=6023 2=6023", "", "1:99% 2:99% 3:0% 4:lock 5:lock 6:lock")]
    [InlineData("1=6023 2=6023 3=6023 4=6023 5=6023 6=6023", "1 2 3 4 5 6", "1:badge 2:badge 3:badge 4:badge 5:badge 6:badge")]
    public void Each_chapter_shows_its_lock_its_badge_or_its_whole_percentage(string heights, string finished, string shown)
    {
        // The invariant culture keeps the point in 1505.75 a decimal point on any machine. An
        // empty string gives no pairs, so an empty dictionary is stored.
        StorageModule.Save(StorageKey.ProgressPerChapter, Split(heights).ToDictionary(p => p[0], p => float.Parse(p[1], CultureInfo.InvariantCulture)));
        StorageModule.Save(StorageKey.HasFinishChapter, finished.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToDictionary(c => c, _ => 1));

        StartChapterSelect();

        Assert.Equal(shown, string.Join(" ", Enumerable.Range(1, 6).Select(n => $"{n}:{Shows(n)}")));
    }

    [Fact]
    public void A_locked_chapter_takes_no_press_at_all()
    {
        StartChapterSelect();
        var before = ADModule.Instance.UIButtonClicked;

        // Raises the click event itself, so the refusal is tested separately from the button's
        // interactable flag.
        var sounds = menus.SoundsOf(() => ButtonOf(2).onClick.Invoke());
        menus.Host.RunFrame();

        Assert.Empty(sounds);
        Assert.False(ButtonOf(2).interactable);
        Assert.Equal(before, ADModule.Instance.UIButtonClicked);
        Assert.Equal("1", menus.Play.Play.GetCurrentChapter());
        Assert.NotEqual("loading", menus.Scene);
    }

    [Fact]
    public void An_open_chapter_becomes_the_current_one_and_starts_through_the_loading_screen()
    {
        // 4000 of 6023 is about 66%, past the half that opens chapter 2.
        StorageModule.Save(StorageKey.ProgressPerChapter, new Dictionary<string, float> { ["1"] = 4000f });
        StartChapterSelect();
        var before = ADModule.Instance.UIButtonClicked;

        var sounds = menus.SoundsOf(() => ButtonOf(2).onClick.Invoke());
        menus.Host.RunFrame();

        Assert.Equal(["ButtonClick"], sounds);
        Assert.Equal(before + 1, ADModule.Instance.UIButtonClicked);
        Assert.Equal("2", StorageModule.Load<string>(StorageKey.CurrentChapter));
        Assert.Equal("loading", menus.Scene);
    }

    [Fact]
    public void The_back_button_goes_home()
    {
        StartChapterSelect();

        menus.Click("backBtn");
        menus.Host.RunFrame();

        Assert.Equal("entry", menus.Scene);
    }

    private static IEnumerable<string[]> Split(string pairs) =>
        pairs.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('='));

    /// <summary>
    /// Uses this class's own world; the static version takes any MenuWorld, so other test classes
    /// can build the same screen.
    /// </summary>
    private void StartChapterSelect() => StartChapterSelect(menus);

    /// <summary>The chapter select on <paramref name="world"/>, its groups built as the scene has them.</summary>
    internal static void StartChapterSelect(MenuWorld world) => world.StartScreen(nameof(ChapterScene), "backBtn", Groups, prepare: () =>
    {
        foreach (var name in Groups.Split(' '))
        {
            // As the scene has it: the button inside the card; the lock (which shakes when refused), the line under it
            // and the badge hidden; the label empty.
            var group = world.Object(name);
            Child(group, "card").AddComponent<Button>();
            var lockIcon = Child(group, "lockIcon");
            lockIcon.AddComponent<RefusalCue>().tinted = lockIcon.AddComponent<Image>();
            lockIcon.SetActive(false);
            var hint = Child(group, "lockHint");
            hint.AddComponent<Text>();
            hint.SetActive(false);
            Child(group, "finishBadge").SetActive(false);
            Child(group, "chapterProgress").AddComponent<Text>().text = "";
        }
    });

    /// <summary>
    /// Searches the children because the button sits on the card inside the group.
    /// </summary>
    private Button ButtonOf(int chapter) => menus.Object($"chapter{chapter}Group").GetComponentInChildren<Button>()!;

    /// <summary>
    /// Joins the visible parts with + and drops empty ones. A locked chapter that still had a
    /// percentage would read lock+0%, so a plain lock also proves that the label is empty.
    /// </summary>
    private string Shows(int chapter)
    {
        var group = menus.Object($"chapter{chapter}Group");
        var parts = new List<string>();
        if (ScreenButtons.FindChild(group, "lockIcon")!.ActiveSelf)
        {
            parts.Add("lock");
        }

        if (ScreenButtons.FindChild(group, "finishBadge")!.ActiveSelf)
        {
            parts.Add("badge");
        }

        parts.Add(ScreenButtons.FindChild(group, "chapterProgress")!.GetComponent<Text>()!.text);
        return string.Join("+", parts.Where(p => p.Length > 0));
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }
}
