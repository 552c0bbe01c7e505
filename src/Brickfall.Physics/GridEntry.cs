using System.Numerics;

namespace Brickfall.Physics;

/// <summary>
/// One obstacle in one grid cell, with its bounds at hand so a query tests them without reaching into the obstacle
/// (most entries of a cell fail that test), and the first cell it covers, so a query that meets it in several cells
/// reports it from one of them only.
/// </summary>
internal struct GridEntry
{
    public Vector2 Min;
    public Vector2 Max;
    public int Index;
    public int FirstColumn;
    public int FirstRow;
}
