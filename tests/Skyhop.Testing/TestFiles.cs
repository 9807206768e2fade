/*
 * Builds PNG and WAV files in memory from nothing but their sizes, formats and pixels. SolidPng
 * fills a pixel buffer and hands it to Png, which compresses the rows and frames each part through
 * Chunk, with a checksum from Crc and its table. Wav writes its body first, because the outer
 * header needs the body's length. PNG numbers are big-endian, while BinaryWriter gives the
 * little-endian ones WAV needs.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Skyhop.Testing;

/// <summary>Small media files built byte by byte, so the tests need no binary fixtures for them.</summary>
public static class TestFiles
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>An 8-bit RGBA PNG of the given pixels (top row first).</summary>
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each row starts with its filter type, and 0 means the bytes are stored unchanged. A
            // 2 by 2 image therefore gives 2 * (1 + 8) = 18 raw bytes.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }

        using var compressed = new MemoryStream();
        // Disposing the ZLibStream writes the final block and checksum, so the compressed bytes
        // may be taken only after this block.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 6, which is RGBA. The last three bytes stay zero:
        // standard compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A solid image of one colour.</summary>
    public static byte[] SolidPng(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
        }

        return Png(width, height, pixels);
    }

    /// <summary>A WAV of silence: integer PCM or float, plain or extensible header, with an extra chunk before the data as real files often have.</summary>
    public static byte[] Wav(int channels, int rate, int bits, bool isFloat, int frames, bool extensible = false)
    {
        // Bytes in one frame across the channels: stereo at 16 bits gives 2 * 16 / 8 = 4.
        var blockAlign = channels * bits / 8;
        using var body = new MemoryStream();
        var w = new BinaryWriter(body, Encoding.ASCII);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        // 0xFFFE marks the extensible header, where the real code, 3 for float or 1 for PCM, moves
        // into the extension below.
        w.Write((ushort)(extensible ? 0xFFFE : isFloat ? 3 : 1));
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * blockAlign);
        w.Write((ushort)blockAlign);
        w.Write((ushort)bits);
        if (extensible)
        {
            // Counts the extension bytes that follow: 2 for valid bits, 4 for the speaker mask and
            // 16 for the subformat. With this 2-byte count they bring the chunk from 16 to 40.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0);
            w.Write((ushort)(isFloat ? 3 : 1));
            w.Write(new byte[14]);
        }

        // An odd-sized chunk checks the padding rule.
        w.Write("LIST"u8);
        // The size says 3 though four bytes follow, since padding is not counted. A reader that
        // skips only 3 lands one byte before the data chunk.
        w.Write(3);
        w.Write("abc\0"u8);
        w.Write("data"u8);
        w.Write(frames * blockAlign);
        w.Write(new byte[frames * blockAlign]);
        w.Flush();

        using var file = new MemoryStream();
        var f = new BinaryWriter(file);
        f.Write("RIFF"u8);
        // The body already begins with WAVE, which this size must include. Ten frames of plain
        // 16-bit stereo give 4 + 24 + 12 + 48 = 88.
        f.Write((int)body.Length);
        f.Write(body.ToArray());
        f.Flush();
        return file.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data but not the
    /// length. An empty IEND still takes 12 bytes.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeBytes, data));
        s.Write(word);
    }

    private static uint Crc(byte[] type, byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in type.Concat(data))
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Entry n is byte n after eight steps of the reflected CRC-32 polynomial, so Crc can take a
    /// whole byte at once. For 128, seven shifts leave 1 and the eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
