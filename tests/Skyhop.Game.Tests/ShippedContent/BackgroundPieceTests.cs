using System.Numerics;
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.ShippedContent;

/// <summary>
/// Each chapter's shipped background piece, as the background parent loads it: its own sky and
/// scenery, drawn unstretched and spanning the piece's full height so the stacked copies meet,
/// repeated across a wide window in copies that mirror their neighbours so they meet too.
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
        var children = piece.Transform.Children.Select(c => c.SceneObject).ToList();
        var skies = children.Where(o => o.Name.StartsWith("Sky", StringComparison.Ordinal)).ToList();
        var scenery = Assert.Single(children, o => o.Name == "GroundScenery");
        Assert.Equal(nameof(GroundScenery), scenery.GetComponent<KivoBehaviourCreator>()?.ClassName);
        var grounds = scenery.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.Equal(skies.Count, grounds.Count);

        foreach (var (copies, sprite) in new[] { (skies, "sky"), (grounds.Select(g => g.Transform.Children.Single(c => c.SceneObject.Name == "Hills").SceneObject).ToList(), "hills") })
        {
            foreach (var obj in copies)
            {
                var image = obj.GetComponent<Image>();
                var size = obj.GetComponent<RectTransform>()!.sizeDelta;
                Assert.Equal($"art/bg/ch{chapter}/{sprite}", image?.sprite?.Path);
                Assert.Equal(new Vector2(image!.sprite!.Width, image.sprite.Height), size);
                Assert.Equal(0f, obj.Transform.LocalPosition.Y - size.Y / 2);
            }
        }

        // Across: side by side, centred on the tower, each copy the mirror image of the next.
        var across = skies.Select(o => o.Transform).OrderBy(t => t.LocalPosition.X).ToList();
        Assert.Equal(0f, across[across.Count / 2].LocalPosition.X);
        Assert.Equal(1f, across[across.Count / 2].LocalScale.X);
        for (var i = 1; i < across.Count; i++)
        {
            Assert.Equal(720f, across[i].LocalPosition.X - across[i - 1].LocalPosition.X);
            Assert.Equal(-across[i - 1].LocalScale.X, across[i].LocalScale.X);
        }

        Assert.Equal(across.Select(t => (t.LocalPosition.X, t.LocalScale.X)), grounds.Select(g => g.Transform).OrderBy(t => t.LocalPosition.X).Select(t => (t.LocalPosition.X, t.LocalScale.X)));

        // The ground under the hills goes on down from where the hills end.
        var foot = grounds[0].Transform.Children.Single(c => c.SceneObject.Name == "Foot");
        var footSize = foot.SceneObject.GetComponent<RectTransform>()!.sizeDelta;
        Assert.Equal(0f, foot.LocalPosition.Y + footSize.Y / 2);
        Assert.Equal(1f, foot.SceneObject.GetComponent<Image>()!.color.A);

        // The sky spans the whole piece, so the four copies up the tower leave no gap between them.
        var sky = skies[0].GetComponent<RectTransform>()!.sizeDelta.Y;
        Assert.Equal(BGParent.PieceHeights[1] - BGParent.PieceHeights[0], sky);
        Assert.DoesNotContain(content.LogLines.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
    }

    [Theory]
    [MemberData(nameof(ChapterNumbers))]
    public void Each_chapters_sky_joins_the_copy_above_it_without_an_edge(int chapter)
    {
        _ = new ChapterContent();
        var sky = Resources.Load<Sprite>($"art/bg/ch{chapter}/sky")!.Texture;

        // Stacked 1660 apart, each copy's top row meets the next one's bottom row; the last copy
        // sits 60 lower, on the row 60 below its neighbour's top.
        var bottom = sky.Height - 1;
        foreach (var under in new[] { 0, 60 })
        {
            var worst = Enumerable.Range(0, sky.Width).Max(x => Enumerable.Range(0, 3).Max(k =>
                Math.Abs(sky.Pixels[((under * sky.Width) + x) * 4 + k] - sky.Pixels[((bottom * sky.Width) + x) * 4 + k])));
            Assert.True(worst <= 6, $"row {under} differs from the bottom row by up to {worst} levels");
        }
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
