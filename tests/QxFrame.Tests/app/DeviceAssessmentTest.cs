/*
 * Checks how a device is graded low, middle or high, how the grade and the stored settings choose
 * resolution and shader detail, and how the frame rate follows touch. The grading theory feeds
 * device profiles and a short table of known graphics chips to DeviceAssessment; InitOnAndroid
 * starts a GraphicsSettingPerformer on the same kind of profile with the platform set to Android.
 * Much of the state is static (SystemInfo, StoredSettings, GraphicsSetting, Screen), so the
 * constructor empties the stored settings and reloads GraphicsSetting before each test. The last
 * test presses a scripted mouse and watches the target frame rate.
 */
using Engine;
using Engine.Content;
using LuaFramework;

namespace QxFrame.Tests;

public class DeviceAssessmentTest : AppTest
{
    private readonly ScriptedInput _input;

    public DeviceAssessmentTest() : this(new ScriptedInput()) { }

    /// <summary>
    /// The constructors are chained so that one ScriptedInput is both handed to the base and kept
    /// here for the tests to press.
    /// </summary>
    private DeviceAssessmentTest(ScriptedInput input) : base(input)
    {
        _input = input;
        StoredSettings.DeleteAll();
        // Has to follow the deletion, so that GraphicsSetting takes up the emptied store and not
        // values from an earlier test.
        GraphicsSetting.Reload();
    }

    /// <summary>
    /// One chip per line: name parts joined by a bar, a tab, then the power level. "Adreno|740"
    /// matches the device name "Adreno (TM) 740" and gives 3; "Mali|G52" matches "Mali-G52 MC2" and
    /// gives 1.
    /// </summary>
    private const string KnownDevices = "Adreno|740\t3\nMali|G52\t1\n";

    /// <summary>
    /// The defaults describe a device that is graded high, so a row names only the values it
    /// changes.
    /// </summary>
    private static DeviceProfile Phone(string gpu = "Adreno (TM) 740", bool astc = true, string os = "Android OS 9 / API-28",
        int memory = 3000, int textureSize = 16384, int renderTargets = 8)
    {
        var profile = new DeviceProfile
        {
            GraphicsDeviceName = gpu,
            OperatingSystem = os,
            SystemMemorySize = memory,
            MaxTextureSize = textureSize,
            SupportedRenderTargetCount = renderTargets,
        };
        if (astc)
            profile.SupportedTextureFormats.Add(TextureFormat.ASTC_4x4);
        return profile;
    }

    /// <summary>
    /// Rows sit on both sides of the limits: API 23 is low and 24 passes, 1699 MB is low and 1700
    /// passes, 2499 MB is held at middle while the default 3000 can be high. Three render targets
    /// are low, four are middle. The chip listed at 3 still ends low when ASTC, API level, memory
    /// or render targets fall short, so these limits outrank the list.
    /// </summary>
    public static TheoryData<string, DeviceProfile, EDevicePower> Devices => new()
    {
        { "no ASTC 4x4, however strong", Phone(astc: false), EDevicePower.EDP_low },
        { "API-24 passes", Phone(gpu: "PowerVR", os: "Android OS 7.0 / API-24"), EDevicePower.EDP_Middle },
        { "API-23 is low", Phone(os: "Android OS 6.0 / API-23"), EDevicePower.EDP_low },
        { "no API level passes", Phone(gpu: "PowerVR", os: "Linux 6.1"), EDevicePower.EDP_Middle },
        { "1699 MB is low", Phone(memory: 1699), EDevicePower.EDP_low },
        { "unlisted, 1700 MB, 8192, 8 targets", Phone(gpu: "PowerVR", memory: 1700, textureSize: 8192), EDevicePower.EDP_Middle },
        { "listed at 3 with everything", Phone(), EDevicePower.EDP_High },
        { "listed at 3 with 3 targets", Phone(renderTargets: 3), EDevicePower.EDP_low },
        { "listed at 1", Phone(gpu: "Mali-G52 MC2"), EDevicePower.EDP_low },
        { "under 2500 MB caps at middle", Phone(memory: 2499), EDevicePower.EDP_Middle },
        { "4 targets cap at middle", Phone(renderTargets: 4), EDevicePower.EDP_Middle },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void ClassifiesTheDevice(string row, DeviceProfile profile, EDevicePower expected)
    {
        // Profile and provider are static inputs of CheckPerformancePower, so both are set before
        // the call.
        SystemInfo.Profile = profile;
        DeviceAssessment.DevicesInfoProvider = new LuaDevicesInfoProvider(KnownDevices);
        Assert.True(expected == DeviceAssessment.CheckPerformancePower(), row);
        Assert.Contains(LogLines(), l => l.EndsWith("设备信息 graphicsDeviceName: " + profile.GraphicsDeviceName, StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing marker, a marker without digits and a number beyond the int range (2147483647)
    /// give -1 and do not throw. A level of -1 does not make a device low, as the Linux row in
    /// Devices shows.
    /// </summary>
    [Theory]
    [InlineData("Android OS 12 / API-31 (SP1A)", 31)]
    [InlineData("API-23", 23)]
    [InlineData("Android OS / API-", -1)]
    [InlineData("iOS 17.1", -1)]
    [InlineData("API-99999999999 overflow", -1)]
    public void TheApiLevelIsTheFirstApiNumber(string os, int expected) => Assert.Equal(expected, DeviceAssessment.ApiLevel(os));

    /// <summary>
    /// Platform, screen size and profile are set before Init, which grades the device from them.
    /// Three frames then pass before the caller reads the results.
    /// </summary>
    private GraphicsSettingPerformer InitOnAndroid(DeviceProfile profile, int width = 1080, int height = 2340)
    {
        StartManager<SystemManager>();
        Application.Platform = RuntimePlatform.Android;
        Screen.SetResolution(width, height, true);
        SystemInfo.Profile = profile;
        var performer = new GraphicsSettingPerformer();
        performer.Init(new LuaDevicesInfoProvider(KnownDevices));
        Step(3);
        return performer;
    }

    [Fact]
    public void AFirstRunOnAHighDeviceStaysRawAndAllowsTheHighShaders()
    {
        GraphicsSettingPerformer performer = InitOnAndroid(Phone());
        Assert.Equal(EDevicePower.EDP_High, performer.DevicePower);
        Assert.True(performer.RawResolution);
        // Nothing was stored, so the grade decides and is written back: raw resolution on,
        // graphics 3. In these tests graphics 3 goes with a shader limit of 800, 2 with 500 and 1
        // with 300.
        Assert.Equal((1, 3), (StoredSettings.GetInt("GraphicsSetting.RawResolution"), StoredSettings.GetInt("GraphicsSetting.Graphics")));
        Assert.Equal((1080, 2340), (Screen.Width, Screen.Height));
        Assert.Equal(800, Shader.GlobalMaximumLod);
        Assert.Same(performer, QxPlugins.GraphicSettingPerformerBase.Instance);
    }

    [Fact]
    public void AFirstRunOnAMiddleDeviceScalesTheScreenDownAndStoresTheChoice()
    {
        GraphicsSettingPerformer performer = InitOnAndroid(Phone(gpu: "PowerVR", textureSize: 8192));
        Assert.Equal(EDevicePower.EDP_Middle, performer.DevicePower);
        Assert.False(performer.RawResolution);
        Assert.Equal((0, 2), (StoredSettings.GetInt("GraphicsSetting.RawResolution"), StoredSettings.GetInt("GraphicsSetting.Graphics")));
        // The middle grade turns raw resolution off, and both sides are scaled by 0.9: 1080
        // becomes 972 and 2340 becomes 2106.
        Assert.Equal((972, 2106), (Screen.Width, Screen.Height));
        Assert.Equal(500, Shader.GlobalMaximumLod);
        Assert.Contains(LogLines(), l => l.EndsWith("#:  SetResolution Width:972 Heigh2106，Scale 0.9", StringComparison.Ordinal));
    }

    [Fact]
    public void ALaterRunTakesTheStoredChoiceAndAScaleOutOfRangeIsUsedAsNinetyPercent()
    {
        // The stored choice wins over the grade: the device is still graded high, but graphics 1
        // limits the shaders to 300.
        StoredSettings.SetInt("GraphicsSetting.RawResolution", 0);
        StoredSettings.SetInt("GraphicsSetting.Graphics", 1);
        StoredSettings.SetFloat("GraphicsSetting.ResolutionScaleLow", 0.5f);
        // The constructor has already loaded the empty store, so values written straight to it
        // need another reload.
        GraphicsSetting.Reload();

        GraphicsSettingPerformer performer = InitOnAndroid(Phone());
        Assert.Equal(EDevicePower.EDP_High, performer.DevicePower);
        Assert.Equal((972, 2106), (Screen.Width, Screen.Height));
        Assert.Equal(300, Shader.GlobalMaximumLod);
        Assert.Equal(0.9f, GraphicsSetting.ResolutionScaleLow);
        // Only the value in use is replaced by 0.9; the stored 0.5 is left as it was.
        Assert.Equal(0.5f, StoredSettings.GetFloat("GraphicsSetting.ResolutionScaleLow"));
    }

    [Fact]
    public void OnTheDesktopTheAssessmentIsSkippedAndTheScreenIsLeftAlone()
    {
        StartManager<SystemManager>();
        var performer = new GraphicsSettingPerformer();
        // The provider may be null here: the desktop gets the high grade without an assessment,
        // which the missing device log line confirms.
        performer.Init(null);
        Step(3);
        Assert.Equal(EDevicePower.EDP_High, performer.DevicePower);
        Assert.Equal(800, Shader.GlobalMaximumLod);
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Assert.DoesNotContain(LogLines(), l => l.Contains("设备信息", StringComparison.Ordinal));

        // Graphics-level components ask the performer: objects meant for a higher level stay off.
        GraphicsSetting.Graphics = 2;
        var go = new SceneObject("effect");
        var level = go.AddComponent<QxPlugins.GraphicLevelBehaviour>()!;
        Assert.False(performer.QueryActivityByGraphicLevel(level));
        // A new component is refused at graphics level 2. A level equal to the setting is allowed.
        level.glLevel = 2;
        Assert.True(performer.QueryActivityByGraphicLevel(level));
    }

    [Fact]
    public void TheFrameRateIsHighWhileTouchedAndFallsBackAfterAQuietSpell()
    {
        SystemManager manager = StartManager<SystemManager>();
        AutoFrameRate auto = AutoFrameRate.GetInstance()!;
        Assert.Same(manager.SceneObject, auto.SceneObject);
        Assert.Same(auto, AutoFrameRate.GetInstance());
        auto.SetAutoFrameRate(30, 60, 5);
        Assert.Contains(LogLines(), l => l.EndsWith(
            "[AutoFrameRate] SetAutoFrameRate frameRateDefault:30 frameRateHigh:60 highDurationOfTouch:5 InputMousePresent:True",
            StringComparison.Ordinal));

        // Runs past five seconds, so that a high period counted from the start would be over
        // before the first touch.
        while (Time.RealtimeSinceStartup < 5.2f)
            Step();
        Assert.Equal(30, Time.TargetFrameRate);

        _input.MouseDown();
        Step(30, 0.1f);
        Assert.Equal(60, Time.TargetFrameRate);
        _input.MouseUp();
        // The high period counts from the release, not the press: 4.8 seconds after it the rate is
        // still 60, though the press was 7.8 seconds ago. Four more frames make 5.2 seconds, and
        // it drops to 30.
        Step(48, 0.1f);
        Assert.Equal(60, Time.TargetFrameRate);
        Step(4, 0.1f);
        Assert.Equal(30, Time.TargetFrameRate);

        // The rate is written only when the wanted one changes.
        Time.TargetFrameRate = 45;
        Step(3);
        Assert.Equal(45, Time.TargetFrameRate);

        // Writes the default over the 45 within the call. After it, a press no longer raises the
        // rate.
        auto.StopAndSetDefault();
        Assert.Equal(30, Time.TargetFrameRate);
        _input.MouseDown();
        Step(3);
        Assert.Equal(30, Time.TargetFrameRate);
    }
}
