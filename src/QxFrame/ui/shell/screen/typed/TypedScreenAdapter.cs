namespace QxFrame;

/// <summary>A typed screen adapter of a property of type <typeparamref name="T"/>: where its three values live and how it is read, written and interpolated.</summary>
public abstract class TypedScreenAdapter<T> : ScreenAdapterBase
{
    /// <summary>The 16:9 value.</summary>
    public abstract T NormalValue { get; set; }

    /// <summary>The 4:3 value.</summary>
    public abstract T MiniValue { get; set; }

    /// <summary>The 2:1 value.</summary>
    public abstract T LargeValue { get; set; }

    /// <summary>The live property.</summary>
    public abstract T Value { get; set; }

    /// <summary>The value at <paramref name="t"/> from <paramref name="min"/> to <paramref name="max"/>; not clamped.</summary>
    public abstract T LerpValue(T min, T max, float t);

    /// <inheritdoc/>
    public override void ApplyLargeValue(float t) => Value = LerpValue(NormalValue, LargeValue, t);

    /// <inheritdoc/>
    public override void ApplyMiniValue(float t) => Value = LerpValue(MiniValue, NormalValue, t);

    /// <inheritdoc/>
    public override void SetValueByDefault()
    {
        T value = Value;
        MiniValue = value;
        LargeValue = value;
        NormalValue = value;
    }
}
