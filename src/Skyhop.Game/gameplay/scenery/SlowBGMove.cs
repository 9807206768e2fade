using System.Collections;
using System.Numerics;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// A far layer that rises a hundredth as fast as the player (by <see cref="dampingFactor"/>),
/// a little late, and only while game time runs.
/// </summary>
public class SlowBGMove : KivoBehaviour
{
    private const float StepSeconds = 0.05f;

    // A wait holds only its length, so every layer's steps can share one.
    private static readonly WaitForSeconds Step = new(StepSeconds);

    public SceneObject? player;
    public float dampingFactor = 100f;
    public float previousY;
    public float previousPlayerY;

    public override void OnHostStart()
    {
        if (player is null)
        {
            Log.Error($"SlowBGMove: '{sceneObject.Name}' has no player linked; the layer stands still");
            return;
        }

        if (dampingFactor == 0f || !float.IsFinite(dampingFactor))
        {
            Log.Error($"SlowBGMove: damping factor {dampingFactor} cannot slow the layer; 100 is used");
            dampingFactor = 100f;
        }

        previousY = transform.LocalPosition.Y;
        previousPlayerY = player.Transform.LocalPosition.Y;
        StartTask(Follow(player));
    }

    private IEnumerator Follow(SceneObject followed)
    {
        while (!followed.IsDestroyed)
        {
            var nextY = previousY + ((followed.Transform.LocalPosition.Y - previousPlayerY) / dampingFactor);
            yield return Step;
            transform.LocalPosition = new Vector2(transform.LocalPosition.X, nextY);
        }
    }
}
