/*
 * Describes the sound in a RIFF/WAVE byte span without copying its samples. Read steps through the
 * chunks from byte 12, fills its locals from the format chunk, has ValidateFormat check them, and
 * returns at the first data chunk. Chunks with other ids are skipped by their size. Input that
 * can't be used ends in an InvalidDataException.
 */
using System.Buffers.Binary;

namespace Skyhop.Engine.Content;

/// <summary>What a WAV header says about the sound it holds.</summary>
public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, bool IsFloat, long SampleFrames, int DataOffset, int DataLength);

/// <summary>
/// Reads the chunks of a RIFF/WAVE file: integer PCM (8 to 32 bits) and IEEE float, plain or
/// in the extensible header. Only the header is read; the samples stay where they are.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static WavInfo Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF/WAVE file");
        }

        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        var isFloat = false;
        var haveFormat = false;
        var offset = 12;
        // A chunk header takes 8 bytes, id and size, so a shorter tail is ignored.
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(offset + 4, 4));
            var body = offset + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > bytes.Length)
                {
                    throw new InvalidDataException("format chunk is too short");
                }

                var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                // The rate is unsigned in the header; capping it at int.MaxValue keeps the cast
                // from turning negative.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(body + 4, 4)), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 12, 2));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                if (format == FormatExtensible)
                {
                    // The real format is the first two bytes of the sub-format GUID.
                    if (size < 40 || body + 26 > bytes.Length)
                    {
                        throw new InvalidDataException("extensible format chunk is too short");
                    }

                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
                }

                isFloat = format switch
                {
                    FormatPcm => false,
                    FormatFloat => true,
                    _ => throw new InvalidDataException($"sample format {format} is not PCM or float"),
                };
                // Must pass before haveFormat is set: it leaves blockAlign at 1 or more, and the
                // data branch divides by it.
                ValidateFormat(channels, rate, bits, blockAlign, isFloat);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new InvalidDataException("data chunk comes before the format chunk");
                }

                // Files cut short (or written while streaming, with size 0xFFFFFFFF) hold what is there.
                var length = (int)Math.Min(size, (uint)(bytes.Length - body));
                // The division drops an incomplete last frame, but DataLength still counts its
                // bytes: 10 bytes of 16-bit stereo (blockAlign 4) give 2 frames and a length of
                // 10.
                return new WavInfo(channels, rate, bits, isFloat, length / blockAlign, body, length);
            }

            // Chunks are padded to an even size.
            var next = body + (long)size + (size & 1);
            // The sum is a long because a size near the uint limit would overflow an int. A body
            // at 20 with size 5 gives 20 + 5 + 1 = 26. Leaving here when next is past the end also
            // keeps the later cast to int in range.
            if (next > bytes.Length)
            {
                break;
            }

            offset = (int)next;
        }

        // Reached when the chunks run out before a data chunk; haveFormat picks the message.
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static void ValidateFormat(int channels, int rate, int bits, int blockAlign, bool isFloat)
    {
        if (channels == 0 || rate == 0)
        {
            throw new InvalidDataException($"format says {channels} channels at {rate} Hz");
        }

        var bitsOk = isFloat ? bits is 32 or 64 : bits is 8 or 16 or 24 or 32;
        if (!bitsOk)
        {
            throw new InvalidDataException($"{bits}-bit {(isFloat ? "float" : "PCM")} samples are not supported");
        }

        // Samples must be tightly packed: 16-bit stereo needs 2 * 16 / 8 = 4 bytes per frame, and
        // 24-bit stereo stored in 8-byte frames is refused because 6 is expected.
        if (blockAlign != channels * bits / 8)
        {
            throw new InvalidDataException($"block size {blockAlign} does not match {channels} channels of {bits} bits");
        }
    }
}
