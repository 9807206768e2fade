/*
 * Stores ignored layer pairs as one bit mask per layer, written on both sides so either argument
 * order gives the same answer.
 */
namespace Skyhop.Engine.Physics;

/// <summary>Which physics layers collide with which; all pairs collide until told otherwise.</summary>
internal sealed class LayerCollisionMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] ignored = new uint[LayerCount];

    public static bool IsLayer(int layer) => layer is >= 0 and < LayerCount;

    /// <summary>
    /// Both layers must pass IsLayer first: a bad a throws, but the shift wraps, so b = 32 would
    /// test bit 0.
    /// </summary>
    public bool Collides(int a, int b) => (ignored[a] & (1u << b)) == 0;

    public void SetIgnore(int a, int b, bool ignore)
    {
        if (ignore)
        {
            ignored[a] |= 1u << b;
            ignored[b] |= 1u << a;
        }
        else
        {
            ignored[a] &= ~(1u << b);
            ignored[b] &= ~(1u << a);
        }
    }
}
