/*
 * Measures the audio module on a headless host, using a small content folder generated under the
 * temp path. The folder, the current world, its content and the in-memory preferences are set up
 * before the module is fetched and the music started. Frames with a jump every fourth one are
 * warmed up and then timed; after that the music request alone is repeated with no frames between.
 * The folder is deleted at the end, even when a step throws.
 */
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Platform;

namespace Skyhop.Bench;

/// <summary>
/// The audio module as play uses it: a jump effect asked for by key every few frames (a new
/// source and its clean-up task each time), and the chapter music asked for again while it
/// plays (the path every screen takes; it should cost a table look-up and a log line).
/// </summary>
internal static class SoundModuleBenchmark
{
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 6_000;
    private const int RepeatRequests = 200_000;

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyhop-bench-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            WriteContent(folder);
            var host = new HeadlessHost();
            host.World.MakeCurrent();
            host.World.UseContent(folder);
            using var prefs = Prefs.InMemory();
            host.World.Registry.Set(prefs);
            var audio = AudioModule.Instance;
            audio.Sound_Custom("Chapter01BGM");

            for (var i = 0; i < WarmupFrames; i++)
            {
                PlayFrame(host, audio, i);
            }

            // Counts from 0 again, apart from the warm-up's index, so the 6000 measured frames hit
            // frame % 4 == 0 exactly 1500 times, the number in plays.
            var frame = 0;
            var frames = Measurement.Of(MeasuredFrames, () => PlayFrame(host, audio, frame++));
            // Dividing all allocated bytes by the jumps charges each jump with everything its four
            // frames allocate on this thread.
            var plays = MeasuredFrames / 4;
            Console.WriteLine(
                $"sounds: a jump every 4 frames over music, {frames.MillisecondsEach:0.000} ms per frame, " +
                $"{(double)frames.AllocatedBytes / plays:0} bytes allocated per jump ({plays} jumps)");

            var requests = Measurement.Of(RepeatRequests, () => audio.Sound_Custom("Chapter01BGM"));
            Console.WriteLine(
                $"sounds: the playing music asked for again, {requests.NanosecondsEach:0} ns per request, " +
                $"{requests.BytesEach:0.0} bytes allocated per request");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void PlayFrame(HeadlessHost host, AudioModule audio, int frame)
    {
        if (frame % 4 == 0)
        {
            audio.Sound_Custom("Jump");
        }

        host.RunFrame();
    }

    private static void WriteContent(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "datasheet"));
        Directory.CreateDirectory(Path.Combine(folder, "sounds"));
        // The keys must equal the names passed to Sound_Custom, and the Sound paths are those of
        // the files written below, without their .wav ending.
        File.WriteAllText(
            Path.Combine(folder, "datasheet", "sound_conf.csv"),
            "Key,Delay,Channel,Sound,Volume,Pitch,IsLoop\n" +
            "Jump,0,0,sounds/jump,1,1,false\n" +
            "Chapter01BGM,0,1,sounds/chapter1,0.7,1,true\n");
        // 2400 frames at 8000 per second last 0.3 s; the looping music's 16000 last 2 s.
        File.WriteAllBytes(Path.Combine(folder, "sounds", "jump.wav"), SilentWav(8000, 2400));
        File.WriteAllBytes(Path.Combine(folder, "sounds", "chapter1.wav"), SilentWav(8000, 16000));
    }

    // Mono 16-bit PCM silence: all the silent backend needs to accept a clip.
    private static byte[] SilentWav(int rate, int frames)
    {
        // A 44-byte header, then two bytes per frame: 2400 frames make 4844 bytes. The samples
        // need no writing, as a new array is zeroed.
        var bytes = new byte[44 + (frames * 2)];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the first 8 bytes, the tag and this field.
        BitConverter.TryWriteBytes(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BitConverter.TryWriteBytes(bytes.AsSpan(16), 16);
        // The casts to short select the two-byte overload; an int would write four bytes and run
        // into the next field.
        BitConverter.TryWriteBytes(bytes.AsSpan(20), (short)1);
        BitConverter.TryWriteBytes(bytes.AsSpan(22), (short)1);
        BitConverter.TryWriteBytes(bytes.AsSpan(24), rate);
        BitConverter.TryWriteBytes(bytes.AsSpan(28), rate * 2);
        BitConverter.TryWriteBytes(bytes.AsSpan(32), (short)2);
        BitConverter.TryWriteBytes(bytes.AsSpan(34), (short)16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BitConverter.TryWriteBytes(bytes.AsSpan(40), frames * 2);
        return bytes;
    }
}
