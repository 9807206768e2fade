/*
 * Plays a real WindowHost from inside its own run. WindowHost.Run blocks until the frame limit, so
 * each test first queues its desktop actions on a FrameScript, which the world updates frame by
 * frame and which calls FakeDesktop at the chosen frames. Button listeners note the frame number
 * of each click in a list, and the asserts read those lists once Run has returned. ButtonScreen
 * must come first, because it makes its world current and the script objects created afterwards
 * take no world argument.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;
using Camera = Skyhop.Engine.Rendering.Camera;

namespace Skyhop.Engine.Tests.Platform;

/// <summary>A real window on the virtual display, played through the X server as a player would.</summary>
[Collection(WindowCollection.Name)]
public class WindowPointerTests(VirtualDisplay display)
{
    [WindowFact]
    public void A_click_with_no_time_between_press_and_release_clicks_the_button()
    {
        display.Ensure();
        using var desktop = new FakeDesktop();
        var (world, button) = ButtonScreen();
        var clicks = new List<int>();
        button.onClick.AddListener(() => clicks.Add(world.Time.FrameCount));
        var title = $"skyhop-click-{Guid.NewGuid():N}";
        var script = new SceneObject("player").AddComponent<FrameScript>();
        var window = (nint)0;
        script.At(3, () =>
        {
            // The window can only be found once the host is running, hence the lookup by its
            // unique title inside a scripted frame. The button's screen centre is used directly as
            // window coordinates, and the pointer arrives five frames before the first press.
            window = desktop.FindWindow(title);
            var centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
            desktop.MovePointer(window, (int)centre.X, (int)centre.Y);
        });
        script.At(8, () => desktop.Click());
        script.At(14, () => desktop.Click(times: 2));

        var result = new WindowHost(world, new WindowOptions { Title = title, FrameLimit = 24, Audio = false }).Run();

        Assert.True(result.Succeeded, result.Error);
        Assert.NotEqual(0, window);

        // Three clicks, none before it was made; the release of each waits a frame behind its press,
        // so the two clicks made at once land in successive frames.
        Assert.Equal(3, clicks.Count);
        // A click sent during frame 8's update must be counted in a later frame, so the
        // comparisons are strict.
        Assert.True(clicks[0] > 8 && clicks[1] > 14 && clicks[2] == clicks[1] + 1, $"clicked in frames {string.Join(", ", clicks)}");
    }

    [WindowFact]
    public void Minimising_the_window_pauses_once_while_the_frames_go_on_and_restoring_it_does_not_resume()
    {
        display.Ensure();
        using var desktop = new FakeDesktop();
        var (world, pause) = ButtonScreen();
        // This turns a loss of focus into a press of the pause button, so the click listener below
        // counts pauses.
        pause.SceneObject.AddComponent<KeyToPointer>().pressOnFocusLoss = true;
        var pauses = new List<int>();
        pause.onClick.AddListener(() => pauses.Add(world.Time.FrameCount));
        var title = $"skyhop-minimise-{Guid.NewGuid():N}";
        var script = new SceneObject("window manager").AddComponent<FrameScript>();
        var window = (nint)0;
        var awayFrames = 0;
        using var restored = new ManualResetEventSlim();
        // The handle is stored before minimising; the restore at frame 15 and the watchdog both
        // need it.
        script.At(3, () => desktop.SetMinimised(window = desktop.FindWindow(title), true));
        script.EveryFrame(() => awayFrames += world.Input.HasFocus ? 0 : 1);
        script.At(15, () =>
        {
            desktop.SetMinimised(window, false);
            restored.Set();
        });

        // Should the frames stop while the window is minimised, the restore above never comes; restore it from here so the run ends and fails.
        var watchdog = Task.Run(() =>
        {
            // Wait returns false only on a timeout, so a normal run never creates the rescuer. It
            // opens its own FakeDesktop instead of using the frame script's from another thread.
            if (!restored.Wait(TimeSpan.FromSeconds(20)))
            {
                using var rescuer = new FakeDesktop();
                rescuer.SetMinimised(window, false);
            }
        });
        var result = new WindowHost(world, new WindowOptions { Title = title, FrameLimit = 25, Audio = false }).Run();
        // Releases the watchdog at once if frame 15 was never reached; it must finish before the
        // event is disposed.
        restored.Set();
        watchdog.Wait();

        Assert.True(result.Succeeded, result.Error);
        Assert.NotEqual(0, window);
        Assert.Equal(25, result.Frames);
        Assert.Single(pauses);
        // Minimised in frame 3 and restored in frame 15, the window can be counted away in frames
        // 4 to 15, which is 12. One more allows for focus returning late, and the lower bound of 8
        // for focus being lost late.
        Assert.InRange(awayFrames, 8, 13);
        Assert.True(world.Input.HasFocus);
    }

    /// <summary>A 540x960 overlay canvas with one 200x200 button in the middle.</summary>
    private static (World World, Button Button) ButtonScreen()
    {
        var world = new World();
        // Objects made with new SceneObject join the current world, so this has to precede them.
        world.MakeCurrent();
        new SceneObject("camera").AddComponent<Camera>();
        world.AddSystem(new UIInputSystem(world));
        var canvasObject = new SceneObject("ui");
        canvasObject.AddComponent<Canvas>().referenceResolution = new Vector2(540, 960);
        canvasObject.AddComponent<RectTransform>();
        var buttonObject = new SceneObject("button");
        buttonObject.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        var rt = buttonObject.AddComponent<RectTransform>();
        // With both anchors on the same point the parent's size adds nothing, and sizeDelta is the
        // button's full size.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(200, 200);
        buttonObject.AddComponent<Image>().color = Color.Red;
        return (world, buttonObject.AddComponent<Button>());
    }

    /// <summary>Runs actions at given frames of the world it lives in.</summary>
    private sealed class FrameScript : Component, IUpdatable
    {
        private readonly Dictionary<int, Action> actions = [];
        private Action? everyFrame;

        /// <summary>
        /// One action per frame number: a second call for the same frame replaces the first.
        /// </summary>
        public void At(int frame, Action action) => actions[frame] = action;

        public void EveryFrame(Action action) => everyFrame = action;

        public void Update()
        {
            everyFrame?.Invoke();
            // Removing the action as it is fetched makes it run once. The frame number must match
            // exactly, so an action set for a frame already past does not run. The every-frame
            // action goes first and sees the state before this frame's scripted change.
            if (actions.Remove(World.Time.FrameCount, out var action))
            {
                action();
            }
        }
    }
}
