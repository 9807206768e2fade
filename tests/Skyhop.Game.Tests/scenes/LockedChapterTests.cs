/*
 * Starts the chapter select screen in a fresh MenuWorld, presses a card the player has not
 * unlocked, and checks the refusal from every side: sound, shaking lock icon, hint text, advert
 * counter, current chapter and scene. The hint text comes from a small translation table that the
 * test parses into the world's registry and reaches through the static TextEx.TranslateCall, which
 * is cleared again when the test ends. A second test checks which cards carry a PressRelay at all.
 */
using System.Text;
using KivoGame;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;
using Skyhop.Game.Tests.Data;

namespace Skyhop.Game.Tests.scenes;

/// <summary>A press on a locked chapter card: no click and no advert count, but a refusal the player sees and hears.</summary>
[Collection(TranslateCallCollection.Name)]
public sealed class LockedChapterTests
{
    /// <summary>
    /// {0} takes the name of the chapter before the pressed one, so pressing chapter 2 fills it
    /// with chapter.name.1. English puts the name last and Chinese puts it first.
    /// </summary>
    private const string Table = """
        Key,en,zh-Hans,zh-Hant
        chapter.name.1,Spring Meadow,春日草地,春日草地
        chapter.name.2,Misty Forest,迷雾森林,迷霧森林
        chapter.locked,Finish half of {0},{0}完成一半后解锁,{0}完成一半後解鎖

        """;

    public static TheoryData<SystemLanguage, int, string> Presses => new()
    {
        // device language, locked chapter pressed, the line under its card
        { SystemLanguage.English, 2, "Finish half of Spring Meadow" },
        { SystemLanguage.English, 3, "Finish half of Misty Forest" },
        { SystemLanguage.ChineseSimplified, 2, "春日草地完成一半后解锁" },
        { SystemLanguage.ChineseTraditional, 3, "迷霧森林完成一半後解鎖" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_lock_shakes_with_the_refusal_sound_and_a_line_says_what_opens_the_chapter(SystemLanguage language, int chapter, string line)
    {
        using var menus = new MenuWorld(language);
        menus.World.Registry.Set(LabelTranslations.Parse(Encoding.UTF8.GetBytes(Table), out _)!);
        // This delegate is static and outlives the world, so the finally block resets it even when
        // an assertion fails.
        TextEx.TranslateCall = LabelTranslations.Translate;
        try
        {
            ChapterSceneTests.StartChapterSelect(menus);
            var group = menus.Object($"chapter{chapter}Group");
            var before = ADModule.Instance.UIButtonClicked;
            var hint = ScreenButtons.FindChild(group, "lockHint")!;
            Assert.False(hint.ActiveSelf);

            // Only voices started inside this call are collected, so music already playing cannot
            // enter the list.
            var sounds = menus.SoundsOf(() => group.GetComponentInChildren<PressRelay>()!.OnPointerClick(new PointerEventData()));
            menus.Host.RunFrame();

            Assert.Equal([RefusalCue.RefuseSound], sounds);
            Assert.True(ScreenButtons.FindChild(group, "lockIcon")!.GetComponent<RefusalCue>()!.IsPlaying);
            Assert.True(hint.ActiveSelf);
            Assert.Equal(line, hint.GetComponent<Text>()!.text);
            Assert.Equal(before, ADModule.Instance.UIButtonClicked);
            // The current chapter is still 1, so the press selected nothing.
            Assert.Equal("1", menus.Play.Play.GetCurrentChapter());
            Assert.NotEqual("loading", menus.Scene);
        }
        finally
        {
            TextEx.TranslateCall = null;
        }
    }

    [Fact]
    public void An_open_chapter_has_no_refusal_to_give()
    {
        using var menus = new MenuWorld();
        ChapterSceneTests.StartChapterSelect(menus);

        Assert.Null(menus.Object("chapter1Group").GetComponentInChildren<PressRelay>());
        Assert.NotNull(menus.Object("chapter2Group").GetComponentInChildren<PressRelay>());
    }
}
