using System.Numerics;
using Engine;

namespace QxFrame;

/// <summary>
/// A focus flight along the camera's own view: from where the camera is to <see cref="FocusTarget"/> + (0, 1, 0), backed
/// off by the distance against the camera's forward direction, in the enter time; it holds there for the life time and
/// flies back to the start in the exit time. It moves its own object (the camera's parent). Main thread only.
/// </summary>
public class QxCamTargetFocusNoDir : QxCameraController
{
    private static readonly Vector3 HeightOffset = new(0, 1, 0);

    /// <summary>The transform the flight started on its own before the first update goes to, with <see cref="QxCameraController.cameraCtrlParams"/>.</summary>
    public Transform? FocusTransform;

    private float enterTime;
    private float exitTime;
    private float lifeTime;
    private float distance;
    private float elapsedTime;
    private Vector3 startPos;
    private Vector3 viewDir;
    private Vector3 focusPos;

    /// <summary>The target of the flight.</summary>
    public Transform? FocusTarget { get; set; }

    /// <summary>True until the elapsed time has passed the enter, life and exit times together.</summary>
    public override bool Activity => !(elapsedTime > lifeTime + enterTime + exitTime);

    protected override void Start()
    {
        base.Start();
        if (FocusTransform is not null && cameraCtrlParams is not null)
            StartCameraFocus(cameraCtrlParams, FocusTransform);
    }

    /// <summary>Disables the component, then starts a flight to <paramref name="target"/> with the times and distance of <paramref name="camParams"/>.</summary>
    public void StartCameraFocus(QxCameraParams camParams, Transform? target)
    {
        ArgumentNullException.ThrowIfNull(camParams);
        Enabled = false;
        FocusTarget = target;
        enterTime = camParams.enterTime;
        exitTime = camParams.exitTime;
        lifeTime = camParams.lifeTime;
        distance = camParams.distance;
        elapsedTime = 0;
        BeginFocus();
    }

    /// <summary>Starts a flight to <paramref name="target"/> with the given distance and times (seconds).</summary>
    public void StartCameraFocus(Transform? target, float distance, float enterTime, float exitTime, float life)
    {
        FocusTarget = target;
        this.distance = distance;
        this.enterTime = enterTime;
        this.exitTime = exitTime;
        lifeTime = life;
        elapsedTime = 0;
        BeginFocus();
    }

    /// <summary>Enables the component and fixes the flight's start, view direction and focus position. A flight without a live target ends at once.</summary>
    internal void BeginFocus()
    {
        if (!Enabled)
            Enabled = true;
        Transform view = ViewTransform;
        startPos = view.Position;
        viewDir = -view.Forward;
        if (FocusTarget is null || !EngineObject.IsAlive(FocusTarget))
        {
            focusPos = startPos;
            elapsedTime = float.PositiveInfinity;
            return;
        }
        focusPos = FocusTarget.Position + HeightOffset + viewDir * distance;
    }

    protected override void Update()
    {
        if (!Activity)
            return;
        float dt = Time.DeltaTime;
        if (enterTime > elapsedTime)
        {
            elapsedTime += dt;
            float t = Math.Clamp(elapsedTime / enterTime, 0f, 1f);
            Transform.Position = startPos + (focusPos - startPos) * t;
        }
        else if (elapsedTime < enterTime + lifeTime)
        {
            elapsedTime += dt;
        }
        else
        {
            elapsedTime += dt;
            // No exit time (or a paused frame at its very start) is a jump home, not a division by 0.
            float t = exitTime > 0 ? Math.Clamp((elapsedTime - lifeTime - enterTime) / exitTime, 0f, 1f) : 1f;
            Transform.Position = focusPos + (startPos - focusPos) * t;
        }
    }
}
