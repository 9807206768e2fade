using System.Diagnostics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Platform;

/// <summary>The window's icon as the window system holds it, read back with xprop (from x11-utils).</summary>
[Collection(WindowCollection.Name)]
public class WindowIconTests(VirtualDisplay display)
{
    [WindowFact(Needs = "xprop")]
    public void The_icon_reaches_the_window_system_with_its_size_and_colours()
    {
        // Three columns wide and two rows high, every pixel its own colour, so a swapped size,
        // a channel order other than RGBA or a lost alpha shows in the numbers.
        byte[] pixels =
        [
            255, 0, 0, 255, /**/ 0, 255, 0, 255, /**/ 0, 0, 255, 255,
            255, 255, 255, 128, /**/ 0, 0, 0, 255, /**/ 16, 32, 48, 255,
        ];
        var path = Path.Combine(Path.GetTempPath(), $"skyhop-icon-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, TestFiles.Png(3, 2, pixels));
        try
        {
            var (log, property) = RunWithIcon(path);

            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);

            // _NET_WM_ICON is width, height, then one ARGB number per pixel, top row first.
            uint[] argb = [0xFFFF0000, 0xFF00FF00, 0xFF0000FF, 0x80FFFFFF, 0xFF000000, 0xFF102030];
            Assert.Equal([3u, 2u, .. argb], property);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [WindowFact(Needs = "xprop")]
    public void A_bad_icon_is_logged_and_the_window_runs_without_one()
    {
        (string Kind, byte[]? Bytes, string Said)[] cases =
        [
            ("missing file", null, "cannot be read"),
            ("another format", "GIF89a"u8.ToArray(), "is no usable image (not a PNG file)"),
            ("cut-off PNG", TestFiles.Png(4, 4, new byte[64])[..40], "is no usable image (the PNG data cannot be decoded"),
        ];

        foreach (var (kind, bytes, said) in cases)
        {
            var path = Path.Combine(Path.GetTempPath(), $"skyhop-icon-{Guid.NewGuid():N}.png");
            if (bytes is not null)
            {
                File.WriteAllBytes(path, bytes);
            }

            try
            {
                var (log, property) = RunWithIcon(path);

                Assert.True(log.Contains(LogLevel.Warning, $"No window icon: the icon '{path}' {said}"), $"{kind}: {string.Join("; ", log.Entries.Select(e => e.Message))}");
                Assert.True(property.Length == 0, $"{kind}: the window has an icon");
            }
            finally
            {
                File.Delete(path);
            }
        }
    }

    /// <summary>Opens a window with the icon for a few frames; returns its log and the icon property read while it was open.</summary>
    private (MemoryLogSink Log, uint[] Property) RunWithIcon(string iconPath)
    {
        display.Ensure();
        var world = new World();
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var title = $"skyhop-icon-{Guid.NewGuid():N}";
        string? read = null;
        var host = new WindowHost(world, new WindowOptions
        {
            Title = title,
            Audio = false,
            IconPath = iconPath,
            FrameLimit = 30,
            StopAfterFrame = () =>
            {
                read ??= ReadIconProperty(title);
                return true;
            },
        });

        var result = host.Run();

        Assert.True(result.Succeeded, result.Error);
        Assert.NotNull(read);
        var numbers = read.Split([' ', ',', '\n'], StringSplitOptions.RemoveEmptyEntries);
        return (log, numbers.Select(uint.Parse).ToArray());
    }

    // Each number of the property on a line of its own; nothing at all when the window has no icon.
    private static string ReadIconProperty(string title)
    {
        var info = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-name", title, "-notype", "-f", "_NET_WM_ICON", "32c", "$0+\n", "_NET_WM_ICON" })
        {
            info.ArgumentList.Add(arg);
        }

        using var xprop = Process.Start(info)!;
        var output = xprop.StandardOutput.ReadToEnd();
        var errors = xprop.StandardError.ReadToEnd();
        xprop.WaitForExit();
        Assert.True(xprop.ExitCode == 0, $"xprop: {errors}");
        return output.Contains("not found", StringComparison.Ordinal) ? string.Empty : output.Replace("_NET_WM_ICON", string.Empty, StringComparison.Ordinal);
    }
}
