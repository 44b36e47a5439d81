using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using QxFrame.Item;
using QxPlugins;
using Text = Engine.UI.Text;

namespace Client.Demo;

/// <summary>
/// The list scene of the demo, built in code: a tab bar over two panels, the first an infinite grid list of
/// <see cref="ItemCount"/> items, the second a short note. <c>QxClient --list</c> opens it on its own with its data set
/// here; the Lua lobby builds the same tab bar with <see cref="BuildTabs"/> and gives the list its data and its fill
/// callback from its script.
/// </summary>
public sealed class ListDemo : Behaviour
{
    /// <summary>How many items the list holds.</summary>
    public const int ItemCount = 100_000;

    /// <summary>The list's scroll view.</summary>
    public ScrollRect Scroll { get; private set; } = null!;

    public InfiniteList List { get; private set; } = null!;

    public Tab Tabs { get; private set; } = null!;

    /// <summary>The panels of the tabs: the list, then the note.</summary>
    public SceneObject[] Panels { get; private set; } = [];

    /// <summary>Builds the scene; returns its demo component.</summary>
    public static ListDemo Build()
    {
        var root = new SceneObject("ListDemo", typeof(RectTransform));
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        DemoScreenFit.Apply(root);
        var background = Rect("background", root.Transform, Vector2.Zero, Vector2.Zero);
        background.StretchToParent();
        background.SceneObject.AddComponent<Image>().Color = new Color(0.12f, 0.13f, 0.17f);
        var es = new SceneObject("EventSystem");
        es.Transform.SetParent(root.Transform, false);
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
        ListDemo demo = BuildTabs(root.Transform);
        demo.List.UpdateItemCB = FillCell;
        demo.FillList();
        return demo;
    }

    /// <summary>
    /// Builds the tab bar and its two panels under <paramref name="parent"/> (640 × 640, centred) with an empty list and
    /// no fill callback; returns the component, on the tab bar's object.
    /// </summary>
    public static ListDemo BuildTabs(Transform parent)
    {
        var bar = new SceneObject("tabs", typeof(RectTransform));
        bar.Transform.SetParent(parent, false);
        bar.SetActive(false);
        ListDemo demo = bar.AddComponent<ListDemo>();
        RectTransform toggleRoot = Rect("toggles", bar.Transform, new Vector2(640, 56), new Vector2(0, 300));
        RectTransform panelRoot = Rect("panels", bar.Transform, new Vector2(640, 520), new Vector2(0, -30));
        ToggleGroup group = toggleRoot.SceneObject.AddComponent<ToggleGroup>();
        string[] names = ["List", "About"];
        for (int i = 0; i < names.Length; i++)
        {
            RectTransform t = Rect("tab " + names[i], toggleRoot, new Vector2(300, 56), new Vector2(-160 + 320 * i, 0));
            t.SceneObject.AddComponent<Image>().Color = new Color(0.25f, 0.27f, 0.34f);
            Toggle toggle = t.SceneObject.AddComponent<Toggle>();
            toggle.Group = group;
            toggle.IsOn = i == 0;
            // The second caption, bright, shows while the tab is on.
            Label(t, names[i], new Color(0.7f, 0.7f, 0.75f));
            Label(t, names[i], new Color(1f, 0.85f, 0.3f));
        }
        SceneObject listPanel = Rect("panel List", panelRoot, new Vector2(640, 520), Vector2.Zero).SceneObject;
        SceneObject aboutPanel = Rect("panel About", panelRoot, new Vector2(640, 520), Vector2.Zero).SceneObject;
        aboutPanel.AddComponent<Image>().Color = new Color(0.2f, 0.22f, 0.28f);
        Label((RectTransform)aboutPanel.Transform, ItemCount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)
            + " items, 24 cells: lines of cells move from one end of the grid to the other as it scrolls.", Color.White);
        demo.Panels = [listPanel, aboutPanel];
        demo.BuildList((RectTransform)listPanel.Transform);
        bar.AddComponent<GameObjectList>().GameObjectLst.AddRange([toggleRoot.SceneObject, panelRoot.SceneObject]);
        demo.Tabs = bar.AddComponent<Tab>();
        bar.SetActive(true);
        demo.Tabs.OnToggleValueChanged(true);
        return demo;
    }

    /// <summary>Paints a list cell: its caption and its colour (the lobby's script fills the cells through this).</summary>
    public static void Paint(SceneObject cell, string caption, float r, float g, float b)
    {
        ArgumentNullException.ThrowIfNull(cell);
        cell.GetComponent<Image>()!.Color = new Color(r, g, b);
        cell.GetComponentInChildren<Text>()!.Value = caption;
    }

    /// <summary>The standalone scene's fill callback: the item's number and a colour of its own.</summary>
    private static void FillCell(int i, object? data, SceneObject go)
    {
        // Dark enough for the white captions to read at 5:1 or more on every cell.
        const float k = 0.55f;
        Paint(go, "Item " + (i + 1), (0.25f + i % 3 * 0.2f) * k, (0.35f + i % 5 * 0.1f) * k, (0.75f - i % 4 * 0.12f) * k);
    }

    private void BuildList(RectTransform panel)
    {
        RectTransform scrollRect = Rect("list", panel, new Vector2(600, 500), Vector2.Zero);
        scrollRect.SceneObject.AddComponent<Image>().Color = new Color(0.08f, 0.08f, 0.1f);
        Scroll = scrollRect.SceneObject.AddComponent<ScrollRect>();
        Scroll.Horizontal = false;
        RectTransform viewport = Rect("viewport", scrollRect, Vector2.Zero, Vector2.Zero);
        viewport.StretchToParent();
        viewport.Pivot = new Vector2(0, 1);
        viewport.SceneObject.AddComponent<RectMask2D>();
        RectTransform content = Rect("content", viewport, Vector2.Zero, Vector2.Zero);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        Scroll.Viewport = viewport;
        Scroll.Content = content;

        RectTransform cell = Rect("cell", panel, new Vector2(296, 46), Vector2.Zero);
        cell.SceneObject.AddComponent<Image>();
        Text caption = Label(cell, "", Color.White);
        caption.FontSize = 20;
        cell.SceneObject.SetActive(false);
        List = scrollRect.SceneObject.AddComponent<InfiniteList>();
        List.m_Cell = cell;
        List.m_Page = new Vector2(10, 2);
        List.m_BufferNo = 2;
        List.m_ItemSpacing = new Vector2(8, 4);
        List.paddingTop = 4;
    }

    // The list takes its scroll view when its object becomes active, so the data comes after.
    private void FillList()
    {
        var items = new object[ItemCount];
        for (int i = 0; i < items.Length; i++)
            items[i] = i;
        List.Data(items);
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position)
    {
        RectTransform rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    private static Text Label(RectTransform parent, string value, Color color)
    {
        RectTransform rt = Rect("label", parent, Vector2.Zero, Vector2.Zero);
        rt.StretchToParent();
        Text text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.Color = color;
        text.FontSize = 24;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }
}
