/*
 * Checks CrossFadeAlpha on images and texts: which clock drives a fade, where a new fade starts,
 * and what odd arguments do. Setup renders an image whose own alpha is 0.8, the tests start fades
 * and run frames, and the result is read from FadeAlpha or the drawn colour. The fade is a factor
 * of its own, multiplied into the drawn alpha while the color property stays as it was.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Tests.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.UI;

public class CrossFadeTests
{
    private static (UiTestScene Scene, Image Image) Setup()
    {
        var scene = new UiTestScene();
        var image = scene.FillImage("logo", scene.Canvas("ui"), new Color(1f, 0.5f, 0.25f, 0.8f));
        scene.RenderFrame();
        return (scene, image);
    }

    // 60 frames of 1/60 s: after n frames, n/60 s of real time have passed.
    public static TheoryData<string, bool, float, int, float> FadeCases => new()
    {
        { "real time, running", true, 1f, 30, 0.5f },
        { "real time, paused", true, 0f, 30, 0.5f },
        { "real time, paused, finished", true, 0f, 90, 0f },
        { "game time, running", false, 1f, 30, 0.5f },
        { "game time, half speed", false, 0.5f, 30, 0.75f },
        { "game time, paused, frozen", false, 0f, 30, 1f },
    };

    /// <summary>
    /// In the half-speed row, 30 frames are 0.5 s of real time but 0.25 s of game time, so the fade
    /// stands at 0.75 and the drawn alpha at 0.8 * 0.75 = 0.6.
    /// </summary>
    [Theory]
    [MemberData(nameof(FadeCases))]
    public void Alpha_fades_over_the_chosen_clock(string situation, bool ignoreTimeScale, float timeScale, int frames, float expectedFade)
    {
        var (scene, image) = Setup();
        scene.World.Time.TimeScale = timeScale;

        image.CrossFadeAlpha(0f, 1f, ignoreTimeScale);
        scene.Host.RunFrames(frames);

        // A fully faded image costs no draw at all.
        var drawn = scene.Quads().Select(q => q.Color.A).DefaultIfEmpty(0f).Single();
        Assert.True(MathF.Abs(0.8f * expectedFade - drawn) < 0.01f, $"{situation}: alpha {drawn}");
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.8f), image.color);
    }

    [Fact]
    public void A_new_fade_starts_from_where_the_last_one_is_and_zero_duration_is_immediate()
    {
        var (scene, image) = Setup();

        image.CrossFadeAlpha(0f, 0f, ignoreTimeScale: true);
        // No frame has run since the call, so a zero duration has to take effect within the call
        // itself.
        Assert.Equal(0f, image.FadeAlpha);
        scene.RenderFrame();
        Assert.Empty(scene.Quads());

        image.CrossFadeAlpha(1f, 1f, ignoreTimeScale: true);
        scene.Host.RunFrames(30);
        image.CrossFadeAlpha(0f, 1f, ignoreTimeScale: true);
        // Read directly after the new call: the value must not jump when one fade replaces
        // another.
        Assert.Equal(0.5f, image.FadeAlpha, 3);
        scene.Host.RunFrames(30);
        // Half of the way from 0.5 to 0; a fade that started again from 1 would read 0.5 here.
        Assert.Equal(0.25f, image.FadeAlpha, 3);
    }

    [Fact]
    public void Texts_fade_too_and_bad_arguments_are_logged_not_thrown()
    {
        var scene = new UiTestScene();
        var label = scene.Rect("label", scene.Canvas("ui"), Vector2.Zero, Vector2.One, Vector2.Zero).SceneObject.AddComponent<Text>();
        label.text = "已选";

        label.CrossFadeAlpha(float.NaN, -1f, ignoreTimeScale: false);
        label.CrossFadeAlpha(0.5f, float.PositiveInfinity, ignoreTimeScale: false);
        scene.RenderFrame();

        // One frame after the calls the alpha is already 0.5, so an infinite duration applies the
        // target at once, and the NaN from the first call has left no trace.
        Assert.Equal(0.5f, Assert.Single(scene.Texts()).Color.A, 3);
        Assert.True(scene.LogLines.Contains(LogLevel.Warning, "alpha NaN"));
        Assert.True(scene.LogLines.Contains(LogLevel.Warning, "got duration"));
    }
}
