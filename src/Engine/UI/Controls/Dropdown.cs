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
public partial class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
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
