using System.Numerics;

namespace Brickfall.Physics;

/// <summary>
/// A uniform grid over the obstacles of one step, so that a body looks only at the obstacles near it. Queries return
/// candidates in ascending obstacle order, a superset of those whose bounds touch the query box; callers apply the
/// exact bounds test themselves, which keeps results identical to testing every obstacle.
/// </summary>
internal sealed class ObstacleGrid
{
    /// <summary>An obstacle spanning more cells than this (a wall, a wide trigger) is kept aside and offered to every query.</summary>
    private const int MaxCellsPerObstacle = 32;

    /// <summary>Caps the grid's memory; a world much larger than its cells gets coarser cells instead.</summary>
    private const int MaxCells = 1 << 16;

    private readonly IndexList _wide = new();
    private int[] _cellStart = new int[1];
    private int[] _cellItems = new int[64];
    private int[] _stamps = new int[64];
    private int _stamp;
    private int _obstacleCount;
    private bool _everything;
    private Vector2 _origin;
    private float _inverseCell;
    private int _columns;
    private int _rows;

    /// <summary>Side of a grid cell in world units (one board cell fits the game).</summary>
    public float CellSize { get; set; } = 1f;

    public void Build(ReadOnlySpan<Obstacle> obstacles)
    {
        _obstacleCount = obstacles.Length;
        _wide.Clear();
        _everything = false;
        if (_stamps.Length < obstacles.Length)
        {
            _stamps = new int[Math.Max(obstacles.Length, _stamps.Length * 2)];
            _stamp = 0;
        }

        Vector2 min = new(float.MaxValue);
        Vector2 max = new(float.MinValue);
        for (int i = 0; i < obstacles.Length; i++)
        {
            ref readonly Obstacle o = ref obstacles[i];
            if (IsFinite(o.Min) && IsFinite(o.Max))
            {
                min = Vector2.Min(min, o.Min);
                max = Vector2.Max(max, o.Max);
            }
        }

        float cell = CellSize > 0f && float.IsFinite(CellSize) ? CellSize : 1f;
        if (!(min.X <= max.X))
        {
            // Nothing with finite bounds: every obstacle is offered to every query.
            _everything = true;
            return;
        }

        Vector2 span = max - min;
        while ((span.X / cell + 1) * (span.Y / cell + 1) > MaxCells)
        {
            cell *= 2f;
        }

        _origin = min;
        _inverseCell = 1f / cell;
        _columns = (int)(span.X * _inverseCell) + 1;
        _rows = (int)(span.Y * _inverseCell) + 1;
        int cells = _columns * _rows;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[cells + 1];
        }

        Array.Clear(_cellStart, 0, cells + 1);

        // Counting sort: count the entries per cell, turn counts into starts, then place the indices in ascending order.
        int total = 0;
        for (int i = 0; i < obstacles.Length; i++)
        {
            if (!CellRange(in obstacles[i], out int x0, out int y0, out int x1, out int y1))
            {
                _wide.Add(i);
                continue;
            }

            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    _cellStart[y * _columns + x + 1]++;
                    total++;
                }
            }
        }

        for (int c = 0; c < cells; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }

        if (_cellItems.Length < total)
        {
            _cellItems = new int[Math.Max(total, _cellItems.Length * 2)];
        }

        // _cellStart[c] now holds where cell c begins; fill moves it to where it ends, and a shift restores the starts.
        for (int i = 0; i < obstacles.Length; i++)
        {
            if (!CellRange(in obstacles[i], out int x0, out int y0, out int x1, out int y1))
            {
                continue;
            }

            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    _cellItems[_cellStart[y * _columns + x]++] = i;
                }
            }
        }

        for (int c = cells; c > 0; c--)
        {
            _cellStart[c] = _cellStart[c - 1];
        }

        _cellStart[0] = 0;
    }

    /// <summary>Puts the obstacles that may touch the box from <paramref name="min"/> to <paramref name="max"/> into <paramref name="result"/>, ascending.</summary>
    public void Query(Vector2 min, Vector2 max, IndexList result)
    {
        result.Clear();
        if (_everything || !IsFinite(min) || !IsFinite(max))
        {
            for (int i = 0; i < _obstacleCount; i++)
            {
                result.Add(i);
            }

            return;
        }

        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }

        int x0 = Column(min.X), x1 = Column(max.X), y0 = Row(min.Y), y1 = Row(max.Y);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = y * _columns + x;
                for (int k = _cellStart[cell], end = _cellStart[cell + 1]; k < end; k++)
                {
                    int index = _cellItems[k];
                    if (_stamps[index] != _stamp)
                    {
                        _stamps[index] = _stamp;
                        result.Add(index);
                    }
                }
            }
        }

        for (int w = 0; w < _wide.Count; w++)
        {
            result.Add(_wide[w]);
        }

        result.Sort();
    }

    private bool CellRange(in Obstacle o, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        if (!IsFinite(o.Min) || !IsFinite(o.Max))
        {
            return false;
        }

        x0 = Column(o.Min.X);
        x1 = Column(o.Max.X);
        y0 = Row(o.Min.Y);
        y1 = Row(o.Max.Y);
        return (x1 - x0 + 1) * (y1 - y0 + 1) <= MaxCellsPerObstacle;
    }

    // Clamped, so a query reaching past the grid still lands on its edge cells; every obstacle lies inside the grid.
    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - _origin.X) * _inverseCell), 0, _columns - 1);

    private int Row(float y) => Math.Clamp((int)MathF.Floor((y - _origin.Y) * _inverseCell), 0, _rows - 1);

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
