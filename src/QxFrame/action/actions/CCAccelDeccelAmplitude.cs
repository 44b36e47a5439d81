namespace QxAction;

/// <summary>Raises the wrapped action's amplitude to 1 at half time and lowers it back to 0.</summary>
public class CCAccelDeccelAmplitude : CCAmplitudeAction
{
    public CCAccelDeccelAmplitude(CCAction action, float duration) : base(action, duration) { }

    public CCAccelDeccelAmplitude(CCAccelDeccelAmplitude other) : base(other) { }

    protected override CCAmplitudeAction CreateCopy() => new CCAccelDeccelAmplitude(this);

    protected override float Amplitude(float time)
    {
        float f = time * 2f;
        return f > 1f ? 1f - (f - 1f) : f;
    }

    /// <summary>Around the wrapped action's reverse, with this duration and rate 1.</summary>
    public override CCFiniteTimeAction? Reverse() => new CCAccelDeccelAmplitude(ReverseOther(), m_fDuration);
}
