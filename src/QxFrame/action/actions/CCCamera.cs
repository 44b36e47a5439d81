namespace QxAction;

/// <summary>
/// A node's camera record: eye, centre and up vector, and the look-at matrix built from them by <see cref="Locate"/>.
/// The matrix is only stored.
/// </summary>
public class CCCamera
{
    protected bool m_bDirty;
    protected float m_fCenterX;
    protected float m_fCenterY;
    protected float m_fCenterZ;
    protected float m_fEyeX;
    protected float m_fEyeY;
    protected float m_fEyeZ;
    protected float m_fUpX;
    protected float m_fUpY;
    protected float m_fUpZ;
    protected Matrix m_mLookAt;

    public CCCamera() => Restore();

    public void Init() => Restore();

    /// <summary>The eye distance in which orbit radii are measured, and the z of a restored eye: 2^-23.</summary>
    public static float GetZEye() => 1.1920929e-07f;

    /// <summary>Eye (0, 0, <see cref="GetZEye"/>), centre 0, up +y, identity matrix, clean.</summary>
    public void Restore()
    {
        (m_fEyeX, m_fEyeY, m_fEyeZ) = (0f, 0f, GetZEye());
        (m_fCenterX, m_fCenterY, m_fCenterZ) = (0f, 0f, 0f);
        (m_fUpX, m_fUpY, m_fUpZ) = (0f, 1f, 0f);
        m_mLookAt = Matrix.Identity;
        m_bDirty = false;
    }

    public bool Dirty
    {
        get => m_bDirty;
        set => m_bDirty = value;
    }

    /// <summary>Rebuilds the look-at matrix when the camera changed since.</summary>
    public void Locate()
    {
        if (!m_bDirty)
            return;
        m_mLookAt = Matrix.CreateLookAt(new CCVector3(m_fEyeX, m_fEyeY, m_fEyeZ), new CCVector3(m_fCenterX, m_fCenterY, m_fCenterZ),
            new CCVector3(m_fUpX, m_fUpY, m_fUpZ));
        m_bDirty = false;
    }

    /// <summary>The matrix of the last <see cref="Locate"/>.</summary>
    public Matrix LookAtMatrix => m_mLookAt;

    public void SetEyeXyz(float x, float y, float z)
    {
        (m_fEyeX, m_fEyeY, m_fEyeZ) = (x, y, z);
        m_bDirty = true;
    }

    public void SetCenterXyz(float x, float y, float z)
    {
        (m_fCenterX, m_fCenterY, m_fCenterZ) = (x, y, z);
        m_bDirty = true;
    }

    public void SetUpXyz(float x, float y, float z)
    {
        (m_fUpX, m_fUpY, m_fUpZ) = (x, y, z);
        m_bDirty = true;
    }

    public void GetEyeXyz(out float x, out float y, out float z) => (x, y, z) = (m_fEyeX, m_fEyeY, m_fEyeZ);

    public void GetCenterXyz(out float x, out float y, out float z) => (x, y, z) = (m_fCenterX, m_fCenterY, m_fCenterZ);

    public void GetUpXyz(out float x, out float y, out float z) => (x, y, z) = (m_fUpX, m_fUpY, m_fUpZ);

    public override string ToString() =>
        string.Format("<CCCamera | center = ({0},{1},{2})>", m_fCenterX, m_fCenterY, m_fCenterZ);
}
