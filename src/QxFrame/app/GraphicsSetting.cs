namespace QxFrame;

/// <summary>
/// The persisted graphics settings, decided on the first run by <see cref="GraphicsSettingPerformer.Init"/> and reused
/// afterwards. Keys "GraphicsSetting.SettingVersion", "GraphicsSetting.Graphics", "GraphicsSetting.RawResolution" and
/// "GraphicsSetting.ResolutionScaleLow".
/// </summary>
public class GraphicsSetting : SettingBase<GraphicsSetting>
{
    /// <summary>The code's settings version; raising it drops the stored <see cref="RawResolution"/>.</summary>
    public static int SettingVersion = 0;

    /// <summary>The graphics level, an <see cref="EDevicePower"/> value; 3 by default.</summary>
    public static int Graphics = 3;

    /// <summary>-1 not decided yet, 0 the scaled resolution, 1 the raw resolution.</summary>
    [VersionSync]
    public static int RawResolution = -1;

    /// <summary>The scale of the resolution when it is not raw; used as 0.9 outside 0.7 to 1.0.</summary>
    public static float ResolutionScaleLow = 0.9f;

    static GraphicsSetting() => Initialize();

    /// <summary>Back to the code defaults, then loads the stored values again (tests stand for a new run with it).</summary>
    internal static void Reload(int settingVersion = 0)
    {
        SettingVersion = settingVersion;
        Graphics = 3;
        RawResolution = -1;
        ResolutionScaleLow = 0.9f;
        Initialize();
    }
}
