namespace QxFrame;

/// <summary>Supplies the list of known devices to <see cref="DeviceAssessment"/>.</summary>
public interface IDevicesInfoProvider
{
    /// <summary>Appends the known devices to <paramref name="devicesLst"/>.</summary>
    void LoadStaticData(List<GraphicDeviceInfo> devicesLst);
}
