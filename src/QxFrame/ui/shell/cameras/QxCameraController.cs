using Engine;
using Engine.Rendering;

namespace QxFrame;

/// <summary>
/// The component that moves the scene camera, on the camera's parent. This plain controller leaves the camera where it
/// is and never ends (<see cref="Activity"/> is always true); the focus controllers derive from it. Main thread only.
/// </summary>
public class QxCameraController : QxBehaviour
{
    /// <summary>The flight a focus controller starts on its own before its first update, with <c>FocusTransform</c>; may be empty.</summary>
    public QxCameraParams? cameraCtrlParams;

    /// <summary>The first camera among the object's children at creation (made orthographic, size 1); none when there is none.</summary>
    public Camera? Cam { get; private set; }

    /// <summary>Whether a flight is under way; the plain controller's never ends.</summary>
    public virtual bool Activity => true;

    protected override void Awake()
    {
        base.Awake();
        Cam = GetComponentInChildren<Camera>();
        if (Cam is not null)
        {
            Cam.Orthographic = true;
            Cam.OrthographicSize = 1;
        }
    }

    /// <summary>Where the flight starts from and looks along: the camera, or this object when there is none.</summary>
    protected Transform ViewTransform => EngineObject.IsAlive(Cam) ? Cam.Transform : Transform;
}
