namespace QxFrame;

/// <summary>A known device: the fragments its name must contain (the first two are tested) and the power level to use.</summary>
public class GraphicDeviceInfo
{
    public GraphicDeviceInfo(string[] names, int level)
    {
        Names = names;
        DPLevel = level;
    }

    /// <summary>The fragments a device name must contain; an entry with fewer than two never matches.</summary>
    public string[] Names;

    /// <summary>The power level (an <see cref="EDevicePower"/> value) for such a device.</summary>
    public int DPLevel;
}
