using Brickfall.Runtime;

namespace Brickfall.Gameplay;

/// <summary>The landing edge: every ball that comes down into it runs its own landing check.</summary>
public sealed class BottomBorderCheck : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Layer != LayerManager.Instance?.LayerBall) return;
        other.GetComponent<NewBall>()?.CheckDead();
        Debug.Log("BallCheckDead!!!");
    }
}
