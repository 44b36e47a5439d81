using System.Collections;
using Engine;
using Engine.Rendering;

namespace QxFrame;

/// <summary>
/// The camera service, registered under its own type: it owns the scene camera of the current stage and the controller
/// that moves it. A stage hands it its world root with <see cref="InitSceneCamera"/> when it sets up its camera; then
/// <see cref="CameraFocusTarget(Transform, float)"/> and <see cref="CameraFocusTarget(QxCameraParams, Transform)"/> fly
/// the camera to a target and back, raising <see cref="CamEnterMovingEvt"/> when a flight starts and
/// <see cref="CamExitMovingEvt"/> after the frame in which it ended, when the plain controller takes over again. A
/// flight started while another runs replaces it where it stands. Main thread only.
/// </summary>
public class QxCameraManager : ServiceBehaviour, IService
{
    private Transform? _cameraParent;
    private EngineCoroutine? _delayedFlight;

    /// <summary>The controller moving the scene camera now; none before <see cref="InitSceneCamera"/> found a camera.</summary>
    public QxCameraController? CameraController { get; private set; }

    /// <summary>The scene camera found by <see cref="InitSceneCamera"/>.</summary>
    public Camera? UICamera { get; set; }

    /// <summary>Raised when a flight starts.</summary>
    public event Action? CamEnterMovingEvt;

    /// <summary>Raised when a flight has ended and the plain controller is current again.</summary>
    public event Action? CamExitMovingEvt;

    /// <summary>Registers the manager under <see cref="QxCameraManager"/> and ends in that step.</summary>
    public override IEnumerator BindService()
    {
        Services.AddService(this);
        yield break;
    }

    /// <summary>
    /// Takes the first camera among <paramref name="camParent"/> and its active children as the scene camera, and the
    /// controller on the camera's parent (a <see cref="QxCameraController"/> is added there when it has none; a camera
    /// without a parent carries it itself). The blurred backgrounds of the system's and the current stage's pop-up
    /// managers are aimed at the camera. Without a camera it reports "can not find scene camera" as an error and
    /// changes nothing.
    /// </summary>
    public virtual void InitSceneCamera(SceneObject? camParent)
    {
        Camera? camera = camParent?.GetComponentInChildren<Camera>();
        Diagnostic.Level_Assert(camera is not null, "can not find scene camera");
        if (camera is null)
            return;
        UICamera = camera;
        _cameraParent = camera.Transform.Parent ?? camera.Transform;
        SceneObject holder = _cameraParent.SceneObject;
        CameraController = holder.GetComponent<QxCameraController>() ?? holder.AddComponent<QxCameraController>();

        SystemManager? system = SystemManager.getInstance();
        if (system?.PopManager?.blur is { } systemBlur)
            systemBlur.targetCameraObj = camera.SceneObject;
        if (system?.GetStage() is BaseStage stage && stage.PopMgr?.blur is { } stageBlur)
            stageBlur.targetCameraObj = camera.SceneObject;
    }

    /// <summary>
    /// Flies the camera at once along its view to <paramref name="target"/>, <paramref name="distance"/> away: 0.15 s
    /// there, 1 s held, 0.3 s back. Never refused.
    /// </summary>
    public void CameraFocusTarget(Transform target, float distance)
    {
        DisableCurrent();
        QxCamTargetFocusNoDir? focus = GetController<QxCamTargetFocusNoDir>();
        focus?.StartCameraFocus(target, distance, 0.15f, 0.3f, 1f);
        CameraController = focus;
        if (focus is not null)
            focus.Enabled = true;
        CamEnterMovingEvt?.Invoke();
    }

    /// <summary>
    /// Starts the flight <paramref name="camParams"/> describes after its delay (scaled seconds), with the controller it
    /// names; a kind of controller that does not exist leaves none current. While an earlier delayed flight still waits,
    /// the request is refused with the error "has camera controller acitivty".
    /// </summary>
    public void CameraFocusTarget(QxCameraParams camParams, Transform target)
    {
        ArgumentNullException.ThrowIfNull(camParams);
        if (_delayedFlight is { IsFinished: false, Coroutine.IsFinished: false })
        {
            Diagnostic.Error("has camera controller acitivty", true);
            return;
        }
        _delayedFlight = EngineCoroutine.StartCoroutine(this, DelayedFlight(camParams, target), null);
    }

    private IEnumerator DelayedFlight(QxCameraParams camParams, Transform target)
    {
        yield return Coroutine.WaitForSeconds(camParams.delay);
        DisableCurrent();
        QxCameraController? controller = null;
        switch (camParams.camCtrl)
        {
            case ECameraCtrlType.ECam_Focus:
                QxCameraTargetFocus? focus = GetController<QxCameraTargetFocus>();
                focus?.StartCameraFocus(camParams, target);
                controller = focus;
                break;
            case ECameraCtrlType.ECam_FocusNoDir:
                QxCamTargetFocusNoDir? noDir = GetController<QxCamTargetFocusNoDir>();
                noDir?.StartCameraFocus(camParams, target);
                controller = noDir;
                break;
        }
        CameraController = controller;
        CamEnterMovingEvt?.Invoke();
    }

    protected override void LateUpdate()
    {
        if (CameraController is not { } current || !EngineObject.IsAlive(current) || current.Activity)
            return;
        current.Enabled = false;
        CamExitMovingEvt?.Invoke();
        CameraController = GetController<QxCameraController>();
    }

    private void DisableCurrent()
    {
        if (CameraController is { } current && EngineObject.IsAlive(current))
            current.Enabled = false;
    }

    // The last controller of exactly this class on the camera's parent (a derived class does not count), added when
    // there is none; none before a camera was found.
    private T? GetController<T>() where T : QxCameraController
    {
        if (_cameraParent is null || !EngineObject.IsAlive(_cameraParent))
            return null;
        T? found = null;
        foreach (QxCameraController c in _cameraParent.SceneObject.GetComponents<QxCameraController>())
        {
            if (c.GetType() == typeof(T))
                found = (T)c;
        }
        return found ?? _cameraParent.SceneObject.AddComponent<T>();
    }
}
