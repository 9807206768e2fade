using Skyhop.Engine.Platform;

// Stores the prefs named on the command line ("key=text" or "key#number"), says so on
// standard output, and then waits to be killed. The prefs tests kill it hard and check
// that every write it reported is in the file.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Skyhop.PrefsProbe <store path> key=text|key#number ...");
    return 2;
}

var prefs = Prefs.Open(args[0]);
foreach (var item in args[1..])
{
    var number = item.IndexOf('#', StringComparison.Ordinal);
    if (number > 0)
    {
        prefs.SetInt(item[..number], int.Parse(item[(number + 1)..], System.Globalization.CultureInfo.InvariantCulture));
    }
    else
    {
        var equals = item.IndexOf('=', StringComparison.Ordinal);
        prefs.SetString(item[..equals], item[(equals + 1)..]);
    }

    Console.Out.WriteLine($"stored {item}");
    Console.Out.Flush();
}

Console.Out.WriteLine("ready");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
