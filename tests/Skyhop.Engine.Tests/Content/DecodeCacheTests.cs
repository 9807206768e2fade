/*
 * Checks that, with the static DecodeCache switched on, separate stores reuse one decoded image
 * when the file bytes are equal, yet keep files apart that share only a name.
 */
using Skyhop.Engine.Content;

namespace Skyhop.Engine.Tests.Content;

public sealed class DecodeCacheTests
{
    [Fact]
    public void Stores_share_what_one_file_decodes_to_but_never_mix_two_files_under_one_name()
    {
        using var first = new ContentFolder();
        using var same = new ContentFolder();
        using var other = new ContentFolder();
        first.Write("art/dot.png", TestFiles.SolidPng(2, 2, 1, 2, 3));
        same.Write("art/dot.png", TestFiles.SolidPng(2, 2, 1, 2, 3));
        other.Write("art/dot.png", TestFiles.SolidPng(2, 2, 9, 8, 7));
        DecodeCache.Enabled = true;
        try
        {
            var a = first.Store.Load<Texture>("art/dot");
            var b = same.Store.Load<Texture>("art/dot");
            var c = other.Store.Load<Texture>("art/dot");

            Assert.NotSame(a, b);
            // The textures are separate objects over one pixel array, so writing to one would
            // change the other.
            Assert.Same(a.Pixels, b.Pixels);
            Assert.Equal([9, 8, 7, 255], c.Pixels[..4]);
            Assert.Equal([1, 2, 3, 255], a.Pixels[..4]);
        }
        finally
        {
            // The switch is static and would otherwise stay on for later tests.
            DecodeCache.Enabled = false;
        }
    }
}
