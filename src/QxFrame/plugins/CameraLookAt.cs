using System.Numerics;
using Engine;

namespace QxPlugins;

/// <summary>
/// Each frame puts its transform on an orbit around <see cref="LookAt"/>: <see cref="_angleY"/> degrees about the world up
/// axis, <see cref="_angleX"/> about the world right axis, <see cref="_distance"/> away, facing the target.
/// </summary>
public class CameraLookAt : Behaviour
{
    /// <summary>The transform placed; its own, taken when the component first becomes active.</summary>
    public Transform? selfTransform;

    /// <summary>Distance from the target.</summary>
    public float _distance;

    /// <summary>Orbit angle about the world up axis, in degrees.</summary>
    public float _angleY;

    /// <summary>Orbit angle about the world right axis, in degrees.</summary>
    public float _angleX;

    /// <summary>The target; nothing happens without it.</summary>
    public Transform? LookAt;

    protected override void Start() => selfTransform = Transform;

    protected override void Update()
    {
        if (!EngineObject.IsAlive(LookAt) || selfTransform is null)
            return;
        // The right-hand factor applies first: the pitch, then the turn about the up axis.
        Quaternion rotation = Rotation.AngleAxis(_angleY, Vector3.UnitY) * Rotation.AngleAxis(_angleX, Vector3.UnitX);
        selfTransform.Position = LookAt.Position + Vector3.Transform(-Vector3.UnitZ, rotation) * _distance;
        selfTransform.Rotation = rotation;
    }
}
