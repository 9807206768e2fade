using Raylib_cs;
using Skyhop.Engine.Content;

namespace Skyhop.Engine.Platform;

/// <summary>Gives the open window the picture the desktop shows for it (title bar, task switcher).</summary>
internal static unsafe class WindowIcon
{
    /// <summary>Sets the PNG at <paramref name="path"/> as the window's icon; returns why it could not, or null.</summary>
    public static string? Apply(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the icon '{path}' cannot be read ({e.Message})";
        }

        (int Width, int Height, byte[] Pixels) image;
        try
        {
            image = PngDecoder.Decode(bytes);
        }
        catch (InvalidDataException e)
        {
            return $"the icon '{path}' is no usable image ({e.Message})";
        }

        // The window system copies the pixels before the call returns, so pinning them for it is enough.
        fixed (byte* pixels = image.Pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }

        return null;
    }
}
