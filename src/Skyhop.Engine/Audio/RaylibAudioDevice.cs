using Raylib_cs;

namespace Skyhop.Engine.Audio;

/// <summary>
/// The process's one sound device. It is opened on first demand and closed when the process
/// ends; windows that open and close in between share it. A failed open is remembered, so a
/// machine without a sound card is asked once.
/// </summary>
internal static class RaylibAudioDevice
{
    private static readonly Lock Gate = new();
    private static bool tried;
    private static string? problem;

    /// <summary>Whether the device is open; otherwise <paramref name="why"/> says what went wrong.</summary>
    public static bool Open(out string? why)
    {
        lock (Gate)
        {
            if (!tried)
            {
                tried = true;
                problem = TryInit();
            }

            why = problem;
            return problem is null;
        }
    }

    private static string? TryInit()
    {
        try
        {
            Raylib.InitAudioDevice();
        }
        catch (DllNotFoundException e)
        {
            return $"the raylib library could not be loaded ({e.Message})";
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            return "no audio device could be opened";
        }

        AppDomain.CurrentDomain.ProcessExit += static (_, _) => Raylib.CloseAudioDevice();
        return null;
    }
}
