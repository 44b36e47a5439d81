using System.Numerics;

namespace Engine.Audio;

/// <summary>How loud and from which side a source is heard.</summary>
internal static class SpatialMix
{
    /// <summary>
    /// Gain (0 to 1) and pan (-1 left to 1 right) of a source heard by a listener. <paramref name="blend"/> 0 is plain
    /// stereo (gain 1, centred), 1 fully positional: the gain falls as min distance over distance beyond
    /// <paramref name="minDistance"/> and holds from <paramref name="maxDistance"/> on; the pan is the sideways share of
    /// the direction to the source in the listener's own axes. Values between mix the two.
    /// </summary>
    public static (float Gain, float Pan) Compute(Vector3 source, Vector3 listener, Quaternion listenerRotation,
                                                  float blend, float minDistance, float maxDistance)
    {
        if (blend <= 0)
            return (1f, 0f);
        Vector3 offset = Vector3.Transform(source - listener, Quaternion.Inverse(listenerRotation));
        float distance = offset.Length();
        float attenuation = Attenuation(distance, minDistance, maxDistance);
        float side = distance > 1e-6f ? Math.Clamp(offset.X / distance, -1f, 1f) : 0f;
        return (1f - blend + blend * attenuation, blend * side);
    }

    private static float Attenuation(float distance, float min, float max)
    {
        if (distance <= min)
            return 1f;
        float heldFrom = Math.Max(max, min);
        return min / Math.Min(distance, heldFrom);
    }
}
