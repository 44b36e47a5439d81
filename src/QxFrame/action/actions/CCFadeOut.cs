/*
 * Lowers the target's opacity from 255 to 0 whatever it was before; at time 0.25 it is about 191.
 * Reverse gives a CCFadeIn of equal duration.
 */
namespace QxAction;

/// <summary>Fades a colour node out: opacity (1 - t)·255.</summary>
public class CCFadeOut : CCActionInterval
{
    public CCFadeOut(float d) : base(d) { }

    public CCFadeOut(CCFadeOut other) : base(other) { }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCFadeOut(this);
        // A zone of another type throws here, before the base copies anything into it.
        var ret = (CCFadeOut)zone;
        base.Copy(zone);
        return ret;
    }

    public override void Update(float time)
    {
        Touch();
        if (m_pTarget is ICCRGBAProtocol rgba)
            rgba.Opacity = ColorBytes.Clamp((1f - time) * 255f);
    }

    internal override bool Lay(ref ActionLane lane) => GetType() == typeof(CCFadeOut) && lane.SetFade(this, LaneLeaf.FadeOut, m_pTarget);

    /// <summary>
    /// A subclass gets -1 instead of a step, as its Update may differ.
    /// </summary>
    internal override int Describe(LaneProgram program) =>
        GetType() == typeof(CCFadeOut) ? ActionLane.DescribeFade(this, program, LaneStepType.FadeOut, LaneLeaf.FadeOut) : -1;

    public override CCFiniteTimeAction? Reverse() => new CCFadeIn(m_fDuration);
}
