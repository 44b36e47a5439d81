using Engine;

namespace QxFrame;

/// <summary>
/// How hard a press must be: ready while the first touch presses at least <see cref="needPressPower"/>. Without a touch,
/// or where touches report no pressure (the mouse, the desktop window), the pressure counts as 0.001, so a bar of
/// 0.001 or less is always met and a higher one never.
/// </summary>
public class PressPowerCondition
{
    /// <summary>The pressure taken where none is measured.</summary>
    public const float NoPressure = 0.001f;

    /// <summary>The pressure the first touch must reach; 0 until set.</summary>
    public float needPressPower;

    public void Init(float needPressPower) => this.needPressPower = needPressPower;

    /// <summary>Whether the first touch's pressure (or 0.001) reaches <see cref="needPressPower"/>.</summary>
    public bool CheckIsConditionReady()
    {
        // A touch standing in for the mouse says 1 for "no pressure": only a device that measures it counts.
        float pressure = Input.TouchCount > 0 && Input.TouchPressureSupported ? Input.GetTouch(0).Pressure : NoPressure;
        return pressure >= needPressPower;
    }
}
