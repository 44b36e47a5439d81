using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// A long-press tooltip: held longer than <see cref="DelayTime"/> seconds (unscaled), the element shows its
/// <see cref="ITipsContent"/> on <see cref="ToolTip"/> at the press; the release hides it.
/// </summary>
public class ToolTipsBehaviour : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    private float pressTime;
    private Vector3 pressPosition;
    private bool isPressed;
    private bool _showingTip;
    private ITipsContent? _tipsContent;

    /// <summary>The tip closes by itself; false.</summary>
    public bool AutoClose;

    public float OffsetX = 100;
    public float OffsetY = 100;

    /// <summary>Seconds a press is held before the tip shows; 0.5.</summary>
    public float DelayTime = 0.5f;

    /// <summary>The tooltip to show on, set by the owner.</summary>
    public Tooltip? ToolTip;

    /// <summary>The tip's content on this object, looked up on first use and kept.</summary>
    public ITipsContent? TipsContent => _tipsContent ??= GetComponent<ITipsContent>();

    /// <summary>Whether the tip is shown; a change shows it on or hides it from <see cref="ToolTip"/>.</summary>
    public bool ShowingTip
    {
        get => _showingTip;
        set
        {
            if (_showingTip == value)
                return;
            _showingTip = value;
            if (TipsContent is not { } content || !EngineObject.IsAlive(ToolTip))
                return;
            if (value)
                ToolTip.ShowTooltip(content.TipsText, pressPosition, content.Anchor, AutoClose, OffsetX, OffsetY, true, 2);
            else
                ToolTip.HideTooltip();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        isPressed = true;
        pressTime = 0;
        pressPosition = new Vector3(eventData.Position, 0);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isPressed = false;
        pressTime = 0;
        ShowingTip = false;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
    }

    protected override void LateUpdate()
    {
        if (!isPressed)
            return;
        pressTime += Time.UnscaledDeltaTime;
        if (pressTime > DelayTime && !ShowingTip)
            ShowingTip = true;
    }
}
