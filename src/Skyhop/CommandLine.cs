/*
 * Turns the argument array into one LaunchOptions and hands it to the launch callback, whose
 * result becomes the exit code. Run declares the options, adds rules about which may be combined,
 * and sets the action that builds the record. Parsing runs the value parsers and those rules
 * first, so an error is printed and ends the run before launch is called.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Skyhop.Services;

namespace Skyhop;

/// <summary>Parses the command line. A bad option ends with one line on standard error and exit code 2.</summary>
public static class CommandLine
{
    /// <summary>
    /// Launcher returns this code too, for a track it cannot read or a scene that does not exist; 1
    /// and 3 have their own meanings there.
    /// </summary>
    public const int UsageError = 2;

    public static int Run(string[] args, Func<LaunchOptions, int> launch)
    {
        var scene = new Option<string>("--scene") { Description = "First scene to load", DefaultValueFactory = _ => LaunchOptions.DefaultScene };
        var headless = new Option<bool>("--headless") { Description = "Run without a window or audio device, 1/60 s per frame" };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames", CustomParser = ParseFrames };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as PNG (window only)" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves and logs" };
        var language = new Option<string?>("--language") { Description = "zh-Hans, zh-Hant or en (default: the system language)" };
        language.AcceptOnlyFromAmong("zh-Hans", "zh-Hant", "en");
        var window = new Option<(int Width, int Height)?>("--window")
        {
            Description = "Window size in pixels, WxH (default 540x960)",
            CustomParser = ParseWindowSize,
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen" };
        var ads = new Option<string>("--ads") { Description = "house (our own adverts fill every load) or none (every load fails with no fill)", DefaultValueFactory = _ => "house" };
        // With other words refused here, the action below can treat whatever is not "none" as
        // house.
        ads.AcceptOnlyFromAmong("house", "none");
        var record = new Option<string?>("--record") { Description = "Save each play of the play scene as an input track in FILE (window only)" };
        var replay = new Option<string?>("--replay") { Description = "Play the input track in FILE from the start of its chapter and print how it went" };
        var tour = new Option<string?>("--tour") { Description = "Visit every screen in a window and save one PNG per stop into DIR, then quit", HelpName = "DIR" };

        var root = new RootCommand("Skyhop, a one-button tower climber");
        // The parser knows only the options in this list, so a new option has to be added here as
        // well as declared above.
        foreach (var option in new Option[] { scene, headless, frames, screenshot, dataDir, language, window, fullscreen, ads, record, replay, tour })
        {
            root.Options.Add(option);
        }

        root.Validators.Add(r =>
        {
            // This reads the value, so "--headless false" passes together with --screenshot.
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
            {
                r.AddError("--screenshot needs a window; leave out --headless");
            }

            if (r.GetValue(record) is not null && r.GetValue(headless))
            {
                r.AddError("--record records a player at the window; leave out --headless");
            }

            if (r.GetValue(replay) is not null)
            {
                // The track sets the scene and the language; a replay never shows adverts.
                foreach (var clash in new Option[] { record, scene, language, ads })
                {
                    // The default factories give --scene and --ads a value even when nobody typed
                    // them, so a value test would reject each replay. Implicit is false only for
                    // an option that stands on the command line.
                    if (r.GetResult(clash) is { Implicit: false })
                    {
                        r.AddError($"--replay sets its own scene, language and adverts; leave out {clash.Name}");
                        break;
                    }
                }
            }

            if (r.GetValue(tour) is not null)
            {
                // The tour picks its scenes and moments, never shows adverts and needs a window.
                foreach (var clash in new Option[] { replay, record, scene, ads, frames, screenshot, headless })
                {
                    // Presence counts here, not the value: "--tour DIR --headless false" is
                    // refused. --language, --window, --fullscreen and --data-dir may still go with
                    // a tour.
                    if (r.GetResult(clash) is { Implicit: false })
                    {
                        r.AddError($"--tour sets its own scenes, frames and adverts and needs a window; leave out {clash.Name}");
                        break;
                    }
                }
            }
        });

        root.SetAction(result =>
        {
            // Without --window the size is 540x960 but WindowGiven stays false, which lets
            // PlayMode prefer the stored placement.
            var size = result.GetValue(window) ?? (540, 960);
            return launch(new LaunchOptions
            {
                Scene = result.GetValue(scene) ?? LaunchOptions.DefaultScene,
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                Screenshot = result.GetValue(screenshot),
                DataDir = result.GetValue(dataDir),
                Language = result.GetValue(language),
                WindowWidth = size.Width,
                WindowHeight = size.Height,
                WindowGiven = result.GetValue(window) is not null,
                Fullscreen = result.GetValue(fullscreen),
                Ads = result.GetValue(ads) == "none" ? HouseAdFill.None : HouseAdFill.House,
                Record = result.GetValue(record),
                Replay = result.GetValue(replay),
                Tour = result.GetValue(tour),
            });
        });

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // Only the first error is shown. Its line breaks and tabs become single spaces, so
            // "a\r\nb" prints as "a b" and the output keeps to one line.
            var message = string.Join(' ', parsed.Errors[0].Message.Split((char[])['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries));
            Console.Error.WriteLine($"skyhop: {message} (see --help)");
            return UsageError;
        }

        return parsed.Invoke();
    }

    private static int? ParseFrames(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Empty;
        // NumberStyles.None takes digits alone, so "-5", "+5" and " 5" fail, as does 3000000000,
        // which overflows an int. Zero parses but is stopped by the second test.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0)
        {
            return frames;
        }

        // The added error makes Run return before launch, so the null below is not mistaken for
        // "no frame limit".
        result.AddError($"--frames must be a positive number of frames, not '{text}'");
        return null;
    }

    private static (int Width, int Height)? ParseWindowSize(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Empty;
        var parts = text.Split('x', 'X');
        // "1080x1920" gives (1080, 1920). "540" has one part, "540x960x2" has three, "540x" has an
        // empty height, and "63x960" is below the range; all four end in the error. The length
        // test must come first, since parts[1] may not exist.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384)
        {
            return (width, height);
        }

        result.AddError($"--window wants WIDTHxHEIGHT in pixels (64 to 16384 each), not '{text}'");
        return null;
    }
}
