using Engine;
using Engine.EventSystems;

/// <summary>
/// A multicast click callback on an object: each click on it calls every registered callback, in order of registration,
/// with the object and the click's data. The component goes, at the end of the frame, when its last callback is taken
/// off.
/// </summary>
public class ClickBehaviour : Behaviour, IPointerClickHandler
{
    private Action<SceneObject, BaseEventData>? _clickCB;

    /// <summary>Adds <paramref name="cb"/> to the click behaviour of <paramref name="go"/>, adding one when there is none; twice runs it twice.</summary>
    public static void RegisterEventListener(SceneObject? go, Action<SceneObject, BaseEventData>? cb)
    {
        if (!EngineObject.IsAlive(go))
            return;
        ClickBehaviour? click = go.GetComponent<ClickBehaviour>() ?? go.AddComponent<ClickBehaviour>();
        if (click is not null)
            click._clickCB += cb;
    }

    /// <summary>Takes the latest registration of <paramref name="cb"/> off; without callbacks left the component is destroyed at the end of the frame.</summary>
    public static void UnRegisterEventListener(SceneObject? go, Action<SceneObject, BaseEventData>? cb)
    {
        if (!EngineObject.IsAlive(go) || go.GetComponent<ClickBehaviour>() is not { } click)
            return;
        click._clickCB -= cb;
        if (click._clickCB is null)
            Destroy(click);
    }

    public void OnPointerClick(PointerEventData eventData) => _clickCB?.Invoke(SceneObject, eventData);
}
