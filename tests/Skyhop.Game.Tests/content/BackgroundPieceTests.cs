using System.Numerics;
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.content;

/// <summary>
/// Each chapter's shipped background piece, as the background parent loads it: its own sky and
/// scenery, drawn unstretched and spanning the piece's full height so the stacked copies meet.
/// </summary>
public sealed class BackgroundPieceTests
{
    public static TheoryData<int> ChapterNumbers => [1, 2, 3, 4, 5, 6];

    [Theory]
    [MemberData(nameof(ChapterNumbers))]
    public void Each_chapters_background_piece_shows_its_own_sky_and_scenery(int chapter)
    {
        var content = new ChapterContent();

        var piece = Resources.Load<SceneObject>(BGParent.TemplatePrefix + chapter);

        Assert.NotNull(piece);
        var pictures = piece.Transform.Children.Select(c => c.SceneObject).ToDictionary(o => o.Name);
        Assert.Equal(["Sky", "Hills"], pictures.Keys);
        foreach (var (name, sprite, bottom) in new[] { ("Sky", "sky", 0f), ("Hills", "hills", 0f) })
        {
            var obj = pictures[name];
            var image = obj.GetComponent<Image>();
            var size = obj.GetComponent<RectTransform>()!.sizeDelta;
            Assert.Equal($"art/bg/ch{chapter}/{sprite}", image?.sprite?.Path);
            Assert.Equal(new Vector2(image!.sprite!.Width, image.sprite.Height), size);
            Assert.Equal(bottom, obj.Transform.LocalPosition.Y - size.Y / 2);
        }

        // The sky spans the whole piece, so the four copies up the tower leave no gap between them.
        var sky = pictures["Sky"].GetComponent<RectTransform>()!.sizeDelta.Y;
        Assert.Equal(BGParent.PieceHeights[1] - BGParent.PieceHeights[0], sky);
        Assert.DoesNotContain(content.LogLines.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
    }

    [Fact]
    public void Every_chapter_has_a_backdrop_colour_of_its_own()
    {
        var content = new ChapterContent();

        var colours = Enumerable.Range(1, 6).Select(chapter =>
        {
            var host = Resources.Load<SceneObject>(BGParent.TemplatePrefix + chapter)?.GetComponent<KivoBehaviourCreator>();
            Assert.Equal(nameof(ChapterBackdrop), host?.ClassName);
            var text = host!.ValueLength == 1 ? host.GetValue(0) as string : null;
            Assert.True(Color.TryParseHex(text, out var colour), $"chapter {chapter}: '{text}' is not a colour");
            return colour;
        }).ToList();

        Assert.Equal(colours.Count, colours.Distinct().Count());
        Assert.DoesNotContain(content.LogLines.Entries, e => e.Level is LogLevel.Error);
    }
}
