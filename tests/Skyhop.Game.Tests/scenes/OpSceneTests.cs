/*
 * Drives the opening film's OpScene component in a MenuWorld by calling its animation events
 * directly and by feeding it input. The first tests run without a cover and check the sounds, the
 * haptics and the change to playscene1. The later ones call Cover first, which gives the film a
 * ScreenFade, and then run frames by the fade's own durations to see when the scene changes under
 * it.
 */
using System.Numerics;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;
using Skyhop.Services;

namespace Skyhop.Game.Tests.scenes;

public sealed class OpSceneTests : IDisposable
{
    private readonly MenuWorld menus = new();
    private readonly OpScene film;

    public OpSceneTests()
    {
        film = new SceneObject("film").AddComponent<OpScene>();
        menus.Host.RunFrame();
    }

    public void Dispose() => menus.Dispose();

    [Theory]
    // animation event, sound it plays, whether the device shakes
    [InlineData(nameof(OpScene.PlayEggFall), "EggFall", false)]
    [InlineData(nameof(OpScene.PlayEggHitGround), "EggHitGround", true)]
    [InlineData(nameof(OpScene.PlayEggBroke), "EggBroke", true)]
    [InlineData(nameof(OpScene.PlayEggJump), "EggJump", false)]
    [InlineData(nameof(OpScene.PlayEggLeaf), "EggLeaf", false)]
    public void Each_event_of_the_film_plays_its_sound_and_the_two_landings_shake_hard(string animationEvent, string sound, bool shakes)
    {
        // The event is found by name and takes no arguments, the way an animation names its
        // events, so each method has to stay public and parameterless.
        var played = menus.SoundsOf(() => typeof(OpScene).GetMethod(animationEvent)!.Invoke(film, null));

        Assert.Equal([sound], played);
        Assert.Equal(shakes ? [HapticImpact.Heavy] : [], menus.Haptics.Impacts);
    }

    [Fact]
    public void The_end_of_the_film_starts_the_play_scene()
    {
        film.AnimationHasEnd();
        menus.Host.RunFrame();

        Assert.Equal("playscene1", menus.Scene);
    }

    public static TheoryData<string, InputEvent> Presses => new()
    {
        { "space (jump)", InputEvent.Down(Key.Space) },
        { "enter (confirm)", InputEvent.Down(Key.Enter) },
        { "escape (back)", InputEvent.Down(Key.Escape) },
        { "gamepad A", InputEvent.Down(Key.GamepadA) },
        { "a click", InputEvent.PointerDown(new Vector2(100, 100)) },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_skips_the_film_and_fades_into_the_play_scene(string press, InputEvent down)
    {
        var fade = Cover();
        var filmScene = menus.Scene;
        // The input is booked for the coming frame, which the next RunFrame then plays.
        menus.Host.At(menus.World.Time.FrameCount + 1, down);
        menus.Host.RunFrame();

        Assert.True(fade.Current == ScreenFade.Phase.Covering, $"{press} did not start the fade");
        Assert.Contains(OpScene.SkipLine, menus.Play.Game.Messages(LogLevel.Info));

        // The film stays under the rising cover, then the play scene comes under the cover, which then lifts and goes.
        menus.RunSeconds(fade.outSeconds / 2);
        // Half of outSeconds has passed, so the cover is not yet full and the scene must not have
        // changed.
        Assert.Equal(filmScene, menus.Scene);
        menus.RunSeconds(fade.outSeconds);
        // About 1.5 times outSeconds has now passed: the cover filled, the scene changed beneath
        // it, and the cover is lifting. It survived the scene change, as the next check shows.
        Assert.Equal(("playscene1", ScreenFade.Phase.Uncovering), (menus.Scene, fade.Current));
        Assert.False(fade.IsDestroyed);
        menus.RunSeconds(fade.inSeconds + 0.1f);
        Assert.True(fade.IsDestroyed);
    }

    [Fact]
    public void The_film_ends_once_when_a_press_and_its_last_event_meet()
    {
        var fade = Cover();
        var loads = new List<string>();
        // Subscribing here records just the loads that follow the set-up.
        menus.World.Scenes.SceneLoaded += scene => loads.Add(scene.Name);
        film.AnimationHasEnd();
        // The film has already ended when this press arrives one frame later, so the press must
        // neither log a skip nor load again.
        menus.Host.At(menus.World.Time.FrameCount + 1, InputEvent.Down(Key.Space));
        menus.RunSeconds(fade.outSeconds + fade.inSeconds + 0.2f);
        // A second end event after the whole fade must also be ignored, which leaves a single load
        // in the list.
        film.AnimationHasEnd();
        menus.Host.RunFrame();

        Assert.DoesNotContain(OpScene.SkipLine, menus.Play.Game.Messages(LogLevel.Info));
        Assert.Equal(["playscene1"], loads);
    }

    /// <summary>
    /// Links a new fade to the film and runs one frame, so the fade has started before a test
    /// presses or ends anything.
    /// </summary>
    private ScreenFade Cover()
    {
        var cover = new SceneObject("cover");
        var fade = cover.AddComponent<ScreenFade>();
        fade.cover = cover.AddComponent<Image>();
        film.fade = fade;
        menus.Host.RunFrame();
        return fade;
    }
}
