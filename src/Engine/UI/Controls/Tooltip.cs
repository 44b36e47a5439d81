using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text tip on a canvas: the first <see cref="Text"/> at or below its object shows the tip's text, and the object
/// itself (its background) is placed beside a screen point. Hidden until <see cref="ShowTooltip"/>; an auto-closing tip
/// hides itself after its life time in unscaled seconds.
/// </summary>
public class Tooltip : UIBehaviour
{
    /// <summary>Room around the text, in UI units, when a tip sizes itself to its text.</summary>
    [SerializeField] private Vector2 _padding = new(24, 12);

    private float _remaining;
    private bool _autoClose;

    /// <summary>The label the tip writes into; none when the object has no text.</summary>
    public Text? Label => SceneObject.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>The text shown last.</summary>
    public string? TipText { get; private set; }

    /// <summary>The anchor used last (an automatic one resolved).</summary>
    public TipsAnchor ShownAnchor { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Shows <paramref name="text"/> beside <paramref name="screenPosition"/> (pixels from the lower left): the tip lies
    /// on the side <paramref name="anchor"/> names, pushed further by the offsets, or centred on the point. With
    /// <paramref name="resize"/> the tip takes its text's size plus padding. With <paramref name="autoClose"/> it hides
    /// after <paramref name="lifeTime"/> seconds.
    /// </summary>
    public void ShowTooltip(string? text, Vector3 screenPosition, TipsAnchor anchor, bool autoClose, float offsetX, float offsetY,
        bool resize, float lifeTime)
    {
        TipText = text ?? "";
        if (Label is { } label)
            label.Value = TipText;
        SceneObject.SetActive(true);
        if (SceneObject.RectTransform is not { } rect)
            return;
        if (resize && Label is { } l)
            rect.SizeDelta = new Vector2(l.PreferredWidth, l.PreferredHeight) + 2 * _padding;
        if (anchor == TipsAnchor.AutoAnchor)
            anchor = AutoAnchorFor(screenPosition);
        ShownAnchor = anchor;
        Place(rect, new Vector2(screenPosition.X, screenPosition.Y), anchor, offsetX, offsetY);
        _autoClose = autoClose;
        _remaining = lifeTime;
    }

    /// <summary>Hides the tip.</summary>
    public void HideTooltip()
    {
        _autoClose = false;
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!_autoClose)
            return;
        _remaining -= Time.UnscaledDeltaTime;
        if (_remaining <= 0)
            HideTooltip();
    }

    /// <summary>The sideways (x) and up-down (y) direction, each −1, 0 or 1, in which a tip of <paramref name="anchor"/> lies.</summary>
    public static (int X, int Y) Direction(TipsAnchor anchor) => anchor switch
    {
        TipsAnchor.UpperLeft => (-1, 1),
        TipsAnchor.UpperCenter => (0, 1),
        TipsAnchor.UpperRight => (1, 1),
        TipsAnchor.MiddleLeft => (-1, 0),
        TipsAnchor.MiddleRight => (1, 0),
        TipsAnchor.LowerLeft => (-1, -1),
        TipsAnchor.LowerCenter => (0, -1),
        TipsAnchor.LowerRight => (1, -1),
        _ => (0, 0),
    };

    private static TipsAnchor AutoAnchorFor(Vector3 p)
    {
        bool right = p.X < Screen.Width / 2f;
        bool up = p.Y < Screen.Height / 2f;
        return (right, up) switch
        {
            (true, true) => TipsAnchor.UpperRight,
            (false, true) => TipsAnchor.UpperLeft,
            (true, false) => TipsAnchor.LowerRight,
            _ => TipsAnchor.LowerLeft,
        };
    }

    private static void Place(RectTransform rect, Vector2 screenPoint, TipsAnchor anchor, float offsetX, float offsetY)
    {
        if (rect.Parent is not RectTransform parent)
            return;
        Canvas? canvas = rect.SceneObject.GetComponentInParent<Canvas>();
        Rendering.Camera? cam = canvas is null || canvas.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.RootCanvas.WorldCamera;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screenPoint, cam, out Vector2 local))
            return;
        (int fx, int fy) = Direction(anchor);
        Vector2 size = rect.Rect.Size;
        Vector2 pivot = rect.Pivot;
        // The tip's centre sits half its size (and the offset) away from the point in the anchor's direction.
        Vector2 centre = local + new Vector2(fx * (size.X / 2 + offsetX), fy * (size.Y / 2 + offsetY));
        rect.AnchorMin = rect.AnchorMax = parent.Pivot;
        rect.AnchoredPosition = centre + (pivot - new Vector2(0.5f, 0.5f)) * size;
    }
}
