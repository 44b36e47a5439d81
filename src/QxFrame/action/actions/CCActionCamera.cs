namespace QxAction;

/// <summary>Base of camera actions: remembers the centre, eye and up of its node's camera when it starts.</summary>
/// <remarks>The node must have a <see cref="CCNode.Camera"/>; starting without one fails.</remarks>
public class CCActionCamera : CCActionInterval
{
    protected float m_fCenterXOrig;
    protected float m_fCenterYOrig;
    protected float m_fCenterZOrig;
    protected float m_fEyeXOrig;
    protected float m_fEyeYOrig;
    protected float m_fEyeZOrig;
    protected float m_fUpXOrig;
    protected float m_fUpYOrig;
    protected float m_fUpZOrig;

    public CCActionCamera() { }

    public CCActionCamera(float duration) : base(duration) { }

    public CCActionCamera(CCActionCamera other) : base(other)
    {
        (m_fCenterXOrig, m_fCenterYOrig, m_fCenterZOrig) = (other.m_fCenterXOrig, other.m_fCenterYOrig, other.m_fCenterZOrig);
        (m_fEyeXOrig, m_fEyeYOrig, m_fEyeZOrig) = (other.m_fEyeXOrig, other.m_fEyeYOrig, other.m_fEyeZOrig);
        (m_fUpXOrig, m_fUpYOrig, m_fUpZOrig) = (other.m_fUpXOrig, other.m_fUpYOrig, other.m_fUpZOrig);
    }

    public override object? Copy(ICCCopyable? zone) => zone is null ? new CCActionCamera(this) : base.Copy(zone);

    protected CCCamera TargetCamera =>
        (m_pTarget ?? throw new NullReferenceException("the camera action has no target")).Camera
        ?? throw new NullReferenceException("the target node has no camera");

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        CCCamera camera = TargetCamera;
        camera.GetCenterXyz(out m_fCenterXOrig, out m_fCenterYOrig, out m_fCenterZOrig);
        camera.GetEyeXyz(out m_fEyeXOrig, out m_fEyeYOrig, out m_fEyeZOrig);
        camera.GetUpXyz(out m_fUpXOrig, out m_fUpYOrig, out m_fUpZOrig);
    }

    /// <summary>This action played backwards in time, on a copy (so the two can run side by side).</summary>
    public override CCFiniteTimeAction? Reverse() => new CCReverseTime(CopyOf(this));
}
