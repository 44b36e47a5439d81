/*
 * Builds the debug canvas as a tree of objects and stores each part in the field of the framework
 * component that uses it. Attach is the way in: Build makes the inactive canvas, then Attach binds
 * F1 and registers the action that copies the scene inspector. The part methods nest, with later
 * templates holding references to earlier ones, and they rest on Ui, Label, Button and Toggle at
 * the end of the class. Templates stay under switched-off holders, and their copies are placed
 * elsewhere. Opening is split with DebugPanelOpener: F1 sets a request there, and its next update
 * opens the panel.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using QxFrame;
using QxFrame.Extensions.GameDebug;

namespace Client.Demo;

/// <summary>
/// The demo's debug panel, laid out in code as a game's UI author would lay it out: the inactive canvas "DebugCanvas"
/// under the system manager's object, with its item templates, built-in profiler items, memory read-out, frame-rate
/// view and test bar, and the scene inspector that the test bar's "check objects" button opens. F1 shows the panel open
/// on a dark backing, and hides it again; a tap on its upper right corner closes and opens it.
/// </summary>
public static class DebugPanel
{
    /// <summary>The area in the upper right corner whose tap opens and closes the panel, in screen pixels from the top left.</summary>
    public static readonly Rect SwitchArea = new(1180, 0, 100, 100);

    /// <summary>
    /// Dark lets a little of what lies behind show through. Opaque is the same colour at full
    /// alpha, for the inspector, which lies over other parts of the panel.
    /// </summary>
    private static readonly Color Dark = new(0.08f, 0.09f, 0.12f, 0.92f);
    private static readonly Color Opaque = new(0.08f, 0.09f, 0.12f, 1f);
    private static readonly Color Light = new(0.3f, 0.34f, 0.42f, 1);
    private static readonly Color Ink = new(0.95f, 0.95f, 0.92f, 1);

    /// <summary>
    /// Adds the panel, switched off, under <paramref name="app"/> and binds F1 of its system manager to switching it on
    /// and off; the test bar's "check objects" action opens the scene inspector.
    /// </summary>
    public static SceneObject Attach(SceneObject app)
    {
        // The canvas comes back switched off and complete. The lookup of the opener relies on
        // Build having added it to the root itself.
        SceneObject canvas = Build(app.Transform);
        DebugPanelOpener opener = canvas.GetComponent<DebugPanelOpener>()!;
        // An app object without a system manager still gets the panel and the inspector action,
        // but no F1 key. The assignment below replaces an F1 action set earlier.
        if (app.GetComponent<SystemManager>() is { } manager)
        {
            manager.KeyEvent_F1_Action = () =>
            {
                // The wanted state is read from the canvas itself, not from a separate flag, so a
                // press stays right even if other code has switched the canvas. It must be read
                // before the call that follows.
                bool on = !canvas.ActiveSelf;
                // When showing, the opener is then asked to open the panel. It does so in its own
                // next update and not here, because the panel builds its items once it has
                // started.
                manager.EnableProfiler(on);
                if (on)
                    opener.OpenWhenShown();
            };
        }
        // Made once, at attach time, and captured by the action below, which copies it for each
        // opening. The template must therefore live as long as the canvas.
        SceneObject inspector = InspectorTemplate(canvas.Transform);
        DebugActionMgr.getInstance().addAction(DebugActionMgr.ACTION_TYPE.ACTION_CheckObject, () =>
        {
            // While an object with the inspector's name is found, another request does nothing, so
            // inspectors don't pile up. The copy goes directly under the canvas, outside the
            // template's switched-off holder, so that it can show.
            if (SceneObject.Find(ZSceneHierarchy.SceneInspectorName) is null)
                EngineObject.Instantiate(inspector, canvas.Transform, false).SetActive(true);
        });
        return canvas;
    }

    /// <summary>
    /// Makes the root and its parts, then wires them into one DebugCanvas. Children are added in
    /// drawing order, back to front, so moving a block changes what covers what.
    /// </summary>
    private static SceneObject Build(Transform parent)
    {
        SceneObject root = Ui("DebugCanvas", parent, 1280, 720);
        // Switched off before the first component is added, so the whole tree is wired before the
        // canvas is first shown.
        root.SetActive(false);
        Canvas canvas = root.AddComponent<Canvas>();
        // Above the 180 of DemoFadeTransition's canvas, so the panel stays visible and usable over
        // the cover of a stage switch.
        canvas.SortingOrder = 200;
        root.AddComponent<QxPlugins.QxGraphicRaycaster>();
        DemoScreenFit.Apply(root);
        SceneObject templates = Ui("templates", root.Transform, 0, 0);

        // Behind the open panel, over the whole window: the game shows through only dimly and takes no touches.
        SceneObject backing = Ui("backing", root.Transform, 0, 0);
        ((RectTransform)backing.Transform).StretchToParent();
        // Created before the switch area and the panel's parts, so it lies behind them.
        // DebugPanelOpener keeps its active state equal to the panel's IsOpen after each update.
        backing.AddComponent<Image>().Color = new Color(0.03f, 0.04f, 0.06f, 0.9f);

        // The rectangle is taken in units of the 1280 × 720 design: 1180 + 100 = 1280, so it ends
        // at the design's right edge.
        SceneObject area = Ui("switch", root.Transform, SwitchArea.Width, SwitchArea.Height, SwitchArea.X, SwitchArea.Y);
        // Fully transparent, yet still a graphic, which gives the raycaster something to hit for
        // the click handler on the same object.
        area.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        NoBlockClickHandler click = area.AddComponent<NoBlockClickHandler>();

        // Label centres text vertically; the next line overrides that so the read-out starts at
        // the top of its 80-unit box.
        Text memory = Label(Ui("MemoryLab", root.Transform, 360, 80, 24, 104), "", 14);
        memory.Alignment = TextAnchor.UpperLeft;

        DebugCanvas panel = root.AddComponent<DebugCanvas>();
        panel.click_switch = click;
        panel.MemoryLab = memory;
        panel.frameRateView = FrameRate(root.Transform);
        panel.testShortcut = TestBar(root.Transform);
        // The left column is stacked by hand: memory 104 to 184, frame rate 200 to 240, items 250
        // to 650, test bar from 660. A change to one height means moving its neighbours.
        SceneObject items = Ui("items", root.Transform, 320, 400, 24, 250);
        items.AddComponent<StackLayout>();
        panel.itemsContainer = (RectTransform)items.Transform;
        panel.prefabs = Prefabs(templates.Transform);
        // The profiler window is built first, as an argument, because the scene tree item among
        // the built-in items keeps it as its template.
        panel.builtinItems = BuiltinItems(templates.Transform, ProfilerWindow(templates.Transform));
        // Switching off the holder hides all templates at once while their own active flags stay
        // on, so a copy placed under an active parent shows without further work.
        templates.SetActive(false);
        DebugPanelOpener opener = root.AddComponent<DebugPanelOpener>();
        opener.Panel = panel;
        opener.Backing = backing;
        return root;
    }

    #region Panel parts

    /// <summary>
    /// The parts sit side by side within 320 units: fps 6 to 96, over 100 to 220, reset button 232
    /// to 312. The dashes stand until the view writes its values.
    /// </summary>
    private static FrameRateView FrameRate(Transform parent)
    {
        SceneObject so = Ui("FrameRateView", parent, 320, 40, 24, 200);
        FrameRateView view = so.AddComponent<FrameRateView>();
        view.background = so.AddComponent<Image>();
        view.background.Color = Dark;
        view.txt_fps = Label(Ui("fps", so.Transform, 90, 40, 6, 0), "--", 18);
        view.txt_over = Label(Ui("over", so.Transform, 120, 40, 100, 0), "--", 18);
        view.btn_reset = Button("reset", so.Transform, "重置", 80, 32, 232, 4);
        return view;
    }

    private static TestShortcut TestBar(Transform parent)
    {
        SceneObject bar = Ui("TestShortcut", parent, 1232, 40, 24, 660);
        // The layout places the buttons in the order they are created, so they are given no
        // positions. Eight of 146 take 1168 of the 1232 units, which leaves 64 for the seven gaps.
        bar.AddComponent<StackLayout>().horizontal = true;
        TestShortcut shortcut = bar.AddComponent<TestShortcut>();
        shortcut.testReConnectBtn = Button("reconnect", bar.Transform, "重连", 146, 40);
        shortcut.testSettingBtn = Button("settings", bar.Transform, "测试设置", 146, 40);
        shortcut.checkObjectBtn = Button("check objects", bar.Transform, "检查对象", 146, 40);
        shortcut.checkCacheBtn = Button("check cache", bar.Transform, "检查缓存", 146, 40);
        shortcut.ACTION_T1_Btn = Button("T1", bar.Transform, "T1", 146, 40);
        shortcut.ACTION_T2_Btn = Button("T2", bar.Transform, "T2", 146, 40);
        shortcut.ACTION_T3_Btn = Button("T3", bar.Transform, "T3", 146, 40);
        shortcut.ACTION_T4_Btn = Button("T4", bar.Transform, "T4", 146, 40);
        return shortcut;
    }

    private static ItemPrefabs Prefabs(Transform templates)
    {
        // The component sits on the holder of the templates itself, and its fields point at
        // children of that holder.
        ItemPrefabs prefabs = templates.SceneObject.AddComponent<ItemPrefabs>();
        prefabs.button = Button("button", templates, "", 300, 32);
        prefabs.toggle = Toggle("toggle", templates, "", 300, 32);
        prefabs.menu = Toggle("menu", templates, "", 300, 32);
        // A child of the menu template, so each copied menu brings its own container. It starts
        // with height 0 and is 16 units narrower than the menu.
        Ui("itemsContainer", prefabs.menu.Transform, 284, 0);
        SceneObject dropdown = Ui("dropdown", templates, 300, 32);
        dropdown.AddComponent<Image>().Color = Light;
        prefabs.dropdown = dropdown.AddComponent<Dropdown>();
        prefabs.dropdown.CaptionText = Label(Ui("caption", dropdown.Transform, 290, 32, 8, 0), "", 16);
        SceneObject info = Ui("info", templates, 300, 60, 0, 32);
        prefabs.info = info.AddComponent<Image>();
        prefabs.info.Color = Dark;
        Label(Ui("text", info.Transform, 290, 60, 8, 0), "", 14);
        return prefabs;
    }

    private static SceneObject BuiltinItems(Transform templates, ProfilerScenePanel window)
    {
        SceneObject holder = Ui("builtin", templates, 0, 0);
        Toggle tree = Toggle("tree", holder.Transform, "", 300, 32);
        // Each of the three items sits on the object of its own toggle and also refers to that
        // toggle, so copying one object copies the pair.
        ProfilerTreeItem treeItem = tree.SceneObject.AddComponent<ProfilerTreeItem>();
        treeItem.path = "Profiler/Scene tree";
        treeItem.tog_tree = tree;
        treeItem.treePrefab = window;

        Toggle overdraw = Toggle("overdraw", holder.Transform, "", 300, 32);
        ProfilerItemOverdrawChecker overdrawItem = overdraw.SceneObject.AddComponent<ProfilerItemOverdrawChecker>();
        overdrawItem.path = "Profiler/Overdraw";
        overdrawItem.tog = overdraw;
        overdrawItem.text = overdraw.GetComponentInChildren<Text>(true);
        var shader = Shader.Find(BuiltinShaders.Overdraw)!;
        // Two separate materials from one shader, so a property set on one leaves the other
        // unchanged.
        overdrawItem.matRender = new Material(shader) { Name = "Overdraw" };
        overdrawItem.matUI = new Material(shader) { Name = "OverdrawUI" };

        Toggle rebuilds = Toggle("canvas", holder.Transform, "", 300, 32);
        ProfilerItemCanvasChecker canvasItem = rebuilds.SceneObject.AddComponent<ProfilerItemCanvasChecker>();
        canvasItem.path = "Profiler/Canvas rebuilds";
        canvasItem.tog_canvas = rebuilds;
        return holder;
    }

    #endregion

    #region Scene profiler window

    private static ProfilerScenePanel ProfilerWindow(Transform templates)
    {
        SceneObject window = Ui("ProfilerScenePanel", templates, 700, 560, 360, 80);
        window.AddComponent<Image>().Color = Dark;
        ProfilerScenePanel panel = window.AddComponent<ProfilerScenePanel>();
        panel.btn_reset = Button("reset", window.Transform, "Reset", 100, 30, 590, 6);
        SceneObject content = Ui("content", window.Transform, 680, 500, 10, 44);
        content.AddComponent<StackLayout>().spacing = 2;
        // The scroll area moves the content up and down only. The tree component below gets this
        // scroll area and a row template, which is kept beside the window and not inside it.
        ScrollRect scroll = window.AddComponent<ScrollRect>();
        scroll.Content = (RectTransform)content.Transform;
        scroll.Horizontal = false;
        panel.tree = Ui("tree", window.Transform, 0, 0).AddComponent<ProfilerSceneTree>();
        panel.tree.scrollRect = scroll;
        panel.tree.nodePrefab = Row(templates);
        // The node item templates live inside the window, so a copy of the window carries them
        // along. Their holder is switched off once it has been filled.
        SceneObject items = Ui("node items", window.Transform, 0, 0);
        panel.builtinItems = items.AddComponent<QxFrame.Extensions.GameDebug.BuiltinItems>();
        NodeItems(items.Transform);
        items.SetActive(false);
        return panel;
    }

    private static ProfilerTreeNode Row(Transform templates)
    {
        SceneObject row = Ui("row", templates, 680, 28);
        row.AddComponent<Image>().Color = Light;
        ProfilerTreeNode node = row.AddComponent<ProfilerTreeNode>();
        // Columns of the 680-unit row: expand 0 to 28, name 36 to 196, active 200 to 240, node
        // items 250 to 670. Both toggles are narrower than twice their height, so Toggle centres
        // "+" and "on" over the check mark.
        node.tog_children = Toggle("expand", row.Transform, "+", 28, 28);
        node.tog_active = Toggle("active", row.Transform, "on", 40, 28, 200, 0);
        node.txt_name = Label(Ui("name", row.Transform, 160, 28, 36, 0), "", 14);
        SceneObject items = Ui("items", row.Transform, 420, 28, 250, 0);
        items.AddComponent<StackLayout>().horizontal = true;
        node.panel_container = items.Transform;
        return node;
    }

    private static void NodeItems(Transform holder)
    {
        Counter<TreeItemGameObjectSt, SceneObject>(holder, "objects");
        Counter<TreeItemRenderSt, Material>(holder, "materials");
        Counter<TreeItemCanvasRenderSt, Material>(holder, "UI mats");
        TreeItemImageMat images = Selector<TreeItemImageMat, Material, Image>(holder);
        // A selector starts with the entries placed in its list here; this one gets a material of
        // its own, apart from the two made for the overdraw item.
        images.materials.Add(new Material(Shader.Find(BuiltinShaders.Overdraw)!) { Name = "Overdraw" });
        TreeItemRenderShader shaders = Selector<TreeItemRenderShader, Shader, Renderer>(holder);
        shaders.shaders.Add(Shader.Find(BuiltinShaders.UnlitColor)!);
        Timer<TreeItemRenderCap>(holder, "3D ms");
        Timer<TreeItemUICap>(holder, "UI ms");
    }

    /// <summary>
    /// TValue appears only in the constraint, which is what gives access to the tog and info
    /// fields. It can't be inferred, so callers name both types.
    /// </summary>
    private static void Counter<TItem, TValue>(Transform holder, string label) where TItem : NodeItemCounter<TValue>
    {
        SceneObject so = Ui(typeof(TItem).Name, holder, 96, 28);
        TItem item = so.AddComponent<TItem>();
        item.tog = Toggle("tog", so.Transform, "", 28, 28);
        item.info = Label(Ui("info", so.Transform, 66, 28, 30, 0), label, 11);
    }

    /// <summary>
    /// Builds a dropdown with its pull-down list and returns the selector, so that the caller can
    /// fill the list specific to its type.
    /// </summary>
    private static TItem Selector<TItem, TProp, TComp>(Transform holder)
        where TItem : NodeItemSelector<TProp, TComp> where TProp : EngineObject where TComp : Behaviour
    {
        SceneObject so = Ui(typeof(TItem).Name, holder, 90, 28);
        so.AddComponent<Image>().Color = Dark;
        Dropdown dropdown = so.AddComponent<Dropdown>();
        dropdown.CaptionText = Label(Ui("caption", so.Transform, 86, 28, 4, 0), "", 11);
        SceneObject list = Ui("Template", so.Transform, 140, 120, 0, 28);
        list.AddComponent<Image>().Color = Dark;
        Toggle item = Toggle("Item", list.Transform, "", 140, 24);
        // Depends on Toggle naming its text child "Label"; renaming it there makes this lookup
        // fail.
        dropdown.ItemText = item.Transform.Find("Label")!.GetComponent<Text>();
        dropdown.Template = (RectTransform)list.Transform;
        // The list is only a pattern for the dropdown to open from, so it is switched off. It
        // hangs 28 units down, right below the caption.
        list.SetActive(false);
        TItem selector = so.AddComponent<TItem>();
        selector.dop_selector = dropdown;
        return selector;
    }

    /// <summary>
    /// The picture doubles as the button: the raw image is the graphic the button tints. The
    /// component is added directly, without the Button helper, so it gets neither a caption nor the
    /// demo's button look.
    /// </summary>
    private static void Timer<TItem>(Transform holder, string label) where TItem : NodeItemCap
    {
        SceneObject so = Ui(typeof(TItem).Name, holder, 110, 28);
        TItem item = so.AddComponent<TItem>();
        SceneObject picture = Ui("test", so.Transform, 40, 28);
        RawImage raw = picture.AddComponent<RawImage>();
        item.btn_test = picture.AddComponent<Button>();
        item.btn_test.TargetGraphic = raw;
        item.txt_test = Label(Ui("value", so.Transform, 68, 28, 42, 0), label, 11);
    }

    #endregion

    #region Scene inspector

    /// <summary>
    /// Builds from the inside out: row, field, property group, component drawer, object window,
    /// then the hierarchy panel that is returned. The later ones hold references to the earlier
    /// ones, which stay in the holder, so the holder must not be destroyed while an inspector may
    /// be opened.
    /// </summary>
    private static SceneObject InspectorTemplate(Transform parent)
    {
        SceneObject holder = Ui("inspector templates", parent, 0, 0);
        holder.SetActive(false);
        Transform templates = holder.Transform;

        SceneObject row = Ui("row", templates, 400, 30);
        row.AddComponent<Image>().Color = Light;
        ZSceneTreeNode node = row.AddComponent<ZSceneTreeNode>();
        node.txtBindingName = Label(Ui("name", row.Transform, 200, 30, 60, 0), "", 14);
        node.activeState = Toggle("active", row.Transform, "", 28, 28);
        node.btnExpandOrFoldout = Button("expand", row.Transform, ">", 28, 28, 30, 0);
        // The arrow turns about its centre.
        var arrow = (RectTransform)node.btnExpandOrFoldout.Transform.Find("Label")!;
        // The label box spans 4 to 24 across and 0 to 28 down in the 28-unit button, so its centre
        // is (14, -14). Position is measured to the pivot, so changing the pivot alone would put
        // the centre at (4, 0) and shift the arrow.
        arrow.Pivot = new Vector2(0.5f, 0.5f);
        arrow.AnchoredPosition = new Vector2(14, -14);
        node.expandImgTrans = arrow;
        node.btnDetail = Button("detail", row.Transform, "i", 28, 28, 300, 0);
        node.btnDestroy = Button("destroy", row.Transform, "x", 28, 28, 332, 0);

        SceneObject field = Ui("field", templates, 420, 24);
        ZPropertyInput input = field.AddComponent<ZPropertyInput>();
        input.titleName = Label(Ui("title", field.Transform, 180, 24), "", 12);
        SceneObject box = Ui("input", field.Transform, 230, 24, 186, 0);
        box.AddComponent<Image>().Color = Light;
        input.input = box.AddComponent<InputField>();
        input.input.TextComponent = Label(Ui("text", box.Transform, 220, 24, 4, 0), "", 12);

        // An empty stacking container with no gaps, handed to the drawer below as its
        // propertyContain, next to the single input field template.
        SceneObject property = Ui("property", templates, 420, 24);
        property.AddComponent<StackLayout>().spacing = 0;

        SceneObject drawerObject = Ui("component", templates, 430, 28);
        ZComponentDrawer drawer = drawerObject.AddComponent<ZComponentDrawer>();
        drawer.btnExpandDetail = Button("header", drawerObject.Transform, "", 430, 28);
        // The header button fills three roles: its click target, the object that carries the name,
        // and the text that shows it.
        drawer.componentNameObj = drawer.btnExpandDetail.SceneObject;
        drawer.componentName = drawer.btnExpandDetail.GetComponentInChildren<Text>()!;
        drawer.componentDetailObj = Ui("itemsContainer", drawerObject.Transform, 430, 0);
        drawer.propertyContain = property;
        drawer.propertyInput = field;

        SceneObject windowObject = Ui("inspector window", templates, 460, 560, 10, 10);
        windowObject.AddComponent<Image>().Color = Dark;
        ZGoInspector window = windowObject.AddComponent<ZGoInspector>();
        window.titleName = Label(Ui("title", windowObject.Transform, 360, 30, 10, 4), "", 18);
        window.btnClose = Button("close", windowObject.Transform, "x", 30, 30, 424, 4);
        SceneObject mainContent = Ui("content", windowObject.Transform, 440, 500, 10, 44);
        mainContent.AddComponent<StackLayout>();
        window.mainContent = mainContent.Transform;
        window.componentDrawer = drawerObject;

        // Spans 800 to 1260 across and 60 to 660 down, so it ends where the test bar begins and
        // leaves the bar's buttons free.
        SceneObject panelObject = Ui("inspector", templates, 460, 600, 800, 60);
        panelObject.AddComponent<Image>().Color = Opaque;
        ZSceneHierarchy panel = panelObject.AddComponent<ZSceneHierarchy>();
        panel.btnClose = Button("close", panelObject.Transform, "x", 30, 30, 424, 4);
        SceneObject tree = Ui("tree", panelObject.Transform, 440, 540, 10, 44);
        tree.AddComponent<StackLayout>().spacing = 2;
        panel.treeContent = tree.Transform;
        panel.prefab = row;
        panel.GoInspectorPrefab = windowObject;
        return panelObject;
    }

    #endregion

    #region Building blocks

    /// <summary>A UI object of the given size whose upper left corner sits at (x, y) from its parent's upper left.</summary>
    private static SceneObject Ui(string name, Transform parent, float width, float height, float x = 0, float y = 0)
    {
        // Asking for a RectTransform at creation is what makes the casts of Transform in this
        // class succeed.
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent(parent, false);
        var rect = (RectTransform)so.Transform;
        // Anchors and pivot all sit at the upper left, where y grows upwards, hence the minus sign
        // below: y = 44 becomes -44, 44 units down. A size of 0 suits plain holders and objects
        // stretched afterwards.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, -y);
        return so;
    }

    private static Text Label(RectTransform rect, string value, int size)
    {
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        // Text lies over buttons, toggles and input boxes; if it took touches, it would catch
        // those meant for the control beneath.
        text.RaycastTarget = false;
        return text;
    }

    private static Text Label(SceneObject so, string value, int size) => Label((RectTransform)so.Transform, value, size);

    private static Button Button(string name, Transform parent, string label, float width, float height, float x = 0, float y = 0)
    {
        SceneObject so = Ui(name, parent, width, height, x, y);
        Image image = so.AddComponent<Image>();
        image.Color = Light;
        Button button = so.AddComponent<Button>();
        button.TargetGraphic = image;
        DemoButtonLook.Apply(button);
        // The text is inset by 4 units on each side, so a 146-unit button leaves 138.
        // InspectorTemplate finds this child by the name "Label" to turn it into the arrow.
        Label(Ui("Label", so.Transform, width - 8, height, 4, 0), label, 14).Alignment = TextAnchor.MiddleCenter;
        return button;
    }

    private static Toggle Toggle(string name, Transform parent, string label, float width, float height, float x = 0, float y = 0)
    {
        SceneObject so = Ui(name, parent, width, height, x, y);
        Image image = so.AddComponent<Image>();
        image.Color = Light;
        Toggle toggle = so.AddComponent<Toggle>();
        toggle.TargetGraphic = image;
        // A square inset by 6 units on all sides: at height 32 it is 20 by 20. As the toggle's
        // Graphic it shows while the toggle is on.
        Image check = Ui("check", so.Transform, height - 12, height - 12, 6, 6).AddComponent<Image>();
        check.Color = new Color(0.4f, 0.85f, 0.5f, 1);
        toggle.Graphic = check;
        // A toggle too narrow for a label beside its check mark shows the label over it.
        Text text = width < 2 * height
            ? Label(Ui("Label", so.Transform, width, height), label, 14)
            : Label(Ui("Label", so.Transform, width - height - 4, height, height + 2, 0), label, 14);
        // Must test the same condition as the layout above. At 300 by 32 the label starts at 34,
        // is 264 wide and stays left-aligned; at 28 by 28 it fills the toggle and is centred.
        if (width < 2 * height)
            text.Alignment = TextAnchor.MiddleCenter;
        return toggle;
    }

    #endregion
}
