using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.Gameplay;

/// <summary>
/// The dotted path from the launcher along the aimed direction to the first wall or brick a ball would touch, and the
/// reflected path beyond it to the next wall, brick or the landing edge. Lives under the playfield and measures in its
/// frame; its dots are made once in the scene and only moved, so showing it allocates nothing, and while it is hidden
/// its object is inactive and costs nothing.
/// </summary>
public sealed class TrajectoryGuide : Component
{
    private const float DegToRad = 0.017453292f;

    /// <summary>Set in the scene: the launcher the path starts from.</summary>
    public Transform? mOrigin;
    /// <summary>Set in the scene: the board whose live bricks stop the path.</summary>
    public Board? mBoard;
    /// <summary>Set in the scene: the dots, from the launcher outwards, enough for both segments.</summary>
    public Transform[] mDots = [];
    public float mDotSpacing = 40f;
    public float mBallRadius = 13f;
    /// <summary>Inner faces of the side and top walls, and the top of the landing edge, in the playfield's frame.</summary>
    public float mLeftWall, mRightWall, mTopWall, mBottom;

    /// <summary>Where the last shown path first met something: the ball's centre at its first contact, in the playfield's frame.</summary>
    public Vector2 Contact { get; private set; }
    /// <summary>The direction the ball leaves <see cref="Contact"/> in (a unit vector).</summary>
    public Vector2 Reflected { get; private set; }
    /// <summary>Where the reflected path ends: the next contact, or where it reaches the landing edge.</summary>
    public Vector2 BounceEnd { get; private set; }

    /// <summary>Lays the dots out along the aim (degrees, 0 right, 90 up) and its first bounce, and shows them.</summary>
    public void Show(float angle)
    {
        if (mOrigin is null || Transform.Parent is not { } field) return;
        var from = ToField(field, mOrigin.Position);
        var r = angle * DegToRad;
        var dir = new Vector2(GameMath.Cos(r), GameMath.Sin(r));
        var length = FirstContact(from, dir, out var normal);
        Contact = from + dir * length;
        Reflected = normal == Vector2.Zero ? dir : Vector2.Normalize(dir - 2 * Vector2.Dot(dir, normal) * normal);
        // Start the second search a hair off the surface, so the contact just found is not found again.
        var second = normal == Vector2.Zero ? 0 : FirstContact(Contact + Reflected * 0.01f, Reflected, out _) + 0.01f;
        BounceEnd = Contact + Reflected * second;

        var i = 0;
        // The dots keep their spacing round the bounce: the first dot after it sits where the spacing left off.
        for (var along = mDotSpacing; along <= length && i < mDots.Length; along += mDotSpacing) Place(mDots[i++], from + dir * along);
        for (var along = (MathF.Floor(length / mDotSpacing) + 1) * mDotSpacing - length; along <= second && i < mDots.Length; along += mDotSpacing)
            Place(mDots[i++], Contact + Reflected * along);
        for (; i < mDots.Length; i++) mDots[i].LocalScale = Vector3.Zero;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    private static void Place(Transform dot, Vector2 at)
    {
        dot.LocalPosition = new Vector3(at, 0);
        dot.LocalScale = Vector3.One;
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>Distance a ball's centre travels from <paramref name="from"/> along the unit <paramref name="dir"/> before it touches a wall or a live brick.</summary>
    public float FirstContact(Vector2 from, Vector2 dir) => FirstContact(from, dir, out _);

    /// <summary>
    /// As <see cref="FirstContact(Vector2, Vector2)"/>, with the unit normal of the surface met (zero when the path reaches
    /// the landing edge first, where a ball stops instead of bouncing, or meets nothing).
    /// </summary>
    public float FirstContact(Vector2 from, Vector2 dir, out Vector2 normal)
    {
        var best = float.PositiveInfinity;
        normal = Vector2.Zero;
        if (dir.X < 0) Closer((mLeftWall + mBallRadius - from.X) / dir.X, Vector2.UnitX, ref best, ref normal);
        if (dir.X > 0) Closer((mRightWall - mBallRadius - from.X) / dir.X, -Vector2.UnitX, ref best, ref normal);
        if (dir.Y > 0) Closer((mTopWall - mBallRadius - from.Y) / dir.Y, -Vector2.UnitY, ref best, ref normal);
        // The landing edge catches a ball whose lowest point reaches it.
        if (dir.Y < 0) Closer((mBottom + mBallRadius - from.Y) / dir.Y, Vector2.Zero, ref best, ref normal);
        if (mBoard is not null && Transform.Parent is { } field)
        {
            foreach (var row in mBoard.mBrickList)
                foreach (var brick in row)
                {
                    if (!brick.IsAlive() || brick.mCollider is not { } box) continue;
                    var center = ToField(field, brick.Transform.Position);
                    var scale = brick.Transform.LossyScale / field.LossyScale;
                    var half = new Vector2(box.Size.X * MathF.Abs(scale.X), box.Size.Y * MathF.Abs(scale.Y)) / 2;
                    if (CircleMeetsBox(from - center, dir, half, mBallRadius) is { } t && t < best)
                    {
                        best = t;
                        normal = BoxNormal(from - center + dir * t, half);
                    }
                }
        }
        return float.IsPositiveInfinity(best) ? 0 : MathF.Max(0, best);
    }

    private static void Closer(float t, Vector2 surfaceNormal, ref float best, ref Vector2 normal)
    {
        if (t >= best) return;
        best = t;
        normal = surfaceNormal;
    }

    /// <summary>The outward normal at a circle's centre <paramref name="p"/> touching the box of half size <paramref name="half"/> around the origin.</summary>
    private static Vector2 BoxNormal(Vector2 p, Vector2 half)
    {
        var outside = new Vector2(MathF.Max(MathF.Abs(p.X) - half.X, 0) * MathF.Sign(p.X), MathF.Max(MathF.Abs(p.Y) - half.Y, 0) * MathF.Sign(p.Y));
        if (outside == Vector2.Zero) return MathF.Abs(p.X) - half.X > MathF.Abs(p.Y) - half.Y ? new Vector2(MathF.Sign(p.X), 0) : new Vector2(0, MathF.Sign(p.Y));
        return Vector2.Normalize(outside);
    }

    private static Vector2 ToField(Transform field, Vector3 world)
    {
        var p = field.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The first t ≥ 0 at which a circle of <paramref name="radius"/> moving from <paramref name="p"/> along the unit
    /// <paramref name="d"/> touches the box of half size <paramref name="half"/> around the origin; null if it never does.
    /// </summary>
    public static float? CircleMeetsBox(Vector2 p, Vector2 d, Vector2 half, float radius)
    {
        float? best = null;
        // The four faces pushed out by the radius.
        Face(p.X, d.X, half.X + radius, p.Y, d.Y, half.Y, ref best);
        Face(p.X, d.X, -half.X - radius, p.Y, d.Y, half.Y, ref best);
        Face(p.Y, d.Y, half.Y + radius, p.X, d.X, half.X, ref best);
        Face(p.Y, d.Y, -half.Y - radius, p.X, d.X, half.X, ref best);
        // The four rounded corners.
        for (var sx = -1; sx <= 1; sx += 2)
            for (var sy = -1; sy <= 1; sy += 2)
                Corner(p - new Vector2(sx * half.X, sy * half.Y), d, radius, ref best);
        return best;
    }

    private static void Face(float p, float d, float plane, float q, float dq, float extent, ref float? best)
    {
        if (d == 0 || (plane > 0) == (d > 0)) return; // moving away from this face or along it
        var t = (plane - p) / d;
        if (t < 0 || MathF.Abs(q + dq * t) > extent) return;
        if (best is null || t < best) best = t;
    }

    private static void Corner(Vector2 p, Vector2 d, float radius, ref float? best)
    {
        var b = Vector2.Dot(p, d);
        var c = p.LengthSquared() - radius * radius;
        var disc = b * b - c;
        if (disc < 0) return;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0) return;
        if (best is null || t < best) best = t;
    }
}
