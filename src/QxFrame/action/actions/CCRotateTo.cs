using System.Numerics;

namespace QxAction;

/// <summary>
/// Turns its node's Euler angles to target angles (degrees) over its duration. The one-angle form is the in-plane
/// turn: only the Z angle moves. The start angle of each axis is reduced modulo 360 keeping its sign, and there is no
/// shortest-turn correction: the turn is target minus start.
/// </summary>
public class CCRotateTo : CCActionInterval
{
    protected float m_fDiffAngleY;
    protected float m_fDiffAngleX;
    protected float m_fDiffAngleZ;
    protected float m_fDstAngleX;
    protected float m_fDstAngleY;
    protected float m_fDstAngleZ;
    protected float m_fStartAngleX;
    protected float m_fStartAngleY;
    protected float m_fStartAngleZ;
    private bool _zOnly;

    public CCRotateTo() { }

    /// <summary>Turns the Z angle to <paramref name="angle"/>; X and Y stay.</summary>
    public CCRotateTo(float duration, float angle) => InitWithDuration(duration, angle);

    public CCRotateTo(float duration, float angleX, float angleY, float angleZ) => InitWithDuration(duration, angleX, angleY, angleZ);

    public CCRotateTo(CCRotateTo other) : base(other) => CopySettings(other, this);

    private bool InitWithDuration(float duration, float angle)
    {
        InitWithDuration(duration);
        m_fDstAngleZ = angle;
        _zOnly = true;
        return true;
    }

    private bool InitWithDuration(float duration, float angleX, float angleY, float angleZ)
    {
        InitWithDuration(duration);
        (m_fDstAngleX, m_fDstAngleY, m_fDstAngleZ) = (angleX, angleY, angleZ);
        _zOnly = false;
        return true;
    }

    private static void CopySettings(CCRotateTo from, CCRotateTo to)
    {
        (to.m_fDstAngleX, to.m_fDstAngleY, to.m_fDstAngleZ) = (from.m_fDstAngleX, from.m_fDstAngleY, from.m_fDstAngleZ);
        to._zOnly = from._zOnly;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCRotateTo(this);
        if (zone is not CCRotateTo ret)
            return null;
        base.Copy(zone);
        CopySettings(this, ret);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_fStartAngleX = Reduce(target.RotationX);
        m_fStartAngleY = Reduce(target.RotationY);
        m_fStartAngleZ = Reduce(target.RotationZ);
        m_fDiffAngleX = _zOnly ? 0f : m_fDstAngleX - m_fStartAngleX;
        m_fDiffAngleY = _zOnly ? 0f : m_fDstAngleY - m_fStartAngleY;
        m_fDiffAngleZ = m_fDstAngleZ - m_fStartAngleZ;
    }

    // Keeps the sign: strictly between -360 and 360.
    internal static float Reduce(float r) => r > 0f ? r % 360f : r % -360f;

    public override void Update(float time)
    {
        Touch();
        if (m_pTarget is not { } target)
            return;
        float z = m_fStartAngleZ + m_fDiffAngleZ * time;
        if (_zOnly)
            target.RotationZ = z;
        else
            target.SetRotation(new Vector3(m_fStartAngleX + m_fDiffAngleX * time, m_fStartAngleY + m_fDiffAngleY * time, z));
    }

    // Lanes step the in-plane turn only: the Z angle is the one written.
    private bool TurnsInPlane => GetType() == typeof(CCRotateTo) && _zOnly;

    internal override bool Lay(ref ActionLane lane)
    {
        if (!TurnsInPlane || m_pTarget is not { } target || !ActionLane.IsPlain(target))
            return false;
        lane.Values = new LaneValues { A = m_fStartAngleZ, B = m_fDiffAngleZ, C = m_fStartAngleX, D = m_fStartAngleY };
        return lane.SetLeaf(this, LaneLeaf.Turn, target);
    }

    internal override int Describe(LaneProgram program)
    {
        if (!TurnsInPlane)
            return -1;
        int k = DescribeAs(program, LaneStepType.RotateTo);
        if (k < 0)
            return -1;
        ref LaneStep s = ref program.Steps[k];
        s.Values = new LaneValues { A = m_fStartAngleZ, B = m_fDiffAngleZ, C = m_fStartAngleX, D = m_fStartAngleY };
        s.P = m_fDstAngleZ;
        s.Leaf = LaneLeaf.Turn;
        return k;
    }

    internal override void RestoreLane(in LaneStep step, CCNode node)
    {
        base.RestoreLane(in step, node);
        (m_fStartAngleZ, m_fDiffAngleZ, m_fStartAngleX, m_fStartAngleY) = (step.Values.A, step.Values.B, step.Values.C, step.Values.D);
    }
}
