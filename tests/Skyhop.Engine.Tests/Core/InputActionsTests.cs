/*
 * Checks how named actions turn key events into pressed, held and released states, frame by frame.
 * Events are queued on, or scripted into, a headless host; each RunFrame takes them in, and State
 * then sums up the action as a short text to compare. The tests cover the default keys, several
 * keys overlapping on one action, and rebinding.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Core;

public class InputActionsTests
{
    /// <summary>
    /// The order of the keys matters, since KeysOf is compared with them in sequence. A key may
    /// serve several actions: Space is in both Jump and Confirm, Escape in both Pause and Back.
    /// </summary>
    public static TheoryData<string, Key[]> DefaultTable => new()
    {
        { InputActions.Jump, [Key.Space, Key.W, Key.Up, Key.GamepadA] },
        { InputActions.Pause, [Key.Escape, Key.P, Key.GamepadStart] },
        { InputActions.Confirm, [Key.Enter, Key.Space, Key.GamepadA] },
        { InputActions.Back, [Key.Escape, Key.GamepadB] },
        { InputActions.NavigateUp, [Key.Up, Key.GamepadUp] },
        { InputActions.NavigateDown, [Key.Down, Key.GamepadDown] },
        { InputActions.NavigateLeft, [Key.Left, Key.GamepadLeft] },
        { InputActions.NavigateRight, [Key.Right, Key.GamepadRight] },
    };

    [Theory]
    [MemberData(nameof(DefaultTable))]
    public void Every_key_of_an_action_presses_holds_and_releases_it(string action, Key[] keys)
    {
        var host = new HeadlessHost();
        Assert.Equal(keys, host.World.Input.Actions.KeysOf(action));
        // One host serves all keys in turn. The release seen in one round must be gone in the
        // first frame of the next, or that frame would read "pressed held released".
        foreach (var key in keys)
        {
            var seen = new List<string>();
            host.World.Input.Queue(InputEvent.Down(key));
            host.RunFrame();
            seen.Add(State(host.World.Input.Actions, action));
            host.RunFrame();
            seen.Add(State(host.World.Input.Actions, action));
            host.World.Input.Queue(InputEvent.Up(key));
            host.RunFrame();
            seen.Add(State(host.World.Input.Actions, action));

            Assert.Equal(["pressed held", "held", "released"], seen);
        }
    }

    /// <summary>
    /// Frame 1 is the first RunFrame, so an event at frame n shows in the nth expected text. In the
    /// handover case Space goes up and W goes down in frame 2; the action has a key down before and
    /// after, so it reads only "held". The tap case reads "pressed held" in frame 1 and "released"
    /// in frame 2, although both events arrive in frame 1.
    /// </summary>
    public static TheoryData<string, (int Frame, InputEvent Event)[], string[]> OverlapCases => new()
    {
        {
            "second key while the first is held adds no press",
            [(1, InputEvent.Down(Key.Space)), (2, InputEvent.Down(Key.W)), (3, InputEvent.Up(Key.Space)), (4, InputEvent.Up(Key.W))],
            ["pressed held", "held", "held", "released"]
        },
        {
            "handing over from one key to another in one frame is neither release nor press",
            [(1, InputEvent.Down(Key.Space)), (2, InputEvent.Up(Key.Space)), (2, InputEvent.Down(Key.W)), (3, InputEvent.Up(Key.W))],
            ["pressed held", "held", "released", ""]
        },
        {
            "tap inside one frame: press then release the frame after",
            [(1, InputEvent.Down(Key.Up)), (1, InputEvent.Up(Key.Up))],
            ["pressed held", "released", "", ""]
        },
        {
            "a key of another action does nothing",
            [(1, InputEvent.Down(Key.P)), (2, InputEvent.Up(Key.P))],
            ["", "", "", ""]
        },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void Several_keys_of_one_action_act_as_one(string situation, (int Frame, InputEvent Event)[] script, string[] expected)
    {
        var host = new HeadlessHost();
        foreach (var (frame, e) in script)
        {
            host.At(frame, e);
        }

        var seen = new List<string>();
        for (var i = 0; i < expected.Length; i++)
        {
            host.RunFrame();
            seen.Add(State(host.World.Input.Actions, InputActions.Jump));
        }

        // A plain True assert is used so that the message can carry the situation and the state of
        // every frame.
        Assert.True(expected.SequenceEqual(seen), $"{situation}: [{string.Join(" | ", seen)}]");
    }

    [Fact]
    public void Rebinding_replaces_the_keys_and_unknown_actions_are_never_held()
    {
        var host = new HeadlessHost();
        var actions = host.World.Input.Actions;
        actions.Bind(InputActions.Jump, Key.D);

        host.World.Input.Queue(InputEvent.Down(Key.Space));
        host.World.Input.Queue(InputEvent.Down(Key.D));
        host.RunFrame();

        Assert.True(actions.WasPressed(InputActions.Jump));
        Assert.Equal([Key.D], actions.KeysOf(InputActions.Jump));
        // An action that was never bound answers false or an empty list; asking about it must not
        // throw.
        Assert.False(actions.IsHeld("fly"));
        Assert.False(actions.WasPressed("fly"));
        Assert.Empty(actions.KeysOf("fly"));
    }

    /// <summary>
    /// The words always come in the order pressed, held, released. States that are off become null
    /// and are filtered out, so an idle action gives an empty text.
    /// </summary>
    private static string State(InputActions actions, string action) =>
        string.Join(' ', new[] { actions.WasPressed(action) ? "pressed" : null, actions.IsHeld(action) ? "held" : null, actions.WasReleased(action) ? "released" : null }.Where(s => s is not null));
}
