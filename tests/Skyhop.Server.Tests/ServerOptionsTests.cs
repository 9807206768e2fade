/*
 * Checks that ServerOptions.Parse gives either options or an error, and never both, for command
 * lines passed as arrays of words.
 */
namespace Skyhop.Server.Tests;

public sealed class ServerOptionsTests
{
    /// <summary>
    /// Each row expects the first thing wrong to be named word for word. 70000 is above the highest
    /// port, 65535, and "--workers" splits into a single word with no value after it.
    /// </summary>
    [Theory]
    [InlineData("--port 70000", "--port 70000 is not understood")]
    [InlineData("--listen nowhere", "--listen nowhere is not understood")]
    [InlineData("--cert a.pem", "--cert and --key go together")]
    [InlineData("--workers", "--workers needs a value, or is not an option")]
    [InlineData("--password x", "--password x is not understood")]
    public void A_command_line_it_does_not_understand_is_refused_saying_what(string args, string error)
    {
        Assert.Null(ServerOptions.Parse(args.Split(' '), out var said));
        Assert.Equal(error, said);
    }

    [Fact]
    public void The_options_given_are_taken()
    {
        var options = ServerOptions.Parse(["--http", "--listen", "0.0.0.0", "--port", "9000", "--workers", "3", "--queue", "5", "--db", "b.db"], out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        // The database path comes back absolute, resolved against the working directory.
        Assert.Equal((true, "0.0.0.0", 9000, 3, 5, Path.GetFullPath("b.db")), (options.Http, options.Address.ToString(), options.Port, options.Workers, options.QueueLength, options.SqlitePath));
    }
}
