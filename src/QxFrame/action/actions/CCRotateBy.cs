/*
 * Adds fixed amounts to the angles its node had at the start. StartWithTarget captures those
 * angles and Update computes each result from them and the time share, so it must run first, and
 * no rounding error builds up from frame to frame. While it runs, changes made by others to an
 * angle it writes are overwritten. For the Z-only form, Lay and Describe hand the same numbers to
 * a lane, and RestoreLane takes the start angles back.
 */
using System.Numerics;

namespace QxAction;

/// <summary>Turns its node's Euler angles by given amounts (degrees) over its duration; the one-angle form turns Z only.</summary>
public class CCRotateBy : CCActionInterval
{
    /// <summary>
    /// Amounts to turn, in degrees; a run reads them but does not change them.
    /// </summary>
    protected float m_fAngleX;
    protected float m_fAngleY;
    protected float m_fAngleZ;
    /// <summary>
    /// Node angles captured by StartWithTarget; Update builds on them.
    /// </summary>
    protected float m_fStartAngleX;
    protected float m_fStartAngleY;
    protected float m_fStartAngleZ;

    /// <summary>Turns the Z angle by <paramref name="angle"/> (the in-plane turn).</summary>
    public CCRotateBy(float duration, float angle) => InitWithDuration(duration, 0f, 0f, angle);

    public CCRotateBy(float duration, float angleX, float angleY, float angleZ) => InitWithDuration(duration, angleX, angleY, angleZ);

    public CCRotateBy(CCRotateBy other) : base(other) => (m_fAngleX, m_fAngleY, m_fAngleZ) = (other.m_fAngleX, other.m_fAngleY, other.m_fAngleZ);

    private bool InitWithDuration(float duration, float angleX, float angleY, float angleZ)
    {
        InitWithDuration(duration);
        (m_fAngleX, m_fAngleY, m_fAngleZ) = (angleX, angleY, angleZ);
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCRotateBy(this);
        // A zone of another type gives null before any of its state is touched.
        if (zone is not CCRotateBy ret)
            return null;
        base.Copy(zone);
        ret.InitWithDuration(m_fDuration, m_fAngleX, m_fAngleY, m_fAngleZ);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        (m_fStartAngleX, m_fStartAngleY, m_fStartAngleZ) = (target.RotationX, target.RotationY, target.RotationZ);
    }

    public override void Update(float time)
    {
        Touch();
        if (m_pTarget is not { } target)
            return;
        // Start 30 and amount 90 give 75 at time 0.5. Time is not clamped, so 1.2 gives 138.
        float z = m_fStartAngleZ + m_fAngleZ * time;
        // The in-plane turn writes Z alone; other angles are written together.
        if (m_fAngleX == 0f && m_fAngleY == 0f)
            target.RotationZ = z;
        else
            target.SetRotation(new Vector3(m_fStartAngleX + m_fAngleX * time, m_fStartAngleY + m_fAngleY * time, z));
    }

    /// <summary>
    /// Negating 0 gives -0, which still equals 0, so the reverse of an in-plane turn is in-plane
    /// too.
    /// </summary>
    public override CCFiniteTimeAction? Reverse() => new CCRotateBy(m_fDuration, -m_fAngleX, -m_fAngleY, -m_fAngleZ);

    // Lanes step the in-plane turn only: the Z angle is the one written.
    private bool TurnsInPlane => GetType() == typeof(CCRotateBy) && m_fAngleX == 0f && m_fAngleY == 0f;

    internal override bool Lay(ref ActionLane lane)
    {
        // A subclass fails the exact type test in TurnsInPlane, since it could override Update
        // with different arithmetic.
        if (!TurnsInPlane || m_pTarget is not { } target || !ActionLane.IsPlain(target))
            return false;
        // Z is A + B * time; C and D only carry the X and Y start angles. Describe and RestoreLane
        // rely on the same layout.
        lane.Values = new LaneValues { A = m_fStartAngleZ, B = m_fAngleZ, C = m_fStartAngleX, D = m_fStartAngleY };
        return lane.SetLeaf(this, LaneLeaf.Turn, target);
    }

    internal override int Describe(LaneProgram program)
    {
        // A result of -1 means that no step describes this action.
        if (!TurnsInPlane)
            return -1;
        int k = DescribeAs(program, LaneStepType.RotateBy);
        if (k < 0)
            return -1;
        ref LaneStep s = ref program.Steps[k];
        s.Values = new LaneValues { A = m_fStartAngleZ, B = m_fAngleZ, C = m_fStartAngleX, D = m_fStartAngleY };
        s.Leaf = LaneLeaf.Turn;
        return k;
    }

    internal override void RestoreLane(in LaneStep step, CCNode node)
    {
        // B is not read back, because the amount is a setting that no run alters.
        base.RestoreLane(in step, node);
        (m_fStartAngleZ, m_fStartAngleX, m_fStartAngleY) = (step.Values.A, step.Values.C, step.Values.D);
    }
}
