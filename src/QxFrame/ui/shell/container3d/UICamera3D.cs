using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// Places the perspective camera on its object in front of a canvas so that its view, at the canvas plane, is exactly
/// as high as the canvas: each frame it stands <see cref="calcuDistance"/> before the canvas along −z, unrotated. With an
/// orthographic camera, or without a canvas or camera, it does nothing.
/// </summary>
public class UICamera3D : Behaviour
{
    private const float Deg2Rad = 0.017453292f;

    /// <summary>The canvas to face; none takes the nearest canvas above the object before the first update.</summary>
    public Canvas? canvas;

    private Camera? _camera3D;

    /// <summary>The camera on this object, looked up again while there is none.</summary>
    public Camera? camera3D
    {
        get
        {
            if (!EngineObject.IsAlive(_camera3D))
                _camera3D = GetComponent<Camera>();
            return _camera3D;
        }
    }

    /// <summary>
    /// The distance at which a view of <paramref name="fieldOfView"/> degrees is as high as <paramref name="canvas"/>:
    /// half its height (its size-delta height × scale factor, or its world camera's orthographic size when it has one)
    /// over tan(half the field of view).
    /// </summary>
    public float calcuDistance(Canvas canvas, float fieldOfView)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        float halfHeight = canvas.WorldCamera is { } world
            ? world.OrthographicSize
            : ((RectTransform)canvas.Transform).SizeDelta.Y * canvas.ScaleFactor * 0.5f;
        return halfHeight / MathF.Tan(fieldOfView * 0.5f * Deg2Rad);
    }

    protected override void Start()
    {
        base.Start();
        if (canvas is null)
            canvas = Transform.Parent?.SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
    }

    protected override void Update()
    {
        if (canvas is null || !EngineObject.IsAlive(canvas) || camera3D is not { } cam || cam.Orthographic)
            return;
        float distance = calcuDistance(canvas, cam.FieldOfView);
        Transform.Position = canvas.Transform.Position - distance * Vector3.UnitZ;
        Transform.LocalEulerAngles = Vector3.Zero;
    }
}
