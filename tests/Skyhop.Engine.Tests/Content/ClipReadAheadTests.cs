/*
 * Checks that clips read in the background give the same results as clips loaded directly. The
 * tests ask ClipsReadAhead, the store's task for that work, whether the reading is over, and
 * delete files to prove that a clip came from memory. Two of them hold the reader back, one with a
 * pipe and one with a task, to show that a load does not wait in the queue. Each test has a
 * content folder of its own, disposed afterwards.
 */
using System.Runtime.InteropServices;
using Skyhop.Engine.Content;

namespace Skyhop.Engine.Tests.Content;

/// <summary>Clips read ahead in the background load as they would have from the disk, broken ones included.</summary>
public sealed partial class ClipReadAheadTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void Clips_read_ahead_load_as_a_plain_read_would()
    {
        content.Write("sfx/coin.wav", TestFiles.Wav(2, 22050, 16, false, 441))
            .CopyFixture("tone.ogg", "music/tone.ogg");

        // The coin is listed twice on purpose: a repeated path must neither fail nor give a second
        // clip.
        content.Store.ReadClipsAhead(["sfx/coin", "music/tone", "sfx/coin"]);
        var coin = content.Store.Load<AudioClip>("sfx/coin");
        var tone = content.Store.Load<AudioClip>("music/tone");

        Assert.Equal(("wav", 2, 22050, 441L), (coin.Format, coin.Channels, coin.SampleRate, coin.SampleFrames));
        Assert.Equal(("ogg", 1, 8000, 2000L), (tone.Format, tone.Channels, tone.SampleRate, tone.SampleFrames));
        Assert.Same(coin, content.Store.Load<AudioClip>("sfx/coin"));

        // Asking again for what is loaded reads nothing more and hands back the same clip.
        content.Store.ReadClipsAhead(["sfx/coin"]);
        Assert.Same(coin, content.Store.Load<AudioClip>("sfx/coin"));
        Assert.Empty(content.Problems);
    }

    [Fact]
    public async Task Once_read_ahead_a_clip_needs_its_file_no_more()
    {
        content.Write("sfx/die.wav", TestFiles.Wav(1, 8000, 16, false, 400));
        // With nothing asked for yet, the task already counts as completed, so waiting on it is
        // always possible.
        Assert.True(content.Store.ClipsReadAhead.IsCompleted);

        content.Store.ReadClipsAhead(["sfx/die"]);
        // The file may go only after the reading is over, or the delete would race the reader. The
        // limit turns a hang into a failed test.
        await content.Store.ClipsReadAhead.WaitAsync(TimeSpan.FromSeconds(30));
        File.Delete(Path.Combine(content.Root, "sfx/die.wav"));

        Assert.Equal(400, content.Store.Load<AudioClip>("sfx/die").SampleFrames);
    }

    [Fact]
    public async Task A_clip_asked_for_does_not_wait_behind_the_clips_queued_before_it()
    {
        // The test needs a named pipe from libc, so on other systems it returns early and passes.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The background reader is held on its first clip, a pipe nothing has written to yet.
        content.Write("music/menu.wav", TestFiles.Wav(1, 8000, 16, false, 160));
        var held = Path.Combine(content.Root, "sfx/held.wav");
        Directory.CreateDirectory(Path.GetDirectoryName(held)!);
        // The mode is octal 600, read and write for the owner; C# has no octal literals. The call
        // returns 0 on success.
        Assert.Equal(0, mkfifo(held, 0x180));
        content.Store.ReadClipsAhead(["sfx/held", "music/menu"]);

        var menu = Task.Run(() => content.Store.Load<AudioClip>("music/menu"));
        // Races the load against a delay, so a load stuck behind the pipe is noticed instead of
        // hanging the test.
        var first = await Task.WhenAny(menu, Task.Delay(TimeSpan.FromSeconds(30)));

        // Written before the asserts, so that the reader is let go even when they fail.
        await File.WriteAllBytesAsync(held, TestFiles.Wav(1, 8000, 16, false, 40));
        Assert.Same(menu, first);
        Assert.Equal(160, (await menu).SampleFrames);
        await content.Store.ClipsReadAhead.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(40, content.Store.Load<AudioClip>("sfx/held").SampleFrames);
    }

    [Fact]
    public async Task Clips_read_ahead_behind_a_hold_wait_for_it_and_one_asked_for_is_read_at_once()
    {
        content.Write("music/menu.wav", TestFiles.Wav(1, 8000, 16, false, 160))
            .Write("sfx/coin.wav", TestFiles.Wav(1, 8000, 16, false, 40));
        var hold = new TaskCompletionSource();

        content.Store.ReadClipsAhead(["music/menu", "sfx/coin"], hold.Task);
        // Gives the reader time to run ahead if it ignored the hold.
        await Task.Delay(100);
        Assert.False(content.Store.ClipsReadAhead.IsCompleted);

        // The load reads the clip itself: waiting for the held reader would wait for the hold.
        var menu = Task.Run(() => content.Store.Load<AudioClip>("music/menu"));
        Assert.Equal(160, (await menu.WaitAsync(TimeSpan.FromSeconds(30))).SampleFrames);

        hold.SetResult();
        await content.Store.ClipsReadAhead.WaitAsync(TimeSpan.FromSeconds(30));
        // With the file gone, the coin can only come from what was read after the hold ended.
        File.Delete(Path.Combine(content.Root, "sfx/coin.wav"));
        Assert.Equal(40, content.Store.Load<AudioClip>("sfx/coin").SampleFrames);
    }

    /// <summary>
    /// Reading ahead reports nothing itself. The fault shows at the load: TryLoad returns false and
    /// logs one problem, and Load throws with the same reason.
    /// </summary>
    [Theory]
    [InlineData("sfx/bad.wav", "sfx/bad", "no format chunk")]
    [InlineData("sfx/bad.ogg", "sfx/bad", "Vorbis")]
    public void A_broken_clip_read_ahead_fails_when_it_is_loaded(string file, string path, string reason)
    {
        content.Write(file, file.EndsWith(".wav", StringComparison.Ordinal) ? "RIFF\0\0\0\0WAVEdata"u8.ToArray() : "OggS and then nothing"u8.ToArray());

        content.Store.ReadClipsAhead([path]);

        Assert.False(content.Store.TryLoad<AudioClip>(path, out _));
        Assert.Contains(reason, content.SingleProblem().Message);
        Assert.Contains(reason, Assert.Throws<ContentException>(() => content.Store.Load<AudioClip>(path)).Message);
    }

    /// <summary>
    /// A missing file and a path outside the content folder must not throw while read ahead, and
    /// TryLoad then answers false without logging a problem.
    /// </summary>
    [Fact]
    public void Absent_or_impossible_clips_read_ahead_say_no_without_noise()
    {
        content.Store.ReadClipsAhead(["sfx/none", "../outside", ""]);

        Assert.False(content.Store.TryLoad<AudioClip>("sfx/none", out _));
        Assert.False(content.Store.TryLoad<AudioClip>("../outside", out _));
        Assert.Empty(content.Problems);
    }

    [Fact]
    public void Resources_read_ahead_through_the_current_world()
    {
        content.Write("sfx/jump.wav", TestFiles.Wav(1, 8000, 16, false, 80));
        // Resources is static and works on the current world, so this has to come first. The clip
        // is 80 / 8000 = 0.01 s long.
        content.World.MakeCurrent();

        Resources.ReadClipsAhead(["sfx/jump"]);

        Assert.Equal(0.01f, Resources.Load<AudioClip>("sfx/jump")!.Length, 4);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int mkfifo(string path, uint mode);
}
