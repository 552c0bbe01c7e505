using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>Tweens of transforms. Each starts playing at once from the current value and dies with the transform's object.</summary>
public static class TweenExtensions
{
    public static Tween DOMove(this Transform t, Vector3 to, float duration) =>
        Vector(t, t.Position, to, duration, static (o, v) => ((Transform)o).Position = v);

    public static Tween DOMoveX(this Transform t, float to, float duration) =>
        Axis(t, t, t.Position.X, to, duration, static (o, x) => { var t = (Transform)o; var p = t.Position; p.X = x; t.Position = p; });

    public static Tween DOMoveY(this Transform t, float to, float duration) =>
        Axis(t, t, t.Position.Y, to, duration, static (o, y) => { var t = (Transform)o; var p = t.Position; p.Y = y; t.Position = p; });

    public static Tween DOLocalMove(this Transform t, Vector3 to, float duration) =>
        Vector(t, t.LocalPosition, to, duration, static (o, v) => ((Transform)o).LocalPosition = v);

    public static Tween DOLocalMoveX(this Transform t, float to, float duration) =>
        Axis(t, t, t.LocalPosition.X, to, duration, static (o, x) => { var t = (Transform)o; var p = t.LocalPosition; p.X = x; t.LocalPosition = p; });

    public static Tween DOLocalMoveY(this Transform t, float to, float duration) =>
        Axis(t, t, t.LocalPosition.Y, to, duration, static (o, y) => { var t = (Transform)o; var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; });

    public static Tween DOScale(this Transform t, Vector3 to, float duration) =>
        Vector(t, t.LocalScale, to, duration, static (o, v) => ((Transform)o).LocalScale = v);

    public static Tween DOScale(this Transform t, float to, float duration) => t.DOScale(new Vector3(to), duration);

    public static Tween DOLocalRotate(this Transform t, float toDegrees, float duration) =>
        Axis(t, t, t.LocalRotation, toDegrees, duration, static (o, r) => ((Transform)o).LocalRotation = r);

    /// <summary>Fades anything with an alpha (UI graphics, canvas groups).</summary>
    public static Tween DOFade(this IFadable f, float to, float duration) =>
        Axis(f.FadeOwner, f, f.Alpha, to, duration, static (o, a) => ((IFadable)o).Alpha = a);

    /// <summary>Kills every tween whose target is this transform's object or the transform itself.</summary>
    public static void DOKill(this Transform t)
    {
        Engine.Current.Tweens.Kill(t);
        Engine.Current.Tweens.Kill(t.GameObject);
    }

    private static Tween Vector(Transform target, Vector3 from, Vector3 to, float duration, Action<object, Vector3> set)
    {
        var tween = Tween.Of(Engine.Current.Tweens, target, duration, target, from, to, set);
        tween.PlayForward();
        return tween;
    }

    private static Tween Axis(EngineObject target, object state, float from, float to, float duration, Action<object, float> set)
    {
        var tween = Tween.Of(Engine.Current.Tweens, target, duration, state, from, to, set);
        tween.PlayForward();
        return tween;
    }
}

/// <summary>Something whose opacity a tween can change.</summary>
public interface IFadable
{
    float Alpha { get; set; }
    /// <summary>The object the fade dies with.</summary>
    EngineObject FadeOwner { get; }
}
