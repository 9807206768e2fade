/*
 * Checks the notice bus NoticeUI: the order of calls, registration, failing handlers, and changes
 * made to the handler list while a broadcast is walking it. Each NoticeRecorder adds its name and
 * method to the shared calls list, keeps what it received, and then runs its During action if one
 * is set. The static NoticeUI calls act on the current world, which is the newest GameWorld until
 * another is made current, so the game field must exist before anything is registered.
 */
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Game.Tests.framework.Fixtures;

namespace Skyhop.Game.Tests.framework;

public sealed class NoticeUITests
{
    private readonly GameWorld game = new();
    private readonly List<string> calls = [];

    private IEnumerable<string> InfoLines => game.Messages(LogLevel.Info);

    [Fact]
    public void Handlers_are_called_from_the_last_registered_to_the_first_with_the_sender_s_arguments()
    {
        var (a, b, c) = (Recorder("a"), Recorder("b"), Recorder("c"));
        NoticeUI.RegisterNotice(NoticeID.LOAD_GAME, a.A);
        NoticeUI.RegisterNotice(NoticeID.LOAD_GAME, b.A);
        NoticeUI.RegisterNotice(NoticeID.LOAD_GAME, c.A);
        NoticeUI.RegisterNotice(NoticeID.PAUSE_GAME, a.B);
        object?[] args = [true, new SceneObject("checkpoint")];

        NoticeUI.Broadcast(NoticeID.LOAD_GAME, args);
        NoticeUI.Broadcast(NoticeID.LOAD_GAME, null);

        // Both broadcasts walk from the last registration back to the first.
        Assert.Equal(["c.A", "b.A", "a.A", "c.A", "b.A", "a.A"], calls);
        Assert.Equal((NoticeID.LOAD_GAME, args), a.Received[0]);
        // The sender's array is passed on as the same object, and a null stays null instead of
        // becoming an empty array.
        Assert.Same(args, c.Received[0].Objects);
        Assert.Null(b.Received[1].Objects);
    }

    [Fact]
    public void A_handler_registered_twice_is_kept_once_and_one_unregister_removes_the_notice()
    {
        var a = Recorder("a");
        NoticeUI.RegisterNotice(NoticeID.PAUSE_GAME, a.A);
        // The repeat must be ignored; otherwise the broadcast would call a.A twice and one
        // unregister would leave a copy behind.
        NoticeUI.RegisterNotice(NoticeID.PAUSE_GAME, a.A);

        NoticeUI.Broadcast(NoticeID.PAUSE_GAME, null);
        NoticeUI.UnRegisterNotice(NoticeID.PAUSE_GAME, a.A);

        Assert.Equal(["a.A"], calls);
        Assert.Equal(["UnRegisterNotice eventList [NoticeRecorder.A] index 0"], InfoLines);
        Assert.False(NoticeUI.HasHandlers(NoticeID.PAUSE_GAME));

        // The notice has no handler list any more, so this call logs nothing, unlike a miss in a
        // list that still has handlers, which logs index -1.
        NoticeUI.UnRegisterNotice(NoticeID.PAUSE_GAME, a.A);
        NoticeUI.Broadcast(NoticeID.PAUSE_GAME, null);
        Assert.Single(InfoLines);
        Assert.Single(calls);
    }

    [Fact]
    public void Unregistering_a_handler_that_is_not_there_logs_index_minus_one_and_keeps_the_others()
    {
        var (a, b) = (Recorder("a"), Recorder("b"));
        NoticeUI.RegisterNotice(NoticeID.RESUME_GAME, b.B);

        // The logged name is NoticeRecorder.B for both recorders, but the handlers differ by their
        // target object, so b.B must stay registered.
        NoticeUI.UnRegisterNotice(NoticeID.RESUME_GAME, a.B);
        NoticeUI.Broadcast(NoticeID.RESUME_GAME, null);

        Assert.Equal(["UnRegisterNotice eventList [NoticeRecorder.B] index -1"], InfoLines);
        Assert.Equal(["b.B"], calls);
    }

    [Fact]
    public void The_same_handler_may_listen_to_several_notices_and_leaving_one_keeps_the_others()
    {
        var a = Recorder("a");
        NoticeUI.RegisterNotice(NoticeID.CHAPTER_SUCC, a.A);
        NoticeUI.RegisterNotice(NoticeID.AdStateChanged, a.A);

        // Handlers are kept per notice, so the same delegate remains under AdStateChanged.
        NoticeUI.UnRegisterNotice(NoticeID.CHAPTER_SUCC, a.A);
        NoticeUI.Broadcast(NoticeID.CHAPTER_SUCC, null);
        NoticeUI.Broadcast(NoticeID.AdStateChanged, null);

        Assert.Equal(["a.A"], calls);
        Assert.Equal(NoticeID.AdStateChanged, a.Received.Single().Id);
    }

    [Fact]
    public void A_failing_handler_is_logged_with_its_message_and_stack_and_the_walk_goes_on()
    {
        var (a, c) = (Recorder("a"), Recorder("c"));
        var failure = new InvalidOperationException("bag is closed");
        Exception? thrown = null;
        NoticeUI.RegisterNotice(NoticeID.UPDATE_NUM_COINS, a.A);
        // This handler sits between the other two, so a.A is reached only if the walk goes on
        // after the error.
        NoticeUI.RegisterNotice(NoticeID.UPDATE_NUM_COINS, (_, _) =>
        {
            thrown = failure;
            throw failure;
        });
        NoticeUI.RegisterNotice(NoticeID.UPDATE_NUM_COINS, c.A);

        NoticeUI.Broadcast(NoticeID.UPDATE_NUM_COINS, null);
        // The second broadcast shows that a failing handler stays registered, hence two errors.
        NoticeUI.Broadcast(NoticeID.UPDATE_NUM_COINS, null);

        Assert.Equal(["c.A", "a.A", "c.A", "a.A"], calls);
        Assert.Same(failure, thrown);
        var errors = game.Errors.ToList();
        Assert.Equal(2, errors.Count);
        // The same exception object is thrown twice, and each throw renews its stack trace. The
        // trace read here belongs to the second throw, so it is compared with the second entry.
        Assert.Equal("bag is closed" + failure.StackTrace, errors[1]);
        Assert.Contains(nameof(NoticeUITests), errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_handler_registered_during_a_broadcast_first_hears_the_next_one()
    {
        var (a, late) = (Recorder("a"), Recorder("late"));
        a.During = () => NoticeUI.RegisterNotice(NoticeID.SAVE_CHECKPOINT, late.A);
        NoticeUI.RegisterNotice(NoticeID.SAVE_CHECKPOINT, a.A);

        NoticeUI.Broadcast(NoticeID.SAVE_CHECKPOINT, null);
        a.During = null;
        NoticeUI.Broadcast(NoticeID.SAVE_CHECKPOINT, null);

        // The first walk calls a alone, as late joins the list after the walk has begun. In the
        // second walk late comes first, being the last registered.
        Assert.Equal(["a.A", "late.A", "a.A"], calls);
    }

    [Fact]
    public void Broadcasts_nest_and_a_notice_without_handlers_does_nothing()
    {
        var (outer, inner) = (Recorder("outer"), Recorder("inner"));
        // The inner broadcast runs to its end inside the outer handler, before that handler
        // returns.
        outer.During = () => NoticeUI.Broadcast(NoticeID.SAVE_CHECKPOINT_SUCCEEDED, [null, 0]);
        NoticeUI.RegisterNotice(NoticeID.SAVE_CHECKPOINT, outer.A);
        NoticeUI.RegisterNotice(NoticeID.SAVE_CHECKPOINT_SUCCEEDED, inner.B);

        NoticeUI.Broadcast(NoticeID.SAVE_CHECKPOINT, null);
        NoticeUI.Broadcast(NoticeID.NONE, null);
        NoticeUI.Broadcast(NoticeID.SAVE_CHECKPOINT_FAILED, null);

        Assert.Equal(["outer.A", "inner.B"], calls);
        // Sending a notice that nobody listens to is normal and must leave no line in the log.
        Assert.Empty(game.Lines.Entries);
    }

    // Handlers h0..h4 registered in that order are walked h4 first. The row says which handler
    // unregisters which others during its call; every handler still registered when its turn
    // comes is called exactly once, and none is called after it was removed.
    [Theory]
    [InlineData(4, new[] { 4 }, new[] { "h4", "h3", "h2", "h1", "h0" })]
    [InlineData(2, new[] { 3, 4 }, new[] { "h4", "h3", "h2", "h1", "h0" })]
    [InlineData(4, new[] { 3 }, new[] { "h4", "h2", "h1", "h0" })]
    [InlineData(4, new[] { 0, 1, 2, 3 }, new[] { "h4" })]
    [InlineData(3, new[] { 3, 1 }, new[] { "h4", "h3", "h2", "h0" })]
    [InlineData(2, new[] { 0 }, new[] { "h4", "h3", "h2", "h1" })]
    [InlineData(4, new[] { 4, 2, 0 }, new[] { "h4", "h3", "h1" })]
    public void A_handler_that_unregisters_others_during_the_walk_calls_none_twice_and_none_removed(int remover, int[] removed, string[] expected)
    {
        var handlers = Enumerable.Range(0, 5).Select(i => Recorder("h" + i)).ToArray();
        // The action runs in the middle of the walk, after the remover's own call has been noted.
        handlers[remover].During = () =>
        {
            foreach (var index in removed)
            {
                NoticeUI.UnRegisterNotice(NoticeID.UPDATE_CHECKPOINT, handlers[index].A);
            }
        };
        foreach (var handler in handlers)
        {
            NoticeUI.RegisterNotice(NoticeID.UPDATE_CHECKPOINT, handler.A);
        }

        NoticeUI.Broadcast(NoticeID.UPDATE_CHECKPOINT, [1.5f, "piece", 0]);

        // The first two characters of an entry such as "h4.A" are the handler's name. In the last
        // row h4 removes itself, h2 and h0 during its call, so the walk goes on with h3 and h1.
        Assert.Equal(expected, calls.Select(c => c[..2]));
        handlers[remover].During = null;
        calls.Clear();
        NoticeUI.Broadcast(NoticeID.UPDATE_CHECKPOINT, null);
        // A second walk without any removal shows that the list itself is right: the remaining
        // handlers, still last to first.
        Assert.Equal(Enumerable.Range(0, 5).Reverse().Where(i => !removed.Contains(i)).Select(i => "h" + i), calls.Select(c => c[..2]));
    }

    [Fact]
    public void A_nested_broadcast_that_unregisters_handlers_keeps_both_walks_in_step()
    {
        var handlers = Enumerable.Range(0, 4).Select(i => Recorder("h" + i)).ToArray();
        // The flag stops h3 from starting another broadcast when the inner walk calls it, which
        // would never end.
        var nested = false;
        handlers[3].During = () =>
        {
            if (!nested)
            {
                nested = true;
                NoticeUI.Broadcast(NoticeID.REACH_TOP, null);
            }
        };
        // This runs in both walks. The inner one removes h1, which shortens the list under the
        // outer walk; in the outer one h1 is already gone.
        handlers[2].During = () => NoticeUI.UnRegisterNotice(NoticeID.REACH_TOP, handlers[1].A);
        foreach (var handler in handlers)
        {
            NoticeUI.RegisterNotice(NoticeID.REACH_TOP, handler.A);
        }

        NoticeUI.Broadcast(NoticeID.REACH_TOP, null);

        // Outer h3 runs the inner walk (h3 h2 h0, h1 removed by h2), then the outer goes on with h2 and h0.
        Assert.Equal(["h3", "h3", "h2", "h0", "h2", "h0"], calls.Select(c => c[..2]));
    }

    [Fact]
    public void The_bus_belongs_to_the_running_world()
    {
        var a = Recorder("a");
        NoticeUI.RegisterNotice(NoticeID.DIE_ANIM_FINISHED, a.A);

        // Making a second world also makes it the current one, so the next broadcast goes to a bus
        // without handlers.
        var other = new GameWorld();
        NoticeUI.Broadcast(NoticeID.DIE_ANIM_FINISHED, null);
        // Once the first world is current again, its registration is found intact.
        game.World.MakeCurrent();
        NoticeUI.Broadcast(NoticeID.DIE_ANIM_FINISHED, null);

        Assert.Equal(["a.A"], calls);
        Assert.Empty(other.Lines.Entries);
    }

    /// <summary>
    /// Pins the numbers behind the names, so a member inserted ahead of one of these shifts its
    /// value and fails here.
    /// </summary>
    [Theory]
    [InlineData(NoticeID.NONE, 0)]
    [InlineData(NoticeID.UPDATE_NUM_RADISH, 1)]
    [InlineData(NoticeID.SAVE_CHECKPOINT, 3)]
    [InlineData(NoticeID.UPDATE_CHECKPOINT, 6)]
    [InlineData(NoticeID.LOAD_GAME, 9)]
    [InlineData(NoticeID.CHAPTER_SUCC, 11)]
    [InlineData(NoticeID.RADISH_ANIM_FINISHED, 15)]
    [InlineData(NoticeID.PLAY_JUMP_EFFECT, 16)]
    [InlineData(NoticeID.AdStateChanged, 20)]
    public void Notice_values_are_fixed(NoticeID notice, int value)
    {
        Assert.Equal(value, (int)notice);
    }

    /// <summary>
    /// All recorders of a test write to one list, which is what makes the order between them
    /// visible.
    /// </summary>
    private NoticeRecorder Recorder(string name) => new(name, calls);
}
