/*
 * Checks the PNG signature, has StbImageSharp decode the data, and verifies the size of the result
 * before returning it.
 */
using StbImageSharp;

namespace Skyhop.Engine.Content;

/// <summary>Decodes image files to RGBA bytes, top row first.</summary>
public static class PngDecoder
{
    public static (int Width, int Height, byte[] Pixels) Decode(byte[] bytes)
    {
        // StbImageSharp reads other image formats too, so without this check a renamed JPEG would
        // be accepted.
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]))
        {
            throw new InvalidDataException("not a PNG file");
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"the PNG data cannot be decoded ({e.Message})", e);
        }

        // Four bytes per pixel are expected: a 2x3 image must give 24.
        if (image.Width <= 0 || image.Height <= 0 || image.Data.Length != image.Width * image.Height * 4)
        {
            throw new InvalidDataException($"decoded to an image of {image.Width}x{image.Height} with {image.Data.Length} bytes");
        }

        return (image.Width, image.Height, image.Data);
    }
}
