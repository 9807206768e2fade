/*
 * Checks how command lines are turned into launch options or refused. Tests of refusals start the
 * game through GameProcess and read its error output and exit code. Tests of accepted options call
 * CommandLine.Run directly with a callback in the launcher's place, which keeps the options it is
 * given, so no game starts.
 */
using Skyhop.Services;

namespace Skyhop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// In each row {data} is replaced by the test's temporary folder, and the second value is a
    /// part of the expected error line.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("--frames 0", "--frames must be a positive number of frames")]
    [InlineData("--frames many", "--frames must be a positive number of frames, not 'many'")]
    [InlineData("--window 12", "--window wants WIDTHxHEIGHT")]
    [InlineData("--window 540x0", "--window wants WIDTHxHEIGHT")]
    [InlineData("--language de", "Argument 'de' not recognized")]
    [InlineData("--ads maybe", "Argument 'maybe' not recognized")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window")]
    [InlineData("--headless --scene nowhere --data-dir {data}", "there is no scene 'nowhere'")]
    [InlineData("--headless --record {data}/play.track", "--record records a player at the window; leave out --headless")]
    [InlineData("--replay {data}/play.track --scene demo", "leave out --scene")]
    [InlineData("--replay {data}/play.track --language en", "leave out --language")]
    [InlineData("--replay {data}/play.track --ads house", "leave out --ads")]
    [InlineData("--replay {data}/play.track --record {data}/again.track", "leave out --record")]
    [InlineData("--tour {data}/shots --headless", "--tour sets its own scenes, frames and adverts and needs a window; leave out --headless")]
    [InlineData("--tour {data}/shots --scene demo", "leave out --scene")]
    [InlineData("--tour {data}/shots --frames 5", "leave out --frames")]
    [InlineData("--tour {data}/shots --screenshot {data}/x.png", "leave out --screenshot")]
    [InlineData("--tour {data}/shots --ads house", "leave out --ads")]
    [InlineData("--headless --replay {data}/none.track --data-dir {data}", "none.track: no such file")]
    [InlineData("--headless --replay {data}/bad.track --data-dir {data}", "bad.track: line 3: hero '9' is not 1 to 6")]
    public void A_bad_command_line_ends_with_one_line_and_exit_code_2(string args, string expected)
    {
        var data = Directory.CreateTempSubdirectory("skyhop-cli-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "bad.track"), "skyhop-track 1\nchapter 1\nhero 9\n");
            // The folder is put in before the text is split at spaces, so neither a row's
            // arguments nor the temporary path may contain a space.
            var (code, _, err) = GameProcess.Run(args.Replace("{data}", data, StringComparison.Ordinal).Split(' '));

            Assert.Equal(2, code);
            // The whole of standard error must be one non-empty line; a stack trace or usage text
            // after the message would fail here.
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("skyhop: ", line);
            Assert.Contains(expected, line);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Good_options_reach_the_launcher()
    {
        LaunchOptions? seen = null;
        var code = CommandLine.Run(
            ["--scene", "demo_b", "--headless", "--frames", "12", "--data-dir", "/tmp/x", "--language", "zh-Hant", "--window", "800x600", "--fullscreen", "--ads", "none"],
            options =>
            {
                seen = options;
                return 7;
            });

        // The callback's 7 has to come back unchanged, which shows that the launcher's result
        // becomes the exit code.
        Assert.Equal(7, code);
        // Compares the whole options object by value, so an option that is parsed wrongly or
        // changes another one fails too. WindowGiven is expected because --window was passed,
        // apart from the size itself.
        Assert.Equal(
            new LaunchOptions { Scene = "demo_b", Headless = true, Frames = 12, DataDir = "/tmp/x", Language = "zh-Hant", WindowWidth = 800, WindowHeight = 600, WindowGiven = true, Fullscreen = true, Ads = HouseAdFill.None },
            seen);
    }

    [Theory]
    [InlineData("--record /tmp/x/play.track --window 800x600", "/tmp/x/play.track", null, false)]
    [InlineData("--headless --replay /tmp/x/play.track --data-dir /tmp/x", null, "/tmp/x/play.track", true)]
    [InlineData("--replay /tmp/x/play.track --fullscreen", null, "/tmp/x/play.track", false)]
    public void Track_options_reach_the_launcher(string args, string? record, string? replay, bool headless)
    {
        LaunchOptions? seen = null;
        CommandLine.Run(args.Split(' '), options =>
        {
            seen = options;
            return 0;
        });

        // The null in each row matters as much as the path: recording must not set Replay, nor
        // replaying Record.
        Assert.Equal((record, replay, headless), (seen!.Record, seen.Replay, seen.Headless));
    }

    [Fact]
    public void Tour_options_reach_the_launcher()
    {
        LaunchOptions? seen = null;
        CommandLine.Run(["--tour", "/tmp/x/shots", "--language", "zh-Hant", "--window", "800x600", "--data-dir", "/tmp/x"], options =>
        {
            seen = options;
            return 0;
        });

        Assert.Equal(("/tmp/x/shots", "zh-Hant", 800, 600, "/tmp/x"), (seen!.Tour, seen.Language, seen.WindowWidth, seen.WindowHeight, seen.DataDir));
    }

    [Fact]
    public void A_tour_without_a_display_ends_with_one_line_and_exit_code_1()
    {
        var data = Directory.CreateTempSubdirectory("skyhop-cli-").FullName;
        try
        {
            // DISPLAY points to an X11 server and WAYLAND_DISPLAY to a Wayland one. Both are
            // overridden, since either would be enough to open a window.
            var (code, _, err) = GameProcess.RunWith(
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
                "--tour", Path.Combine(data, "shots"), "--data-dir", data);

            Assert.Equal(Launcher.RunFailed, code);
            // The log's warnings (the scenes the tour skips) come before it on the console.
            var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Warnings may come first, so only the last line is matched here; the next check makes
            // sure the message appears just once.
            Assert.StartsWith("skyhop: cannot open a window", lines[^1]);
            Assert.Single(lines, l => l.StartsWith("skyhop: ", StringComparison.Ordinal));
            // A tour that could not open its window must not leave a prefs store in the data
            // folder.
            Assert.False(File.Exists(Path.Combine(data, Launcher.PrefsFileName)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Defaults_start_the_first_scene_in_a_portrait_window()
    {
        LaunchOptions? seen = null;
        CommandLine.Run([], options =>
        {
            seen = options;
            return 0;
        });

        // An empty command line must give the same options as a newly made object, so the parser
        // may not bring in defaults of its own.
        Assert.Equal(new LaunchOptions(), seen);
        // The comparison above would still pass if a default changed in LaunchOptions itself, so
        // the scene and window size are also checked against fixed values.
        Assert.Equal("logo", seen!.Scene);
        Assert.Equal((540, 960), (seen!.WindowWidth, seen.WindowHeight));
    }
}
