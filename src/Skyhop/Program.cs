using Skyhop;

try
{
    return CommandLine.Run(args, Launcher.Run);
}
catch (Exception e)
{
    // The launcher keeps the full text in the log file; the player gets one line.
    Console.Error.WriteLine($"skyhop: stopped on an unexpected error: {e.GetType().Name}: {e.Message}");
    return Launcher.RunFailed;
}
