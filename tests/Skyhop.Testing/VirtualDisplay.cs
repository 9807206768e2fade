using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skyhop.Testing;

/// <summary>
/// The X display window tests draw on: the one in DISPLAY if there is one, otherwise an
/// Xvfb started for the run and stopped at the end. Raylib reads DISPLAY from the native
/// environment, which the managed one does not reach, so a started display is set in both.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Lock gate = new();
    private Process? server;
    private string? failure;
    private bool ready;

    /// <summary>Why no display can be had on this machine, or null when window tests can run.</summary>
    public static string? Unavailable { get; } = FindReason();

    /// <summary>Makes sure a display is there; throws with the reason when one cannot be started.</summary>
    public void Ensure()
    {
        lock (gate)
        {
            if (ready)
            {
                return;
            }

            if (failure is not null)
            {
                throw new InvalidOperationException(failure);
            }

            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                ready = true;
                return;
            }

            try
            {
                Start();
                ready = true;
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or TimeoutException)
            {
                failure = $"could not start Xvfb: {e.Message}";
                throw new InvalidOperationException(failure, e);
            }
        }
    }

    public void Dispose()
    {
        if (server is null)
        {
            return;
        }

        SetDisplay(null);
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }

        server.Dispose();
        server = null;
    }

    private static string? FindReason()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "window tests need Linux with an X display";
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        return FindXvfb() is null ? "no display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)" : null;
    }

    private static string? FindXvfb() => FindProgram("Xvfb");

    /// <summary>The path of the program <paramref name="name"/> on PATH, or null when it is not installed.</summary>
    public static string? FindProgram(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private void Start()
    {
        var info = new ProcessStartInfo(FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed"))
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };

        // Xvfb picks a free display itself and writes its number once it accepts clients, so
        // test runs started side by side never pick the same one. Without -noreset the server
        // resets whenever its last client leaves, and a window opened during that reset finds
        // no display or a half-made GLX (raylib then crashes the process): every window open
        // here closes the display probe's connection just before raylib connects.
        foreach (var arg in new[] { "-displayfd", "1", "-noreset", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(arg);
        }

        server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)))
        {
            throw new TimeoutException("Xvfb did not come up");
        }

        if (!int.TryParse(line.Result, out var number))
        {
            throw new InvalidOperationException(server.HasExited ? $"Xvfb exited with code {server.ExitCode}" : $"Xvfb named no display ('{line.Result}')");
        }

        SetDisplay($":{number}");
    }

    /// <summary>Sets DISPLAY for managed and native code alike; null removes it.</summary>
    public static void SetDisplay(string? value)
    {
        if (value is null)
        {
            unsetenv("DISPLAY");
        }
        else
        {
            setenv("DISPLAY", value, 1);
        }

        Environment.SetEnvironmentVariable("DISPLAY", value);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
