namespace Brickfall.Physics;

/// <summary>
/// One obstacle in one grid cell, with the first cell it covers, so a query that meets it in several cells reports it
/// from one of them only. Its bounds are read from its <see cref="HotObstacle"/>.
/// </summary>
internal struct GridEntry
{
    public int Index;
    public int FirstColumn;
    public int FirstRow;
}
