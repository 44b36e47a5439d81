using System.Numerics;
using Engine;

namespace QxFrame;

/// <summary>
/// A focus flight along the camera's own view: from where the camera is to <see cref="QxCameraFocusController.FocusTarget"/> + (0, 1, 0), backed
/// off by the distance against the camera's forward direction, in the enter time; it holds there for the life time and
/// flies back to the start in the exit time. It moves its own object (the camera's parent). Main thread only.
/// </summary>
public class QxCamTargetFocusNoDir : QxCameraFocusController
{
    private float enterTime;
    private float exitTime;
    private Vector3 startPos;
    private Vector3 viewDir;
    private Vector3 focusPos;

    /// <summary>True until the elapsed time has passed the enter, life and exit times together.</summary>
    public override bool Activity => !(elapsedTime > lifeTime + enterTime + exitTime);

    protected override void TakeParams(QxCameraParams camParams)
    {
        enterTime = camParams.enterTime;
        exitTime = camParams.exitTime;
    }

    /// <summary>Starts a flight to <paramref name="target"/> with the given distance and times (seconds).</summary>
    public void StartCameraFocus(Transform? target, float distance, float enterTime, float exitTime, float life)
    {
        this.enterTime = enterTime;
        this.exitTime = exitTime;
        Restart(target, distance, life);
    }

    /// <summary>Enables the component and fixes the flight's start, view direction and focus position. A flight without a live target ends at once.</summary>
    internal override void BeginFocus()
    {
        if (!Enabled)
            Enabled = true;
        Transform view = ViewTransform;
        startPos = view.Position;
        viewDir = -view.Forward;
        if (!HasTarget)
        {
            focusPos = startPos;
            elapsedTime = float.PositiveInfinity;
            return;
        }
        focusPos = FocusTarget!.Position + HeightOffset + viewDir * distance;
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
