using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.Gameplay;

/// <summary>
/// The dotted path from the launcher along the aimed direction to the first wall or brick a ball would touch. Lives
/// under the playfield and measures in its frame; its dots are made once in the scene and only moved, so showing it
/// allocates nothing, and while it is hidden its object is inactive and costs nothing.
/// </summary>
public sealed class TrajectoryGuide : Component
{
    private const float DegToRad = 0.017453292f;

    /// <summary>Set in the scene: the launcher the path starts from.</summary>
    public Transform? mOrigin;
    /// <summary>Set in the scene: the board whose live bricks stop the path.</summary>
    public Board? mBoard;
    /// <summary>Set in the scene: the dots, from the launcher outwards.</summary>
    public Transform[] mDots = [];
    public float mDotSpacing = 40f;
    public float mBallRadius = 13f;
    /// <summary>Inner faces of the side and top walls, in the playfield's frame.</summary>
    public float mLeftWall, mRightWall, mTopWall;

    /// <summary>Where the last shown path ended: the ball's centre at its first contact, in the playfield's frame.</summary>
    public Vector2 Contact { get; private set; }

    /// <summary>Lays the dots out along the aim (degrees, 0 right, 90 up) and shows them.</summary>
    public void Show(float angle)
    {
        if (mOrigin is null || Transform.Parent is not { } field) return;
        var from = ToField(field, mOrigin.Position);
        var r = angle * DegToRad;
        var dir = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var length = FirstContact(from, dir);
        Contact = from + dir * length;
        for (var i = 0; i < mDots.Length; i++)
        {
            var along = (i + 1) * mDotSpacing;
            var dot = mDots[i];
            if (along > length)
            {
                dot.LocalScale = Vector3.Zero;
                continue;
            }
            dot.LocalPosition = new Vector3(from + dir * along, 0);
            dot.LocalScale = Vector3.One;
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>Distance a ball's centre travels from <paramref name="from"/> along the unit <paramref name="dir"/> before it touches a wall or a live brick.</summary>
    public float FirstContact(Vector2 from, Vector2 dir)
    {
        var best = float.PositiveInfinity;
        if (dir.X < 0) best = MathF.Min(best, (mLeftWall + mBallRadius - from.X) / dir.X);
        if (dir.X > 0) best = MathF.Min(best, (mRightWall - mBallRadius - from.X) / dir.X);
        if (dir.Y > 0) best = MathF.Min(best, (mTopWall - mBallRadius - from.Y) / dir.Y);
        if (mBoard is not null && Transform.Parent is { } field)
        {
            foreach (var row in mBoard.mBrickList)
                foreach (var brick in row)
                {
                    if (!brick.IsAlive() || brick.mCollider is not { } box) continue;
                    var center = ToField(field, brick.Transform.Position);
                    var scale = brick.Transform.LossyScale / field.LossyScale;
                    var half = new Vector2(box.Size.X * MathF.Abs(scale.X), box.Size.Y * MathF.Abs(scale.Y)) / 2;
                    if (CircleMeetsBox(from - center, dir, half, mBallRadius) is { } t && t < best) best = t;
                }
        }
        return float.IsPositiveInfinity(best) ? 0 : MathF.Max(0, best);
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
