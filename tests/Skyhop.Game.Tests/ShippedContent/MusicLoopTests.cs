using NVorbis;
using Skyhop.Engine.Platform;

namespace Skyhop.Game.Tests.ShippedContent;

/// <summary>
/// The shipped music loops, decoded: they must not clip, must join their end to their start
/// without a click (the synthesiser wraps note tails round to the start for this), and stay
/// small enough to ship.
/// </summary>
public sealed class MusicLoopTests
{
    private static readonly string ContentPath = DataFolders.FindContentPath(AppContext.BaseDirectory);

    public static TheoryData<string> Loops => ["menu", "chapter01", "chapter02", "chapter03", "chapter04", "chapter05", "chapter06"];

    [Theory]
    [MemberData(nameof(Loops))]
    public void Music_loops_do_not_clip_join_without_a_click_and_stay_small(string name)
    {
        var path = Path.Combine(ContentPath, "audio", "music", name + ".ogg");
        var bytes = File.ReadAllBytes(path);
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        var samples = new float[reader.TotalSamples * reader.Channels];
        var read = 0;
        int n;
        while ((n = reader.ReadSamples(samples, read, samples.Length - read)) > 0)
        {
            read += n;
        }

        Assert.InRange(bytes.Length, 1, 400 * 1024);
        Assert.True(read > reader.SampleRate * reader.Channels * 20, $"{name}: only {read} samples decoded");
        var peak = samples.Take(read).Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.98f);

        // A click is a jump far beyond the ordinary step between neighbouring samples.
        var seam = MathF.Abs(samples[0] - samples[read - reader.Channels]);
        Assert.True(seam < 0.06f, $"{name}: the loop jumps by {seam:0.000} where its end meets its start");
    }
}
