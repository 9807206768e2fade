/*
 * Checks the "OggS" signature, lets NVorbis open the stream from memory, and hands back its header
 * figures, turning what NVorbis throws into InvalidDataException.
 */
using NVorbis;

namespace Skyhop.Engine.Content;

/// <summary>Channels, rate and length of an Ogg Vorbis file, read without decoding the sound.</summary>
public static class OggReader
{
    public static (int Channels, int SampleRate, long SampleFrames) Read(byte[] bytes)
    {
        if (bytes.Length < 4 || !bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            throw new InvalidDataException("not an Ogg file");
        }

        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            if (reader.Channels <= 0 || reader.SampleRate <= 0)
            {
                throw new InvalidDataException($"stream says {reader.Channels} channels at {reader.SampleRate} Hz");
            }

            // A negative total is reported as length 0.
            return (reader.Channels, reader.SampleRate, Math.Max(0, reader.TotalSamples));
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            // The filter lets the channel and rate error above through with its own message; other
            // exceptions are wrapped and kept as the inner one.
            throw new InvalidDataException($"not a readable Vorbis stream ({e.Message})", e);
        }
    }
}
