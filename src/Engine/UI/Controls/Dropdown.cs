using System.Collections;
using System.Numerics;
using Engine.Content;
using Engine.Events;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// A drop-down: shows the selected option (its text in <see cref="CaptionText"/>, its image in
/// <see cref="CaptionImage"/>) and, when clicked or submitted, opens a list of all options made from
/// <see cref="Template"/>; choosing one sets <see cref="Value"/> and closes the list.
/// </summary>
/// <remarks>
/// <para><b>The template</b> is an inactive rectangle (usually a scroll view) holding, somewhere below it, an item: an
/// object with a <see cref="Toggle"/> whose parent is a rectangle (the list's content). <see cref="ItemText"/> and
/// <see cref="ItemImage"/> lie on the item or below it. When the list first opens the template gets a canvas of its own
/// that draws above the rest (sorting order 30000, overriding sorting), the raycasters of the canvas above and a canvas
/// group.</para>
/// <para><b>The open list</b> is a copy of the template named "Dropdown List", a sibling of the template (so a child of
/// the drop-down when the template is), with one copy of the item per option (made by <see cref="CreateItem"/>, named
/// "Item i: text", stacked from the top at the item's height), the chosen option's toggle on. The list shrinks to its
/// items when they need less room, is flipped to the other side when it would leave the root canvas, and fades in.
/// A full-screen "Blocker" under the root canvas, just below the list, closes it on a click outside.</para>
/// <para><see cref="Value"/> is clamped to the options; setting it shows the option and raises
/// <see cref="OnValueChanged"/> when it changed (not for <see cref="SetValueWithoutNotify"/>). Assigning
/// <see cref="Options"/> or changing them through the add and clear operations shows the selected option again.
/// Settings are serialized fields. Main thread only.</para>
/// </remarks>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>One option: a text, an image, or both.</summary>
    [Serializable]
    public class OptionData
    {
        [SerializeField] private string _text = "";
        [SerializeField] private Sprite? _image;

        public OptionData()
        {
        }

        public OptionData(string text) => _text = text ?? "";

        public OptionData(Sprite? image) => _image = image;

        public OptionData(string text, Sprite? image)
        {
            _text = text ?? "";
            _image = image;
        }

        public string Text
        {
            get => _text;
            set => _text = value ?? "";
        }

        public Sprite? Image
        {
            get => _image;
            set => _image = value;
        }
    }

    /// <summary>The serialized list of options.</summary>
    [Serializable]
    public class OptionDataList
    {
        [SerializeField] private List<OptionData> _options = new();

        public List<OptionData> Options
        {
            get => _options;
            set => _options = value ?? new List<OptionData>();
        }
    }

    /// <summary>The event raised with the new value.</summary>
    [Serializable]
    public class DropdownEvent : EngineEvent<int>
    {
    }

    /// <summary>The name of the open list.</summary>
    public const string ListName = "Dropdown List";

    [SerializeField] private RectTransform? _template;
    [SerializeField] private Text? _captionText;
    [SerializeField] private Image? _captionImage;
    [SerializeField] private Text? _itemText;
    [SerializeField] private Image? _itemImage;
    [SerializeField] private int _value;
    [SerializeField] private OptionDataList _options = new();
    [SerializeField] private DropdownEvent _onValueChanged = new();
    [SerializeField] private float _alphaFadeSpeed = 0.15f;

    private SceneObject? _dropdown;
    private SceneObject? _blocker;
    private readonly List<DropdownItem> _items = new();
    private bool _validTemplate;
    private bool _closing;
    private Routine? _fade;

    #region Settings

    /// <summary>The inactive rectangle the open list is copied from (see the class remarks).</summary>
    public RectTransform? Template
    {
        get => _template is { IsDestroyed: false } t ? t : null;
        set
        {
            _template = value;
            _validTemplate = false;
        }
    }

    /// <summary>The text that shows the selected option's text.</summary>
    public Text? CaptionText
    {
        get => _captionText is { IsDestroyed: false } t ? t : null;
        set
        {
            _captionText = value;
            RefreshShownValue();
        }
    }

    /// <summary>The image that shows the selected option's image (enabled only when the option has one).</summary>
    public Image? CaptionImage
    {
        get => _captionImage is { IsDestroyed: false } i ? i : null;
        set
        {
            _captionImage = value;
            RefreshShownValue();
        }
    }

    /// <summary>The text of the template's item (the label template of the entries).</summary>
    public Text? ItemText
    {
        get => _itemText is { IsDestroyed: false } t ? t : null;
        set
        {
            _itemText = value;
            _validTemplate = false;
        }
    }

    /// <summary>The image of the template's item.</summary>
    public Image? ItemImage
    {
        get => _itemImage is { IsDestroyed: false } i ? i : null;
        set
        {
            _itemImage = value;
            _validTemplate = false;
        }
    }

    /// <summary>The options, in order; assigning a list shows the selected option again.</summary>
    public List<OptionData> Options
    {
        get => _options.Options;
        set
        {
            _options.Options = value;
            RefreshShownValue();
        }
    }

    /// <summary>Raised with the new value whenever <see cref="Value"/> changes.</summary>
    public DropdownEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new DropdownEvent();
    }

    /// <summary>Seconds the open list takes to fade in and out (unscaled).</summary>
    public float AlphaFadeSpeed
    {
        get => _alphaFadeSpeed;
        set => _alphaFadeSpeed = value;
    }

    /// <summary>The index of the selected option (0 without options).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Selects an option without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int input) => Set(input, false);

    private void Set(int value, bool sendCallback)
    {
        if (Options.Count == 0)
            return;
        value = Math.Clamp(value, 0, Options.Count - 1);
        if (value == _value)
            return;
        _value = value;
        RefreshShownValue();
        if (sendCallback)
            _onValueChanged.Invoke(_value);
    }

    /// <summary>Whether the list is open (or still fading out).</summary>
    public bool IsExpanded => _dropdown is { IsDestroyed: false };

    #endregion

    #region Options

    /// <summary>Shows the selected option's text and image in the caption.</summary>
    public void RefreshShownValue()
    {
        List<OptionData> options = Options;
        OptionData? data = options.Count > 0 ? options[Math.Clamp(_value, 0, options.Count - 1)] : null;
        if (CaptionText is { } text)
            text.Value = data?.Text ?? "";
        if (CaptionImage is { } image)
        {
            image.Sprite = data?.Image;
            image.Enabled = image.Sprite is not null;
        }
    }

    public void AddOptions(List<OptionData> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void AddOptions(List<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (string s in options)
            Options.Add(new OptionData(s));
        RefreshShownValue();
    }

    public void AddOptions(List<Sprite> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (Sprite s in options)
            Options.Add(new OptionData(s));
        RefreshShownValue();
    }

    /// <summary>Removes every option; the value goes back to 0.</summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    #endregion

    #region Events

    /// <summary>A left click opens the list.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        Show();
    }

    /// <summary>The submit key opens the list.</summary>
    public virtual void OnSubmit(BaseEventData eventData) => Show();

    /// <summary>The cancel key closes the list.</summary>
    public virtual void OnCancel(BaseEventData eventData) => Hide();

    #endregion

    #region The list

    /// <summary>Opens the list (see the class remarks); does nothing while open, inactive or not interactable, or without a valid template.</summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || IsExpanded)
            return;
        Canvas? canvas = SceneObject.GetComponentInParent<Canvas>();
        if (canvas is null)
            return;
        Canvas rootCanvas = canvas.RootCanvas;
        if (!_validTemplate)
        {
            SetupTemplate(canvas);
            if (!_validTemplate)
                return;
        }
        RectTransform template = Template!;
        template.SceneObject.SetActive(true);
        SceneObject list = CreateDropdownList(template.SceneObject);
        list.Name = ListName;
        list.SetActive(true);
        var listRect = (RectTransform)list.Transform;
        listRect.SetParent(template.Parent, false);

        DropdownItem itemTemplate = list.GetComponentInChildren<DropdownItem>(true)!;
        RectTransform itemRect = itemTemplate.RectTransform!;
        var contentRect = (RectTransform)itemRect.Parent!;
        itemRect.SceneObject.SetActive(true);

        // The gaps between the item and the content, kept for every item.
        Rect contentArea = contentRect.Rect, itemArea = itemRect.Rect;
        Vector2 itemLocal = new(itemRect.LocalPosition.X, itemRect.LocalPosition.Y);
        Vector2 offsetMin = itemArea.Min - contentArea.Min + itemLocal;
        Vector2 offsetMax = itemArea.Max - contentArea.Max + itemLocal;
        Vector2 itemSize = itemArea.Size;

        _items.Clear();
        List<OptionData> options = Options;
        for (int i = 0; i < options.Count; i++)
        {
            DropdownItem? item = AddItem(options[i], i, itemTemplate);
            if (item?.Toggle is not { } toggle)
                continue;
            toggle.SetIsOnWithoutNotify(_value == i);
            toggle.OnValueChanged.AddListener(_ => OnSelectItem(item));
            if (toggle.IsOn)
                toggle.Select();
        }

        Vector2 contentSize = contentRect.SizeDelta;
        contentSize.Y = itemSize.Y * _items.Count + offsetMin.Y - offsetMax.Y;
        contentRect.SizeDelta = contentSize;
        float extra = listRect.Rect.Height - contentRect.Rect.Height;
        if (extra > 0)
            listRect.SizeDelta = new Vector2(listRect.SizeDelta.X, listRect.SizeDelta.Y - extra);

        // A list that would leave the root canvas opens the other way.
        var corners = new Vector3[4];
        listRect.GetWorldCorners(corners);
        var rootRect = (RectTransform)rootCanvas.Transform;
        Rect root = rootRect.Rect;
        for (int axis = 0; axis < 2; axis++)
        {
            bool outside = false;
            foreach (Vector3 c in corners)
            {
                Vector3 p = rootRect.InverseTransformPoint(c);
                float v = axis == 0 ? p.X : p.Y, min = axis == 0 ? root.XMin : root.YMin, max = axis == 0 ? root.XMax : root.YMax;
                if ((v < min && !EngineMath.Approximately(v, min)) || (v > max && !EngineMath.Approximately(v, max)))
                {
                    outside = true;
                    break;
                }
            }
            if (outside)
                FlipLayoutOnAxis(listRect, axis);
        }

        for (int i = 0; i < _items.Count; i++)
        {
            RectTransform r = _items[i].RectTransform!;
            r.AnchorMin = new Vector2(r.AnchorMin.X, 0);
            r.AnchorMax = new Vector2(r.AnchorMax.X, 0);
            r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, offsetMin.Y + itemSize.Y * (_items.Count - 1 - i) + itemSize.Y * r.Pivot.Y);
            r.SizeDelta = new Vector2(r.SizeDelta.X, itemSize.Y);
        }

        _dropdown = list;
        AlphaFadeList(_alphaFadeSpeed, 0f, 1f);
        template.SceneObject.SetActive(false);
        itemTemplate.SceneObject.SetActive(false);
        _blocker = CreateBlocker(rootCanvas);
    }

    /// <summary>Closes the list: it fades out and is destroyed; the blocker goes at once and the drop-down is selected.</summary>
    public void Hide()
    {
        if (_dropdown is { IsDestroyed: false } list && !_closing)
        {
            if (IsActive() && _alphaFadeSpeed > 0f)
            {
                _closing = true;
                AlphaFade(list, _alphaFadeSpeed, 0f);
                StartRoutine(DelayedDestroyDropdownList(list, _alphaFadeSpeed));
            }
            else
            {
                DestroyList(list);
            }
        }
        if (_blocker is { IsDestroyed: false } blocker)
            DestroyBlocker(blocker);
        _blocker = null;
        Select();
    }

    private IEnumerator DelayedDestroyDropdownList(SceneObject list, float delay)
    {
        for (float t = 0; t < delay; t += Time.UnscaledDeltaTime)
            yield return null;
        DestroyList(list);
    }

    private void DestroyList(SceneObject list)
    {
        foreach (DropdownItem item in _items)
            if (!item.IsDestroyed)
                DestroyItem(item);
        _items.Clear();
        if (!list.IsDestroyed)
            DestroyDropdownList(list);
        if (_dropdown == list)
            _dropdown = null;
        _closing = false;
    }

    /// <summary>Makes the open list from the template: a copy beside it (the caller names, places and fills it).</summary>
    /// <remarks>The copy is made under the template's parent at once: made at the top level, its canvas would be sized as a root canvas.</remarks>
    protected virtual SceneObject CreateDropdownList(SceneObject template) => Instantiate(template, template.Transform.Parent);

    /// <summary>Destroys the open list when it has faded out.</summary>
    protected virtual void DestroyDropdownList(SceneObject dropdownList) => Destroy(dropdownList);

    /// <summary>Makes the object of one option from the item template: a copy beside it (the caller places and fills it).</summary>
    protected virtual DropdownItem CreateItem(DropdownItem itemTemplate) => Instantiate(itemTemplate, itemTemplate.Transform.Parent);

    /// <summary>Takes an option's object away with its list (nothing by default: the list's destruction takes it).</summary>
    protected virtual void DestroyItem(DropdownItem item)
    {
    }

    /// <summary>Makes the full-screen object under the root canvas, just below the list, that closes the list on a click.</summary>
    protected virtual SceneObject CreateBlocker(Canvas rootCanvas)
    {
        var blocker = new SceneObject("Blocker");
        RectTransform rect = blocker.AddComponent<RectTransform>();
        rect.SetParent(rootCanvas.Transform, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        Canvas blockerCanvas = blocker.AddComponent<Canvas>();
        blockerCanvas.OverrideSorting = true;
        Canvas? listCanvas = _dropdown?.GetComponent<Canvas>();
        blockerCanvas.SortingLayerId = listCanvas?.SortingLayerId ?? 0;
        blockerCanvas.SortingOrder = (listCanvas?.SortingOrder ?? 30000) - 1;
        CopyRaycasters(SceneObject.GetComponentInParent<Canvas>(), blocker);
        Image image = blocker.AddComponent<Image>();
        image.Color = Color.Clear;
        Button button = blocker.AddComponent<Button>();
        button.Transition = TransitionKind.None;
        button.OnClick.AddListener(Hide);
        return blocker;
    }

    /// <summary>Destroys the blocker when the list closes.</summary>
    protected virtual void DestroyBlocker(SceneObject blocker) => Destroy(blocker);

    private DropdownItem? AddItem(OptionData data, int index, DropdownItem itemTemplate)
    {
        DropdownItem item = CreateItem(itemTemplate);
        if (item.RectTransform is not { } rect)
            return null;
        rect.SetParent(itemTemplate.RectTransform!.Parent, false);
        item.SceneObject.SetActive(true);
        item.SceneObject.Name = "Item " + _items.Count + (data.Text.Length > 0 ? ": " + data.Text : "");
        item.Toggle?.SetIsOnWithoutNotify(false);
        if (item.Text is { } text)
            text.Value = data.Text;
        if (item.Image is { } image)
        {
            image.Sprite = data.Image;
            image.Enabled = image.Sprite is not null;
        }
        _items.Add(item);
        return item;
    }

    /// <summary>An option's toggle changed: that option becomes the value and the list closes.</summary>
    private void OnSelectItem(DropdownItem item)
    {
        if (item.Toggle is { IsOn: false } toggle)
            toggle.SetIsOnWithoutNotify(true);
        int index = _items.IndexOf(item);
        if (index < 0)
            return;
        Value = index;
        Hide();
    }

    private void SetupTemplate(Canvas parentCanvas)
    {
        _validTemplate = false;
        if (Template is not { } template)
        {
            Log.Error("The drop-down '" + SceneObject.Name + "' has no template; it needs one with a toggle below it as the item.");
            return;
        }
        Toggle? itemToggle = template.SceneObject.GetComponentInChildren<Toggle>(true);
        string? problem = null;
        if (itemToggle is null || itemToggle.Transform == template)
            problem = "its template has no toggle below it to serve as the item";
        else if (itemToggle.Transform.Parent is not Engine.RectTransform)
            problem = "the parent of its item (the toggle) is not a UI rectangle";
        else if (ItemText is { } t && !t.Transform.IsChildOf(itemToggle.Transform))
            problem = "its item text is not on the item or below it";
        else if (ItemImage is { } i && !i.Transform.IsChildOf(itemToggle.Transform))
            problem = "its item image is not on the item or below it";
        if (problem is not null)
        {
            Log.Error("The drop-down '" + SceneObject.Name + "' cannot open: " + problem + ".");
            template.SceneObject.SetActive(false);
            return;
        }
        DropdownItem item = itemToggle!.SceneObject.GetOrAddComponent<DropdownItem>();
        item.Text = ItemText;
        item.Image = ItemImage;
        item.Toggle = itemToggle;
        item.RectTransform = (RectTransform)itemToggle.Transform;

        Canvas popup = template.SceneObject.GetOrAddComponent<Canvas>();
        popup.OverrideSorting = true;
        popup.SortingOrder = 30000;
        CopyRaycasters(parentCanvas, template.SceneObject);
        template.SceneObject.GetOrAddComponent<CanvasGroup>();
        template.SceneObject.SetActive(false);
        _validTemplate = true;
    }

    /// <summary>Gives <paramref name="target"/> the kinds of raycaster the canvas has (a graphic raycaster without one).</summary>
    private static void CopyRaycasters(Canvas? canvas, SceneObject target)
    {
        BaseRaycaster[] raycasters = canvas?.SceneObject.GetComponents<BaseRaycaster>() ?? [];
        if (raycasters.Length == 0)
        {
            target.GetOrAddComponent<GraphicRaycaster>();
            return;
        }
        foreach (BaseRaycaster r in raycasters)
            if (target.GetComponent(r.GetType()) is null)
                target.AddComponent(r.GetType());
    }

    private static void FlipLayoutOnAxis(RectTransform rect, int axis)
    {
        Vector2 pivot = rect.Pivot, pos = rect.AnchoredPosition, min = rect.AnchorMin, max = rect.AnchorMax;
        if (axis == 0)
        {
            pivot.X = 1 - pivot.X;
            pos.X = -pos.X;
            (min.X, max.X) = (1 - max.X, 1 - min.X);
        }
        else
        {
            pivot.Y = 1 - pivot.Y;
            pos.Y = -pos.Y;
            (min.Y, max.Y) = (1 - max.Y, 1 - min.Y);
        }
        rect.Pivot = pivot;
        rect.AnchoredPosition = pos;
        rect.AnchorMin = min;
        rect.AnchorMax = max;
    }

    private void AlphaFadeList(float duration, float start, float end)
    {
        if (_dropdown?.GetComponent<CanvasGroup>() is not { } group)
            return;
        group.Alpha = start;
        AlphaFade(_dropdown, duration, end);
    }

    private void AlphaFade(SceneObject list, float duration, float end)
    {
        if (list.GetComponent<CanvasGroup>() is not { } group)
            return;
        if (_fade is not null)
            StopRoutine(_fade);
        if (duration <= 0f || !IsActive())
        {
            group.Alpha = end;
            return;
        }
        _fade = StartRoutine(Fade(group, duration, end));
    }

    private static IEnumerator Fade(CanvasGroup group, float duration, float end)
    {
        float start = group.Alpha;
        for (float t = 0; t < duration;)
        {
            t += Time.UnscaledDeltaTime;
            if (group.IsDestroyed)
                yield break;
            group.Alpha = EngineMath.Lerp(start, end, t / duration);
            yield return null;
        }
    }

    #endregion

    #region Lifecycle

    protected override void Awake()
    {
        base.Awake();
        if (Template is { } t)
            t.SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        base.Start();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // A disabled drop-down leaves no list or blocker behind.
        if (_dropdown is { IsDestroyed: false } list)
            DestroyList(list);
        _dropdown = null;
        _closing = false;
        if (_blocker is { IsDestroyed: false } blocker)
            DestroyBlocker(blocker);
        _blocker = null;
        base.OnDisable();
    }

    #endregion
}
