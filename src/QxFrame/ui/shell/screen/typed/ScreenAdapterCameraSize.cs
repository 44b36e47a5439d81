/*
 * Feeds the camera's orthographic size to the inherited start-up pass, which picks two authored
 * sizes by aspect ratio and writes their blend through Value.
 */
using Engine;
using Engine.Rendering;

namespace QxFrame;

/// <summary>Adapts the orthographic size of the camera on the same object; nothing without one.</summary>
public class ScreenAdapterCameraSize : TypedScreenAdapter<float>
{
    public float size_16_9;
    public float size_4_3;
    public float size_2_1;

    private Camera? _camera;

    private Camera? Cam
    {
        get
        {
            if (!EngineObject.IsAlive(_camera))
                _camera = GetComponent<Camera>();
            return _camera;
        }
    }

    public override float NormalValue { get => size_16_9; set => size_16_9 = value; }
    public override float MiniValue { get => size_4_3; set => size_4_3 = value; }
    public override float LargeValue { get => size_2_1; set => size_2_1 = value; }

    public override float Value
    {
        // With no camera this reads 0, so SetValueByDefault would then store 0 in all three sizes.
        get => Cam?.OrthographicSize ?? 0;
        set
        {
            if (Cam is { } cam)
                cam.OrthographicSize = value;
        }
    }

    /// <summary>
    /// With clamped off, t may leave 0..1 and extrapolate: 5 to 6 at t = 1.5 gives 6.5.
    /// </summary>
    public override float LerpValue(float min, float max, float t) => min + (max - min) * t;
}
