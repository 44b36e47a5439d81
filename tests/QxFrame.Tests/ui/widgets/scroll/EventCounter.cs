/*
 * Each handler passes its own fixed key to Count, which raises that key's entry in one dictionary;
 * tests read the totals through the indexer with the keys down, up, click, begin, drag and end.
 */
using Engine;
using Engine.EventSystems;

namespace QxFrame.Tests;

/// <summary>Counts the pointer events that reach its object.</summary>
public sealed class EventCounter : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler
{
    public readonly Dictionary<string, int> Counts = new();

    /// <summary>
    /// Gives 0 for a kind not seen yet, which lets Count start at 0 + 1.
    /// </summary>
    public int this[string kind] => Counts.GetValueOrDefault(kind);

    private void Count(string kind) => Counts[kind] = this[kind] + 1;

    public void OnPointerDown(PointerEventData eventData) => Count("down");
    public void OnPointerUp(PointerEventData eventData) => Count("up");
    public void OnPointerClick(PointerEventData eventData) => Count("click");
    public void OnBeginDrag(PointerEventData eventData) => Count("begin");
    public void OnDrag(PointerEventData eventData) => Count("drag");
    public void OnEndDrag(PointerEventData eventData) => Count("end");
}
