/*
 * Shifts a node's red, green and blue by signed amounts as progress runs from 0 to 1.
 * StartWithTarget records the starting colour, and Update works each colour out afresh from that
 * start, so rounding to bytes does not build up from frame to frame. Lay and Describe hand the
 * same start and deltas to a lane, and RestoreLane brings the start back.
 */
namespace QxAction;

/// <summary>Tints a colour node by signed deltas per component from its colour at start.</summary>
public class CCTintBy : CCActionInterval
{
    /// <summary>
    /// Shorts, because a delta may be negative; the sum is limited to a byte only when it is
    /// written.
    /// </summary>
    protected short m_deltaB;
    protected short m_deltaG;
    protected short m_deltaR;
    protected short m_fromB;
    protected short m_fromG;
    protected short m_fromR;

    public CCTintBy(float duration, short deltaRed, short deltaGreen, short deltaBlue) =>
        InitWithDuration(duration, deltaRed, deltaGreen, deltaBlue);

    public CCTintBy(CCTintBy other) : base(other) => InitWithDuration(other.m_fDuration, other.m_deltaR, other.m_deltaG, other.m_deltaB);

    public bool InitWithDuration(float duration, short deltaRed, short deltaGreen, short deltaBlue)
    {
        InitWithDuration(duration);
        (m_deltaR, m_deltaG, m_deltaB) = (deltaRed, deltaGreen, deltaBlue);
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCTintBy(this);
        if (zone is not CCTintBy ret)
            return null;
        base.Copy(zone);
        ret.InitWithDuration(m_fDuration, m_deltaR, m_deltaG, m_deltaB);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        if (target is ICCRGBAProtocol rgba)
        {
            CCColor3B color = rgba.Color;
            (m_fromR, m_fromG, m_fromB) = (color.R, color.G, color.B);
        }
    }

    public override void Update(float time)
    {
        if (m_pTarget is not ICCRGBAProtocol rgba)
            return;
        // From 200 with a delta of 100, time 0.5 writes 250, while time 1 reaches 300 and
        // saturates at 255.
        rgba.Color = new CCColor3B(
            ColorBytes.Clamp(m_fromR + m_deltaR * time),
            ColorBytes.Clamp(m_fromG + m_deltaG * time),
            ColorBytes.Clamp(m_fromB + m_deltaB * time));
    }

    public override CCFiniteTimeAction? Reverse() => new CCTintBy(m_fDuration, (short)-m_deltaR, (short)-m_deltaG, (short)-m_deltaB);

    #region Lanes

    /// <summary>
    /// The start goes in A to C and the change in D to F; RestoreLane reads A to C back, so both
    /// must keep this order.
    /// </summary>
    private void LaneValues(ref LaneValues v) => (v.A, v.B, v.C, v.D, v.E, v.F) = (m_fromR, m_fromG, m_fromB, m_deltaR, m_deltaG, m_deltaB);

    internal override bool Lay(ref ActionLane lane)
    {
        // A derived class is turned away because its own Update could differ from the arithmetic
        // the lane repeats.
        if (GetType() != typeof(CCTintBy))
            return false;
        LaneValues(ref lane.Values);
        return lane.SetTint(this, m_pTarget);
    }

    internal override int Describe(LaneProgram program)
    {
        if (GetType() != typeof(CCTintBy))
            return -1;
        int k = ActionLane.DescribeTint(this, program, LaneStepType.TintBy);
        // A negative k means no step was added, so there is nothing to fill.
        if (k >= 0)
            LaneValues(ref program.Steps[k].Values);
        return k;
    }

    internal override void RestoreLane(in LaneStep step, CCNode node)
    {
        // The deltas are not read back, since running the action never changes them.
        base.RestoreLane(in step, node);
        (m_fromR, m_fromG, m_fromB) = ((short)step.Values.A, (short)step.Values.B, (short)step.Values.C);
    }

    #endregion
}
