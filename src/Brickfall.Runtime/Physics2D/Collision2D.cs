using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>What a contact callback learns about the other body. Valid during the callback only (the instance is reused).</summary>
public sealed class Collision2D
{
    public Collider2D Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>World point of the contact.</summary>
    public Vector2 Point { get; internal set; }
    /// <summary>Contact normal, pointing from the other body towards the body that receives the callback.</summary>
    public Vector2 Normal { get; internal set; }
}
