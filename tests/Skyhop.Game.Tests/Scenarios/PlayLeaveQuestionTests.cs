/*
 * Presses home and restart on the pause page and checks when the leave question comes in between.
 * BuyFirstCheckpoint brings the play into the state where leaving would cost something; without it
 * the press must lead straight on. The tests judge the outcome by the active scene's name, the
 * question page, the time scale and the play module, and allow a limited number of frames where a
 * scene has to load.
 */
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>The pause page's home and restart, with and without a checkpoint bought in the play, pressed with the mouse.</summary>
public sealed class PlayLeaveQuestionTests : IDisposable
{
    private readonly PlaySceneRun run = new();

    public void Dispose() => run.Dispose();

    private string Scene => run.World.Scenes.ActiveScene.Name;

    /// <summary>
    /// Looked up afresh at each use, so it refers to the page of the scene loaded at that moment.
    /// </summary>
    private SceneObject Question => run.Named("LeaveConfirmPage");

    [Theory]
    // whether a checkpoint was bought, the button pressed, where it leads: the home screen or a new play
    [InlineData(false, "HomeButton", "entry")]
    [InlineData(false, "RestartButton", "new play")]
    [InlineData(true, "HomeButton", "entry")]
    [InlineData(true, "RestartButton", "new play")]
    public void Leaving_asks_first_only_when_it_would_lose_a_bought_checkpoint(bool bought, string button, string leadsTo)
    {
        // Kept to tell a new play from the old one: a restart stays in a scene of the same name,
        // so only a different, living hero proves it.
        var hero = run.HeroObject;
        if (bought)
        {
            BuyFirstCheckpoint();
        }

        run.Click("PauseButton");
        run.Click(button);
        // The scene is checked first because home may already have led to the entry scene, and the
        // page is then not looked up.
        var asked = Scene == PlayControlModule.PlayScene && Question.ActiveInHierarchy;
        if (asked)
        {
            Assert.Equal(0f, run.World.Time.TimeScale);
            run.Click("LeaveButton");
        }

        Assert.Equal(bought, asked);
        Assert.True(
            run.RunUntil(() => leadsTo == "entry" ? Scene == leadsTo : run.Play.currentHeroObj is { IsDestroyed: false } h && h != hero, 300),
            $"the press did not lead to {leadsTo} (the scene is '{Scene}')");
    }

    [Theory]
    // how the question is answered with "stay"
    [InlineData("button")]
    [InlineData("Esc")]
    public void Staying_keeps_the_pause_page_and_the_checkpoint_and_the_next_press_asks_again(string how)
    {
        BuyFirstCheckpoint();
        run.Click("PauseButton");
        run.Click("HomeButton");
        var home = run.Named("HomeButton").GetComponent<Button>()!;
        // Read while the question is up, since the answer below makes the button usable again.
        var heldWhileAsked = home.interactable;

        if (how == "Esc")
        {
            run.Tap(Key.Escape);
        }
        else
        {
            run.Click("StayButton");
        }

        Assert.False(heldWhileAsked, "the pause page's buttons took presses under the question");
        // In order: still in the play scene, question gone, pause page still on, home button
        // usable again, and time still stopped.
        Assert.Equal((PlayControlModule.PlayScene, false, true, true, 0f), (Scene, Question.ActiveInHierarchy, run.Named("MenuPage").ActiveSelf, home.interactable, run.World.Time.TimeScale));
        Assert.True(run.Play.HasSavedCheckpoint);

        run.Click("HomeButton");
        Assert.True(Question.ActiveInHierarchy, "the second press did not ask");
    }

    [Fact]
    public void A_confirmed_restart_starts_the_chapter_again_without_the_bought_checkpoint()
    {
        BuyFirstCheckpoint();
        run.Click("PauseButton");
        run.Click("RestartButton");
        run.Click("LeaveButton");

        Assert.True(run.RunUntil(() => Scene == PlayControlModule.PlayScene && run.Play.currentHeroObj is { IsDestroyed: false }, 300), "the chapter never started again");
        run.Frames(2);
        // -75 is the height the hero revives at when no checkpoint was bought, and a time scale of
        // 1 shows that the pause did not carry over into the new play.
        Assert.Equal((-75f, false, 1f), (run.Play.ckptYPosition, run.Play.HasSavedCheckpoint, run.World.Time.TimeScale));
    }

    private void BuyFirstCheckpoint()
    {
        var at = run.InStages(run.ShownCheckpoint(1));
        // The radishes must be in the bag before the hero touches the checkpoint, as the purchase
        // happens in the frames after he is placed.
        run.Bag.numRadish = 3;
        // He meets the checkpoint from below. Under a gravity of 981 × 1.7, a speed of 400 carries
        // him about 48 up, just over the 45 he starts beneath it.
        run.PlaceHero(at with { Y = at.Y - 45 }, vy: 400);
        Assert.True(run.RunUntil(() => run.Play.HasSavedCheckpoint, 30), "the checkpoint was never bought");
    }
}
