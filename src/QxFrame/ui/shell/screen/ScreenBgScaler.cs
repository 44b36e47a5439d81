using System.Numerics;
using Engine;

namespace QxFrame;

/// <summary>
/// Fits a background to the screen in one of four ways (<see cref="adapteType"/>); <see cref="BgScalerAdapterType.Tile"/>
/// extends it back over the insets that <see cref="SafeAreaRootAdapter"/> took from its panel. A call with the screen
/// type <see cref="SpecialScreenType.NotAdapter"/> changes nothing.
/// </summary>
public class ScreenBgScaler : SpecialScreenAdapter
{
    private const float SixteenByNine = 1.7777778f;

    /// <summary>How the background is fitted; <see cref="BgScalerAdapterType.Tile"/>.</summary>
    public BgScalerAdapterType adapteType = BgScalerAdapterType.Tile;

    // The offsets the rectangle had before its first Tile application: every application grows from them, so adapting
    // again (on enable, on a change of screen type) does not grow the background again.
    private Vector2 _savedOffsetMin;
    private Vector2 _savedOffsetMax;
    private bool _offsetsSaved;

    /// <inheritdoc/>
    public override void ProcessSpecialScreen(SpecialScreenType screenType, SafeArea safeArea)
    {
        if (screenType == SpecialScreenType.NotAdapter)
            return;
        switch (adapteType)
        {
            case BgScalerAdapterType.Tile:
                SetupBgTile(safeArea);
                break;
            case BgScalerAdapterType.Scale:
                SetupBgScale(safeArea);
                break;
            case BgScalerAdapterType.RootOffsetScale:
                SetRootOffsetScale(safeArea);
                break;
            case BgScalerAdapterType.SpriteMask:
                SetSpriteMaskScale(safeArea);
                break;
        }
    }

    /// <summary>
    /// Stretches the rectangle over its parent and grows it by the top inset above and the bottom inset below the
    /// offsets it had before the first such call.
    /// </summary>
    public void SetupBgTile(SafeArea safeArea)
    {
        if (Transform is not RectTransform rect)
            return;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        if (!_offsetsSaved)
        {
            _savedOffsetMin = rect.OffsetMin;
            _savedOffsetMax = rect.OffsetMax;
            _offsetsSaved = true;
        }
        rect.OffsetMin = new Vector2(_savedOffsetMin.X, _savedOffsetMin.Y - safeArea.rightBottom);
        rect.OffsetMax = new Vector2(_savedOffsetMax.X, _savedOffsetMax.Y + safeArea.leftTop);
    }

    /// <summary>
    /// Scales the object up uniformly (s, s, 1) when the screen is taller for its width than the rectangle, by the ratio
    /// of the two; otherwise, and for a rectangle of no size, the scale stays. The safe area is not used.
    /// </summary>
    public void SetupBgScale(SafeArea safeArea)
    {
        if (Transform is not RectTransform rect || Screen.Width <= 0)
            return;
        // The rectangle's own size: a stretched rectangle has no size delta to divide by.
        Rect r = rect.Rect;
        if (r.Width <= 0 || r.Height <= 0)
            return;
        float screenRatio = (float)Screen.Height / Screen.Width;
        float rectRatio = r.Height / r.Width;
        if (screenRatio > rectRatio)
        {
            float s = screenRatio / rectRatio;
            rect.LocalScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>Moves the rectangle up by half the top inset, then scales it as <see cref="SetupBgScale"/>.</summary>
    public void SetRootOffsetScale(SafeArea safeArea)
    {
        if (Transform is not RectTransform rect)
            return;
        rect.AnchoredPosition += new Vector2(0, safeArea.leftTop * 0.5f);
        SetupBgScale(safeArea);
    }

    /// <summary>Scales the object uniformly (s, s, 1) by s = (screen height / width) / (16 / 9). The safe area is not used.</summary>
    public void SetSpriteMaskScale(SafeArea safeArea)
    {
        if (Screen.Width <= 0)
            return;
        float s = (float)Screen.Height / Screen.Width / SixteenByNine;
        Transform.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>Stretches the rectangle over its parent and puts back the offsets it had before the first Tile application.</summary>
    public void RestoreBgScale()
    {
        if (Transform is not RectTransform rect)
            return;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = _savedOffsetMin;
        rect.OffsetMax = _savedOffsetMax;
    }
}
