/*
 * Runs scripted keys and window focus changes over a small play screen and compares the clicks,
 * each stamped with its frame. PlayScreen shares one pause action between two buttons, and its
 * click listeners show or hide the page, so each click decides which button the next pause key can
 * reach. Its constructor renders frame 1, so scripts start at frame 2. A key tap clicks on
 * release, one frame after the press by default, while a focus loss clicks within its own frame.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Tests.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.UI;

/// <summary>
/// Keys on a play screen: a full-screen jump button under a pause button, and a pause page that
/// covers both when it is up. Keys press only what a finger could reach, and leaving the window
/// presses the pause button.
/// </summary>
public class PlayKeysTests
{
    private sealed class PlayScreen
    {
        public PlayScreen()
        {
            var hud = Scene.Canvas("hud");
            Jump = Scene.Button("jump", hud, new Vector2(540, 960));
            // Keeps menu keys from focusing the button. Up is also a jump key, so one press would
            // otherwise both jump and move the focus.
            Jump.navigable = false;
            Jump.SceneObject.AddComponent<KeyToPointer>();
            Pause = Scene.Button("pause", hud, new Vector2(80, 80), new Vector2(200, 400));
            Pause.navigable = false;
            var pauseKey = Pause.SceneObject.AddComponent<KeyToPointer>();
            pauseKey.action = InputActions.Pause;
            // Only this button reacts to a focus loss; the resume button shares its action but not
            // this setting.
            pauseKey.pressOnFocusLoss = true;
            Page = Scene.FillImage("page", hud, new Color(0, 0, 0, 0.5f)).SceneObject;
            Resume = Scene.Button("resume", Page.GetComponent<RectTransform>()!, new Vector2(200, 80));
            // Same action as the pause button, which the page covers while it is up. Which of the
            // two a pause key presses depends on Page being active.
            Resume.SceneObject.AddComponent<KeyToPointer>().action = InputActions.Pause;
            Page.SetActive(false);
            Jump.onClick.AddListener(() => Seen.Add("jump@" + Scene.World.Time.FrameCount));
            Pause.onClick.AddListener(() =>
            {
                Seen.Add("pause@" + Scene.World.Time.FrameCount);
                Page.SetActive(true);
            });
            Resume.onClick.AddListener(() =>
            {
                Seen.Add("resume@" + Scene.World.Time.FrameCount);
                Page.SetActive(false);
            });
            Scene.RenderFrame();
        }

        public UiTestScene Scene { get; } = new();

        public Button Jump { get; }

        public Button Pause { get; }

        public Button Resume { get; }

        public SceneObject Page { get; }

        public List<string> Seen { get; } = [];
    }

    [Fact]
    public void The_pause_key_pauses_then_resumes_and_the_held_key_does_not_press_the_button_uncovered_under_it()
    {
        var play = new PlayScreen();

        // Escape held over the frame the page closes must not open it again.
        play.Scene.Host.Tap(2, Key.Escape).Tap(5, Key.P, holdFrames: 4);
        // Escape goes down in frame 2 and clicks pause on release in frame 3. P goes down in frame
        // 5 and clicks resume in frame 9, which hides the page. The run goes on to frame 13, so a
        // second pause from the uncovered button would show in the list.
        play.Scene.Host.RunFrames(12);

        Assert.Equal(["pause@3", "resume@9"], play.Seen);
        Assert.False(play.Page.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadA)]
    public void Jump_keys_do_nothing_while_the_pause_page_covers_the_jump_button(Key key)
    {
        var play = new PlayScreen();

        // The tap at frame 7 falls between pause at 5 and resume at 10 and leaves no entry; the
        // same key works before and after, at frames 3 and 13.
        play.Scene.Host.Tap(2, key).Tap(4, Key.Escape).Tap(7, key).Tap(9, Key.Escape).Tap(12, key);
        play.Scene.Host.RunFrames(14);

        Assert.Equal(["jump@3", "pause@5", "resume@10", "jump@13"], play.Seen);
    }

    [Fact]
    public void Losing_the_focus_presses_the_pause_button_once_and_not_again_while_the_page_is_up()
    {
        var play = new PlayScreen();

        // The loss in frame 6 follows a real return in frame 4, so it is a new one, but the page
        // now covers the pause button and nothing is pressed.
        play.Scene.Host.At(2, InputEvent.FocusLost()).At(4, InputEvent.FocusGained()).At(6, InputEvent.FocusLost());
        play.Scene.Host.RunFrames(7);

        Assert.Equal(["pause@2"], play.Seen);
        Assert.True(play.Page.ActiveSelf);
        Assert.False(play.Scene.World.Input.HasFocus);
    }

    [Theory]
    [InlineData(false, new[] { "pause@6" })]
    [InlineData(true, new string[0])]
    public void A_focus_loss_under_a_card_pauses_when_the_card_closes_unless_the_window_came_back_first(bool backBeforeClose, string[] expected)
    {
        var play = new PlayScreen();
        var card = play.Scene.FillImage("card", play.Scene.Canvas("cards", sortOrder: 10), new Color(1, 1, 1, 1)).SceneObject;
        // This is frame 2, so the card is drawn over the pause button before the focus goes in
        // frame 3.
        play.Scene.RenderFrame();
        play.Scene.Host.At(3, InputEvent.FocusLost());
        if (backBeforeClose)
        {
            // Coming back in frame 5, while the card is still up, cancels the waiting pause.
            // Without it the pause is pressed in frame 6, the first frame after the card is gone.
            play.Scene.Host.At(5, InputEvent.FocusGained());
        }

        while (play.Scene.World.Time.FrameCount < 8)
        {
            // The card goes away before frame 6, as an advert closes over a play it held.
            if (play.Scene.World.Time.FrameCount == 5)
            {
                card.SetActive(false);
            }

            play.Scene.RenderFrame();
        }

        Assert.Equal(expected, play.Seen);
    }

    /// <summary>
    /// The first row keeps the focus and only minimises, and the last only hides, so each state
    /// must count as a loss by itself. In the second row two signs arrive together and must still
    /// give a single pause.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void Minimising_or_hiding_the_window_pauses_like_a_focus_loss_and_bringing_it_back_leaves_the_play_paused(bool focusGoesToo, bool minimised, bool hidden)
    {
        var play = new PlayScreen();
        var attention = new WindowAttention();
        for (var frame = 2; frame <= 9; frame++)
        {
            // Away from frame 3 to frame 6, as the window host reads the window's state each frame.
            var away = frame is >= 3 and < 7;
            // Update returns an event only when there is something to report, and a null result
            // queues nothing. The loop counter matches the frame count because the constructor
            // used frame 1.
            if (attention.Update(focused: !(away && focusGoesToo), minimized: away && minimised, hidden: away && hidden) is { } e)
            {
                play.Scene.World.Input.Queue(e);
            }

            play.Scene.RenderFrame();
        }

        Assert.Equal(["pause@3"], play.Seen);
        Assert.True(play.Page.ActiveSelf);
        Assert.True(play.Scene.World.Input.HasFocus);
    }

    [Fact]
    public void Focus_is_lost_once_per_change_and_only_in_the_frame_it_happens()
    {
        var scene = new UiTestScene();
        var lostIn = new List<int>();
        // The second loss in frame 2 changes nothing. The one in frame 7 counts because the focus
        // came back in frame 5.
        scene.Host.At(2, InputEvent.FocusLost()).At(2, InputEvent.FocusLost()).At(5, InputEvent.FocusGained()).At(7, InputEvent.FocusLost());
        for (var frame = 1; frame <= 8; frame++)
        {
            scene.RenderFrame();
            if (scene.World.Input.FocusLostThisFrame)
            {
                lostIn.Add(frame);
            }
        }

        Assert.Equal([2, 7], lostIn);
    }

    [Fact]
    public void Menu_keys_never_focus_buttons_that_have_keys_of_their_own()
    {
        var play = new PlayScreen();

        // Up is a jump key and a menu key; Space after it must not press the pause button.
        play.Scene.Host.Tap(2, Key.Up).Tap(4, Key.Space);
        play.Scene.Host.RunFrames(6);

        // Up was pressed with nothing focused and found no button it may focus, so both taps end
        // as jumps.
        Assert.Null(play.Scene.Pointers.Focused);
        Assert.Equal(["jump@3", "jump@5"], play.Seen);
    }
}
