using System.Numerics;

namespace Engine.Tweens;

/// <summary>
/// Makes tweens of values reached through a getter and a setter, and sequences; ends tweens by target. A tween starts
/// running as soon as it is made (see <see cref="Tween"/> for timing).
/// </summary>
/// <example><code>
/// Tweening.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.3f).SetTarget(group).SetEase(Ease.InQuad);
/// </code></example>
public static class Tweening
{
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(getter, setter, endValue, duration, Vector2.Lerp, static (a, b) => a + b);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(getter, setter, endValue, duration, Vector3.Lerp, static (a, b) => a + b);

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        new(getter, setter, endValue, duration, Vector4.Lerp, static (a, b) => a + b);

    /// <summary>A colour tween, all four channels.</summary>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(getter, setter, endValue, duration, Color.LerpUnclamped, static (a, b) => a + b);

    /// <summary>A rotation tween along the shortest arc; relative mode turns by <paramref name="endValue"/> after the start.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        new(getter, setter, endValue, duration, Quaternion.Slerp, static (a, b) => a * b);

    /// <summary>
    /// A tween of any value type, given how to interpolate two values (t may leave [0, 1] for back and elastic eases)
    /// and, for relative mode, how to add them.
    /// </summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration,
        Func<T, T, float, T> interpolate, Func<T, T, T>? add = null) =>
        new(getter, setter, endValue, duration, interpolate, add);

    /// <summary>A tween of the alpha channel of a colour value, leaving its other channels as they are at each step.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().A, a => setter(getter().WithAlpha(a)), endAlpha, duration);
    }

    /// <summary>An empty sequence, running from now; fill it before the next frame.</summary>
    public static Sequence Sequence() => new();

    /// <summary>
    /// Ends every running top-level tween (or sequence) whose target is <paramref name="target"/>; returns how many. Tweens
    /// inside a sequence move with it and are not looked at: kill the sequence.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenSystem.Current.Kill(target, complete);
    }

    /// <summary>Ends every running tween; returns how many.</summary>
    public static int KillAll(bool complete = false) => TweenSystem.Current.KillAll(complete);

    /// <summary>Whether a running top-level tween has this target.</summary>
    public static bool IsTweening(object target) => target is not null && TweenSystem.Current.IsTweening(target);

    /// <summary>Running top-level tweens and sequences.</summary>
    public static int ActiveCount => TweenSystem.Current.ActiveCount;
}
