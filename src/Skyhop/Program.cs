using Skyhop;

return CommandLine.Run(args, Launcher.Run);
