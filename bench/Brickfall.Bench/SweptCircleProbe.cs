/*
 * Moves circles among fixed boxes and bounces them without loss of speed, as a lower bound for the
 * cost of a step. The constructor copies the scene into arrays and files each box under the grid
 * cells it covers. Step then takes the balls one by one: Gather collects nearby boxes into a
 * shared scratch array, and the ball is cast against them again after each bounce until its time
 * is used up. Because of that scratch array, one instance must not be stepped from two threads at
 * once.
 */
using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Bench;

/// <summary>
/// A floor for our step: the same balls among the same boxes, swept with the same rounded-box cast, found through the
/// same one-unit grid and bounced elastically, but in flat arrays and with none of the engine's bookkeeping (no body
/// objects, layers, triggers, events, contact memory or push-out). Its boxes never move, as the bench's do not.
/// </summary>
internal sealed class SweptCircleProbe
{
    private const float Skin = 1e-3f;
    /// <summary>
    /// A ball that reaches this many bounces in one step stays at its last impact point, and the
    /// rest of its time is dropped.
    /// </summary>
    private const int MaxImpacts = 16;

    private readonly float _radius;
    private readonly float[] _px, _py, _vx, _vy;
    private readonly Vector2[] _center, _half, _min, _max;
    private readonly int[] _firstColumn, _firstRow;
    /// <summary>
    /// The boxes of cell c are _cellItems from _cellStart[c] up to, but not including, _cellStart[c
    /// + 1]. Cells holding 2, 0 and 1 boxes give the starts 0, 2, 2, 3.
    /// </summary>
    private readonly int[] _cellStart;
    private readonly int[] _cellItems;
    private readonly int[] _candidates;
    private readonly Vector2 _origin;
    private readonly int _columns, _rows;

    public SweptCircleProbe(IReadOnlyList<BoxRect> boxes, IReadOnlyList<BallState> balls, float ballRadius)
    {
        _radius = ballRadius;
        int n = balls.Count;
        (_px, _py, _vx, _vy) = (new float[n], new float[n], new float[n], new float[n]);
        for (int i = 0; i < n; i++)
        {
            (_px[i], _py[i]) = (balls[i].Position.X, balls[i].Position.Y);
            (_vx[i], _vy[i]) = (balls[i].Velocity.X, balls[i].Velocity.Y);
        }

        int m = boxes.Count;
        (_center, _half, _min, _max) = (new Vector2[m], new Vector2[m], new Vector2[m], new Vector2[m]);
        (_firstColumn, _firstRow) = (new int[m], new int[m]);
        // One slot per box is enough because Gather reports a box at most once.
        _candidates = new int[m];
        Vector2 low = new(float.MaxValue), high = new(float.MinValue);
        for (int i = 0; i < m; i++)
        {
            (_center[i], _half[i]) = (boxes[i].Center, boxes[i].Half);
            (_min[i], _max[i]) = (boxes[i].Center - boxes[i].Half, boxes[i].Center + boxes[i].Half);
            low = Vector2.Min(low, _min[i]);
            high = Vector2.Max(high, _max[i]);
        }

        // Cells are one unit wide. Boxes spanning -5.5 to 5.5 give an origin of -6 and (int)11.5 +
        // 1 = 12 columns.
        _origin = new Vector2(MathF.Floor(low.X), MathF.Floor(low.Y));
        _columns = (int)(high.X - _origin.X) + 1;
        _rows = (int)(high.Y - _origin.Y) + 1;
        var cells = new List<int>[_columns * _rows];
        for (int c = 0; c < cells.Length; c++) cells[c] = [];
        for (int i = 0; i < m; i++)
        {
            (_firstColumn[i], _firstRow[i]) = (Column(_min[i].X), Row(_min[i].Y));
            for (int y = _firstRow[i]; y <= Row(_max[i].Y); y++)
            {
                for (int x = _firstColumn[i]; x <= Column(_max[i].X); x++) cells[y * _columns + x].Add(i);
            }
        }

        _cellStart = new int[cells.Length + 1];
        for (int c = 0; c < cells.Length; c++) _cellStart[c + 1] = _cellStart[c] + cells[c].Count;
        _cellItems = cells.SelectMany(list => list).ToArray();
    }

    public void Step(float dt)
    {
        for (int b = 0; b < _px.Length; b++)
        {
            Vector2 pos = new(_px[b], _py[b]);
            Vector2 vel = new(_vx[b], _vy[b]);
            // Bounces keep the speed, so the ball cannot travel farther than this however often it
            // turns, and one Gather serves the whole step.
            float reach = _radius + vel.Length() * dt + Skin;
            int count = Gather(pos - new Vector2(reach), pos + new Vector2(reach));
            float time = 0f;
            for (int impacts = 0; impacts < MaxImpacts && time < dt; impacts++)
            {
                float remaining = dt - time;
                Vector2 d = vel * remaining;
                int best = -1;
                // Times are fractions of the remaining path, so starting at 1 ignores hits beyond
                // this step.
                float bestT = 1f;
                Vector2 bestNormal = default;
                for (int c = 0; c < count; c++)
                {
                    int i = _candidates[c];
                    Vector2 p = pos - _center[i];
                    if (!RoundedBoxMath.Cast(p, d, _half[i], _radius, out float tIn, out float tOut, out Vector2 normal) || tOut <= 0f || tIn >= bestT)
                    {
                        continue;
                    }

                    // The ball already overlaps the box, so the hit counts as immediate and the
                    // normal comes from the distance function.
                    if (tIn < 0f)
                    {
                        RoundedBoxMath.SignedDistance(p, _half[i], _radius, out normal);
                        tIn = 0f;
                    }

                    // Only approaching hits count. Without this, a ball that has just bounced
                    // would hit the box it still touches again.
                    if (Vector2.Dot(d, normal) < 0f)
                    {
                        (best, bestT, bestNormal) = (i, tIn, normal);
                    }
                }

                if (best < 0)
                {
                    pos += d;
                    break;
                }

                pos += d * bestT;
                // With dt 0.02 and a hit at 0.25, time becomes 0.005 and the next pass sweeps the
                // remaining 0.015.
                time += remaining * bestT;
                float speed = vel.Length();
                vel -= 2f * Vector2.Dot(vel, bestNormal) * bestNormal;
                // Rescaling removes the rounding error of the reflection, which would otherwise
                // build up over many bounces. A ball at rest never gets here, as its dot product
                // is not below zero.
                vel *= speed / vel.Length();
            }

            (_px[b], _py[b], _vx[b], _vy[b]) = (pos.X, pos.Y, vel.X, vel.Y);
        }
    }

    private int Gather(Vector2 min, Vector2 max)
    {
        int count = 0;
        int x0 = Column(min.X), x1 = Column(max.X), y0 = Row(min.Y), y1 = Row(max.Y);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = y * _columns + x;
                for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                {
                    int i = _cellItems[k];
                    if (_max[i].X < min.X || _min[i].X > max.X || _max[i].Y < min.Y || _min[i].Y > max.Y) continue;
                    // A box filed under several cells is taken only in the first cell it shares
                    // with the query. If its first column is 3, a query from column 2 takes it at
                    // 3, and a query from 5 takes it at 5.
                    if ((x == x0 || x == _firstColumn[i]) && (y == y0 || y == _firstRow[i])) _candidates[count++] = i;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Positions outside the grid fall into the border cells, so a ball that leaves the scene still
    /// gets a valid index.
    /// </summary>
    private int Column(float x) => Math.Clamp((int)(x - _origin.X), 0, _columns - 1);

    private int Row(float y) => Math.Clamp((int)(y - _origin.Y), 0, _rows - 1);
}
