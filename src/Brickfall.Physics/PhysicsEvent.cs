using System.Numerics;

namespace Brickfall.Physics;

/// <summary>
/// Something that began during a step. <see cref="A"/> is the dynamic body when there is one;
/// between two non-dynamic bodies it is the non-trigger one (or the earlier created when both are triggers).
/// </summary>
/// <param name="Kind">Contact or trigger.</param>
/// <param name="A">First body of the pair.</param>
/// <param name="B">Second body of the pair.</param>
/// <param name="Point">Centre of A's shape when it happened.</param>
/// <param name="Normal">For a contact, the unit direction from B towards A at the touch; zero for triggers.</param>
public readonly record struct PhysicsEvent(PhysicsEventKind Kind, PhysicsBody A, PhysicsBody B, Vector2 Point, Vector2 Normal)
{
    /// <summary>The body of the pair that is not <paramref name="self"/>.</summary>
    public PhysicsBody Other(PhysicsBody self) => ReferenceEquals(self, A) ? B : A;

    /// <summary>True when <paramref name="body"/> is one of the pair.</summary>
    public bool Involves(PhysicsBody body) => ReferenceEquals(body, A) || ReferenceEquals(body, B);
}
