using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>
/// The translucent ghost of the best run, drawn behind the hero: each play frame its run goes
/// one frame on and the ghost shows where that run's hero is and what it looks like. A paused
/// play (the clock stands still) or an advert (the frame does not run) holds it too. Once its
/// run is over the ghost goes.
/// </summary>
public sealed class GhostHero : Component, IUpdatable
{
    public const string ObjectName = "ghosthero";

    /// <summary>How much of the hero the ghost shows: enough to follow, never enough to be taken for the hero.</summary>
    public static readonly Color Tint = new(1f, 1f, 1f, 0.45f);

    private IGhostReplay? replay;
    private Image? image;
    private string? shownPath;
    private long steppedFrame = -1;

    /// <summary>The ghost's run while it is on, or null.</summary>
    public IGhostReplay? Replay => replay;

    /// <summary>
    /// Puts the ghost of the best run of <paramref name="chapter"/> with <paramref name="heroID"/>
    /// under the hero's parent, behind <paramref name="hero"/>; nothing when ghosts are turned off,
    /// in practice, when the world keeps no runs or none is kept for this chapter and hero.
    /// </summary>
    public static GhostHero? Place(SceneObject characterParent, SceneObject hero, string chapter, string heroID)
    {
        if (!GhostSetting.Shown || PracticeSession.IsOn(characterParent.World) || characterParent.World.Registry.Find<IGhostRuns>() is not { } runs
            || runs.Open(chapter, heroID) is not { } opened)
        {
            return null;
        }

        var ghost = new SceneObject(ObjectName);
        ghost.Transform.SetParent(characterParent.Transform, worldPositionStays: false);
        ghost.Transform.SetAsFirstSibling();
        ghost.Transform.LocalPosition = hero.Transform.LocalPosition;
        var rect = ghost.AddComponent<RectTransform>();
        rect.sizeDelta = hero.GetComponent<RectTransform>()?.sizeDelta ?? rect.sizeDelta;
        var picture = ghost.AddComponent<Image>();
        picture.raycastTarget = false;
        picture.color = Tint;
        picture.Enabled = false;
        var component = ghost.AddComponent<GhostHero>();
        component.replay = opened;
        component.image = picture;

        // The hero is placed in the play's first frame, which the ghost's run must share.
        component.Advance();
        return component;
    }

    public void Update() => Advance();

    protected override void OnDestroy() => End();

    // One frame of the ghost's run for each frame of the play whose clock runs, never two in one.
    private void Advance()
    {
        var frame = World.Time.FrameCount;
        if (replay is null || World.Time.DeltaTime <= 0f || frame == steppedFrame)
        {
            return;
        }

        steppedFrame = frame;
        if (!replay.Step())
        {
            End();
            return;
        }

        if (replay.Pose is not { } pose || image is null)
        {
            if (image is not null)
            {
                image.Enabled = false;
            }

            return;
        }

        Transform.LocalPosition = pose.Position;
        Transform.LocalScale = pose.Scale;

        // The side run's pictures are its own content's; the same picture of this world's content is looked up once per change.
        if (!ReferenceEquals(pose.SpritePath, shownPath))
        {
            shownPath = pose.SpritePath;
            image.sprite = Resources.Load<Sprite>(pose.SpritePath);
        }

        image.Enabled = image.sprite is not null;
    }

    private void End()
    {
        replay?.Dispose();
        replay = null;
        if (image is not null)
        {
            image.Enabled = false;
        }
    }
}
