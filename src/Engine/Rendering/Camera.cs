using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Renders what its culling mask lets through into its target texture, or into its rectangle of the window. Enabled cameras
/// render every frame, those with a target first, each group by ascending <see cref="Depth"/> (ties in creation order).
/// </summary>
/// <remarks>
/// The camera looks along its object's +Z with +Y up; its scale is ignored. Screen points are pixels from the lower-left
/// corner of the target with z the distance in scene units in front of the camera; viewport points are the same in
/// fractions of the camera's rectangle. Settings are serialized fields, so copies and templates carry them.
/// </remarks>
public sealed class Camera : Behaviour
{
    [SerializeField] private bool _orthographic;
    [SerializeField] private float _orthographicSize = 5f;
    [SerializeField] private float _fieldOfView = 60f;
    [SerializeField] private float _nearClipPlane = 0.3f;
    [SerializeField] private float _farClipPlane = 1000f;
    [SerializeField] private float _depth;
    [SerializeField] private CameraClearFlags _clearFlags = CameraClearFlags.Skybox;
    [SerializeField] private Color _backgroundColor = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);
    [SerializeField] private Rect _rect = new(0, 0, 1, 1);
    [SerializeField] private int _cullingMask = -1;
    [SerializeField] private RenderTexture? _targetTexture;

    #region Settings

    public bool Orthographic
    {
        get => _orthographic;
        set => _orthographic = value;
    }

    /// <summary>Half the height of the orthographic view in scene units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1e-5f, 179f);
    }

    public float NearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = value;
    }

    /// <summary>Drawing order among cameras: lower depths draw first, so higher ones appear on top.</summary>
    public float Depth
    {
        get => _depth;
        set => _depth = value;
    }

    public CameraClearFlags ClearFlags
    {
        get => _clearFlags;
        set => _clearFlags = value;
    }

    /// <summary>The colour cleared to with <see cref="CameraClearFlags.SolidColor"/> and <see cref="CameraClearFlags.Skybox"/>.</summary>
    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    /// <summary>The part of the target drawn into, in fractions from the lower left: (0, 0, 1, 1) is all of it.</summary>
    public Rect Rect
    {
        get => _rect;
        set => _rect = value;
    }

    /// <summary>Layers drawn: bit L set draws objects on layer L. −1 draws everything.</summary>
    public int CullingMask
    {
        get => _cullingMask;
        set => _cullingMask = value;
    }

    /// <summary>The render texture drawn into instead of the window, or null.</summary>
    public RenderTexture? TargetTexture
    {
        get => _targetTexture is { IsDestroyed: false } t ? t : null;
        set => _targetTexture = value;
    }

    #endregion

    #region Derived figures

    /// <summary>The rectangle drawn into, in target pixels from the lower left (the viewport clamped to the target).</summary>
    public Rect PixelRect
    {
        get
        {
            (int w, int h) = TargetSize;
            float x0 = EngineMath.Clamp01(_rect.XMin), y0 = EngineMath.Clamp01(_rect.YMin);
            float x1 = EngineMath.Clamp01(_rect.XMax), y1 = EngineMath.Clamp01(_rect.YMax);
            return Rect.MinMax(x0 * w, y0 * h, x1 * w, y1 * h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Width over height of <see cref="PixelRect"/> (1 for an empty rectangle).</summary>
    public float Aspect
    {
        get
        {
            Rect r = PixelRect;
            return r.Width > 0 && r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>Pixel size of what the camera draws into: its target texture, or the window.</summary>
    public (int Width, int Height) TargetSize => TargetTexture is { } t ? (t.Width, t.Height) : (Screen.Width, Screen.Height);

    /// <summary>From the scene into the camera's eye space: right-handed, looking down −Z (the scene's Z mirrored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Transform t = Transform;
            Matrix4x4 camToWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(t.Rotation)) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(camToWorld, out Matrix4x4 worldToCam);
            return worldToCam * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.Invert(WorldToCameraMatrix, out Matrix4x4 m) ? m : Matrix4x4.Identity;

    /// <summary>OpenGL clip matrix of the camera (depth −1 at the near plane, 1 at the far one).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float aspect = Aspect;
            if (_orthographic)
            {
                float h = _orthographicSize, w = h * aspect;
                return RenderView.GlOrtho(-w, w, -h, h, _nearClipPlane, _farClipPlane);
            }
            return RenderView.GlPerspective(_fieldOfView, aspect, _nearClipPlane, _farClipPlane);
        }
    }

    #endregion

    #region Conversions

    /// <summary>A scene point as a viewport point: x, y in fractions of the camera's rectangle, z its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        Vector3 eye = Vector3.Transform(position, WorldToCameraMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(eye, 1), ProjectionMatrix);
        float w = clip.W == 0 ? 1e-20f : clip.W;
        return new Vector3((clip.X / w + 1f) / 2f, (clip.Y / w + 1f) / 2f, -eye.Z);
    }

    /// <summary>A scene point as a screen point: target pixels from the lower left, z its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The scene point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Matrix4x4 proj = ProjectionMatrix;
        // The depth the projection gives a point z in front of the camera, then back through the inverse of view and projection.
        Vector4 depthClip = Vector4.Transform(new Vector4(0, 0, -viewport.Z, 1), proj);
        float ndcZ = depthClip.W == 0 ? 0 : depthClip.Z / depthClip.W;
        var ndc = new Vector4(viewport.X * 2f - 1f, viewport.Y * 2f - 1f, ndcZ, 1);
        if (!Matrix4x4.Invert(WorldToCameraMatrix * proj, out Matrix4x4 inverse))
            return Transform.Position;
        Vector4 world = Vector4.Transform(ndc, inverse);
        return world.W == 0 ? new Vector3(world.X, world.Y, world.Z) : new Vector3(world.X, world.Y, world.Z) / world.W;
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        Rect r = PixelRect;
        return new Vector3(r.Width == 0 ? 0 : (position.X - r.X) / r.Width, r.Height == 0 ? 0 : (position.Y - r.Y) / r.Height, position.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        Rect r = PixelRect;
        return new Vector3(r.X + position.X * r.Width, r.Y + position.Y * r.Height, position.Z);
    }

    /// <summary>The ray from the near plane through a viewport point (x, y; z is ignored).</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        Vector3 near = ViewportToWorldPoint(new Vector3(position.X, position.Y, _nearClipPlane));
        Vector3 far = ViewportToWorldPoint(new Vector3(position.X, position.Y, _nearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    /// <summary>The ray from the near plane through a screen point (x, y in target pixels; z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    #endregion

    #region Rendering

    /// <summary>
    /// Renders this camera now, into its target or its rectangle of the window, with its notices and image effects; the
    /// current camera and the active render target are as before afterwards.
    /// </summary>
    public void Render() => RenderingSystem.Instance.RenderOnDemand(this, restore: true);

    /// <summary>Renders like <see cref="Render"/> but leaves this camera current and its target as the active render target.</summary>
    public void RenderDontRestore() => RenderingSystem.Instance.RenderOnDemand(this, restore: false);

    /// <summary>The camera rendering at the moment, or null.</summary>
    public static Camera? Current => RenderingSystem.TryInstance?.CurrentCamera;

    /// <summary>The first enabled camera tagged "MainCamera" in creation order, or null.</summary>
    public static Camera? Main
    {
        get
        {
            if (RenderingSystem.TryInstance is not { } rs)
                return null;
            foreach (Camera c in rs.EnabledCameras)
                if (c.SceneObject.Tag == Tags.MainCamera)
                    return c;
            return null;
        }
    }

    /// <summary>The enabled cameras on active objects, in creation order.</summary>
    public static Camera[] AllCameras => RenderingSystem.TryInstance?.EnabledCameras.ToArray() ?? [];

    public static int AllCamerasCount => RenderingSystem.TryInstance?.EnabledCameras.Count ?? 0;

    /// <summary>Fills <paramref name="cameras"/> with the enabled cameras (as many as fit) and returns how many were written.</summary>
    public static int GetAllCameras(Camera[] cameras)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        IReadOnlyList<Camera> all = RenderingSystem.TryInstance?.EnabledCameras ?? [];
        int n = Math.Min(cameras.Length, all.Count);
        for (int i = 0; i < n; i++)
            cameras[i] = all[i];
        return n;
    }

    protected override void OnEnable() => RenderingSystem.Instance.AddCamera(this);

    protected override void OnDisable() => RenderingSystem.TryInstance?.RemoveCamera(this);

    #endregion
}
