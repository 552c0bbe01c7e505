using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Runtime;

/// <summary>
/// A collider's world shape and centre as last computed from its transform, kept while the transform's
/// <see cref="Transform.ChangeStamp"/> is the one read then and no size changed: a brick that stays put costs no
/// recomputation per physics step.
/// </summary>
internal struct Synced
{
    public bool Valid;
    public int Stamp;
    public bool HasArea;
    public Shape Shape;
    public Vector3 Center;

    public readonly bool HoldsFor(Transform t) => Valid && Stamp == t.ChangeStamp;
}
