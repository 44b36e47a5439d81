/*
 * Moves the three axes of the node's 3D scale in a straight line from their values at the start to
 * the end values. StartWithTarget must run before Update, because it captures the start and
 * derives the deltas that Update multiplies by the time share.
 */
namespace QxAction;

/// <summary>Scales its node's 3D scale to given factors over its duration.</summary>
public class CCScaleTo3D : CCActionInterval
{
    protected float m_fDeltaX;
    protected float m_fDeltaY;
    protected float m_fDeltaZ;
    protected float m_fEndScaleX;
    protected float m_fEndScaleY;
    protected float m_fEndScaleZ;
    protected float m_fStartScaleX;
    protected float m_fStartScaleY;
    protected float m_fStartScaleZ;

    public CCScaleTo3D(float duration, float s) : this(duration, s, s, s) { }

    public CCScaleTo3D(float duration, float sx, float sy, float sz) : base(duration) =>
        (m_fEndScaleX, m_fEndScaleY, m_fEndScaleZ) = (sx, sy, sz);

    public CCScaleTo3D(CCScaleTo3D other) : base(other) =>
        (m_fEndScaleX, m_fEndScaleY, m_fEndScaleZ) = (other.m_fEndScaleX, other.m_fEndScaleY, other.m_fEndScaleZ);

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCScaleTo3D(this);
        // Throws InvalidCastException when the zone is of another type.
        var ret = (CCScaleTo3D)zone;
        base.Copy(zone);
        (ret.m_fEndScaleX, ret.m_fEndScaleY, ret.m_fEndScaleZ) = (m_fEndScaleX, m_fEndScaleY, m_fEndScaleZ);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        (m_fStartScaleX, m_fStartScaleY, m_fStartScaleZ) = (target.ScaleX3D, target.ScaleY3D, target.ScaleZ3D);
        // Taken anew at each start, so a second run begins from the scale the node has then.
        m_fDeltaX = m_fEndScaleX - m_fStartScaleX;
        m_fDeltaY = m_fEndScaleY - m_fStartScaleY;
        m_fDeltaZ = m_fEndScaleZ - m_fStartScaleZ;
    }

    public override void Update(float time)
    {
        if (m_pTarget is not { } target)
            return;
        // From 2 to 1 the delta is -1, giving 1.5 at time 0.5; time is not clamped.
        target.SetScale3D(m_fStartScaleX + m_fDeltaX * time, m_fStartScaleY + m_fDeltaY * time, m_fStartScaleZ + m_fDeltaZ * time);
    }
}
