using System.Numerics;
using Engine;

namespace QxFrame;

/// <summary>
/// What the two focus controllers share: the target, the life time and distance of the flight, the elapsed time, and the
/// flight they start on their own before their first update when <see cref="FocusTransform"/> and
/// <see cref="QxCameraController.cameraCtrlParams"/> are both set.
/// </summary>
public abstract class QxCameraFocusController : QxCameraController
{
    /// <summary>Where above the target the flight aims.</summary>
    protected static readonly Vector3 HeightOffset = new(0, 1, 0);

    /// <summary>The transform the flight started on its own before the first update goes to.</summary>
    public Transform? FocusTransform;

    /// <summary>Seconds the camera stays at the target.</summary>
    protected float lifeTime;

    /// <summary>Distance from the target.</summary>
    protected float distance;

    /// <summary>Seconds since the flight began.</summary>
    protected float elapsedTime;

    /// <summary>The target of the flight.</summary>
    public Transform? FocusTarget { get; set; }

    protected override void Start()
    {
        base.Start();
        if (FocusTransform is not null && cameraCtrlParams is not null)
            StartCameraFocus(cameraCtrlParams, FocusTransform);
    }

    /// <summary>Disables the component, then starts a flight to <paramref name="target"/> as <paramref name="camParams"/> describes.</summary>
    public void StartCameraFocus(QxCameraParams camParams, Transform? target)
    {
        ArgumentNullException.ThrowIfNull(camParams);
        Enabled = false;
        FocusTarget = target;
        lifeTime = camParams.lifeTime;
        distance = camParams.distance;
        TakeParams(camParams);
        elapsedTime = 0;
        BeginFocus();
    }

    /// <summary>Starts a flight to <paramref name="target"/> with the given distance and life time, without disabling first.</summary>
    protected void Restart(Transform? target, float distance, float life)
    {
        FocusTarget = target;
        this.distance = distance;
        lifeTime = life;
        elapsedTime = 0;
        BeginFocus();
    }

    /// <summary>Copies what else of <paramref name="camParams"/> this controller flies by.</summary>
    protected abstract void TakeParams(QxCameraParams camParams);

    /// <summary>Enables the component and starts the flight from where the camera is.</summary>
    internal abstract void BeginFocus();

    /// <summary>Whether the flight has a target to go to.</summary>
    protected bool HasTarget => FocusTarget is not null && EngineObject.IsAlive(FocusTarget);
}
