using Engine;
using QxFrame.Extensions.GameDebug;

namespace QxFrame;

/// <summary>
/// Base of the components that keep UI away from the screen's cut-outs. The class owns what they share for the whole
/// process: the device's <see cref="SpecialScreenType"/> (from its model, on the first <see cref="GetScreenType"/>) and
/// the top inset of the safe area in UI units (on the first <see cref="GetScreenSafeArea"/>). Each component adapts at
/// creation, and again when enabled or before its first update as <see cref="fullScreenAdapterUpdate"/> says;
/// <see cref="SetScreenType"/> re-applies every adapter of the scene. Main thread only.
/// </summary>
/// <remarks>
/// Only the top inset is measured; the bottom inset stays 0 and cut-outs at the left and right edges are not seen.
/// The debug canvas gets two toggles under "适配" that preview the notched layout.
/// </remarks>
public abstract class SpecialScreenAdapter : Behaviour
{
    /// <summary>The largest top inset, in UI units.</summary>
    public const float maxOffset = 85;

    /// <summary>The debug canvas's child that holds the mask previews, one child per screen type's name.</summary>
    public const string node_screen_masks = "screen_masks";

    /// <summary>The width, in UI units, the insets are measured against.</summary>
    private const float ReferenceWidth = 720;

    private static SpecialScreenType s_screenType = SpecialScreenType.Unknow;
    private static SafeArea s_screenSafeArea;
    private static bool s_safeAreaComputed;

    /// <summary>This component's screen setting; derived components may read it as a switch. <see cref="SpecialScreenType.Normal"/>.</summary>
    public SpecialScreenType fullScreenAdapterType = SpecialScreenType.Normal;

    /// <summary>Added to the top inset for this component when the device has one.</summary>
    public float fullScreenAdapterOffsetTop;

    /// <summary>Added to the bottom inset for this component when the device has a top inset.</summary>
    public float fullScreenAdapterOffsetBottom;

    /// <summary>When the component adapts again after its creation; <see cref="ScreenAdapterUpdateType.AtCreation"/>.</summary>
    public ScreenAdapterUpdateType fullScreenAdapterUpdate = ScreenAdapterUpdateType.AtCreation;

    static SpecialScreenAdapter() => DebugCanvas.addOpenHandler(AddPreviewToggles);

    /// <summary>Applies <paramref name="screenType"/> and <paramref name="safeArea"/> to this component's object.</summary>
    public abstract void ProcessSpecialScreen(SpecialScreenType screenType, SafeArea safeArea);

    /// <summary>The current screen type; on the first call, detected from the device model (never <see cref="SpecialScreenType.Unknow"/>).</summary>
    public static SpecialScreenType GetScreenType()
    {
        if (s_screenType == SpecialScreenType.Unknow)
            s_screenType = Detect(SystemInfo.DeviceModel);
        return s_screenType;
    }

    /// <summary>
    /// The safe area's insets, computed on the first call and kept: the top inset is the part of the screen's height
    /// outside the platform's safe area, times 720 / screen width, within 0 to <see cref="maxOffset"/>; the bottom one 0.
    /// </summary>
    public static SafeArea GetScreenSafeArea()
    {
        if (s_safeAreaComputed)
            return s_screenSafeArea;
        s_safeAreaComputed = true;
        s_screenSafeArea = new SafeArea(0, 0);
        Rect safe = Screen.SafeArea;
        float ratio = ReferenceWidth / Screen.Width;
        Diagnostic.Level_Log("Screen.safeArea " + safe + ", ratio " + ratio + ",yMax" + safe.YMax + ",height " + safe.Height
                             + ", Screen.height " + Screen.Height);
        float inset = (Screen.Height - safe.Height) * ratio;
        // A screen of no width gives no ratio; keep no inset rather than an infinite one.
        if (float.IsFinite(inset))
            s_screenSafeArea.leftTop = Math.Clamp(inset, 0, maxOffset);
        return s_screenSafeArea;
    }

    /// <summary>
    /// Makes <paramref name="type"/> the current screen type and hands it, with the screen's safe area (without the
    /// per-component offsets), to every adapter on the scene's active objects. Nothing when it is the current type already.
    /// </summary>
    public static void SetScreenType(SpecialScreenType type)
    {
        if (type == s_screenType)
            return;
        s_screenType = type;
        SafeArea area = GetScreenSafeArea();
        foreach (SpecialScreenAdapter adapter in FindObjectsOfType<SpecialScreenAdapter>())
            adapter.ProcessSpecialScreen(type, area);
    }

    /// <summary>Applies the current screen type and safe area, with this component's offsets when the screen has a top inset.</summary>
    public void AdaptScreen()
    {
        SpecialScreenType type = GetScreenType();
        SafeArea area = GetScreenSafeArea();
        if (area.leftTop > 0)
        {
            area.leftTop += fullScreenAdapterOffsetTop;
            area.rightBottom += fullScreenAdapterOffsetBottom;
        }
        ProcessSpecialScreen(type, area);
    }

    protected override void Awake()
    {
        base.Awake();
        AdaptScreen();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (fullScreenAdapterUpdate == ScreenAdapterUpdateType.WhenEnabled)
            AdaptScreen();
    }

    protected override void Start()
    {
        base.Start();
        if (fullScreenAdapterUpdate == ScreenAdapterUpdateType.BeforeFirstUpdate)
            AdaptScreen();
    }

    private static SpecialScreenType Detect(string? model)
    {
        model ??= "";
        if (model.Contains("iPhone10,3", StringComparison.Ordinal) || model.Contains("iPhone10,6", StringComparison.Ordinal))
            return SpecialScreenType.iPhone_X;
        if (model.Contains("iPhone11,2", StringComparison.Ordinal))
            return SpecialScreenType.iPhone_XS;
        if (model.Contains("iPhone11,4", StringComparison.Ordinal) || model.Contains("iPhone11,6", StringComparison.Ordinal))
            return SpecialScreenType.iPhone_XS_MAX;
        return SpecialScreenType.Normal;
    }

    private static void AddPreviewToggles(DebugCanvas canvas)
    {
        bool on = GetScreenType() == SpecialScreenType.iPhone_X;
        canvas.AddDebugToggle("适配/iPhone X", on, isOn => Preview(canvas, isOn));
        canvas.AddDebugToggle("适配/iPhone XS MAX", on, isOn => Preview(canvas, isOn));
    }

    // Shows the chosen type's mask preview and lays the scene out for it; the insets stay those of the real screen.
    private static void Preview(DebugCanvas canvas, bool isOn)
    {
        SpecialScreenType type = isOn ? SpecialScreenType.iPhone_X : SpecialScreenType.Normal;
        if (EngineObject.IsAlive(canvas) && canvas.Transform.Find(node_screen_masks) is { } masks)
        {
            string name = type.ToString();
            for (int i = 0; i < masks.ChildCount; i++)
            {
                SceneObject child = masks.GetChild(i).SceneObject;
                child.SetActive(child.Name == name);
            }
        }
        SetScreenType(type);
    }

    /// <summary>Forgets the screen type and the safe area, so the next calls measure the screen again (tests only).</summary>
    internal static void ResetScreenFacts()
    {
        s_screenType = SpecialScreenType.Unknow;
        s_screenSafeArea = default;
        s_safeAreaComputed = false;
    }
}
