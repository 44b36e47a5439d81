using System.Numerics;
using Engine;

namespace QxFrame;

/// <summary>
/// A focus at a viewing angle: the controller's object (the camera's parent) jumps to <see cref="QxCameraFocusController.FocusTarget"/> +
/// (0, 1, 0), backed off by the distance along the target's rotation turned by the x and y angles, looking back along
/// that direction; after the life time it goes back to where it was. Main thread only.
/// </summary>
public class QxCameraTargetFocus : QxCameraFocusController
{
    private float xAngle;
    private float yAngle;
    private Vector3 savedPosition;
    private Quaternion savedRotation;
    private bool active;

    /// <summary>Whether the focus holds.</summary>
    public override bool Activity => active;

    protected override void TakeParams(QxCameraParams camParams)
    {
        xAngle = camParams.xAngle;
        yAngle = camParams.yAngle;
    }

    /// <summary>Focuses <paramref name="target"/> from <paramref name="distance"/> at the angles (degrees) for <paramref name="life"/> seconds.</summary>
    public void StartCameraFocus(Transform? target, float distance, float xAngle, float yAngle, float life)
    {
        this.xAngle = xAngle;
        this.yAngle = yAngle;
        Restart(target, distance, life);
    }

    /// <summary>Saves the object's placement and puts it in front of the target. A focus without a live target ends at once.</summary>
    internal override void BeginFocus()
    {
        if (!Enabled)
            Enabled = true;
        if (!HasTarget)
        {
            active = false;
            return;
        }
        active = true;
        savedPosition = Transform.Position;
        savedRotation = Transform.Rotation;
        Quaternion q = FocusTarget!.Rotation * Rotation.Euler(xAngle, yAngle, 0);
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
