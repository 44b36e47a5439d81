namespace Engine.Tweens;

/// <summary>
/// A tween of one value reached through a getter and a setter: from the value read when it starts to
/// <see cref="EndValue"/>, eased, by an interpolation of the value type (which may extrapolate for back and elastic eases).
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _endSetting;
    private readonly Func<T, T, float, T> _interpolate;
    private readonly Func<T, T, T>? _add;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> interpolate, Func<T, T, T>? add)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _interpolate = interpolate ?? throw new ArgumentNullException(nameof(interpolate));
        _add = add;
        _endSetting = endValue;
        EndValue = endValue;
        StartValue = default!;
    }

    /// <summary>In absolute mode: turns the asked end into the one used, given the start (rotations take the short way).</summary>
    internal Func<T, T, T>? AbsoluteEnd;

    /// <summary>Rounds each applied value (snapping to whole units).</summary>
    internal Func<T, T>? Snap;

    /// <summary>The value read when the tween started (default before).</summary>
    public T StartValue { get; private set; }

    /// <summary>The value the tween ends at: the given one, or start plus the given one in relative mode.</summary>
    public T EndValue { get; private set; }

    private protected override void Startup()
    {
        StartValue = _getter();
        if (IsRelative)
        {
            if (_add is null)
                throw new InvalidOperationException("This tween's value type cannot be added, so it cannot run relative.");
            EndValue = _add(StartValue, _endSetting);
        }
        else
        {
            EndValue = AbsoluteEnd is null ? _endSetting : AbsoluteEnd(StartValue, _endSetting);
        }
    }

    private protected override void ApplyAt(float position, int cycle, bool atEnd)
    {
        float t = Duration > 0f ? position / Duration : 1f;
        T value;
        if (EaseCurve is not null)
            value = _interpolate(StartValue, EndValue, Easing.Evaluate(EaseCurve, t));
        else if (t >= 1f)
            value = EndValue; // exact ends, whatever rounding the interpolation has
        else if (t <= 0f)
            value = StartValue;
        else
            value = _interpolate(StartValue, EndValue, Easing.Evaluate(Ease, t));
        if (Snap is not null)
            value = Snap(value);
        _setter(value);
    }
}
