using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Gameplay;

/// <summary>The lose line: a brick crossing it ends the game; a pickup crossing it is removed.</summary>
public sealed class DeadLineCheck : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var layers = LayerManager.Instance;
        if (layers is null) return;
        var layer = other.GameObject.Layer;
        if (layer != layers.LayerBrick && layer != layers.LayerProperty) return;
        var go = other.GameObject;
        go.GetComponent<NewAddBall>()?.AddBallDead();
        go.GetComponent<NewAddCoin>()?.AddCoinDead();
        go.GetComponent<NewDoubleLife>()?.DoubleLifeDead();
        go.GetComponent<NewFaker>()?.FakerDead();
        if (go.GetComponent<NewBrick>() is { } brick) UIControl.gUIControl?.uiGame?.GameOver(brick.mRow);
    }
}
