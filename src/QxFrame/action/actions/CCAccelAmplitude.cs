namespace QxAction;

/// <summary>Raises the wrapped action's amplitude from 0 to 1: t^rate.</summary>
public class CCAccelAmplitude : CCAmplitudeAction
{
    public CCAccelAmplitude(CCAction action, float duration) : base(action, duration) { }

    public CCAccelAmplitude(CCAccelAmplitude other) : base(other) { }

    protected override CCAmplitudeAction CreateCopy() => new CCAccelAmplitude(this);

    protected override float Amplitude(float time) => time;

    /// <summary>Around the wrapped action's reverse, with this duration and rate 1.</summary>
    public override CCFiniteTimeAction? Reverse() => new CCAccelAmplitude(ReverseOther(), m_fDuration);
}
