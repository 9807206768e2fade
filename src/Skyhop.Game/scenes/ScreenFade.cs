using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>
/// A cover over the whole window that carries the player from one scene into the next: it
/// fades in over the scene being left, stays up while the next scene loads (its object survives
/// the change), then fades away over the new scene and removes itself. It runs on real time, so
/// a scene that starts with the clock stopped is faded into all the same.
/// </summary>
public sealed class ScreenFade : Component, IUpdatable
{
    /// <summary>The full-window picture that covers the screens; see-through until a fade starts.</summary>
    public Graphic? cover;

    public float outSeconds = 0.4f;

    public float inSeconds = 0.5f;

    private string? next;
    private float elapsed;

    public enum Phase
    {
        Idle,
        Covering,
        Uncovering,
    }

    public Phase Current { get; private set; }

    /// <summary>Fades the cover in, loads <paramref name="scene"/> under it and fades it away again. A second call while it runs is ignored.</summary>
    public void FadeInto(string scene)
    {
        if (Current != Phase.Idle)
        {
            return;
        }

        next = scene;
        elapsed = 0f;
        Current = Phase.Covering;
        cover?.CrossFadeAlpha(1f, outSeconds, ignoreTimeScale: true);
    }

    public void Update()
    {
        if (Current == Phase.Idle)
        {
            return;
        }

        elapsed += World.Time.UnscaledDeltaTime;
        if (Current == Phase.Covering && elapsed >= outSeconds)
        {
            World.Scenes.DontDestroyOnLoad(SceneObject);
            World.Scenes.LoadScene(next!);
            Current = Phase.Uncovering;
            elapsed = 0f;
            cover?.CrossFadeAlpha(0f, inSeconds, ignoreTimeScale: true);
        }
        else if (Current == Phase.Uncovering && elapsed >= inSeconds)
        {
            Current = Phase.Idle;
            World.Destroy(SceneObject);
        }
    }

    protected override void Start() => cover?.CrossFadeAlpha(0f, 0f, ignoreTimeScale: true);
}
