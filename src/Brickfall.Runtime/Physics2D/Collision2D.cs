namespace Brickfall.Runtime;

/// <summary>What a contact callback learns about the other body.</summary>
public sealed class Collision2D
{
    public Collider2D Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
}
