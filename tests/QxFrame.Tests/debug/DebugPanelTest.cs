/*
 * Builds a whole debug panel from templates in code and checks its items, menus, handler
 * registration and memory text, and beside it the number formatting and the shortcut buttons.
 * MakePanel assembles the hierarchy while it is inactive and then wakes it; doSwitch opens or
 * closes it, and each opening calls the handler of _owner, which a test swaps to add its own
 * items. Handlers and shortcut actions live in shared state, so they are cleared after use.
 */
using Engine;
using Engine.UI;
using QxFrame.Extensions.GameDebug;
using static QxFrame.Tests.DebugFixtures;

namespace QxFrame.Tests;

/// <summary>The debug panel built from its templates: built-in items, folding menus, the item kinds and the memory read-out.</summary>
public class DebugPanelTest : FrameworkTest
{
    /// <summary>
    /// A private type of its own lets ClearHandlers remove just this test's handlers. Run is
    /// registered once and forwards to Handler, so a test can change or drop the behaviour without
    /// registering again; a null Handler does nothing.
    /// </summary>
    private sealed class Owner
    {
        public readonly List<string> Journal = new();
        public Action<DebugCanvas>? Handler;

        public void Run(DebugCanvas canvas) => Handler?.Invoke(canvas);
    }

    /// <summary>
    /// Hands out the text component that the panel fills with the item's name.
    /// </summary>
    private sealed class NamedItem : BuiltinItem
    {
        public Text? label;

        public override Text? getTextComponent() => label;
    }

    private readonly Owner _owner = new();
    private DebugCanvas _canvas = null!;
    private Transform _items = null!;

    /// <summary>
    /// Registers before a panel exists; Run looks up Handler only when called, so tests may set it
    /// later.
    /// </summary>
    public DebugPanelTest()
    {
        DebugCanvas.addOpenHandler(_owner.Run);
    }

    public override void Dispose()
    {
        DebugCanvas.ClearHandlers(typeof(Owner));
        base.Dispose();
    }

    /// <summary>
    /// Wires everything under an inactive root, so that the canvas wakes only once its templates,
    /// container and built-in items are set. Without the built-in items, ItemNames shows only what
    /// handlers add.
    /// </summary>
    private void MakePanel(bool withBuiltin = true)
    {
        SceneObject root = Ui("DebugCanvas");
        root.SetActive(false);
        root.AddComponent<Canvas>();
        Transform templates = Ui("templates", root.Transform).Transform;
        ItemPrefabs prefabs = templates.SceneObject.AddComponent<ItemPrefabs>();
        prefabs.button = Template<Button>("button", templates);
        prefabs.toggle = Template<Toggle>("toggle", templates);
        prefabs.menu = Template<Toggle>("menu", templates);
        // A menu's items go into the child of this name, so the template has to bring it along.
        Ui("itemsContainer", prefabs.menu.Transform);
        SceneObject dropdown = Ui("dropdown", templates);
        dropdown.SetActive(false);
        prefabs.dropdown = dropdown.AddComponent<Dropdown>();
        prefabs.dropdown.CaptionText = Label(dropdown.Transform);
        prefabs.info = Template<Image>("info", templates);
        templates.SceneObject.SetActive(false);

        _items = Ui("items", root.Transform).Transform;
        DebugCanvas canvas = root.AddComponent<DebugCanvas>();
        canvas.prefabs = prefabs;
        canvas.itemsContainer = (RectTransform)_items;
        // No field is assigned for this text; the canvas finds it by itself, as the tests read it
        // from MemoryLab.
        Ui("MemoryLab", root.Transform).AddComponent<Text>();
        if (withBuiltin)
        {
            SceneObject builtins = Ui("builtins", root.Transform);
            NamedItem item = Ui("tool", builtins.Transform).AddComponent<NamedItem>();
            // The part before the slash names the menu, the part after it the item, whose label
            // the test later expects to read "Check".
            item.path = "工具/Check";
            item.label = Label(item.Transform);
            builtins.SetActive(false);
            canvas.builtinItems = builtins;
        }
        root.SetActive(true);
        _canvas = canvas;
        Step();
    }

    // The screen adapter's preview menu comes with every opening in this process; it is not this test's.
    private string[] ItemNames() => Enumerable.Range(0, _items.ChildCount).Select(i => _items.GetChild(i).SceneObject.Name)
        .Where(n => n != "适配").ToArray();

    /// <summary>
    /// Opens a panel with one item of each kind, works each of them, and closes it again. The
    /// journal records the actions, so it also shows which ones did not run.
    /// </summary>
    [Fact]
    public void OpeningPlacesTheBuiltInItemsThenTheHandlersItemsFromTheTemplatesAndClosingDestroysThem()
    {
        int infoCalls = 0;
        Dropdown? dropdown = null;
        Button? info = null;
        _owner.Handler = canvas =>
        {
            canvas.AddDebugButton("Btn", () => _owner.Journal.Add("clicked"));
            canvas.AddDebugToggle("M/X", true, on => _owner.Journal.Add("x " + on));
            canvas.AddDebugToggle("M/Y", false, _ => { });
            dropdown = canvas.AddDebugDropdown("D", "a;b;;c", 1, i => _owner.Journal.Add("option " + i));
            // Counts the calls of the text function, which makes each refresh visible as a new
            // number.
            info = canvas.AddDebugInfo("I", () => (++infoCalls).ToString(), 5);
        };
        MakePanel();
        Assert.False(_items.SceneObject.ActiveSelf);
        Assert.False(_canvas.MemoryLab!.SceneObject.ActiveSelf);

        _canvas.doSwitch();
        Assert.True(_items.SceneObject.ActiveSelf && _canvas.MemoryLab.SceneObject.ActiveSelf);
        // Built-in items come first, then the handler's in the order they were added; the two
        // items of "M" share one entry.
        Assert.Equal(["工具", "Btn", "M", "D", "I"], ItemNames());
        Assert.Equal("Check", _items.Find("工具/itemsContainer/Check")!.GetComponentInChildren<Text>(true)!.Value);

        // A menu stays folded until its toggle goes on; its items keep their order.
        Transform menu = _items.Find("M")!;
        Transform holder = menu.Find("itemsContainer")!;
        Assert.Equal("M", menu.GetComponentInChildren<Text>(true)!.Value);
        Assert.False(holder.SceneObject.ActiveSelf);
        menu.SceneObject.GetComponent<Toggle>()!.IsOn = true;
        Assert.True(holder.SceneObject.ActiveSelf);
        Assert.Equal(["X", "Y"], new[] { holder.GetChild(0).SceneObject.Name, holder.GetChild(1).SceneObject.Name });
        Assert.True(holder.GetChild(0).SceneObject.GetComponent<Toggle>()!.IsOn);
        Assert.DoesNotContain("x True", _owner.Journal); // the initial state is set before the action hears changes

        // The empty entry between the two semicolons is kept, so "c" has index 3, the value set
        // below.
        Assert.Equal(["a", "b", "", "c"], dropdown!.Options.Select(o => o.Text));
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("D", dropdown.CaptionText!.Value);
        dropdown.Value = 3;

        // The info item is a button with an instance of the info template beneath it;
        // instantiating adds "(Clone)" to the name.
        Text infoText = info!.Transform.Find("info(Clone)")!.GetComponentInChildren<Text>()!;
        // The function has run once to fill the text; a click on the button runs it again.
        Assert.Equal("1", infoText.Value);
        info.OnClick.Invoke();
        Assert.Equal("2", infoText.Value);
        _items.Find("Btn")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        // The toggles in "M" add nothing, since their state was not changed after creation.
        Assert.Equal(["option 3", "clicked"], _owner.Journal);

        _canvas.doSwitch();
        // Destroyed objects are gone only after the frame, so the check waits for one.
        Step();
        Assert.Empty(ItemNames());
        Assert.False(EngineObject.IsAlive(dropdown));
    }

    /// <summary>
    /// An item added to a closed panel is not shown later: opening clears the container first, and
    /// with no handler set it stays empty.
    /// </summary>
    [Fact]
    public void AnItemAddedWhileThePanelIsClosedGoesAtTheNextOpening()
    {
        MakePanel(withBuiltin: false);
        Toggle stray = _canvas.AddDebugToggle("stray", false, _ => { });
        _canvas.doSwitch();
        Step();
        Assert.False(EngineObject.IsAlive(stray));
        Assert.Empty(ItemNames());
    }

    /// <summary>
    /// The handler registers another one twice, from its own thread and from a second one it waits
    /// for. If the opening held a lock while running handlers, the second thread would block and
    /// the wait would not end.
    /// </summary>
    [Fact]
    public void HandlersMayRegisterHandlersAndWaitOnThreadsThatDoWithoutDeadlock()
    {
        var later = new Owner();
        later.Handler = _ => _owner.Journal.Add("later");
        _owner.Handler = _ =>
        {
            _owner.Journal.Add("first");
            DebugCanvas.addOpenHandler(later.Run);
            // A lock can be entered again by the thread that holds it, so only a different thread
            // can reveal one held during the opening.
            var thread = new Thread(() => DebugCanvas.addOpenHandler(later.Run));
            thread.Start();
            // The limit turns a deadlock into a failed test instead of a hanging run.
            Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "a thread registering a handler was blocked by the opening");
        };
        MakePanel(withBuiltin: false);
        _canvas.doSwitch();
        // Handlers registered during an opening do not join that opening.
        Assert.Equal(["first"], _owner.Journal);
        // Stops further registrations, so the count stays at the two made above.
        _owner.Handler = null;
        _canvas.doSwitch();
        _canvas.doSwitch();
        // The first switch closed the panel and the second opened it, running "later" once for
        // each registration.
        Assert.Equal(["first", "later", "later"], _owner.Journal);
    }

    [Fact]
    public void TheMemoryReadOutRefreshesEverySecondWithWhatLinuxTells()
    {
        MakePanel(withBuiltin: false);
        Assert.Equal("", _canvas.MemoryStr);
        // Slightly more than one second of frames, enough for the first refresh; until then the
        // text is empty.
        Step(35);
        string[] lines = _canvas.MemoryStr.Split('\n');
        Assert.Matches(@"^系统内存: \d+ MB$", lines[0]);
        Assert.Matches(@"^可用内存: \d+ MB$", lines[1]);
        Assert.Matches(@"^进程分配内存: \d+ MB$", lines[2]);
        Assert.Matches(@"^Engine分配内存: \d+\.\d\dMB$", lines[3]);
        Assert.Equal(_canvas.MemoryStr, _canvas.MemoryLab!.Value);
    }

    /// <summary>
    /// Numbers below 10000 stay whole. From there they are divided by 1024, so 10000 gives 9.766K,
    /// and 1048576 is still 1,024.000K. From 10240000, where the K value would reach 10,000, they
    /// are divided twice: 9.766M. Negative numbers are left as they are.
    /// </summary>
    [Theory]
    [InlineData(9999L, "9999")]
    [InlineData(10000L, "9.766K")]
    [InlineData(1048576L, "1,024.000K")]
    [InlineData(10239999L, "9,999.999K")]
    [InlineData(10240000L, "9.766M")]
    [InlineData(-5L, "-5")]
    public void NumberToStringShortensLargeCounts(long number, string text) =>
        Assert.Equal(text, DebugLayoutFactory.NumberToString(number));

    /// <summary>
    /// Clicks buttons with no action, a replaced action and a null action, with one button missing
    /// from the panel altogether.
    /// </summary>
    [Fact]
    public void TestButtonsRunTheActionRegisteredForTheirPosition()
    {
        DebugActionMgr mgr = DebugActionMgr.getInstance();
        // The manager is one shared instance, so actions left by earlier code are dropped first,
        // and the finally block drops this test's.
        mgr.ClearAction();
        var journal = new List<string>();
        SceneObject bar = Ui("bar");
        bar.SetActive(false);
        TestShortcut shortcut = bar.AddComponent<TestShortcut>();
        shortcut.testReConnectBtn = Button("reconnect", bar.Transform);
        shortcut.checkObjectBtn = Button("check", bar.Transform); // the setting button is absent
        shortcut.ACTION_T4_Btn = Button("t4", bar.Transform);
        // Waking the bar comes after the buttons are assigned, so that the component finds them
        // when it attaches its listeners.
        bar.SetActive(true);
        Step();
        try
        {
            shortcut.checkObjectBtn.OnClick.Invoke(); // nothing registered: nothing happens
            mgr.addAction(DebugActionMgr.ACTION_TYPE.ACTION_CheckObject, () => journal.Add("first"));
            // A second action of the same type replaces the first, so "first" is missing from the
            // journal.
            mgr.addAction(DebugActionMgr.ACTION_TYPE.ACTION_CheckObject, () => journal.Add("check"));
            mgr.addAction(DebugActionMgr.ACTION_TYPE.ACTION_T4, () => journal.Add("t4"));
            mgr.addAction(DebugActionMgr.ACTION_TYPE.ACTION_RECONNECTION, null);
            shortcut.checkObjectBtn.OnClick.Invoke();
            shortcut.ACTION_T4_Btn.OnClick.Invoke();
            // Its action was registered as null, so the click must pass without an exception and
            // without an entry.
            shortcut.testReConnectBtn.OnClick.Invoke();
            Assert.Equal(["check", "t4"], journal);
            Assert.Null(mgr.getAction(DebugActionMgr.ACTION_TYPE.ACTION_T5));
        }
        finally
        {
            mgr.ClearAction();
        }
    }
}
