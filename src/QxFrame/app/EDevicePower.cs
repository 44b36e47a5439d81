namespace QxFrame;

/// <summary>The power class of a device, as <see cref="DeviceAssessment.CheckPerformancePower"/> finds it.</summary>
public enum EDevicePower
{
    EDP_low = 1,
    EDP_Middle = 2,
    EDP_High = 3,
}
