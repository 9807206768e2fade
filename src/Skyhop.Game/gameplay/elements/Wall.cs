using Skyhop.Engine.Physics;

namespace KivoGame;

/// <summary>Marks a side wall: the hero turns round when it runs into an object carrying this.</summary>
public class Wall : KivoBehaviour
{
    public Rigidbody2D? rb2d;

    public override void OnHostStart() => rb2d = GetComponent<Rigidbody2D>();
}
