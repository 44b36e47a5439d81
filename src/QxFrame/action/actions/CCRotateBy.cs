using System.Numerics;

namespace QxAction;

/// <summary>Turns its node's Euler angles by given amounts (degrees) over its duration; the one-angle form turns Z only.</summary>
public class CCRotateBy : CCActionInterval
{
    protected float m_fAngleX;
    protected float m_fAngleY;
    protected float m_fAngleZ;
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
        if (m_pTarget is not { } target)
            return;
        float z = m_fStartAngleZ + m_fAngleZ * time;
        // The in-plane turn writes Z alone; other angles are written together.
        if (m_fAngleX == 0f && m_fAngleY == 0f)
            target.RotationZ = z;
        else
            target.SetRotation(new Vector3(m_fStartAngleX + m_fAngleX * time, m_fStartAngleY + m_fAngleY * time, z));
    }

    public override CCFiniteTimeAction? Reverse() => new CCRotateBy(m_fDuration, -m_fAngleX, -m_fAngleY, -m_fAngleZ);
}
