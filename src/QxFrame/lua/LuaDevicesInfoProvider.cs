using System.Globalization;
using QxFrame;

namespace LuaFramework;

/// <summary>
/// The known devices from the scripts' configuration text: one device a line, "name|version" fragments (at least two),
/// a tab, and the power level. Bad lines are logged and skipped.
/// </summary>
public class LuaDevicesInfoProvider : IDevicesInfoProvider
{
    private readonly string _configStr;

    public LuaDevicesInfoProvider(string? configStr) => _configStr = configStr ?? "";

    /// <summary>Appends a <see cref="GraphicDeviceInfo"/> for each good line, then logs how many the list holds.</summary>
    public void LoadStaticData(List<GraphicDeviceInfo> devicesLst)
    {
        ArgumentNullException.ThrowIfNull(devicesLst);
        foreach (string line in _configStr.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            if (line.Length == 0)
                continue;
            string[] fields = line.Split('\t');
            if (fields.Length != 2)
            {
                Diagnostic.Error("LuaDevicesInfoProvider.LoadStaticData parser error:" + line, true);
                continue;
            }
            if (!int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
            {
                Diagnostic.Error("LuaDevicesInfoProvider.LoadStaticData parser level error:" + line, true);
                continue;
            }
            string[] names = fields[0].Split('|');
            if (names.Length < 2)
            {
                Diagnostic.Error("LuaDevicesInfoProvider.LoadStaticData parser nameAndVersion error:" + line, true);
                continue;
            }
            devicesLst.Add(new GraphicDeviceInfo(names, level));
        }
        Diagnostic.Log("LuaDevicesInfoProvider.LoadStaticData devicesLst:" + devicesLst.Count.ToString(CultureInfo.InvariantCulture), true);
    }
}
