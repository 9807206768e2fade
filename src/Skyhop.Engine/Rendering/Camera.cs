using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// An orthographic view of the world. Its object's position is the centre of the view;
/// <see cref="orthographicSize"/> is half the visible height in world units (y up), and the
/// visible width follows the target's aspect. A camera given a <see cref="fitWidth"/> keeps
/// that many world units across the target instead, whatever its size, and the visible height
/// follows the aspect: a tall tower stays as wide as the window when the window is resized.
/// <see cref="minHeight"/> keeps such a view from growing too flat: a window wider than
/// <c>fitWidth : minHeight</c> shows that height instead, with room beside the fitted width, so a
/// climber still sees what is above the hero in a landscape window.
/// A camera with a <see cref="follow"/> target takes the target's position (plus
/// <see cref="followOffset"/>) when the frame is drawn, after everything of the frame has moved,
/// so it never shows a target one frame behind. With <see cref="followInBand"/> the camera follows
/// the target's height with slack instead (see <see cref="FollowBand"/>): the offset's height is
/// then the least the view's centre stays above the target. The camera with the lowest
/// <see cref="depth"/> clears the frame with its <see cref="backgroundColor"/>.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 480f;

    /// <summary>World units shown across the target; 0 or less shows <see cref="orthographicSize"/> by height.</summary>
    public float fitWidth;

    /// <summary>With <see cref="fitWidth"/>: the least height in world units the view shows; 0 or less sets no floor.</summary>
    public float minHeight;

    public Color backgroundColor = new(0.1f, 0.12f, 0.2f);

    public int depth;

    /// <summary>Where the camera goes each time a frame is drawn; none leaves it where it is.</summary>
    public Transform? follow;

    /// <summary>The view's centre relative to <see cref="follow"/>, in world units.</summary>
    public Vector2 followOffset;

    /// <summary>Follow the target's height inside a band of the view rather than locked to it.</summary>
    public bool followInBand;

    private readonly FollowBand band = new();

    /// <summary>Half the visible height in world units on a target of the given size.</summary>
    public float HalfHeight(int targetWidth, int targetHeight)
    {
        if (fitWidth > 0 && float.IsFinite(fitWidth))
        {
            var half = fitWidth * Math.Max(1, targetHeight) / (2f * Math.Max(1, targetWidth));
            return minHeight > 0 && float.IsFinite(minHeight) ? Math.Max(half, minHeight / 2f) : half;
        }

        return orthographicSize;
    }

    /// <summary>Target pixels per world unit, for a target of the given size.</summary>
    public float PixelsPerUnit(int targetWidth, int targetHeight)
    {
        var halfHeight = HalfHeight(targetWidth, targetHeight);
        return halfHeight > 0 ? targetHeight / (2f * halfHeight) : 1f;
    }

    /// <summary>Where a world point lands on a target of the given size (pixels, y down).</summary>
    public Vector2 WorldToScreen(Vector2 world, int targetWidth, int targetHeight)
    {
        var ppu = PixelsPerUnit(targetWidth, targetHeight);
        var offset = world - Transform.Position;
        return new Vector2((targetWidth / 2f) + (offset.X * ppu), (targetHeight / 2f) - (offset.Y * ppu));
    }

    public Vector2 ScreenToWorld(Vector2 screen, int targetWidth, int targetHeight)
    {
        var ppu = PixelsPerUnit(targetWidth, targetHeight);
        return Transform.Position + new Vector2((screen.X - (targetWidth / 2f)) / ppu, ((targetHeight / 2f) - screen.Y) / ppu);
    }

    protected override void OnEnable() => RenderSystem.RootsOf(this)?.Add(this);

    protected override void OnDisable() => RenderSystem.RootsOf(this)?.Remove(this);

    /// <summary>
    /// Moves the camera after its follow target, for a frame <paramref name="deltaTime"/> seconds of
    /// game time after the last, on a target of the given size; the renderer calls it before drawing.
    /// </summary>
    internal void Follow(int targetWidth, int targetHeight, float deltaTime)
    {
        if (follow is not { SceneObject.IsDestroyed: false } target)
        {
            return;
        }

        var locked = target.Position + followOffset;
        if (!followInBand)
        {
            Transform.Position = locked;
            return;
        }

        var y = band.Step(Transform.Position.Y, target.Position.Y, followOffset.Y, HalfHeight(targetWidth, targetHeight), deltaTime);
        Transform.Position = new Vector2(locked.X, y);
    }
}
