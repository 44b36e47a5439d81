/*
 * Interpolates opacity linearly from the value read off the target in StartWithTarget to a fixed
 * end value. Update does this directly, while Lay and Describe hand the same start and difference
 * to a lane, and RestoreLane brings the start value back from a lane step.
 */
namespace QxAction;

/// <summary>Fades a colour node from its opacity at start to a given one.</summary>
public class CCFadeTo : CCActionInterval
{
    /// <summary>
    /// Read from the target at each start; the constructors and Copy carry over only the end value.
    /// </summary>
    protected byte m_fromOpacity;
    protected byte m_toOpacity;

    public CCFadeTo(float duration, byte opacity) => InitWithDuration(duration, opacity);

    public CCFadeTo(CCFadeTo other) : base(other) => InitWithDuration(other.m_fDuration, other.m_toOpacity);

    public bool InitWithDuration(float duration, byte opacity)
    {
        InitWithDuration(duration);
        m_toOpacity = opacity;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCFadeTo(this);
        var ret = (CCFadeTo)zone;
        base.Copy(zone);
        ret.InitWithDuration(m_fDuration, m_toOpacity);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        if (target is ICCRGBAProtocol rgba)
            m_fromOpacity = rgba.Opacity;
    }

    public override void Update(float time)
    {
        Touch();
        // From 200 to 50 at time 0.5 this gives 200 - 150 · 0.5 = 125.
        if (m_pTarget is ICCRGBAProtocol rgba)
            rgba.Opacity = ColorBytes.Clamp(m_fromOpacity + (m_toOpacity - m_fromOpacity) * time);
    }

    internal override bool Lay(ref ActionLane lane)
    {
        if (GetType() != typeof(CCFadeTo))
            return false;
        (lane.Values.A, lane.Values.B) = (m_fromOpacity, m_toOpacity - m_fromOpacity);
        return lane.SetFade(this, LaneLeaf.FadeTo, m_pTarget);
    }

    internal override int Describe(LaneProgram program)
    {
        if (GetType() != typeof(CCFadeTo))
            return -1;
        int k = ActionLane.DescribeFade(this, program, LaneStepType.FadeTo, LaneLeaf.FadeTo);
        if (k < 0)
            return -1;
        // Taken by reference so the values land in the program's own step.
        ref LaneStep s = ref program.Steps[k];
        (s.From, s.To) = (m_fromOpacity, m_toOpacity);
        (s.Values.A, s.Values.B) = (m_fromOpacity, m_toOpacity - m_fromOpacity);
        return k;
    }

    internal override void RestoreLane(in LaneStep step, CCNode node)
    {
        base.RestoreLane(in step, node);
        // Without this, a later Update would interpolate from whatever start value the field last
        // held.
        m_fromOpacity = step.From;
    }
}
