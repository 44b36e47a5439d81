using System.Numerics;
using Engine;

namespace QxFrame;

/// <summary>
/// A focus at a viewing angle: the controller's object (the camera's parent) jumps to <see cref="FocusTarget"/> +
/// (0, 1, 0), backed off by the distance along the target's rotation turned by the x and y angles, looking back along
/// that direction; after the life time it goes back to where it was. Main thread only.
/// </summary>
public class QxCameraTargetFocus : QxCameraController
{
    private static readonly Vector3 HeightOffset = new(0, 1, 0);

    /// <summary>The transform the flight started on its own before the first update goes to, with <see cref="QxCameraController.cameraCtrlParams"/>.</summary>
    public Transform? FocusTransform;

    private float lifeTime;
    private float distance;
    private float xAngle;
    private float yAngle;
    private float elapsedTime;
    private Vector3 savedPosition;
    private Quaternion savedRotation;
    private bool active;

    /// <summary>The target of the focus.</summary>
    public Transform? FocusTarget { get; set; }

    /// <summary>Whether the focus holds.</summary>
    public override bool Activity => active;

    protected override void Start()
    {
        base.Start();
        if (FocusTransform is not null && cameraCtrlParams is not null)
            StartCameraFocus(cameraCtrlParams, FocusTransform);
    }

    /// <summary>Disables the component, then focuses <paramref name="target"/> with the life time, distance and angles of <paramref name="camParams"/>.</summary>
    public void StartCameraFocus(QxCameraParams camParams, Transform? target)
    {
        ArgumentNullException.ThrowIfNull(camParams);
        Enabled = false;
        FocusTarget = target;
        lifeTime = camParams.lifeTime;
        distance = camParams.distance;
        xAngle = camParams.xAngle;
        yAngle = camParams.yAngle;
        elapsedTime = 0;
        BeginFocus();
    }

    /// <summary>Focuses <paramref name="target"/> from <paramref name="distance"/> at the angles (degrees) for <paramref name="life"/> seconds.</summary>
    public void StartCameraFocus(Transform? target, float distance, float xAngle, float yAngle, float life)
    {
        FocusTarget = target;
        this.distance = distance;
        this.xAngle = xAngle;
        this.yAngle = yAngle;
        lifeTime = life;
        elapsedTime = 0;
        BeginFocus();
    }

    /// <summary>Saves the object's placement and puts it in front of the target. A focus without a live target ends at once.</summary>
    internal void BeginFocus()
    {
        if (!Enabled)
            Enabled = true;
        if (FocusTarget is null || !EngineObject.IsAlive(FocusTarget))
        {
            active = false;
            return;
        }
        active = true;
        savedPosition = Transform.Position;
        savedRotation = Transform.Rotation;
        Quaternion q = FocusTarget.Rotation * Rotation.Euler(xAngle, yAngle, 0);
        Transform.Rotation = Rotation.LookRotation(Vector3.Transform(-Vector3.UnitZ, q), Vector3.UnitY);
        Transform.Position = FocusTarget.Position + HeightOffset + Vector3.Transform(Vector3.UnitZ, q) * distance;
    }

    protected override void Update()
    {
        if (!active)
            return;
        elapsedTime += Time.DeltaTime;
        if (lifeTime < elapsedTime)
        {
            active = false;
            Transform.Position = savedPosition;
            Transform.Rotation = savedRotation;
        }
    }
}
