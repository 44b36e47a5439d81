namespace QxAction;

/// <summary>Lowers the wrapped action's amplitude from 1 to 0: (1 - t)^rate.</summary>
public class CCDeccelAmplitude : CCAmplitudeAction
{
    public CCDeccelAmplitude(CCAction action, float duration) : base(action, duration) { }

    public CCDeccelAmplitude(CCDeccelAmplitude other) : base(other) { }

    protected override CCAmplitudeAction CreateCopy() => new CCDeccelAmplitude(this);

    protected override float Amplitude(float time) => 1f - time;

    /// <summary>Around the wrapped action's reverse, with this duration and rate 1.</summary>
    public override CCFiniteTimeAction? Reverse() => new CCDeccelAmplitude(ReverseOther(), m_fDuration);
}
