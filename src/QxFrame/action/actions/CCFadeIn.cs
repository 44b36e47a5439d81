/*
 * Derives the target's opacity from normalised time alone, so the opacity the node had before is
 * overwritten by the first update. A target without ICCRGBAProtocol is left alone. Reverse gives a
 * CCFadeOut of equal duration.
 */
namespace QxAction;

/// <summary>Fades a colour node in: opacity t·255.</summary>
public class CCFadeIn : CCActionInterval
{
    public CCFadeIn(float d) : base(d) { }

    public CCFadeIn(CCFadeIn other) : base(other) { }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCFadeIn(this);
        var ret = (CCFadeIn)zone;
        base.Copy(zone);
        return ret;
    }

    public override void Update(float time)
    {
        Touch();
        if (m_pTarget is ICCRGBAProtocol rgba)
            rgba.Opacity = ColorBytes.Clamp(time * 255f);
    }

    /// <summary>
    /// The exact-type test keeps subclasses, which may override Update, off the lane path.
    /// </summary>
    internal override bool Lay(ref ActionLane lane) => GetType() == typeof(CCFadeIn) && lane.SetFade(this, LaneLeaf.FadeIn, m_pTarget);

    internal override int Describe(LaneProgram program) =>
        GetType() == typeof(CCFadeIn) ? ActionLane.DescribeFade(this, program, LaneStepType.FadeIn, LaneLeaf.FadeIn) : -1;

    public override CCFiniteTimeAction? Reverse() => new CCFadeOut(m_fDuration);
}
