using System.Numerics;

namespace Brickfall.Physics;

/// <summary>
/// A uniform grid over the static and kinematic obstacles, so that a body looks only at the obstacles near it; it is
/// rebuilt only in a step where some obstacle's bounds changed. Queries find exactly the obstacles whose bounds touch the
/// query box, each once, which keeps results identical to testing every obstacle.
/// </summary>
internal sealed class ObstacleGrid
{
    /// <summary>An obstacle spanning more cells than this (a wall, a wide trigger) is kept aside and offered to every query.</summary>
    private const int MaxCellsPerObstacle = 32;

    /// <summary>Caps the grid's memory; a world much larger than its cells gets coarser cells instead.</summary>
    private const int MaxCells = 1 << 16;

    private readonly IndexList _wide = new();
    private int[] _cellStart = new int[1];
    private GridEntry[] _cellItems = new GridEntry[64];
    private int _obstacleCount;
    private bool _everything;
    private Vector2 _origin;
    private float _inverseCell;
    private int _columns;
    private int _rows;

    private float _cellSize = 1f;

    /// <summary>Side of a grid cell in world units (one board cell fits the game).</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            _cellSize = value;
            Invalidate();
        }
    }

    /// <summary>False until built, and again after a change that the next step must rebuild for.</summary>
    public bool IsBuilt { get; private set; }

    public void Invalidate() => IsBuilt = false;

    public void Build(ReadOnlySpan<HotObstacle> obstacles)
    {
        IsBuilt = true;
        _obstacleCount = obstacles.Length;
        _wide.Clear();
        _everything = false;
        Vector2 min = new(float.MaxValue);
        Vector2 max = new(float.MinValue);
        for (int i = 0; i < obstacles.Length; i++)
        {
            ref readonly HotObstacle o = ref obstacles[i];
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

        Vector2 span = max - Snapped(min, cell);
        while ((span.X / cell + 1) * (span.Y / cell + 1) > MaxCells)
        {
            cell *= 2f;
            span = max - Snapped(min, cell);
        }

        Vector2 origin = BestOrigin(obstacles, min, cell);
        span = max - origin;
        _origin = origin;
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
            _cellItems = new GridEntry[Math.Max(total, _cellItems.Length * 2)];
        }

        // _cellStart[c] now holds where cell c begins; fill moves it to where it ends, and a shift restores the starts.
        for (int i = 0; i < obstacles.Length; i++)
        {
            ref readonly HotObstacle o = ref obstacles[i];
            if (!CellRange(in o, out int x0, out int y0, out int x1, out int y1))
            {
                continue;
            }

            var entry = new GridEntry { Min = o.Min, Max = o.Max, Index = i, FirstColumn = x0, FirstRow = y0 };
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    _cellItems[_cellStart[y * _columns + x]++] = entry;
                }
            }
        }

        for (int c = cells; c > 0; c--)
        {
            _cellStart[c] = _cellStart[c - 1];
        }

        _cellStart[0] = 0;
    }

    /// <summary>
    /// Puts the obstacles whose bounds touch the box from <paramref name="min"/> to <paramref name="max"/> into
    /// <paramref name="result"/>, ascending. <paramref name="obstacles"/> are the ones the grid was built from.
    /// </summary>
    public void Query(Vector2 min, Vector2 max, ReadOnlySpan<HotObstacle> obstacles, IndexList result)
    {
        result.Clear();
        var collect = new Collector(result);
        Visit(min, max, obstacles, ref collect);
        result.Sort();
    }

    /// <summary>
    /// Hands <paramref name="visitor"/> each obstacle whose bounds touch the box from <paramref name="min"/> to
    /// <paramref name="max"/>, once, in no particular order. <paramref name="obstacles"/> are the ones the grid was built from.
    /// </summary>
    public void Visit<T>(Vector2 min, Vector2 max, ReadOnlySpan<HotObstacle> obstacles, ref T visitor)
        where T : struct, IObstacleVisitor
    {
        if (_everything || !IsFinite(min) || !IsFinite(max))
        {
            for (int i = 0; i < _obstacleCount; i++)
            {
                ref readonly HotObstacle o = ref obstacles[i];
                if (o.Touches(min, max)) visitor.Visit(i, in o);
            }

            return;
        }

        // An obstacle covering several of the cells looked at is reported from the first of them (lowest row, then
        // column) only.
        int x0 = Column(min.X), x1 = Column(max.X), y0 = Row(min.Y), y1 = Row(max.Y);
        int[] cellStart = _cellStart;
        GridEntry[] cellItems = _cellItems;
        int columns = _columns;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = y * columns + x;
                for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++)
                {
                    // One branch per entry: which entries pass is data the branch predictor cannot learn.
                    ref readonly GridEntry e = ref cellItems[k];
                    bool touches = (e.Max.X >= min.X) & (e.Min.X <= max.X) & (e.Max.Y >= min.Y) & (e.Min.Y <= max.Y);
                    bool firstMeeting = ((x == x0) | (x == e.FirstColumn)) & ((y == y0) | (y == e.FirstRow));
                    if (touches & firstMeeting)
                    {
                        visitor.Visit(e.Index, in obstacles[e.Index]);
                    }
                }
            }
        }

        for (int w = 0; w < _wide.Count; w++)
        {
            int index = _wide[w];
            ref readonly HotObstacle o = ref obstacles[index];
            if (o.Touches(min, max)) visitor.Visit(index, in o);
        }
    }

    private readonly struct Collector(IndexList result) : IObstacleVisitor
    {
        public void Visit(int index, ref readonly HotObstacle obstacle) => result.Add(index);
    }

    private bool CellRange(in HotObstacle o, out int x0, out int y0, out int x1, out int y1)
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
    // Truncating instead of rounding down differs only between -1 and 0, which the clamp takes to 0 either way.
    private int Column(float x) => Math.Clamp((int)((x - _origin.X) * _inverseCell), 0, _columns - 1);

    private int Row(float y) => Math.Clamp((int)((y - _origin.Y) * _inverseCell), 0, _rows - 1);

    /// <summary>
    /// The grid's corner, at or below <paramref name="min"/>: of cell edges on whole multiples of the cell size, or a
    /// quarter, a half or three quarters of a cell off them, on each axis the one that cuts the fewest obstacles. A board
    /// laid out on a lattice of that size then has each brick in one cell rather than two or four.
    /// </summary>
    private static Vector2 BestOrigin(ReadOnlySpan<HotObstacle> obstacles, Vector2 min, float cell)
    {
        const int Phases = 4;
        Vector2 snapped = Snapped(min, cell);
        float inverse = 1f / cell;
        Vector2 best = snapped;
        long bestX = long.MaxValue, bestY = long.MaxValue;
        for (int k = 0; k < Phases; k++)
        {
            Vector2 origin = snapped - new Vector2(cell * k / Phases);
            long cutX = 0, cutY = 0;
            for (int i = 0; i < obstacles.Length; i++)
            {
                ref readonly HotObstacle o = ref obstacles[i];
                if (!IsFinite(o.Min) || !IsFinite(o.Max))
                {
                    continue;
                }

                Vector2 low = (o.Min - origin) * inverse, high = (o.Max - origin) * inverse;
                if (high.X - low.X < MaxCellsPerObstacle) cutX += (int)high.X - (int)low.X;
                if (high.Y - low.Y < MaxCellsPerObstacle) cutY += (int)high.Y - (int)low.Y;
            }

            if (cutX < bestX) (bestX, best.X) = (cutX, origin.X);
            if (cutY < bestY) (bestY, best.Y) = (cutY, origin.Y);
        }

        return best;
    }

    /// <summary>Cell edges on whole multiples of the cell size, at or below <paramref name="min"/>.</summary>
    private static Vector2 Snapped(Vector2 min, float cell)
    {
        Vector2 origin = new Vector2(MathF.Floor(min.X / cell), MathF.Floor(min.Y / cell)) * cell;
        return IsFinite(origin) && origin.X <= min.X && origin.Y <= min.Y ? origin : min;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
