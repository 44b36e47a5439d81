using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its object: a constant factor, or one that scales a layout made for a
/// reference resolution to the screen. Runs when enabled and at every canvas update; disabling it puts the factor back to 1.
/// </summary>
/// <remarks>
/// With <see cref="ScaleMode.ScaleWithScreenSize"/> and <see cref="ScreenMatchMode.MatchWidthOrHeight"/> the factor is
/// 2^lerp(log2(w / refW), log2(h / refH), match): match 0 follows the width, 1 the height, values between blend them in
/// log space. <see cref="ScreenMatchMode.Expand"/> takes the smaller ratio (the whole reference fits),
/// <see cref="ScreenMatchMode.Shrink"/> the larger (the reference covers the screen). The screen is the canvas's pixel
/// rectangle (the camera's for a camera canvas). World-space and nested canvases are left alone.
/// </remarks>
[RequireComponent(typeof(Canvas))]
[DisallowMultipleComponent]
public class CanvasScaler : UIBehaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight = 0,
        Expand = 1,
        Shrink = 2,
    }

    [SerializeField] private ScaleMode _uiScaleMode = ScaleMode.ConstantPixelSize;
    [SerializeField] private float _referencePixelsPerUnit = 100f;
    [SerializeField] private float _scaleFactor = 1f;
    [SerializeField] private Vector2 _referenceResolution = new(800, 600);
    [SerializeField] private ScreenMatchMode _screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SerializeField] private float _matchWidthOrHeight;

    public ScaleMode UiScaleMode
    {
        get => _uiScaleMode;
        set => _uiScaleMode = value;
    }

    /// <summary>Sprite pixels per UI unit handed to the canvas.</summary>
    public float ReferencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set => _referencePixelsPerUnit = value;
    }

    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/> (at least 0.01).</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = MathF.Max(0.01f, value);
    }

    /// <summary>The resolution the layout was made for (each side at least 0.00001).</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = new Vector2(MathF.Max(1e-5f, value.X), MathF.Max(1e-5f, value.Y));
    }

    public ScreenMatchMode MatchMode
    {
        get => _screenMatchMode;
        set => _screenMatchMode = value;
    }

    /// <summary>0 matches the width, 1 the height (clamped to 0 … 1).</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    private Canvas? Canvas => SceneObject.GetComponent<Canvas>();

    /// <summary>The factor this scaler gives for a screen of <paramref name="screenSize"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (_uiScaleMode == ScaleMode.ConstantPixelSize)
            return _scaleFactor;
        if (screenSize.X <= 0 || screenSize.Y <= 0)
            return 1f;
        float rx = screenSize.X / _referenceResolution.X, ry = screenSize.Y / _referenceResolution.Y;
        return _screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rx), MathF.Log2(ry), _matchWidthOrHeight)),
        };
    }

    /// <summary>Applies the factor to the canvas now.</summary>
    public virtual void Handle()
    {
        if (Canvas is not { } canvas || !canvas.IsRootCanvas || canvas.RenderMode == RenderMode.WorldSpace)
            return;
        Rect pixels = canvas.PixelRect;
        SetScaleFactor(canvas, ComputeScaleFactor(pixels.Size));
        canvas.ReferencePixelsPerUnit = _referencePixelsPerUnit;
    }

    private static void SetScaleFactor(Canvas canvas, float factor)
    {
        if (canvas.ScaleFactor == factor)
            return;
        canvas.ScaleFactor = factor;
        canvas.UpdateRootPlacement();
    }

    protected override void OnEnable()
    {
        CanvasSystem.Instance.AddScaler(this);
        Handle();
    }

    protected override void OnDisable()
    {
        CanvasSystem.TryInstance?.RemoveScaler(this);
        if (Canvas is { IsDestroyed: false } canvas)
        {
            SetScaleFactor(canvas, 1f);
            canvas.ReferencePixelsPerUnit = 100f;
        }
    }
}
