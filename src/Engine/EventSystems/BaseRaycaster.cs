using Engine.Rendering;

namespace Engine.EventSystems;

/// <summary>
/// Base of the components that find what lies under a pointer for the event system. Enabled raycasters on active
/// objects take part in <see cref="EventSystem.RaycastAll"/>; disabling one takes it out.
/// </summary>
public abstract class BaseRaycaster : Behaviour
{
    /// <summary>Appends the hits under the pointer of <paramref name="eventData"/> to <paramref name="resultAppendList"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    /// <summary>The camera whose view the raycaster tests, or null for screen overlays.</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Ranks raycasters before sorting layers: higher first. The lowest value means "no priority".</summary>
    public virtual int SortOrderPriority => int.MinValue;

    /// <summary>Ranks raycasters after <see cref="SortOrderPriority"/>: higher first.</summary>
    public virtual int RenderOrderPriority => int.MinValue;

    /// <summary>The topmost raycaster among this one's object and its ancestors (depths compare only under one root).</summary>
    public BaseRaycaster RootRaycaster
    {
        get
        {
            BaseRaycaster[] all = SceneObject.GetComponentsInParent<BaseRaycaster>();
            return all.Length > 0 ? all[^1] : this;
        }
    }

    /// <summary>Enabled on an active object.</summary>
    public virtual bool IsActive() => IsActiveAndEnabled;

    protected override void OnEnable()
    {
        List<BaseRaycaster> list = EventSystemState.Instance.Raycasters;
        if (!list.Contains(this))
            list.Add(this);
    }

    protected override void OnDisable() => EventSystemState.TryInstance?.Raycasters.Remove(this);
}
