namespace Brickfall.Runtime;

/// <summary>Base of the 2D colliders. A trigger reports entries instead of bouncing.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
}
