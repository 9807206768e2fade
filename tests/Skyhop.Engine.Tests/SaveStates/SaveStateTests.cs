/*
 * Exercises SaveState by replaying: a world is captured, run on while its visible behaviour is
 * written down as text, restored, and run on again for comparison. Future does the running and
 * recording, while Counting and Stack build the two recurring worlds, one with a waiting task and
 * one with bodies in contact. Journal is the component whose fields, task and callbacks serve as
 * the state to be rewound. Between capture and restore the tests usually change something more, so
 * that a restore which misses it gives a different text. Capture and Restore must be called
 * between frames.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Platform;
using Skyhop.Engine.SaveStates;
using Skyhop.Engine.Tests.Physics;

namespace Skyhop.Engine.Tests.SaveStates;

/// <summary>
/// A world captured, run on, put back and run on again must do exactly what it did the
/// first time. Each case builds a small world, notes what the next frames show, restores,
/// and compares.
/// </summary>
public sealed class SaveStateTests
{
    /// <summary>
    /// Selects what Journal.Counting yields in each round; Until is handled by the default arm of
    /// the switch there.
    /// </summary>
    public enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        EndOfFrame,
        Nested,
        Until,
    }

    [Theory]
    [InlineData(WaitKind.NextFrame)]
    [InlineData(WaitKind.GameSeconds)]
    [InlineData(WaitKind.RealSeconds)]
    [InlineData(WaitKind.EndOfFrame)]
    [InlineData(WaitKind.Nested)]
    [InlineData(WaitKind.Until)]
    public void A_task_caught_in_the_middle_of_a_wait_resumes_in_the_same_frames_with_its_locals(WaitKind kind)
    {
        var (host, journal) = Counting(kind, frames: 3);
        // Noted before the capture, because the run that follows lets the task finish and the
        // count drop to zero.
        var tasks = host.World.Tasks.Count;

        // Long enough for every kind of task to run to its end.
        var state = SaveState.Capture(host.World);
        // At 1/60 s a frame the nested kind waits longest: 8 rounds of 3 waits of 0.1 s make 2.4
        // s, or 144 frames.
        var first = Future(host, 150, () => journal.Text);
        Assert.Equal(0, host.World.Tasks.Count);

        state.Restore();
        // Checked before another frame runs, so the finished task must be back through the restore
        // itself.
        Assert.Equal(tasks, host.World.Tasks.Count);
        // Text holds the lines written before the capture too, so this fails if the journal's list
        // is not cut back or if the task's counter goes on from its later value.
        Assert.Equal(first, Future(host, 150, () => journal.Text));
    }

    [Fact]
    public void A_task_stopped_after_the_capture_runs_again_once_restored()
    {
        var (host, journal) = Counting(WaitKind.GameSeconds, frames: 5);

        var state = SaveState.Capture(host.World);
        var first = Future(host, 40, () => journal.Text);
        // The task needs 8 waits of 0.25 s, about 120 frames, and fewer than 90 have run by the
        // check below. The zero count therefore comes from switching the object off, not from the
        // task reaching its end.
        journal.SceneObject.SetActive(false);
        host.RunFrames(40);
        Assert.Equal(0, host.World.Tasks.Count);

        state.Restore();
        Assert.True(journal.IsActiveAndEnabled);
        Assert.Equal(first, Future(host, 40, () => journal.Text));
    }

    [Fact]
    public void Timers_and_clocks_rewind_an_object_due_to_be_destroyed_comes_back_and_goes_at_the_same_frame()
    {
        var host = new HeadlessHost();
        var doomed = new SceneObject("doomed");
        host.RunFrames(3);
        // At 1/60 s a frame, the 30 frames at half speed use 0.25 s of this 0.5 s delay. The
        // capture thus falls while the destruction is pending, and the rest runs out within the 60
        // recorded frames.
        host.World.Destroy(doomed, delaySeconds: 0.5f);
        host.World.Time.TimeScale = 0.5f;
        host.RunFrames(30);

        var state = SaveState.Capture(host.World);
        var clocks = Clocks(host.World);
        var first = Future(host, 60, () => $"{Clocks(host.World)} doomed {doomed.IsDestroyed}");
        Assert.True(doomed.IsDestroyed);
        // Leaves a scale that differs from the captured 0.5, so the clocks below match only if the
        // restore puts the scale back as well.
        host.World.Time.TimeScale = 2f;

        state.Restore();
        Assert.Equal(clocks, Clocks(host.World));
        Assert.False(doomed.IsDestroyed);
        // The very same instance must return, since references held outside the world, such as
        // this local, have to stay good.
        Assert.Same(doomed, host.World.Find("doomed"));
        Assert.Equal(first, Future(host, 60, () => $"{Clocks(host.World)} doomed {doomed.IsDestroyed}"));
    }

    [Fact]
    public void A_random_generator_among_the_services_or_in_a_component_draws_the_same_numbers_again()
    {
        var host = new HeadlessHost();
        host.World.Registry.Set(new Random(1234));
        var journal = Journal.Make();
        journal.Random = new Random(99);
        // Both generators are moved past their first number before the capture, so a restore that
        // merely started them again from their seeds would draw a different row.
        host.World.Registry.Get<Random>().Next();
        journal.Random.Next();

        var state = SaveState.Capture(host.World);
        // Drawing advances both generators, so a second call gives the same text only after a
        // restore. The pairs keep the two sequences apart in the comparison.
        string Draws() => string.Join(' ', Enumerable.Range(0, 8).Select(_ => $"{host.World.Registry.Get<Random>().Next()}/{journal.Random.Next()}"));
        var first = Draws();

        state.Restore();
        Assert.Equal(first, Draws());
    }

    [Fact]
    public void Objects_made_since_the_capture_are_gone_and_objects_switched_off_or_destroyed_since_are_back_live()
    {
        var host = new HeadlessHost();
        var keptJournal = Journal.Make("kept");
        var kept = keptJournal.SceneObject;
        var hidden = Journal.Make("hidden").SceneObject;
        var byObject = new Dictionary<SceneObject, int> { [kept] = 1, [hidden] = 2 };
        host.RunFrames(2);

        var state = SaveState.Capture(host.World);
        // Read straight after the capture, as the two frames further down may raise the counter
        // before the object is destroyed.
        var updates = keptJournal.Updates;
        Journal.Make("made later");
        hidden.SetActive(false);
        host.World.Destroy(kept);
        host.RunFrames(2);
        Assert.True(kept.IsDestroyed);

        state.Restore();
        Assert.Null(host.World.Find("made later"));
        // Compares the order of the root objects as well as their names.
        Assert.Equal(["kept", "hidden"], host.World.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
        Assert.True(kept.ActiveInHierarchy && hidden.ActiveInHierarchy);

        // Identity is kept: tables keyed by object still find them, and the per-frame calls go to the same components.
        Assert.Equal((1, 2), (byObject[kept], byObject[hidden]));
        host.RunFrame();
        // One more than at the capture means the counter was rewound and the component is called
        // once per frame, not twice through a double registration.
        Assert.Equal(updates + 1, keptJournal.Updates);
        // The two journals on "kept" and "hidden"; the one on "made later" must have left the
        // update list.
        Assert.Equal(2, host.World.UpdateCount);
    }

    [Fact]
    public void Handlers_added_since_the_capture_are_dropped_and_those_removed_are_back()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        void Early() => calls.Add("early");
        void Late() => calls.Add("late");
        host.World.Quitting += Early;

        var state = SaveState.Capture(host.World);
        // Swaps the handlers, so the restore has one to bring back and one to drop; Quit then
        // shows which are attached.
        host.World.Quitting -= Early;
        host.World.Quitting += Late;

        state.Restore();
        host.World.Quit();
        Assert.Equal(["early"], calls);
    }

    [Fact]
    public void Content_the_log_and_shared_tables_are_the_same_objects_afterwards_and_keep_what_happened_since()
    {
        var host = new HeadlessHost();
        var texture = new Texture { Path = "t", Width = 1, Height = 1, Pixels = [1, 2, 3, 4] };
        var table = new SharedTable { Rows = 1 };
        // Sharing is declared per type and has to be in place before the capture. SharedTable and
        // Notes have the same shape, so this call alone accounts for their different outcomes
        // below.
        SharedTypes.Share(typeof(SharedTable));
        var journal = Journal.Make();
        (journal.Texture, journal.Table, journal.Notes) = (texture, table, new Notes { Rows = 1 });
        var log = new MemoryLogSink();
        host.World.Log.AddSink(log);

        var state = SaveState.Capture(host.World);
        // One change to each sort of data: the texture and the table should keep theirs, while the
        // plain Notes object should go back to 1.
        texture.Pixels[0] = 9;
        table.Rows = 5;
        journal.Notes.Rows = 5;
        host.World.Log.Write(LogLevel.Info, "after the capture");
        // Counted after the write, so the comparison below fails if the restore drops the new
        // entry or adds one of its own.
        var logged = log.Entries.Count;

        state.Restore();
        Assert.Same(texture, journal.Texture);
        Assert.Equal(9, texture.Pixels[0]);
        Assert.Equal(5, table.Rows);
        Assert.Equal(1, journal.Notes.Rows);
        Assert.Equal(logged, log.Entries.Count);
        // Texture counts as shared without a call to Share in this test.
        Assert.True(SharedTypes.IsShared(typeof(SharedTable)) && SharedTypes.IsShared(typeof(Texture)));
        Assert.False(SharedTypes.IsShared(typeof(Notes)));
    }

    [Fact]
    public void States_taken_one_after_another_each_restore_to_their_own_moment_as_often_as_wanted()
    {
        var (host, journal) = Counting(WaitKind.GameSeconds, frames: 7);

        var early = SaveState.Capture(host.World);
        var fromEarly = Future(host, 40, () => journal.Text);
        // Future has just moved the world on by 40 frames, so this state lies at frame 47 and the
        // early one at frame 7.
        var late = SaveState.Capture(host.World);
        var fromLate = Future(host, 40, () => journal.Text);

        // The order switches between the states in both directions and takes one twice running, so
        // a restore that used up or altered its state would show in a later round.
        foreach (var (state, expected) in new[] { (early, fromEarly), (late, fromLate), (early, fromEarly), (early, fromEarly), (late, fromLate) })
        {
            state.Restore();
            Assert.Equal(state.Frame, host.World.Time.FrameCount);
            Assert.Equal(expected, Future(host, 40, () => journal.Text));

            // Away from both moments, so no restore is met where the play would have got to anyway.
            host.RunFrames(17);
        }
    }

    [Fact]
    public void A_state_is_neither_taken_nor_restored_from_inside_a_frame()
    {
        var host = new HeadlessHost();
        // Captured at frame 0 and before the journal exists, which is why the last line expects a
        // frame count of 0.
        var state = SaveState.Capture(host.World);
        var journal = Journal.Make();
        journal.DuringUpdate = () =>
        {
            // The messages are collected here and compared after the frame. If a call did not
            // throw, Assert.Throws would fail before Add and the entry would be missing from the
            // list, whatever becomes of an exception raised inside Update.
            journal.Caught.Add(Assert.Throws<InvalidOperationException>(() => SaveState.Capture(journal.World)).Message);
            journal.Caught.Add(Assert.Throws<InvalidOperationException>(state.Restore).Message);
        };

        host.RunFrame();
        // The messages name frame 1, so the frame counter has already gone up by the time Update
        // runs.
        Assert.Equal(["a save state is taken between frames, not during frame 1", "a save state is restored between frames, not during frame 1"], journal.Caught);
        Assert.False(host.World.InFrame);
        journal.DuringUpdate = null;
        state.Restore();
        Assert.Equal(0, host.World.Time.FrameCount);
    }

    [Theory]
    [InlineData("landing", 20)]
    [InlineData("resting in a stack", 90)]
    [InlineData("sliding to a stop", 45)]
    public void Bodies_in_contact_move_on_bit_for_bit_as_they_did(string moment, int frames)
    {
        var scene = Stack();
        scene.Frames(frames);

        var state = SaveState.Capture(scene.World);
        var first = Future(scene.Host, 90, () => Bodies(scene));

        state.Restore();
        // Makes sure that the state really holds contacts, without which the case would say
        // nothing about them; the moment's name is the failure message.
        Assert.True(scene.Physics.TouchingPairCount > 0, moment);
        Assert.Equal(first, Future(scene.Host, 90, () => Bodies(scene)));
    }

    [Fact]
    public void Bodies_made_or_destroyed_since_the_capture_leave_or_rejoin_the_simulation()
    {
        var scene = Stack();
        scene.Frames(30);
        // Counts and names are noted before the capture, to be compared with the world right after
        // the restore and before another step runs.
        var counts = (scene.Physics.BodyCount, scene.Physics.ColliderCount);
        var names = Names(scene);

        var state = SaveState.Capture(scene.World);
        var first = Future(scene.Host, 60, () => Bodies(scene));
        scene.Body("newcomer", new Vector2(0, 400), new Vector2(50, 50));
        scene.World.Destroy(scene.World.Find("top"));
        scene.Frames(30);
        // Confirms that the newcomer and the loss of "top" took effect, so there is something for
        // the restore to undo.
        Assert.NotEqual(names, Names(scene));

        state.Restore();
        Assert.Equal(names, Names(scene));
        Assert.Equal(counts, (scene.Physics.BodyCount, scene.Physics.ColliderCount));
        Assert.Equal(first, Future(scene.Host, 60, () => Bodies(scene)));
    }

    [Fact]
    public void A_body_switched_out_of_the_simulation_is_kept_out_and_comes_back_where_it_was()
    {
        var scene = Stack();
        var parked = scene.Body("parked", new Vector2(300, 200), new Vector2(40, 40));
        scene.Frames(10);
        // Switched out before the capture, so being out of the simulation is part of the state.
        parked.simulated = false;
        scene.Frames(10);

        var state = SaveState.Capture(scene.World);
        var first = Future(scene.Host, 10, () => Bodies(scene));
        // Gives the restore a flag, a velocity and a position to put back on the same body.
        parked.simulated = true;
        parked.Velocity = new Vector2(0, 300);
        scene.Frames(40);
        Assert.NotEqual(new Vector2(300, 200), parked.Position);

        state.Restore();
        Assert.False(parked.simulated);
        var future = Future(scene.Host, 10, () => Bodies(scene));
        Assert.Equal(first, future);
        // Switching the body in again after the restore shows that it can still rejoin the
        // simulation and move.
        parked.simulated = true;
        var fall = Future(scene.Host, 30, () => Bodies(scene));
        Assert.NotEqual(new Vector2(300, 200), parked.Position);
        Assert.Contains(" stepped", fall);
    }

    [Fact]
    public void Contact_callbacks_after_a_restore_come_in_the_same_steps_and_order()
    {
        var scene = Stack();
        // One list shared by the bodies, so the order of callbacks between different bodies is
        // recorded too.
        var journal = new List<string>();
        foreach (var body in scene.World.FindComponents<Rigidbody2D>())
        {
            body.SceneObject.AddComponent<CallbackJournal>().Journal = journal;
        }

        scene.Frames(8);
        var state = SaveState.Capture(scene.World);
        var count = journal.Count;
        scene.Frames(60);
        // ToList copies the entries now. A lazy Skip would read the list after it was rewound and
        // refilled, and so compare it with itself.
        var first = journal.Skip(count).ToList();
        Assert.NotEmpty(first);

        state.Restore();
        // The list is reached through the components, so its contents are rewound with them while
        // this local still refers to the same list.
        Assert.Equal(count, journal.Count);
        scene.Frames(60);
        Assert.Equal(first, journal.Skip(count));
    }

    /// <summary>A world with a task counting on <paramref name="kind"/> of waits, run for <paramref name="frames"/> frames.</summary>
    private static (HeadlessHost Host, Journal Journal) Counting(WaitKind kind, int frames)
    {
        // The host has to exist before Journal.Make, which names no world and relies on the new
        // object landing in this one.
        var host = new HeadlessHost();
        var journal = Journal.Make();
        journal.StartTask(journal.Counting(kind));
        host.RunFrames(frames);
        return (host, journal);
    }

    /// <summary>A floor, a box falling onto it, another on top of that, and a third sliding along with friction.</summary>
    private static PhysicsScene Stack()
    {
        // Taking positions as centres, the floor's top is at -100 + 20 = -80. The slider's
        // underside is at -60 - 20 = -80, so it starts on the floor, while "bottom" starts 50
        // above it and "top" 30 above "bottom".
        var scene = new PhysicsScene();
        scene.Solid("floor", new Vector2(0, -100), new Vector2(1000, 40)).friction = 0.6f;
        scene.Body("bottom", new Vector2(0, 0), new Vector2(60, 60), friction: 0.6f);
        scene.Body("top", new Vector2(10, 80), new Vector2(40, 40), friction: 0.6f);
        scene.Body("slider", new Vector2(-300, -60), new Vector2(40, 40), friction: 0.6f).Velocity = new Vector2(500, 0);
        return scene;
    }

    /// <summary>
    /// The R format writes floats so that they read back to the same value, which turns equal texts
    /// into equal motion. The step count shows up a step too many or too few even when the bodies
    /// are at rest.
    /// </summary>
    private static string Bodies(PhysicsScene scene) => string.Join(
        "; ",
        scene.World.FindComponents<Rigidbody2D>().Select(b => string.Create(
            CultureInfo.InvariantCulture,
            $"{b.Name} ({b.Position.X:R}, {b.Position.Y:R}) v ({b.Velocity.X:R}, {b.Velocity.Y:R}) r {b.Transform.Rotation:R}"))) + $" stepped {scene.Physics.StepCount}";

    /// <summary>
    /// Names come in the order FindComponents yields them, so a body that rejoins in another place
    /// changes the text.
    /// </summary>
    private static string Names(PhysicsScene scene) => string.Join(' ', scene.World.FindComponents<Rigidbody2D>().Select(b => b.Name));

    private static string Clocks(World world) => string.Create(
        CultureInfo.InvariantCulture,
        $"frame {world.Time.FrameCount} game {world.Time.GameTime:R} real {world.Time.RealTimeSinceStartup:R} scale {world.Time.TimeScale:R}");

    /// <summary>What <paramref name="observe"/> shows after each of the next <paramref name="frames"/> frames.</summary>
    private static string Future(HeadlessHost host, int frames, Func<string> observe)
    {
        // Running this moves the world on, so two calls compare equal only with a restore between
        // them. Each line starts with the frame number, which makes the frame counter part of the
        // comparison.
        var lines = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
            lines.Add($"{host.World.Time.FrameCount}: {observe()}");
        }

        return string.Join('\n', lines);
    }

    /// <summary>
    /// Differs from Notes only in being passed to SharedTypes.Share, which is what lets its changes
    /// outlive a restore.
    /// </summary>
    private sealed class SharedTable
    {
        public int Rows { get; set; }
    }

    private sealed class Notes
    {
        public int Rows { get; set; }
    }

    /// <summary>
    /// Stands for game code with state in many forms: a list, a counter, a generator, references
    /// and a running task. Update counts its calls and then runs DuringUpdate, which lets a test
    /// act from inside a frame.
    /// </summary>
    private sealed class Journal : Component, IUpdatable
    {
        private readonly List<string> lines = [];

        public int Updates { get; private set; }

        public Random Random { get; set; } = new(0);

        public Texture? Texture { get; set; }

        public SharedTable? Table { get; set; }

        public Notes Notes { get; set; } = new();

        public string Text => string.Join(',', lines);

        public static Journal Make(string name = "journal") => new SceneObject(name).AddComponent<Journal>();

        public Action? DuringUpdate { get; set; }

        public List<string> Caught { get; } = [];

        public void Update()
        {
            Updates++;
            DuringUpdate?.Invoke();
        }

        /// <summary>
        /// The counter and the round live inside the iterator, not in a field, so a restore has to
        /// rewind the suspended iterator itself. The lines show 3, 6 and so on up to 24, each with
        /// its frame, which exposes a wrong local or a late resumption.
        /// </summary>
        public IEnumerator Counting(WaitKind kind)
        {
            var local = 0;
            for (var round = 0; round < 8; round++)
            {
                local += 3;
                lines.Add($"{kind} {local} at {World.Time.FrameCount}");
                // A null yield waits for the next frame. The WaitUntil condition reads the live
                // local: with local at 9 it holds on frames that leave 2 when divided by 7, such
                // as frame 9 or 16.
                yield return kind switch
                {
                    WaitKind.NextFrame => null,
                    WaitKind.GameSeconds => new WaitForSeconds(0.25f),
                    WaitKind.RealSeconds => new WaitForSecondsRealtime(0.2f),
                    WaitKind.EndOfFrame => WaitForEndOfFrame.Instance,
                    WaitKind.Nested => Inner(local),
                    _ => new WaitUntil(() => World.Time.FrameCount % 7 == local % 7),
                };
            }
        }

        /// <summary>
        /// The outer task goes on after this one ends, so a capture in here involves two suspended
        /// iterators. Called with 3, it writes "inner 3", "inner 4" and "inner 5", 0.1 s apart.
        /// </summary>
        private IEnumerator Inner(int from)
        {
            for (var i = 0; i < 3; i++)
            {
                lines.Add($"inner {from + i}");
                yield return new WaitForSeconds(0.1f);
            }
        }
    }
}
