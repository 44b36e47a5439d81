using Engine;

namespace QxPlugins;

/// <summary>
/// Jitters a transform (by default its own) around its resting local position while a shake budget lasts, in real
/// time (a paused game still shakes), then puts it back exactly and disables itself, so an idle shake costs nothing.
/// </summary>
public class CameraShake : Behaviour
{
    /// <summary>The transform that shakes; its own when not set.</summary>
    public Transform? camTransform;

    /// <summary>Remaining shake budget; runs down by unscaled seconds × <see cref="decreaseFactor"/>.</summary>
    public float shake;

    /// <summary>Radius of the jitter in local units.</summary>
    public float shakeAmount = 0.2f;

    /// <summary>Speed at which <see cref="shake"/> runs down.</summary>
    public float decreaseFactor = 1.0f;

    /// <summary>The local position the transform returns to; taken when the component is enabled.</summary>
    public System.Numerics.Vector3 restPosition;

    /// <summary>Starts a shake with a budget of the value and enables the component.</summary>
    public float Shake
    {
        set
        {
            shake = value;
            Enabled = true;
        }
    }

    /// <summary>Starts a shake of 0.1 s with radius 0.1, 0.2 or 0.3; any other value changes nothing.</summary>
    public void SetShake(ShakeAmplitude amplitude)
    {
        switch (amplitude)
        {
            case ShakeAmplitude.Slight:
                shakeAmount = 0.1f;
                break;
            case ShakeAmplitude.Middle:
                shakeAmount = 0.2f;
                break;
            case ShakeAmplitude.High:
                shakeAmount = 0.3f;
                break;
            default:
                return;
        }
        shake = 0.1f;
        decreaseFactor = 1.0f;
        Enabled = true;
    }

    /// <summary>Shakes <paramref name="target"/> from now on; its current local position becomes the rest position.</summary>
    public void SetTarget(Transform? target)
    {
        camTransform = target;
        if (target is not null)
            restPosition = target.LocalPosition;
    }

    protected override void Awake()
    {
        if (camTransform is null)
            camTransform = Transform;
    }

    protected override void OnEnable()
    {
        if (camTransform is not null)
            restPosition = camTransform.LocalPosition;
    }

    protected override void OnDisable()
    {
        if (EngineObject.IsAlive(camTransform))
            camTransform.LocalPosition = restPosition;
    }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(camTransform))
            return;
        if (shake > 0)
        {
            camTransform.LocalPosition = restPosition + EngineRandom.InsideUnitSphere * shakeAmount;
            shake -= Time.UnscaledDeltaTime * decreaseFactor;
        }
        else
        {
            shake = 0;
            camTransform.LocalPosition = restPosition;
            Enabled = false;
        }
    }
}
