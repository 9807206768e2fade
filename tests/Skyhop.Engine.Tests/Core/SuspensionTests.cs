/*
 * Checks what World.Suspend holds still and what goes on during a hold: game time, updates, tasks,
 * physics, audio and scene loads wait, while frames and real time are still counted. Each test
 * takes one or more holds, acts while they last, disposes them and then looks at whether the world
 * goes on. The pointer test builds a UI scene and suspends the world of that scene; the others use
 * the world owned by the audio rig.
 */
using System.Collections;
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Tests.Audio;
using Skyhop.Engine.Tests.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.Core;

public sealed class SuspensionTests
{
    private readonly AudioRig rig = new();
    private readonly List<string> journal = [];

    private World World => rig.World;

    [Fact]
    public void A_suspended_world_stands_still_and_goes_on_from_where_it_stood()
    {
        var probe = new SceneObject("probe").AddComponent(new Probe { Journal = journal });
        var ticks = 0;
        probe.StartTask(Count(() => ticks++));
        var gameWait = probe.StartTask(Wait(new WaitForSeconds(0.5f)));
        var realWait = probe.StartTask(Wait(new WaitForSecondsRealtime(0.5f)));
        PhysicsSystem.Of(World);
        var body = new SceneObject("faller").AddComponent<Rigidbody2D>();
        body.SceneObject.AddComponent<BoxCollider2D>().size = new Vector2(10, 10);
        var music = rig.Source(AudioRig.Wav("music/loop", 8000, 80000), "music");
        music.loop = true;
        music.Play();
        // Ten frames come to about 0.17 s, so both half-second waits are still pending when the
        // hold begins.
        rig.Frames(10);

        var hold = World.Suspend();
        // Created and destroyed under the hold on purpose: the new probe may not start until the
        // release, and its first journal entry must then come before the updates of that frame.
        var late = new SceneObject("late").AddComponent(new Probe { Journal = journal, Label = "late" });
        var doomed = new SceneObject("doomed");
        World.Destroy(doomed);
        // Both snapshots list the same values in the same order so they can be compared as tuples.
        // The journal count also marks where the entries written after the release begin.
        var at = (World.Time.GameTime, World.Time.RealTimeSinceStartup, World.Time.FrameCount, body.SceneObject.Transform.LocalPosition, music.Position, journal.Count, ticks);
        rig.Frames(60);
        var held = (World.Time.GameTime, World.Time.RealTimeSinceStartup, World.Time.FrameCount, body.SceneObject.Transform.LocalPosition, music.Position, journal.Count, ticks);
        var heldVoice = rig.VoiceOf(music).Audible;
        // By now 70 frames, more than a second of real time, have passed, yet even the real-time
        // wait is unfinished: a held world does not step its tasks. The first frame after the
        // release completes it.
        var waits = (gameWait.IsDone, realWait.IsDone);
        hold.Dispose();
        rig.Frames(1);

        Assert.True(doomed.IsDestroyed);
        Assert.Equal((false, false), waits);
        Assert.False(heldVoice);
        // Real time is compared as a rounded difference, 60 frames at 1/60 s giving 1.0. The frame
        // count grows by 60 and the rest must be equal to what it was.
        Assert.Equal((at.GameTime, 1.0, at.FrameCount + 60, at.LocalPosition, at.Position, at.Count, at.ticks), (held.GameTime, Math.Round(held.RealTimeSinceStartup - at.RealTimeSinceStartup, 6), held.FrameCount, held.LocalPosition, held.Position, held.Count, held.ticks));
        Assert.True(rig.VoiceOf(music).Audible);
        Assert.True(World.Time.GameTime > at.GameTime);
        Assert.True(body.SceneObject.Transform.LocalPosition.Y < at.LocalPosition.Y);
        // Exactly one more tick for the one frame run since the release: the 60 held frames are
        // not caught up.
        Assert.Equal(at.ticks + 1, ticks);
        Assert.True(realWait.IsDone);
        Assert.Equal(["late.Start", "probe.Update", "late.Update"], journal.Skip(at.Count).Take(3));
        Assert.False(late.Destroyed);
    }

    [Theory]
    // time scale before the hold, time scale set while held, holds taken, game seconds a frame after the last hold is let go
    [InlineData(1f, null, 1, 1f / 60)]
    [InlineData(1f, null, 2, 1f / 60)]
    [InlineData(0f, null, 1, 0f)]
    [InlineData(0f, 1f, 1, 1f / 60)]
    [InlineData(1f, 0f, 1, 0f)]
    public void Holds_add_up_and_the_time_scale_neither_lifts_one_nor_is_changed_by_it(float before, float? during, int holds, float after)
    {
        World.Time.TimeScale = before;
        var taken = Enumerable.Range(0, holds).Select(_ => World.Suspend()).ToList();
        if (during is { } scale)
        {
            World.Time.TimeScale = scale;
        }

        foreach (var hold in taken)
        {
            rig.Frames(1);
            Assert.True(World.IsSuspended);
            // Holds even in the rows where the time scale is 1, so the hold stops game time
            // without going through the scale.
            Assert.Equal(0, World.Time.DeltaTime);
            hold.Dispose();
            // The second Dispose must do nothing. With two holds, counting it would release the
            // other hold too, and the next pass would find the world running.
            hold.Dispose();
        }

        rig.Frames(1);
        Assert.False(World.IsSuspended);
        // For the row (0, 1, 1) the scale is 0 before the hold and set to 1 during it, so the
        // first free frame advances by 1/60: what was set while held stays in force.
        Assert.Equal(after, World.Time.DeltaTime, 6);
    }

    [Fact]
    public void A_scene_asked_for_while_suspended_loads_once_the_world_goes_on()
    {
        World.Scenes.Source = new OneScene();
        var hold = World.Suspend();
        // The request is kept, not dropped: three held frames do not load it, and one frame after
        // the release does.
        World.Scenes.LoadScene("next");
        rig.Frames(3);
        var loadedWhileHeld = World.Scenes.ActiveScene.Name;
        hold.Dispose();
        rig.Frames(1);

        Assert.Equal(("", "next"), (loadedWhileHeld, World.Scenes.ActiveScene.Name));
    }

    [Theory]
    // a modal layer is up, presses that reach the game button, presses that reach the layer (one of the two taps is on it)
    [InlineData(false, 0, 0)]
    [InlineData(true, 0, 1)]
    public void While_suspended_only_a_modal_layer_takes_presses(bool withModal, int gamePresses, int layerPresses)
    {
        var scene = new UiTestScene();
        var game = scene.Button("game", scene.Canvas("game"), new Vector2(540, 960));
        game.SceneObject.AddComponent<KeyToPointer>();
        var layer = scene.Canvas("layer", sortOrder: 10);
        var inside = scene.Button("inside", layer, new Vector2(100, 100));
        layer.SceneObject.SetActive(withModal);
        var seen = new List<string>();
        game.onClick.AddListener(() => seen.Add("game"));
        inside.onClick.AddListener(() => seen.Add("layer"));
        scene.RenderFrame();
        if (withModal)
        {
            scene.Pointers.Modal = layer.SceneObject;
        }

        var hold = scene.World.Suspend();
        // The centre lies on both buttons, (0, 300) on the game button alone. With the modal layer
        // up, the first tap counts for the layer and the second for nobody.
        scene.Tap(UiTestScene.Screen(Vector2.Zero));
        scene.Tap(UiTestScene.Screen(new Vector2(0, 300)));
        scene.Send(InputEvent.Down(Key.Space));
        scene.Send(InputEvent.Up(Key.Space));
        // Focus is put on the game button so that Enter has a target; the expected count of 0
        // covers this key path as well as the taps.
        scene.Pointers.SetFocus(game);
        scene.Send(InputEvent.Down(Key.Enter));
        scene.Send(InputEvent.Up(Key.Enter));
        // Counted before the release, because the tap at the end adds another "game" entry.
        var held = (seen.Count(s => s == "game"), seen.Count(s => s == "layer"));
        hold.Dispose();
        scene.Pointers.Modal = null;
        layer.SceneObject.SetActive(false);
        scene.RenderFrame();
        scene.Tap(UiTestScene.Screen(Vector2.Zero));

        Assert.Equal((gamePresses, layerPresses), held);
        Assert.Equal("game", seen[^1]);
    }

    /// <summary>
    /// Yields before its first tick, so starting the task leaves the counter at 0 and each resume
    /// adds one.
    /// </summary>
    private static IEnumerator Count(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }

    private static IEnumerator Wait(object wait)
    {
        yield return wait;
    }

    private sealed class OneScene : ISceneSource
    {
        public bool Exists(string sceneName) => sceneName == "next";

        public IReadOnlyList<SceneObject> Build(string sceneName, World world) => [SceneObject.CreateDetached(world, "inNext")];
    }
}
