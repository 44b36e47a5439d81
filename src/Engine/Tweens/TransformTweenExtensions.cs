using System.Numerics;

namespace Engine.Tweens;

/// <summary>Tweens of a transform's placement; each has the transform as its target.</summary>
public static class TransformTweenExtensions
{
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweening.To(() => transform.Position, v => transform.Position = v, endValue, duration).SetTarget(transform);
    }

    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweening.To(() => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration).SetTarget(transform);
    }

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tweening.To(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration).SetTarget(transform);
    }

    /// <summary>Scales uniformly to <paramref name="endValue"/> on all three axes.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float endValue, float duration) =>
        transform.TweenScale(new Vector3(endValue), duration);

    /// <summary>
    /// Turns to world Euler angles (degrees). Each axis takes the short way to its target; in relative mode the angles
    /// are added as given, so a relative turn of 360 is a full turn.
    /// </summary>
    public static Tweener<Vector3> TweenRotation(this Transform transform, Vector3 endEulerAngles, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return EulerTween(() => transform.EulerAngles, v => transform.EulerAngles = v, endEulerAngles, duration, transform);
    }

    /// <summary>Turns to local Euler angles (degrees), like <see cref="TweenRotation"/>.</summary>
    public static Tweener<Vector3> TweenLocalRotation(this Transform transform, Vector3 endEulerAngles, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return EulerTween(() => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, endEulerAngles, duration, transform);
    }

    /// <summary>Moves a UI rectangle's anchored position; with <paramref name="snapping"/> every step lands on whole units.</summary>
    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Tweener<Vector2> t = Tweening.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, endValue, duration).SetTarget(rect);
        if (snapping)
            t.Snap = static v => new Vector2(MathF.Round(v.X), MathF.Round(v.Y));
        return t;
    }

    /// <summary>Moves a UI rectangle's anchored x only (y stays free for others to change).</summary>
    public static Tweener<float> TweenAnchoredPositionX(this RectTransform rect, float endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Tweener<float> t = Tweening.To(() => rect.AnchoredPosition.X, x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x },
            endValue, duration).SetTarget(rect);
        if (snapping)
            t.Snap = MathF.Round;
        return t;
    }

    /// <summary>Moves a UI rectangle's anchored y only.</summary>
    public static Tweener<float> TweenAnchoredPositionY(this RectTransform rect, float endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Tweener<float> t = Tweening.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y },
            endValue, duration).SetTarget(rect);
        if (snapping)
            t.Snap = MathF.Round;
        return t;
    }

    /// <summary>Ends the running tweens whose target is this component; returns how many.</summary>
    public static int KillTweens(this Component component, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(component);
        return Tweening.Kill(component, complete);
    }

    private static Tweener<Vector3> EulerTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, Transform target)
    {
        Tweener<Vector3> t = Tweening.To(getter, setter, end, duration).SetTarget(target);
        t.AbsoluteEnd = static (start, goal) => start + new Vector3(
            EngineMath.DeltaAngle(start.X, goal.X), EngineMath.DeltaAngle(start.Y, goal.Y), EngineMath.DeltaAngle(start.Z, goal.Z));
        return t;
    }
}
