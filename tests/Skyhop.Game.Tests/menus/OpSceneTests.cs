/*
 * Checks the opening film's behaviour by calling its animation events directly instead of playing
 * the animation. The constructor adds OpScene to a bare object and runs a frame before any test
 * calls it; the tests then read the sounds, haptic impacts and scene name.
 */
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Services;

namespace Skyhop.Game.Tests.menus;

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
        // The event is looked up by name through reflection, so it must stay public and take no
        // arguments.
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
}
