using StbImageSharp;

namespace Skyhop.Tests;

/// <summary>A frame the game saved with --screenshot, read back as RGB pixels (origin top-left).</summary>
internal sealed class Screenshot
{
    private readonly ImageResult image;

    private Screenshot(ImageResult image)
    {
        this.image = image;
    }

    public int Width => image.Width;

    public int Height => image.Height;

    /// <summary>Runs the game in a window on <paramref name="scene"/> for <paramref name="frames"/> frames and reads the screenshot it saved.</summary>
    public static Screenshot Take(string scene, int frames, string folder)
    {
        var path = Path.Combine(folder, $"{scene}.png");
        var (code, _, err) = GameProcess.Run("--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", path, "--data-dir", folder);
        Assert.True(code == 0, err);
        return Load(path);
    }

    /// <summary>Reads a PNG the game saved.</summary>
    public static Screenshot Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));

    /// <summary>How many different colours the frame holds; a blank or one-colour frame has one.</summary>
    public int DistinctColours()
    {
        var colours = new HashSet<int>();
        for (var i = 0; i + 2 < image.Data.Length; i += 3)
        {
            colours.Add((image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2]);
        }

        return colours.Count;
    }

    public (int R, int G, int B) Pixel(int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>How many pixels of the rectangle [x0, x1) × [y0, y1) match.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (match(Pixel(x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
