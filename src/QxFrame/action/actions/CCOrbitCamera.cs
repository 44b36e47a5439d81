namespace QxAction;

/// <summary>
/// Moves its node's camera eye on a sphere round the remembered centre: radius, zenith (from +z) and azimuth (in the
/// x-y plane from +x) change linearly over the duration. Radii are in units of <see cref="CCCamera.GetZEye"/>.
/// </summary>
public class CCOrbitCamera : CCActionCamera
{
    protected float m_fAngleX;
    protected float m_fAngleZ;
    protected float m_fDeltaAngleX;
    protected float m_fDeltaAngleZ;
    protected float m_fDeltaRadius;
    protected float m_fRadDeltaX;
    protected float m_fRadDeltaZ;
    protected float m_fRadX;
    protected float m_fRadZ;
    protected float m_fRadius;

    public CCOrbitCamera() { }

    /// <summary>Degrees for the angles; NaN for the radius or a start angle takes it from the camera at start.</summary>
    public CCOrbitCamera(float t, float radius, float deltaRadius, float angleZ, float deltaAngleZ, float angleX, float deltaAngleX)
        : base(t) => SetOrbit(radius, deltaRadius, angleZ, deltaAngleZ, angleX, deltaAngleX);

    public CCOrbitCamera(CCOrbitCamera other) : base(other) =>
        SetOrbit(other.m_fRadius, other.m_fDeltaRadius, other.m_fAngleZ, other.m_fDeltaAngleZ, other.m_fAngleX, other.m_fDeltaAngleX);

    private void SetOrbit(float radius, float deltaRadius, float angleZ, float deltaAngleZ, float angleX, float deltaAngleX)
    {
        (m_fRadius, m_fDeltaRadius) = (radius, deltaRadius);
        (m_fAngleZ, m_fDeltaAngleZ) = (angleZ, deltaAngleZ);
        (m_fAngleX, m_fDeltaAngleX) = (angleX, deltaAngleX);
        m_fRadDeltaZ = CCMacros.CCDegreesToRadians(deltaAngleZ);
        m_fRadDeltaX = CCMacros.CCDegreesToRadians(deltaAngleX);
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCOrbitCamera(this);
        var ret = (CCOrbitCamera)zone;
        base.Copy(zone);
        ret.SetOrbit(m_fRadius, m_fDeltaRadius, m_fAngleZ, m_fDeltaAngleZ, m_fAngleX, m_fDeltaAngleX);
        return ret;
    }

    /// <summary>The target camera's eye round its centre: radius (in eye distances), zenith and azimuth in radians.</summary>
    public void SphericalRadius(out float newRadius, out float zenith, out float azimuth)
    {
        CCCamera camera = TargetCamera;
        camera.GetEyeXyz(out float ex, out float ey, out float ez);
        camera.GetCenterXyz(out float cx, out float cy, out float cz);
        float x = ex - cx, y = ey - cy, z = ez - cz;
        float r = MathF.Sqrt(x * x + y * y + z * z);
        float s = MathF.Sqrt(x * x + y * y);
        if (s == 0f)
            s = CCMacros.FLT_EPSILON;
        if (r == 0f)
            r = float.Epsilon;
        zenith = (float)Math.Acos(z / r);
        azimuth = x < 0f ? 3.1415927f - (float)Math.Asin(y / s) : (float)Math.Asin(y / s);
        newRadius = r / CCCamera.GetZEye();
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        SphericalRadius(out float r, out float zenith, out float azimuth);
        if (float.IsNaN(m_fRadius))
            m_fRadius = r;
        if (float.IsNaN(m_fAngleZ))
            m_fAngleZ = CCMacros.CCRadiansToDegrees(zenith);
        if (float.IsNaN(m_fAngleX))
            m_fAngleX = CCMacros.CCRadiansToDegrees(azimuth);
        m_fRadZ = CCMacros.CCDegreesToRadians(m_fAngleZ);
        m_fRadX = CCMacros.CCDegreesToRadians(m_fAngleX);
    }

    public override void Update(float time)
    {
        float r = (m_fRadius + m_fDeltaRadius * time) * CCCamera.GetZEye();
        float za = m_fRadZ + m_fRadDeltaZ * time;
        float xa = m_fRadX + m_fRadDeltaX * time;
        float sinZ = (float)Math.Sin(za), cosZ = (float)Math.Cos(za);
        float sinX = (float)Math.Sin(xa), cosX = (float)Math.Cos(xa);
        float i = sinZ * cosX * r + m_fCenterXOrig;
        float j = sinZ * sinX * r + m_fCenterYOrig;
        float k = cosZ * r + m_fCenterZOrig;
        TargetCamera.SetEyeXyz(i, j, k);
    }
}
