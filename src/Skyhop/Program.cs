using Skyhop;

return CommandLine.Run(args, options => 0);
