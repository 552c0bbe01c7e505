using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>What a preconfigured tween animation changes.</summary>
public enum TweenAnimationKind { Move, LocalMove, Scale, Rotate, Fade }

/// <summary>
/// A preconfigured tween on a target, set up in a template: from and to values, duration, delay, easing and loops.
/// It can restart from its beginning, play forward and play backwards, and reports its full duration.
/// The tween is made on first use and kept (never auto-killed) until the component's object is destroyed.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Tween? _tween;

    public TweenAnimationKind Kind { get; set; } = TweenAnimationKind.Scale;
    /// <summary>The transform that moves, scales or turns; defaults to this object's.</summary>
    public Transform? TargetTransform { get; set; }
    /// <summary>What fades, for <see cref="TweenAnimationKind.Fade"/>.</summary>
    public IFadable? FadeTarget { get; set; }
    /// <summary>Start value (x for rotation and fade).</summary>
    public Vector3 From { get; set; }
    /// <summary>End value (x for rotation and fade).</summary>
    public Vector3 To { get; set; } = Vector3.One;
    public float Duration { get; set; } = 0.3f;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Tween.DefaultEase;
    public int Loops { get; set; } = 1;
    public LoopType LoopType { get; set; }

    /// <summary>Seconds the whole animation takes: delay plus all loops (infinite for endless loops).</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Math.Max(1, Loops);

    public Tween Tween => _tween is { IsKilled: false } t ? t : _tween = Build();

    /// <summary>Back to the start value and forward again.</summary>
    public void DORestart() => Tween.Restart();
    public void DOPlayForward() => Tween.PlayForward();
    public void DOPlayBackwards() => Tween.PlayBackwards();
    public void DOPause() => _tween?.Pause();

    private Tween Build()
    {
        var target = TargetTransform ?? Transform;
        Action<float> apply = Kind switch
        {
            TweenAnimationKind.Move => e => target.Position = Vector3.Lerp(From, To, e),
            TweenAnimationKind.LocalMove => e => target.LocalPosition = Vector3.Lerp(From, To, e),
            TweenAnimationKind.Scale => e => target.LocalScale = Vector3.Lerp(From, To, e),
            TweenAnimationKind.Rotate => e => target.LocalRotation = From.X + (To.X - From.X) * e,
            TweenAnimationKind.Fade => Fade,
            _ => Still,
        };
        return new Tween(GameObject, Duration, apply)
            .SetDelay(Delay).SetEase(Ease).SetLoops(Loops, LoopType).SetAutoKill(false);
    }

    private static void Still(float e) { }

    private void Fade(float e)
    {
        if (FadeTarget is { } f) f.Alpha = From.X + (To.X - From.X) * e;
    }
}
