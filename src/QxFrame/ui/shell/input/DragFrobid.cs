using System.Globalization;
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// Decides, once per drag gesture, whether the scroll view on this object or an outer one that scrolls along the other
/// axis may move: on the gesture's second drag event, a drag within <see cref="ForbidAngle"/> degrees of the outer
/// view's axis goes to the outer view (the own view's axis is switched off), any other to the own view (the outer
/// view's axis is switched off). The end of the drag switches both on again. Without an outer view of
/// <see cref="outerScrollName"/> drags are ignored.
/// </summary>
public class DragFrobid : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>The name of the scene object that holds the outer scroll view; "viewNode".</summary>
    public string outerScrollName = "viewNode";

    /// <summary>Whether the own scroll view moves vertically (the outer one horizontally); taken from the own view before the first update.</summary>
    public bool ownIsVertical = true;

    /// <summary>Half-angle in degrees of the cone about the outer axis that gives a gesture to the outer view; 30.</summary>
    public int ForbidAngle = 30;

    private ScrollRect? ownScroll;
    private ScrollRect? outerScroll;
    private Vector2 dragStart;
    private Vector2 outerAxis = Vector2.UnitX;
    private int dragEventCount;

    // Whether the gesture under way is still to be decided: its start point cannot say so, a gesture may begin at (0, 0).
    private bool undecided;

    protected override void Start()
    {
        base.Start();
        ownScroll = GetComponent<ScrollRect>();
        if (ownScroll is not null)
            ownIsVertical = !ownScroll.Horizontal;
        outerAxis = ownIsVertical ? Vector2.UnitX : Vector2.UnitY;
    }

    private ScrollRect? OuterScroll
    {
        get
        {
            if (outerScroll is null && !string.IsNullOrEmpty(outerScrollName))
                outerScroll = SceneObject.Find(outerScrollName)?.GetComponent<ScrollRect>();
            return outerScroll;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragStart = eventData.Position;
        dragEventCount = 0;
        undecided = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ScrollRect? outer = OuterScroll;
        if (outer is null)
            return;
        if (dragEventCount < 2)
            dragEventCount++;
        if (!undecided || dragEventCount < 2)
            return;
        Vector2 position = eventData.Position;
        Vector2 delta = position - dragStart;
        float angle = Vector2Util.Angle(outerAxis, delta);
        bool toOwn = (angle is >= 90 and <= 270 && Math.Abs(180 - angle) > ForbidAngle)
                     || (angle is >= -90 and <= 90 && Math.Abs(angle) > ForbidAngle);
        if (toOwn)
        {
            if (ownIsVertical)
                outer.Horizontal = false;
            else
                outer.Vertical = false;
        }
        else if (ownScroll is not null)
        {
            if (ownIsVertical)
                ownScroll.Vertical = false;
            else
                ownScroll.Horizontal = false;
        }
        Engine.Log.Info(string.Format(CultureInfo.CurrentCulture, "Forbid 角度：{0}:{1}:{2}:{3}:{4}", angle, EngineMath.Format(dragStart), EngineMath.Format(position),
            EngineMath.Format(delta), EngineMath.Format(outerAxis)));
        dragStart = Vector2.Zero;
        undecided = false;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        undecided = false;
        ScrollRect? outer = OuterScroll;
        if (outer is null)
            return;
        if (ownIsVertical)
        {
            outer.Horizontal = true;
            if (ownScroll is not null)
                ownScroll.Vertical = true;
        }
        else
        {
            outer.Vertical = true;
            if (ownScroll is not null)
                ownScroll.Horizontal = true;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData)
    {
    }

    public void OnPointerExit(PointerEventData eventData)
    {
    }
}
