namespace Brickfall.Physics;

/// <summary>Order-independent key of a body pair, for remembering what touched last step.</summary>
internal static class PairKey
{
    public static long Of(PhysicsBody a, PhysicsBody b)
    {
        int low = Math.Min(a.Id, b.Id);
        int high = Math.Max(a.Id, b.Id);
        return ((long)low << 32) | (uint)high;
    }
}
