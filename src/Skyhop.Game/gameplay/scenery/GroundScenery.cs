namespace KivoGame;

/// <summary>
/// The scenery along the foot of a background piece (hills, dunes, a skyline): it stands on the
/// tower's ground, so only the lowest of the stacked copies shows it. Higher up the same scenery
/// would hang in the sky, its straight lower edge cutting across the piece below.
/// </summary>
public class GroundScenery : KivoBehaviour
{
    public override void OnHostAwake()
    {
        if (transform.Parent is { } piece && piece.LocalPosition.Y > 0f)
        {
            sceneObject.SetActive(false);
        }
    }
}
