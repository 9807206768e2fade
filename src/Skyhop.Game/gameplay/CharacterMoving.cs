namespace KivoGame;

/// <summary>The hero: runs, turns at walls, jumps, glides, dies on spikes and revives.</summary>
public partial class CharacterMoving : KivoBehaviour
{
}
