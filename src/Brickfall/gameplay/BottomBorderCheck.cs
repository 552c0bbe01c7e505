using Brickfall.Runtime;

namespace Brickfall.Gameplay;

/// <summary>The landing edge: every ball that comes down into it runs its own landing check.</summary>
public sealed class BottomBorderCheck : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var layers = LayerManager.Instance;
        var layer = other.GameObject.Layer;
        if (layers is null || (layer != layers.LayerBall && layer != layers.LayerRecalledBall)) return;
        other.GetComponent<NewBall>()?.CheckDead();
        Debug.Log("BallCheckDead!!!");
    }
}
