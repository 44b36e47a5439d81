using System.Collections;
using Engine;
using Engine.Rendering;

namespace QxFrame;

/// <summary>
/// The camera service, registered under its own type: it owns the scene camera of the current stage and the controller
/// that moves it. A stage hands it its world root with <see cref="InitSceneCamera"/> when it sets up its camera.
/// Main thread only.
/// </summary>
// Provisional(ui/shell): focus flights, their controllers and events, and pointing the pop-up managers' blurred
// backgrounds at the camera come with the rest of the camera manager.
public class QxCameraManager : ServiceBehaviour, IService
{
    /// <summary>The controller of the scene camera; none until <see cref="InitSceneCamera"/> found a camera.</summary>
    public QxCameraController? CameraController { get; private set; }

    /// <summary>The scene camera found by <see cref="InitSceneCamera"/>.</summary>
    public Camera? UICamera { get; set; }

    /// <summary>Registers the manager under <see cref="QxCameraManager"/> and ends in that step.</summary>
    public override IEnumerator BindService()
    {
        Services.AddService(this);
        yield break;
    }

    /// <summary>
    /// Takes the first camera among <paramref name="camParent"/> and its active children as the scene camera, and the
    /// controller on the camera's parent (a <see cref="QxCameraController"/> is added there when it has none; a camera
    /// without a parent carries it itself). Without a camera it reports "can not find scene camera" as an error and
    /// changes nothing.
    /// </summary>
    public virtual void InitSceneCamera(SceneObject? camParent)
    {
        Camera? camera = camParent?.GetComponentInChildren<Camera>();
        Diagnostic.Level_Assert(camera is not null, "can not find scene camera");
        if (camera is null)
            return;
        UICamera = camera;
        SceneObject holder = camera.Transform.Parent?.SceneObject ?? camera.SceneObject;
        CameraController = holder.GetComponent<QxCameraController>() ?? holder.AddComponent<QxCameraController>();
    }
}
