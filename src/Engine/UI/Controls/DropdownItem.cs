using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// One option's object in a <see cref="Dropdown"/>'s open list: its toggle, text and image. The pointer coming over it
/// selects it; the cancel key closes the list.
/// </summary>
public class DropdownItem : Behaviour, IPointerEnterHandler, ICancelHandler
{
    [SerializeField] private Text? _text;
    [SerializeField] private Image? _image;
    [SerializeField] private RectTransform? _rectTransform;
    [SerializeField] private Toggle? _toggle;

    public Text? Text
    {
        get => _text is { IsDestroyed: false } t ? t : null;
        set => _text = value;
    }

    public Image? Image
    {
        get => _image is { IsDestroyed: false } i ? i : null;
        set => _image = value;
    }

    public RectTransform? RectTransform
    {
        get => _rectTransform is { IsDestroyed: false } r ? r : null;
        set => _rectTransform = value;
    }

    public Toggle? Toggle
    {
        get => _toggle is { IsDestroyed: false } t ? t : null;
        set => _toggle = value;
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (EventSystem.Current is { AlreadySelecting: false } es)
            es.SetSelectedObject(SceneObject);
    }

    public virtual void OnCancel(BaseEventData eventData) => SceneObject.GetComponentInParent<Dropdown>()?.Hide();
}
