using Engine.EventSystems;

namespace QxPlugins;

/// <summary>Runs its handlers (<see cref="CammandBinder.Execute"/>) when its object is clicked.</summary>
public class ClieckEvtBinder : CammandBinder, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => Execute();
}
