/*
 * Checks the splash sequence in a menu test world: KivoLogoManager fades its logos in turn and
 * then activates the preloader object. Each test builds a tree or loads one from JSON, and reads
 * the images' FadeAlpha, the preloader's ActiveSelf or the manager's fields. Trees with a manager
 * built by hand stay inactive until its fields are set, because activation starts the sequence.
 * xUnit makes a new instance, and so a new world, for each test case.
 */
using System.Globalization;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;
using Skyhop.Game.Tests.scenes;

namespace Skyhop.Game.Tests.startup;

public sealed class SplashTests : IDisposable
{
    /// <summary>
    /// The refs point forward to ids that come later in the text, under "children", so they can
    /// only be resolved once the whole tree is known.
    /// </summary>
    private const string LogoScene = """
        {
          "kind": "scene",
          "objects": [
            {
              "name": "splash",
              "components": [
                {
                  "type": "KivoLogoManager",
                  "fields": {
                    "logos": [
                      { "animation": { "ref": "teamFade" }, "start_delay": 0.3, "fadein": 0.6, "dur": 1.2, "fadeout": 0.5 },
                      { "animation": { "ref": "gameFade" }, "start_delay": 0, "fadein": 1, "dur": 2, "fadeout": 1 }
                    ],
                    "loaddata": { "ref": "preloader" }
                  }
                }
              ],
              "children": [
                { "name": "team", "components": [{ "type": "Skyhop.Engine.UI.Image" }, { "type": "KivoFade", "id": "teamFade" }] },
                { "name": "game", "components": [{ "type": "Skyhop.Engine.UI.Image" }, { "type": "KivoFade", "id": "gameFade" }] },
                { "id": "preloader", "name": "loaddata", "active": false }
              ]
            }
          ]
        }
        """;

    private readonly MenuWorld menus = new();

    public void Dispose() => menus.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    public void Two_logos_fade_one_after_the_other_in_real_time_and_the_preloader_comes_on_at_9_seconds(float timeScale)
    {
        var splash = new SceneObject("splash");
        splash.SetActive(false);
        var first = Logo("logo1", splash);
        var second = Logo("logo2", splash);
        var preloader = menus.Widget("loaddata", splash, active: false);
        var manager = splash.AddComponent<KivoLogoManager>();
        manager.logos = [Timing(first), Timing(second)];
        manager.loaddata = preloader;
        // At scale 0.2 scaled time would reach only about 1.8 s by the last sample, so the same
        // expected list holds only if the fades follow real time.
        menus.World.Time.TimeScale = timeScale;

        splash.SetActive(true);
        menus.Host.RunFrame();
        // The clock is read after the first active frame, so the sample times count from a
        // sequence that is already running.
        var start = menus.World.Time.RealTimeSinceStartup;
        var seen = new List<string>();
        // One logo takes 0.5 + 1 + 2 + 1 = 4.5 s, so the second begins at 4.5 and ends at 9.
        // Phases change at 0.5, 1.5, 3.5, 4.5, 5, 6, 8 and 9; each sample lies 0.15 s from the
        // nearest change, which leaves room for the length of a frame.
        foreach (var at in (double[])[0.35, 1.65, 3.35, 4.65, 4.85, 6.15, 7.85, 8.85, 9.15])
        {
            while (menus.World.Time.RealTimeSinceStartup - start < at)
            {
                menus.Host.RunFrame();
            }

            seen.Add($"{at.ToString(CultureInfo.InvariantCulture)}: {Alpha(first)} {Alpha(second)} {(preloader.ActiveSelf ? "on" : "off")}");
        }

        // Each logo: hidden 0.5 s, fading in 1 s, shown 2 s, fading out 1 s; a fade in progress is "~".
        Assert.Equal(
            [
                "0.35: 0 0 off", "1.65: 1 0 off", "3.35: 1 0 off", "4.65: 0 0 off", "4.85: 0 0 off",
                "6.15: 0 1 off", "7.85: 0 1 off", "8.85: 0 ~ off", "9.15: 0 0 on",
            ],
            seen);
    }

    [Fact]
    public void Without_logos_the_preloader_comes_on_in_the_first_frame_and_the_shipped_datasheet_check_starts()
    {
        var splash = new SceneObject("splash");
        splash.SetActive(false);
        var preloader = menus.Widget("loaddata", splash, active: false);
        var manager = splash.AddComponent<KivoLogoManager>();
        // The logos field keeps its default here, so the manager has nothing to wait for.
        manager.loaddata = preloader;

        splash.SetActive(true);
        menus.Host.RunFrame();

        Assert.True(preloader.ActiveSelf);
        Assert.Contains("start version... set:MUST_LOCAL from:LOCAL", menus.Play.Game.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_logos_of_a_scene_file_are_records_pointing_at_the_fade_components_of_the_same_file()
    {
        menus.Write("scenes/logo.json", LogoScene);

        Assert.True(menus.World.Scenes.LoadNow("logo"));

        var manager = menus.World.FindComponent<KivoLogoManager>()!;
        // A component's Name is that of its object, so "team" and "game" show that each ref found
        // the right fade.
        Assert.Equal(["team", "game"], manager.logos.Select(l => l!.animation!.Name));
        // The four timings differ from one another, so two swapped fields would be noticed.
        Assert.Equal((0.3f, 0.6f, 1.2f, 0.5f), (manager.logos[0]!.start_delay, manager.logos[0]!.fadein, manager.logos[0]!.dur, manager.logos[0]!.fadeout));
        Assert.Equal("loaddata", manager.loaddata!.Name);
        Assert.Empty(menus.Play.Game.Errors);
    }

    [Fact]
    public void A_fade_reaches_the_images_of_active_descendants_but_not_of_inactive_ones()
    {
        var logo = new SceneObject("logo");
        var own = logo.AddComponent<Image>();
        var shown = menus.Widget("shown", logo).AddComponent<Image>();
        var hidden = menus.Widget("hidden", logo, active: false).AddComponent<Image>();

        // No frame runs before the check, so Fade itself must set the alpha of the images it
        // reaches.
        logo.AddComponent<KivoFade>().Fade(0f, 0f);

        Assert.Equal((0f, 0f, 1f), (own.FadeAlpha, shown.FadeAlpha, hidden.FadeAlpha));
    }

    private static Image Logo(string name, SceneObject parent)
    {
        var logo = new SceneObject(name);
        logo.Transform.SetParent(parent.Transform);
        logo.AddComponent<KivoFade>();
        return logo.AddComponent<Image>();
    }

    /// <summary>
    /// Needs a KivoFade on the image's own object, which Logo adds.
    /// </summary>
    private static LogoStruct Timing(Image logo) =>
        new() { animation = logo.GetComponent<KivoFade>(), start_delay = 0.5f, fadein = 1f, dur = 2f, fadeout = 1f };

    /// <summary>
    /// Rounds to three states, so a sample inside a fade does not depend on the exact frame time:
    /// at 8.85 the second logo is near 0.15 and gives "~".
    /// </summary>
    private static string Alpha(Image image) => image.FadeAlpha switch
    {
        < 0.01f => "0",
        > 0.99f => "1",
        _ => "~",
    };
}
