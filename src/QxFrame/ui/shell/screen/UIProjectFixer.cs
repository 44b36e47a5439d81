using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// Keeps a UI element that sits in front of or behind its canvas plane (its local z) at the size and place it would
/// have on the plane when a perspective camera draws the canvas: before the first update and after every frame's
/// updates it scales the element by how much farther its parent, moved to the element's depth, is from the camera than
/// the canvas, and scales the parent's offset from the canvas centre with it. Nothing without a canvas, without its world
/// camera, or with an orthographic one.
/// </summary>
public class UIProjectFixer : Behaviour
{
    private Canvas? _rootCanvas;

    /// <summary>The nearest canvas at or above the element's parent; looked up again while there is none or it has gone.</summary>
    public Canvas? rootCanvas
    {
        get
        {
            if (!EngineObject.IsAlive(_rootCanvas))
                _rootCanvas = Transform.Parent?.SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
            return _rootCanvas;
        }
    }

    protected override void Start()
    {
        base.Start();
        Fix();
    }

    protected override void LateUpdate() => Fix();

    // Worked out in the canvas's space instead of moving the parent under the canvas and back each frame: re-parenting
    // would reorder the parent among its siblings and rebuild every graphic below it.
    private void Fix()
    {
        Canvas? canvas = rootCanvas;
        if (canvas is null || canvas.WorldCamera is not { } camera || !EngineObject.IsAlive(camera) || camera.Orthographic)
            return;
        Transform element = Transform;
        if (element.Parent is not { } parent)
            return;
        Transform plane = canvas.Transform;
        Vector3 p = plane.InverseTransformPoint(parent.Position);
        float ze = element.LocalPosition.Z;
        Vector3 eye = camera.Transform.Position;
        float d1 = Vector3.Distance(eye, plane.TransformPoint(new Vector3(0, 0, ze)));
        float d2 = Vector3.Distance(eye, plane.Position);
        if (!(d2 > 0))
            return;
        float s = d1 / d2;
        element.LocalScale = new Vector3(s, s, s);
        element.LocalPosition = new Vector3(s * p.X - p.X, s * p.Y - p.Y, ze);
    }
}
