namespace Brickfall.Physics;

/// <summary>
/// Handed each obstacle whose bounds touch a query box; a struct, so the walk over the grid is compiled with the
/// handler inlined for each kind of query.
/// </summary>
internal interface IObstacleVisitor
{
    void Visit(int index, ref readonly HotObstacle obstacle);
}
