using Engine.EventSystems;

namespace QxPlugins;

/// <summary>Runs its command (<see cref="QxCammandBinder.Execute"/>) when its object is clicked.</summary>
public class QxClickEvtBinder : QxCammandBinder, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => Execute();
}
