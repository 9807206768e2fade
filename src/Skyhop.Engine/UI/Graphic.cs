using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.UI;

/// <summary>
/// Something a canvas draws in the rectangle of its object. Graphics draw in hierarchy
/// order, a parent before its children, so later ones cover earlier ones. What is drawn
/// is <see cref="color"/> times the tint of a button that uses this graphic, with the alpha
/// of a running cross-fade on top; the fade never writes <see cref="color"/>, so a fade and
/// a colour change do not fight. The fade is worked out from the clock when drawn, so it
/// costs no per-frame call.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Whether pointer input can hit this graphic.</summary>
    public bool raycastTarget = true;

    private float fadeFrom = 1f;
    private float fadeTo = 1f;
    private float fadeDuration;
    private double fadeStart;
    private bool fadeRealTime;

    /// <summary>The multiplier a button puts on this graphic for its state (pressed, disabled, focused).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The alpha multiplier of the cross-fade at this moment; 1 when none ever ran.</summary>
    public float FadeAlpha
    {
        get
        {
            if (fadeDuration <= 0f || SceneObject is null)
            {
                return fadeTo;
            }

            var t = (float)((Now(fadeRealTime) - fadeStart) / fadeDuration);
            return t >= 1f ? fadeTo : fadeFrom + ((fadeTo - fadeFrom) * Math.Max(0f, t));
        }
    }

    /// <summary>The colour the backend is given.</summary>
    public Color DrawColor
    {
        get
        {
            var tinted = color * StateTint;
            return tinted with { A = tinted.A * FadeAlpha };
        }
    }

    /// <summary>
    /// Fades the drawn alpha from where it is now to <paramref name="alpha"/> over
    /// <paramref name="duration"/> seconds, of real time when <paramref name="ignoreTimeScale"/>
    /// (runs while paused) or of game time otherwise. A duration of 0 applies it at once.
    /// </summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        if (!float.IsFinite(alpha))
        {
            Log.Warning($"CrossFadeAlpha on '{Name}' got alpha {alpha}; fading to 1");
            alpha = 1f;
        }

        if (!float.IsFinite(duration) || duration < 0f)
        {
            Log.Warning($"CrossFadeAlpha on '{Name}' got duration {duration}; applying at once");
            duration = 0f;
        }

        fadeFrom = FadeAlpha;
        fadeTo = Math.Clamp(alpha, 0f, 1f);
        fadeDuration = duration;
        fadeRealTime = ignoreTimeScale;
        fadeStart = Now(ignoreTimeScale);
    }

    /// <summary>
    /// Draws into <paramref name="screenRect"/> (target pixels); <paramref name="pixelsPerUnit"/> converts
    /// canvas sizes such as font sizes; <paramref name="rotation"/> (degrees, counter-clockwise) turns a
    /// picture about the rectangle's centre; <paramref name="mirrored"/> says a negative x scale on the
    /// way down from the canvas turned the picture over left to right.
    /// </summary>
    internal abstract void Draw(IRenderBackend backend, Rect screenRect, float pixelsPerUnit, float rotation, bool mirrored);

    private double Now(bool realTime) => realTime ? World.Time.RealTimeSinceStartup : World.Time.GameTime;
}
