using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using QxFrame.Item;
using QxPlugins;
using Text = Engine.UI.Text;

namespace Client.Demo;

/// <summary>
/// The lobby's scene objects, laid out in code: a top bar with the bound coin label, the status line and the music
/// button, a column of section buttons, one panel per section and, under the stage's scene, the 3D worlds of the
/// actions, the dice and the coin pusher with one camera. The lobby's script (<c>LobbyStage.lua</c>) builds it, fills
/// it and handles every click; this type only holds the objects and switches the sections.
/// </summary>
public sealed partial class LobbyView : Behaviour
{
    /// <summary>The sections in the order of their buttons.</summary>
    public static readonly string[] Sections = ["Popups", "Confirm", "Request", "List", "RichText", "Carousel", "Actions", "Dice", "Coins"];

    // Sections drawn by the world camera: the backdrop goes while they show.
    private static readonly string[] s_worldSections = ["Actions", "Dice", "Coins"];

    private static readonly Color Backdrop = new(0.1f, 0.12f, 0.18f);
    private static readonly Color Bar = new(0.16f, 0.19f, 0.27f);
    // Colours of the buttons and their captions keep text at 4.5:1 or more against what lies behind it, hovered too.
    private static readonly Color ButtonColour = new(0.2f, 0.33f, 0.58f);
    private static readonly Color CurrentColour = new(0.9f, 0.62f, 0.2f);
    private static readonly Color DarkInk = new(0.1f, 0.1f, 0.16f);
    private static readonly Color Card = new(1f, 1f, 1f);
    private static readonly Color PanelColour = new(0.18f, 0.21f, 0.3f);
    private static readonly Color Ink = new(0.95f, 0.95f, 0.92f);

    private readonly Dictionary<string, Button> _nav = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Text> _navCaptions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Button> _actions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _panels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _worlds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Text> _notes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Text> _actionCaptions = new(StringComparer.Ordinal);
    private SceneObject _backdrop = null!;
    private Transform _templates = null!;

    /// <summary>The section that shows.</summary>
    public string Current { get; private set; } = "";

    /// <summary>The top bar's label, bound to the lobby's model by its text binder (<see cref="CoinsBinder"/>).</summary>
    public Text CoinsLabel { get; private set; } = null!;

    public QxTextBinder CoinsBinder { get; private set; } = null!;

    /// <summary>The top bar's status line, written by the script.</summary>
    public Text Status { get; private set; } = null!;

    public Button MusicButton { get; private set; } = null!;

    public Text MusicLabel { get; private set; } = null!;

    /// <summary>The tab bar and its 100,000-item list (the script gives the data and the fill callback).</summary>
    public ListDemo ListTabs { get; private set; } = null!;

    /// <summary>The rich text with links.</summary>
    public HyperText Rich { get; private set; } = null!;

    /// <summary>The line with emoji.</summary>
    public QxEmojiText Emoji { get; private set; } = null!;

    /// <summary>The carousel, set up by the script with <see cref="CarouselItems"/>.</summary>
    public EnhanceScrollView Carousel { get; private set; } = null!;

    /// <summary>The carousel's cards, for its set-up.</summary>
    public ArrayList CarouselItems { get; } = new();

    /// <summary>The UI box the actions move.</summary>
    public RectTransform ActionBox { get; private set; } = null!;

    /// <summary>The 3D cube the actions turn and scale.</summary>
    public SceneObject ActionCube { get; private set; } = null!;

    /// <summary>The dice of the dice section.</summary>
    public DiceDemo Dice { get; private set; } = null!;

    /// <summary>The coin pusher's behaviour.</summary>
    public QxFrame.CoinPusher Coins { get; private set; } = null!;

    /// <summary>Where the coin pusher puts the coins it drops.</summary>
    public Transform CoinsParent { get; private set; } = null!;

    /// <summary>The camera of the 3D worlds.</summary>
    public Engine.Rendering.Camera WorldCamera { get; private set; } = null!;

    /// <summary>The button of <paramref name="section"/> in the column.</summary>
    public Button NavButton(string section) => _nav[section];

    /// <summary>The button on the panel of <paramref name="section"/>; null when it has none.</summary>
    public Button? ActionButton(string section) => _actions.GetValueOrDefault(section);

    /// <summary>The caption of the button on the panel of <paramref name="section"/>.</summary>
    public Text ActionCaption(string section) => _actionCaptions[section];

    /// <summary>The panel of <paramref name="section"/>.</summary>
    public SceneObject Panel(string section) => _panels[section];

    /// <summary>The note line of the panel of <paramref name="section"/>.</summary>
    public Text Note(string section) => _notes[section];

    /// <summary>The caption of carousel card <paramref name="index"/> (from 0).</summary>
    public Text CarouselCaption(int index) => ((SceneObject)CarouselItems[index]!).GetComponentInChildren<Text>()!;

    /// <summary>
    /// Shows the panel of <paramref name="section"/> and hides the others; a 3D section also shows its world through
    /// the world camera in place of the backdrop.
    /// </summary>
    public void Show(string section)
    {
        if (!_panels.ContainsKey(section))
            throw new ArgumentException("no lobby section " + section, nameof(section));
        Current = section;
        foreach (var (name, panel) in _panels)
            panel.SetActive(name == section);
        foreach (var (name, world) in _worlds)
            world.SetActive(name == section);
        bool inWorld = _worlds.ContainsKey(section);
        _backdrop.SetActive(!inWorld);
        WorldCamera.SceneObject.SetActive(inWorld);
        if (inWorld)
            AimCamera(section);
        foreach (var (name, button) in _nav)
        {
            ((Image)button.TargetGraphic!).Color = name == section ? CurrentColour : ButtonColour;
            _navCaptions[name].Color = name == section ? DarkInk : Ink;
        }
    }

    /// <summary>Builds the lobby's UI under <paramref name="ui"/> (a stage's canvas) and its worlds under <paramref name="world"/>.</summary>
    public static LobbyView Build(Transform ui, Transform world)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(world);
        RectTransform root = Stretch("Lobby", ui);
        LobbyView view = root.SceneObject.AddComponent<LobbyView>();
        view._backdrop = Stretch("Backdrop", root).SceneObject;
        view._backdrop.AddComponent<Image>().Color = Backdrop;
        ((Image)view._backdrop.GetComponent<Image>()!).RaycastTarget = false;

        // The status overlay keeps the upper left corner and the debug panel's switch the upper right one.
        // The bar runs to the content's right edge, so the two line up at any width.
        RectTransform bar = Place("TopBar", root, new Vector2(0, 1), new Vector2(360, -16), new Vector2(800, 80));
        bar.AnchorMax = new Vector2(1, 1);
        bar.OffsetMax = new Vector2(-16, -16);
        bar.SceneObject.AddComponent<Image>().Color = Bar;
        Label(Place("Title", bar, new Vector2(0, 1), new Vector2(16, -6), new Vector2(300, 40)), "QxFrame lobby", 28, new Color(0.95f, 0.8f, 0.3f));
        view.CoinsLabel = Label(Place("CoinsLabel", bar, new Vector2(0, 1), new Vector2(330, -6), new Vector2(250, 40)), "", 24, Ink);
        view.CoinsBinder = view.CoinsLabel.SceneObject.AddComponent<QxTextBinder>();
        view.CoinsBinder.Label = view.CoinsLabel;
        view.CoinsBinder.LabelBinding.MemberName = "coins";
        view.CoinsBinder.FormatString = "Coins: {0}";
        view.Status = Label(Place("Status", bar, new Vector2(0, 1), new Vector2(16, -44), new Vector2(560, 32)), "", 18, new Color(0.75f, 0.85f, 1f));
        view.MusicButton = Button("MusicButton", bar, new Vector2(1, 1), new Vector2(-12, -12), new Vector2(164, 56), "Music: on", out Text music);
        view.MusicLabel = music;

        RectTransform column = Place("Sections", root, new Vector2(0, 1), new Vector2(16, -110), new Vector2(228, 9 * 62 + 12));
        column.SceneObject.AddComponent<Image>().Color = Bar;
        for (int i = 0; i < Sections.Length; i++)
        {
            view._nav[Sections[i]] = Button("Nav" + Sections[i], column, new Vector2(0, 1), new Vector2(8, -8 - 62 * i), new Vector2(212, 54), Caption(Sections[i]), out Text caption);
            view._navCaptions[Sections[i]] = caption;
        }

        RectTransform content = Stretch("Content", root);
        content.OffsetMin = new Vector2(260, 16);
        content.OffsetMax = new Vector2(-16, -110);
        // The templates are active themselves, so that their copies are, under an inactive holder.
        var templates = new SceneObject("LobbyTemplates");
        templates.SetActive(false);
        templates.Transform.SetParent(world, false);
        view._templates = templates.Transform;
        view.BuildPanels(content);
        view.BuildWorlds(world);
        return view;
    }

    /// <summary>The name a player reads for <paramref name="section"/>, as its button shows it.</summary>
    public static string Caption(string section) => section switch
    {
        "Popups" => "Pop-ups",
        "RichText" => "Rich text",
        _ => section,
    };

    private void BuildPanels(RectTransform content)
    {
        foreach (string section in Sections)
        {
            RectTransform panel = Stretch("Panel" + section, content);
            if (!s_worldSections.Contains(section))
                panel.SceneObject.AddComponent<Image>().Color = PanelColour;
            _panels[section] = panel.SceneObject;
            if (s_worldSections.Contains(section))
            {
                // Over a 3D world the note lies on a dark band of its own, so it reads whatever is drawn behind it.
                Image band = StretchAcross("NoteBand", panel, -10, 48, 12).SceneObject.AddComponent<Image>();
                band.Color = new Color(0.06f, 0.07f, 0.1f, 0.85f);
                band.RaycastTarget = false;
            }
            Text note = Label(StretchAcross("Note", panel, -16, 36, 24), "", 20, Ink);
            note.Alignment = TextAnchor.MiddleLeft;
            _notes[section] = note;
        }
        string[] withButton = ["Popups", "Confirm", "Request", "Actions", "Dice"];
        string[] captions = ["Open two pop-ups", "Ask to confirm", "Send a request", "Play the actions", "Throw 6 6 6"];
        for (int i = 0; i < withButton.Length; i++)
        {
            RectTransform panel = (RectTransform)_panels[withButton[i]].Transform;
            _actions[withButton[i]] = Button("Action" + withButton[i], panel, new Vector2(0, 0), new Vector2(24, 24), new Vector2(300, 64), captions[i], out Text caption);
            _actionCaptions[withButton[i]] = caption;
        }

        // The tab bar and its list are 618 tall: scaled to fit between the note and the panel's bottom edge.
        ListTabs = ListDemo.BuildTabs(_panels["List"].Transform);
        ((RectTransform)ListTabs.Transform).AnchoredPosition = new Vector2(0, -40);
        ListTabs.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1);

        // The links keep the framework's link colour, which reads at 4.5:1 on white only: the text lies on a white card.
        RectTransform card = StretchAcross("RichCard", (RectTransform)_panels["RichText"].Transform, -62, 310, 16);
        Image cardImage = card.SceneObject.AddComponent<Image>();
        cardImage.Color = Card;
        cardImage.RaycastTarget = false;
        RectTransform richBox = StretchAcross("Rich", (RectTransform)_panels["RichText"].Transform, -78, 180, 32);
        Rich = richBox.SceneObject.AddComponent<HyperText>();
        Rich.FontSize = 26;
        Rich.Color = DarkInk;
        richBox.SceneObject.AddComponent<LinkUnderlines>();
        Rich.Alignment = TextAnchor.UpperLeft;
        RectTransform emojiBox = StretchAcross("EmojiLine", (RectTransform)_panels["RichText"].Transform, -290, 60, 32);
        Text emojiText = emojiBox.SceneObject.AddComponent<Text>();
        emojiText.FontSize = 32;
        emojiText.Color = DarkInk;
        emojiText.Alignment = TextAnchor.MiddleLeft;
        Emoji = emojiBox.SceneObject.AddComponent<QxEmojiText>();
        Emoji.emojiRes = EmojiTable(emojiBox, _templates);

        BuildCarousel((RectTransform)_panels["Carousel"].Transform);

        ActionBox = Place("ActionBox", (RectTransform)_panels["Actions"].Transform, new Vector2(0, 1), new Vector2(40, -90), new Vector2(160, 120));
        ActionBox.SceneObject.AddComponent<Image>().Color = new Color(0.68f, 0.3f, 0.18f);
        Text boxCaption = Label(Stretch("caption", ActionBox), "UI box", 22, Ink);
        boxCaption.Alignment = TextAnchor.MiddleCenter;
        ((RectTransform)boxCaption.Transform).OffsetMin = new Vector2(12, 12);
        ((RectTransform)boxCaption.Transform).OffsetMax = new Vector2(-12, -12);
    }

    private void BuildCarousel(RectTransform panel)
    {
        RectTransform root = Place("Carousel", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(10, 10));
        root.Pivot = new Vector2(0.5f, 0.5f);
        Carousel = root.SceneObject.AddComponent<EnhanceScrollView>();
        Carousel.inputType = InputSystemType.UIEventInput;
        Carousel.cellWidth = 180;
        Carousel.yFixedPositionValue = 0;
        Carousel.positionCurve = new Curve(new Keyframe(0, -0.5f, 1, 1), new Keyframe(1, 0.5f, 1, 1)) { PreWrapMode = CurveWrapMode.Loop, PostWrapMode = CurveWrapMode.Loop };
        Carousel.scaleCurve = new Curve(new Keyframe(0, 0.55f), new Keyframe(0.5f, 1), new Keyframe(1, 0.55f)) { PreWrapMode = CurveWrapMode.Loop, PostWrapMode = CurveWrapMode.Loop };
        Color[] tints = [new(0.85f, 0.35f, 0.35f), new(0.95f, 0.7f, 0.25f), new(0.35f, 0.75f, 0.4f), new(0.3f, 0.55f, 0.9f), new(0.65f, 0.4f, 0.85f)];
        for (int i = 0; i < tints.Length; i++)
        {
            var card = new SceneObject("Card" + (i + 1), typeof(RectTransform));
            card.Transform.SetParent(root.Transform, false);
            card.RectTransform!.SizeDelta = new Vector2(200, 260);
            card.AddComponent<Image>().Color = tints[i];
            card.AddComponent<UDragEnhanceView>();
            EnhanceItem item = card.AddComponent<EnhanceItem>();
            card.AddComponent<Button>().OnClick.AddListener(item.OnClickEnhanceItem);
            Label(Stretch("caption", (RectTransform)card.Transform), "", 26, new Color(0.1f, 0.1f, 0.16f)).Alignment = TextAnchor.MiddleCenter;
            CarouselItems.Add(card);
        }
        _actions["Carousel"] = Button("ActionCarousel", panel, new Vector2(0, 0), new Vector2(24, 24), new Vector2(300, 64), "Next card", out _);
    }

    private static RectTransform Stretch(string name, Transform parent)
    {
        RectTransform rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.StretchToParent();
        return rt;
    }

    /// <summary>A row <paramref name="height"/> tall, <paramref name="top"/> from its parent's top, across the parent less <paramref name="margin"/> at each side.</summary>
    private static RectTransform StretchAcross(string name, RectTransform parent, float top, float height, float margin)
    {
        RectTransform rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.OffsetMin = new Vector2(margin, top - height);
        rt.OffsetMax = new Vector2(-margin, top);
        return rt;
    }

    /// <summary>A rectangle anchored and pivoted at <paramref name="anchor"/> of its parent, placed at <paramref name="position"/> from it.</summary>
    private static RectTransform Place(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    private static Text Label(RectTransform rt, string value, int size, Color colour)
    {
        Text text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        return text;
    }

    private static Button Button(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, out Text label)
    {
        RectTransform rt = Place(name, parent, anchor, position, size);
        Image image = rt.SceneObject.AddComponent<Image>();
        image.Color = ButtonColour;
        Button button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        DemoButtonLook.Apply(button);
        label = Label(Stretch("label", rt), caption, 22, Ink);
        label.Alignment = TextAnchor.MiddleCenter;
        return button;
    }
}
