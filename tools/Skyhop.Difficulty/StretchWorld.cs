using System.Numerics;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.SaveStates;
using Skyhop.Runs.Replay;

namespace Skyhop.Difficulty;

/// <summary>
/// A headless play of one chapter with the hero stood on a stretch's revival point, the way a
/// revival there stands him, and the world's state kept from that moment: every try of the
/// stretch starts from it. The jump button is pressed through the session's track, which the
/// world's saved states take along, so a state put back also takes back the presses made since.
/// </summary>
internal sealed class StretchWorld : IDisposable
{
    private readonly ReplaySession session;
    private readonly InputTrack track;
    private readonly SaveState start;
    private readonly Camera camera;
    private readonly PlayControlModule play;
    private readonly KillerWatch killers = new();

    /// <param name="prepare">Called once the hero stands on the revival point, before the start is kept (a test adds its fixture here).</param>
    public StretchWorld(string contentPath, InputTrack header, Stretch stretch, Action<World, SceneObject>? prepare = null)
    {
        Stretch = stretch;
        track = header.Copy();
        track.Length = InputTrack.MaxFrames;
        var log = new Logger();
        log.AddSink(killers);
        session = new ReplaySession(contentPath, track, log, graceFrames: 0);
        World.MakeCurrent();
        play = PlayControlModule.Instance;
        Tower = Tower.Of(play);
        while (session.Run.Hero is null)
        {
            session.Host.RunFrame();
        }

        var hero = session.Run.Hero;
        StandOn(play, hero, stretch.From);
        prepare?.Invoke(World, hero);

        // One frame so the camera has come to the hero before anything is seen.
        session.Host.RunFrame();
        camera = World.FindComponents<Camera>().FirstOrDefault(c => c.follow is not null)
            ?? throw new InvalidOperationException("the play scene has no camera following the hero");
        start = SaveState.Capture(World);
    }

    public Stretch Stretch { get; }

    public Tower Tower { get; }

    public World World => session.World;

    /// <summary>Play frames run so far; a press for the next frame goes at one more.</summary>
    public int Frame => session.Run.PlayFrames;

    public int Deaths => play.GetCountOfRevive();

    public bool Completed => play.succFlag;

    public bool Held => track.EndsHeld;

    /// <summary>The hazard the hero last died on, in this world's play or in a play tried ahead.</summary>
    public string LastKiller => killers.Last;

    public Vector2 HeroAt => session.Run.Hero is { } hero ? hero.Transform.LocalPosition : new Vector2(0, Stretch.From);

    public Vector2 HeroVelocity => session.Run.Hero?.GetComponent<Rigidbody2D>() is { } body ? body.Velocity : Vector2.Zero;

    /// <summary>Whether the hero has got through the stretch: up to the next revival point, or to the chapter's end on the last.</summary>
    public bool Passed => Completed || HeroAt.Y >= Stretch.Until;

    /// <summary>The height of the view's top edge in the world's frame, where the hazards and shelves are.</summary>
    public float ViewTop
    {
        get
        {
            var render = World.GetSystem<RenderSystem>();
            var (width, height) = render is null ? (540, 960) : (render.TargetWidth, render.TargetHeight);
            return camera.Transform.Position.Y + camera.HalfHeight(width, height);
        }
    }

    /// <summary>Stands the hero on the revival point at <paramref name="height"/>, the way a revival there does.</summary>
    public static void StandOn(PlayControlModule play, SceneObject hero, float height)
    {
        play.ckptYPosition = height;
        hero.Transform.LocalPosition = new Vector2(0, height);
        if (hero.GetComponent<Rigidbody2D>() is { } body)
        {
            body.Velocity = Vector2.Zero;
        }

        play.setStagesVisible(height);
    }

    /// <summary>Puts the world back to the moment the hero stood on the revival point.</summary>
    public void Restart() => start.Restore();

    public SaveState Capture() => SaveState.Capture(World);

    /// <summary>Presses the button for the next frame on.</summary>
    public void Press() => track.Press(Frame + 1);

    /// <summary>Lets go of the button for the next frame on.</summary>
    public void Release() => track.Release(Frame + 1);

    public void Step() => session.Host.RunFrame();

    /// <summary>
    /// Takes every collider lying wholly above <paramref name="top"/> out of the world (the hero's
    /// own aside), so a play tried from here meets only what was on the screen. A saved state
    /// put back brings them back.
    /// </summary>
    public void HideAbove(float top)
    {
        var hero = session.Run.Hero;
        foreach (var collider in World.FindComponents<Collider2D>())
        {
            if (collider.SceneObject == hero || !collider.Enabled)
            {
                continue;
            }

            if (Bottom(collider) > top)
            {
                collider.Enabled = false;
            }
        }
    }

    public void Dispose() => session.Dispose();

    private static float Bottom(Collider2D collider)
    {
        var transform = collider.Transform;
        var scale = transform.LossyScale;
        var centre = transform.Position.Y + (collider.offset.Y * scale.Y);
        var half = collider switch
        {
            BoxCollider2D box => MathF.Abs(box.size.Y * scale.Y) / 2f,
            CircleCollider2D circle => MathF.Abs(circle.radius * scale.Y),
            _ => 0f,
        };
        return centre - half;
    }
}
