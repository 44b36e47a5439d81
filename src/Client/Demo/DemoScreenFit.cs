using System.Numerics;
using Engine;
using Engine.UI;
using QxFrame;

namespace Client.Demo;

/// <summary>
/// Fits a screen canvas of the demo to the window: the framework's <see cref="QxScreenUIScaler"/> measures the screen,
/// and the canvas scaler scales the 1280 × 720 design to it, by its width on screens the framework scales (narrower
/// than 1.6 : 1, where the design's width would not fit) and by its height otherwise. It follows every resize.
/// </summary>
[RequireComponent(typeof(Canvas))]
public sealed class DemoScreenFit : Behaviour
{
    /// <summary>The size the demo's screens are laid out for.</summary>
    public static readonly Vector2 DesignSize = new(1280, 720);

    private CanvasScaler? _scaler;
    private int _width, _height;

    /// <summary>Makes <paramref name="canvas"/> (an object with a screen canvas) fit the window.</summary>
    public static DemoScreenFit Apply(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (canvas.GetComponent<QxScreenUIScaler>() is null)
            canvas.AddComponent<QxScreenUIScaler>();
        return canvas.GetComponent<DemoScreenFit>() ?? canvas.AddComponent<DemoScreenFit>();
    }

    /// <summary>Whether the canvas follows the window's width (true) or its height.</summary>
    public bool MatchesWidth { get; private set; }

    protected override void Awake()
    {
        _scaler = SceneObject.GetComponent<CanvasScaler>() ?? SceneObject.AddComponent<CanvasScaler>();
        _scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        _scaler.ReferenceResolution = DesignSize;
        _scaler.MatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        if (_scaler is null || (Screen.Width == _width && Screen.Height == _height))
            return;
        _width = Screen.Width;
        _height = Screen.Height;
        // An upright window is scaled by its width too; the framework's measure would only report it as an error.
        MatchesWidth = _width < _height || QxScreenUIScaler.NeedScale;
        _scaler.MatchWidthOrHeight = MatchesWidth ? 0 : 1;
        _scaler.Handle();
    }
}
