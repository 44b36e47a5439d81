using System.Globalization;
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.UI;
using QxFrame;

namespace Client.Demo;

/// <summary>
/// The snap scroller of the demo, built in code: five coloured cards 400 units apart in a horizontal scroll view across
/// the middle of the window, turned into a carousel by <see cref="CenterScale"/>. Drag the cards: the one the drag leans
/// to comes to the centre, holds its lift for a moment and settles. <c>QxClient --scroller</c> opens it.
/// </summary>
public static class ScrollerScene
{
    /// <summary>Distance between card centres (the scroll view's width).</summary>
    public const float CardSpacing = 400;

    /// <summary>Width and height of a card.</summary>
    public const float CardSize = 360;

    /// <summary>The cards' colours, by child index.</summary>
    public static readonly Color[] CardColours =
    [
        new(0.86f, 0.24f, 0.22f),
        new(0.95f, 0.62f, 0.12f),
        new(0.24f, 0.72f, 0.34f),
        new(0.18f, 0.46f, 0.9f),
        new(0.62f, 0.32f, 0.84f),
    ];

    /// <summary>Builds the scene; returns its scroller, centred on the middle card.</summary>
    public static CenterScale Build()
    {
        var camera = new SceneObject("Camera");
        Camera view = camera.AddComponent<Camera>();
        view.ClearFlags = CameraClearFlags.SolidColor;
        view.BackgroundColor = new Color(0.07f, 0.08f, 0.11f);

        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();

        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        DemoScreenFit.Apply(canvasObject);

        Label(canvasObject.Transform, "Hint", "Drag the cards", new Vector2(0, 300), 28);

        var scroller = new SceneObject("Scroller", typeof(RectTransform));
        scroller.SetActive(false);
        scroller.Transform.SetParent(canvasObject.Transform, false);
        ((RectTransform)scroller.Transform).SizeDelta = new Vector2(CardSpacing, CardSize + 40);
        // Invisible, but it catches the drags between the cards too.
        scroller.AddComponent<Image>()!.Color = new Color(1, 1, 1, 0);
        ScrollRect scroll = scroller.AddComponent<ScrollRect>()!;
        scroll.Horizontal = true;
        scroll.Vertical = false;

        var content = new SceneObject("Content", typeof(RectTransform));
        content.Transform.SetParent(scroller.Transform, false);
        var contentRect = (RectTransform)content.Transform;
        contentRect.SizeDelta = new Vector2(CardSpacing * CardColours.Length, CardSize + 40);
        scroll.Content = contentRect;
        for (int i = 0; i < CardColours.Length; i++)
        {
            var card = new SceneObject("Card" + (i + 1), typeof(RectTransform));
            card.Transform.SetParent(content.Transform, false);
            var rect = (RectTransform)card.Transform;
            rect.SizeDelta = new Vector2(CardSize, CardSize);
            rect.AnchoredPosition = new Vector2((i - (CardColours.Length - 1) / 2f) * CardSpacing, 0);
            card.AddComponent<Image>()!.Color = CardColours[i];
            Label(card.Transform, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), Vector2.Zero, 96);
        }

        CenterScale snap = scroller.AddComponent<CenterScale>()!;
        // A card's grandparent is the scroll view, whose width is the card spacing.
        snap.WidthRefer = (RectTransform)content.Transform.GetChild(0);
        snap.MoveTime = 0.4f;
        // The centred card keeps its lift until well after it has arrived, then settles.
        snap.ScaleTime = 1.5f;
        snap.ScaleEase = new Curve(new Keyframe(0, 0), new Keyframe(0.6f, 0), new Keyframe(1, 1));
        scroller.SetActive(true);
        return snap;
    }

    private static void Label(Transform parent, string name, string text, Vector2 at, int size)
    {
        var label = new SceneObject(name, typeof(RectTransform));
        label.Transform.SetParent(parent, false);
        var rect = (RectTransform)label.Transform;
        rect.SizeDelta = new Vector2(CardSize, size * 1.5f);
        rect.AnchoredPosition = at;
        Text t = label.AddComponent<Text>()!;
        t.Value = text;
        t.FontSize = size;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = new Color(0.96f, 0.96f, 0.94f);
        // The number rides on its card; only the cards take drags.
        t.RaycastTarget = false;
    }
}
