/*
 * Blends a node's colour in a straight line from what it was at the start to a fixed end colour.
 * StartWithTarget must capture the start before Update interpolates from it. For lanes the end is
 * expressed as a difference from the start, and Describe also stores the end itself so that a
 * restarted step can work out new differences.
 */
namespace QxAction;

/// <summary>Tints a colour node from its colour at start to a given one.</summary>
public class CCTintTo : CCActionInterval
{
    protected CCColor3B m_from;
    protected CCColor3B m_to;

    public CCTintTo(float duration, byte red, byte green, byte blue) => InitWithDuration(duration, red, green, blue);

    public CCTintTo(CCTintTo other) : base(other) => InitWithDuration(other.m_fDuration, other.m_to.R, other.m_to.G, other.m_to.B);

    public bool InitWithDuration(float duration, byte red, byte green, byte blue)
    {
        InitWithDuration(duration);
        m_to = new CCColor3B(red, green, blue);
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCTintTo(this);
        // A zone of another class gives null and is left untouched.
        if (zone is not CCTintTo ret)
            return null;
        base.Copy(zone);
        ret.InitWithDuration(m_fDuration, m_to.R, m_to.G, m_to.B);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        if (target is ICCRGBAProtocol rgba)
            m_from = rgba.Color;
    }

    public override void Update(float time)
    {
        if (m_pTarget is not ICCRGBAProtocol rgba)
            return;
        // Subtracting bytes yields an int, so a falling component works: from 200 to 100 at time
        // 0.25 gives 200 - 25 = 175.
        rgba.Color = new CCColor3B(
            ColorBytes.Clamp(m_from.R + (m_to.R - m_from.R) * time),
            ColorBytes.Clamp(m_from.G + (m_to.G - m_from.G) * time),
            ColorBytes.Clamp(m_from.B + (m_to.B - m_from.B) * time));
    }

    #region Lanes

    private void LaneValues(ref LaneValues v) =>
        (v.A, v.B, v.C, v.D, v.E, v.F) = (m_from.R, m_from.G, m_from.B, m_to.R - m_from.R, m_to.G - m_from.G, m_to.B - m_from.B);

    internal override bool Lay(ref ActionLane lane)
    {
        if (GetType() != typeof(CCTintTo))
            return false;
        LaneValues(ref lane.Values);
        return lane.SetTint(this, m_pTarget);
    }

    internal override int Describe(LaneProgram program)
    {
        if (GetType() != typeof(CCTintTo))
            return -1;
        int k = ActionLane.DescribeTint(this, program, LaneStepType.TintTo);
        if (k < 0)
            return -1;
        ref LaneStep s = ref program.Steps[k];
        LaneValues(ref s.Values);
        // LaneProgram.Start unpacks this to recompute D to F from the node's colour at that
        // moment. Red 255, green 128, blue 0 packs to 0x0080FF.
        s.Times = m_to.R | (uint)m_to.G << 8 | (uint)m_to.B << 16;
        return k;
    }

    internal override void RestoreLane(in LaneStep step, CCNode node)
    {
        base.RestoreLane(in step, node);
        // The casts lose nothing, as A to C were filled from colour bytes.
        m_from = new CCColor3B((byte)step.Values.A, (byte)step.Values.B, (byte)step.Values.C);
    }

    #endregion
}
