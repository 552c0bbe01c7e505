using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.Gameplay;

/// <summary>A gentle endless breathing of a pickup's look, so pickups read as "take me" against the bricks.</summary>
public sealed class PickupPulse : Component
{
    private Tween? _tween;

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.One;
        _tween = Transform.DOScale(1.12f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => _tween?.Kill();
}
