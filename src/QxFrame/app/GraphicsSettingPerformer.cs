using System.Collections;
using System.Globalization;
using Engine;
using Engine.Content;
using QxPlugins;

namespace QxFrame;

/// <summary>
/// Applies the graphics quality: sorts the device into a power class once (<see cref="Init"/>), decides on the first run
/// whether the screen runs at its raw resolution and stores that in <see cref="GraphicsSetting"/>, and sets the engine's
/// global shader level limit from the level. The game makes one and calls <see cref="Init"/>; the last one made answers
/// graphics-level components (<see cref="GraphicSettingPerformerBase.Instance"/>). Main thread only.
/// </summary>
/// <remarks>
/// The device assessment is a phone's: off mobile platforms <see cref="Init"/> skips it and takes
/// <see cref="EDevicePower.EDP_High"/>, since a desktop reports none of the texture formats the assessment looks for.
/// Resolution changes happen on mobile platforms only.
/// </remarks>
public class GraphicsSettingPerformer : GraphicSettingPerformerBase, IService
{
    private bool initialized;
    private int screenHeight;
    private int screenWidth;

    public GraphicsSettingPerformer() => Instance = this;

    /// <summary>The class <see cref="Init"/> found; 0 before.</summary>
    public EDevicePower DevicePower { get; private set; }

    /// <summary>Whether the screen runs at its raw resolution; true until a change.</summary>
    public bool RawResolution { get; private set; } = true;

    /// <summary>
    /// Takes the screen size, loads the known devices from <paramref name="devicesInfoProvider"/>, finds the power class,
    /// then applies the stored decision, or on the first run (<see cref="GraphicsSetting.RawResolution"/> -1) decides and
    /// stores it: raw resolution only for <see cref="EDevicePower.EDP_High"/>, and the class as the graphics level.
    /// </summary>
    public void Init(IDevicesInfoProvider? devicesInfoProvider)
    {
        screenHeight = Screen.Height;
        screenWidth = Screen.Width;
        initialized = true;
        DeviceAssessment.DevicesInfoProvider = devicesInfoProvider;
        if (Application.IsMobilePlatform)
        {
            DevicePower = DeviceAssessment.CheckPerformancePower();
            Diagnostic.Log("CheckPerformancePower  Result:" + DevicePower, true);
        }
        else
        {
            DevicePower = EDevicePower.EDP_High;
            Diagnostic.Log("CheckPerformancePower skipped off mobile platforms  Result:" + DevicePower, true);
        }

        bool raw;
        int lvl;
        if (GraphicsSetting.RawResolution == -1)
        {
            raw = DevicePower == EDevicePower.EDP_High;
            GraphicsSetting.RawResolution = raw ? 1 : 0;
            GraphicsSetting.Graphics = (int)DevicePower;
            GraphicsSetting.Save();
            lvl = (int)DevicePower;
        }
        else
        {
            raw = GraphicsSetting.RawResolution == 1;
            lvl = GraphicsSetting.Graphics;
        }
        SetResolution(raw);
        SetGraphicLevel(lvl);
    }

    /// <summary>Sets the level: the shader limit of the configuration for it (middle, high, or low for any other value).</summary>
    public void SetGraphicLevel(int lvl) => SetGraphicLevel((EDevicePower)lvl);

    /// <summary>
    /// Sets the engine's global shader level limit to the configuration's value for <paramref name="lvl"/> (middle, high,
    /// low for any other) and <see cref="GraphicsSetting.Graphics"/> to it (not saved). Below the high class the asset
    /// cache is reduced.
    /// </summary>
    public void SetGraphicLevel(EDevicePower lvl)
    {
        if (DevicePower != EDevicePower.EDP_High)
            LoadedAssetContainer.ReduceAssetCache();
        QxFrameConfig config = QxFrameConfig.Instance;
        Shader.GlobalMaximumLod = lvl switch
        {
            EDevicePower.EDP_Middle => config.ShaderLOD_Middle(),
            EDevicePower.EDP_High => config.ShaderLOD_High(),
            _ => config.ShaderLOD_Low(),
        };
        GraphicsSetting.Graphics = (int)lvl;
    }

    /// <summary>
    /// Switches between the raw and the scaled resolution: only on a mobile platform, after <see cref="Init"/>, and when
    /// the wish differs from <see cref="RawResolution"/>. Raw goes back to the size taken at <see cref="Init"/>.
    /// </summary>
    public void SetResolution(bool bRawResolution)
    {
        if (!Application.IsMobilePlatform || !initialized || bRawResolution == RawResolution)
            return;
        RawResolution = bRawResolution;
        if (!bRawResolution)
        {
            setDesignContentScale();
            return;
        }
        Diagnostic.Level_Log(" SetResolution Width:{0} Heigh{1}", screenWidth, screenHeight);
        StartOnManager(SetResolution(screenWidth, screenHeight, true));
    }

    /// <summary>
    /// On a mobile platform whose screen is taller than the design height, scales the resolution by
    /// <see cref="GraphicsSetting.ResolutionScaleLow"/> (0.9 when it lies outside 0.7 to 1.0; not saved).
    /// </summary>
    public void setDesignContentScale()
    {
        if (!Application.IsMobilePlatform || Screen.Height <= QxFrameConfig.Instance.ScreenDesignHeight())
            return;
        if (GraphicsSetting.ResolutionScaleLow < 0.7f || GraphicsSetting.ResolutionScaleLow > 1.0f)
            GraphicsSetting.ResolutionScaleLow = 0.9f;
        float scale = GraphicsSetting.ResolutionScaleLow;
        int width = (int)(scale * Screen.Width);
        int height = (int)(scale * Screen.Height);
        Diagnostic.Level_Log(" SetResolution Width:{0} Heigh{1}，Scale {2}", width, height, scale);
        StartOnManager(SetResolution(width, height, true));
    }

    /// <summary>
    /// The resolution routine: at the end of the frame turns every camera off, sets the resolution, and at the end of the
    /// next frame turns the same cameras on again.
    /// </summary>
    public IEnumerator SetResolution(int width, int height, bool fullscreen) => SystemManager.ChangeResolution(width, height, fullscreen);

    /// <summary>Whether <paramref name="bhv"/>'s level is within <see cref="GraphicsSetting.Graphics"/>.</summary>
    public override bool QueryActivityByGraphicLevel(GraphicLevelBehaviour bhv)
    {
        ArgumentNullException.ThrowIfNull(bhv);
        return GraphicsSetting.Graphics >= bhv.glLevel;
    }

    private static void StartOnManager(IEnumerator routine)
    {
        if (SystemManager.getInstance() is { } manager)
            manager.StartRoutine(routine);
    }
}
