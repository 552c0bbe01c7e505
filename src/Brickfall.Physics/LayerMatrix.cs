/*
 * Holds one 32-bit mask per layer, and Set writes a pair into both masks, so a test reads just
 * one.
 */
namespace Brickfall.Physics;

/// <summary>Which layers interact; symmetric, everything on by default.</summary>
internal sealed class LayerMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] _masks = new uint[LayerCount];

    public LayerMatrix()
    {
        Array.Fill(_masks, uint.MaxValue);
    }

    /// <summary>
    /// Layers must be checked beforehand: shift counts wrap at 32, so b = 32 would read bit 0.
    /// </summary>
    public bool Collides(int a, int b) => (_masks[a] & (1u << b)) != 0;

    public void Set(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        if (collide)
        {
            _masks[a] |= 1u << b;
            _masks[b] |= 1u << a;
        }
        else
        {
            _masks[a] &= ~(1u << b);
            _masks[b] &= ~(1u << a);
        }
    }

    public uint MaskOf(int layer) => _masks[layer];

    public static void Check(int layer)
    {
        // The cast turns -1 into 4294967295, so one comparison rejects both ends.
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers go from 0 to 31.");
        }
    }
}
