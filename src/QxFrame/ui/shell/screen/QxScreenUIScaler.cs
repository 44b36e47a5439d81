using Engine;

namespace QxFrame;

/// <summary>
/// How much narrower the screen is than the reference layout of 750 × 1334 held sideways: <see cref="widthRatio"/>, kept
/// for the whole process for scripts and layout components. A screen held upright is reported as an error and measured
/// by its long and short sides, as if it were held sideways.
/// </summary>
public class QxScreenUIScaler : Behaviour
{
    /// <summary>The reference layout's width.</summary>
    public const int ReferenceWidth = 750;

    /// <summary>The reference layout's height.</summary>
    public const int ReferenceHeight = 1334;

    private const float ScaleBelowAspect = 1.6f;

    /// <summary>The stored width ratio; 0 until something stores one.</summary>
    public static float widthRatio { get; set; }

    /// <summary>
    /// Whether the screen needs scaling: its long side over its short side is below 1.6. Then <see cref="widthRatio"/>
    /// becomes that ratio × 750 / 1334; otherwise it is left as it is. False for a screen without a short side.
    /// </summary>
    public static bool NeedScale => MeasureScreen();

    /// <summary>(1334 / 750 − width / height) / (1334 / 750 − 4 / 3): 0 at the reference aspect held sideways, 1 at 4:3; not clamped.</summary>
    public static float getRatioPercent() => (1.7786666f - getAspectRatio()) / 0.44533324f;

    /// <summary>The screen's width over its height.</summary>
    public static float getAspectRatio() => (float)Screen.Width / Screen.Height;

    protected override void Awake()
    {
        base.Awake();
        MeasureScreen();
    }

    // Both the property and a new component measure the long side against the short one, so the stored ratio does not
    // depend on which of them ran last on an upright screen.
    private static bool MeasureScreen()
    {
        float w = Screen.Width, h = Screen.Height;
        if (w < h)
        {
            Diagnostic.Level_Error("ScreenUIScaler, width :{0},height:{1} error,do not scale", Screen.Width, Screen.Height);
            (w, h) = (h, w);
        }
        if (!(h > 0))
            return false;
        float ratio = w / h;
        if (ratio >= ScaleBelowAspect)
            return false;
        widthRatio = ratio * ReferenceWidth / ReferenceHeight;
        return true;
    }
}
