namespace QxPlugins;

/// <summary>Strengths of a camera shake (<see cref="CameraShake.SetShake"/>).</summary>
public enum ShakeAmplitude
{
    Slight = 0,
    Middle = 1,
    High = 2,
}
