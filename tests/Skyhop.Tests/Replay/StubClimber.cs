using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Tests.Replay;

/// <summary>
/// The jump button of the tiny play scene, standing in for the hero: every press picks up a
/// coin, a hold of 10 frames or more counts as a death, the third press completes the chapter.
/// It stops the game's clock for <see cref="pauseFrames"/> frames from world frame
/// <see cref="pauseAtFrame"/>, as the pause page would. It notes the world frames of its presses.
/// </summary>
public sealed class StubClimber : Component, IPointerDownHandler, IPointerUpHandler, IUpdatable
{
    public const int PressesToWin = 3;

    public int pauseAtFrame;
    public int pauseFrames;

    private int pressedAt;

    public List<int> Presses { get; } = [];

    public List<int> Releases { get; } = [];

    public static StubClimber? In(World world) => world.FindComponent<StubClimber>();

    public void OnPointerDown(PointerEventData eventData)
    {
        pressedAt = World.Time.FrameCount;
        Presses.Add(pressedAt);
        NoticeUI.Broadcast(NoticeID.UPDATE_NUM_COINS, null);
        if (Presses.Count == PressesToWin)
        {
            NoticeUI.Broadcast(NoticeID.CHAPTER_SUCC, null);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Releases.Add(World.Time.FrameCount);
        if (World.Time.FrameCount - pressedAt >= 10)
        {
            PlayControlModule.Instance.AddCountOfRevive();
        }
    }

    public void Update()
    {
        var frame = World.Time.FrameCount;
        if (frame == pauseAtFrame)
        {
            World.Time.TimeScale = 0;
        }
        else if (frame == pauseAtFrame + pauseFrames)
        {
            World.Time.TimeScale = 1;
        }
    }

    protected override void Start()
    {
        // The modules the real play scene brings up, and the start of a play.
        _ = PlayControlModule.Instance;
        _ = BagModule.Instance;
        NoticeUI.Broadcast(NoticeID.LOAD_GAME, null);
    }
}
