using System.Collections;
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// The in-game debug panel, on the canvas object "DebugCanvas" under the system manager's object, which
/// <see cref="SystemManager.EnableProfiler"/> switches on and off. A multi-tap on its hidden switch
/// (<see cref="click_switch"/>) opens and closes it. Opening shows the memory read-out, the frame-rate view, the test bar
/// and the items: first copies of the template's built-in items, then what every registered open handler
/// (<see cref="addOpenHandler"/>) adds by path ("Menu/Name" puts an item into the folding menu "Menu"); closing destroys
/// the items. Main thread only, except the handler registration.
/// </summary>
public class DebugCanvas : Behaviour
{
    // Also the lock that guards it: registration may come from any thread.
    private static readonly List<Action<DebugCanvas>> openHandlers = new();

    /// <summary>The item templates; a missing one (or none at all) is made in code.</summary>
    public ItemPrefabs? prefabs;

    /// <summary>Holder of the built-in items: every <see cref="BuiltinItem"/> among its descendants, inactive ones included.</summary>
    public SceneObject? builtinItems;

    /// <summary>Holds the top-level items and the menus; shown only while the panel is open. Without one, the panel's own object holds them.</summary>
    public RectTransform? itemsContainer;

    /// <summary>The open/close switch: each completed multi-tap on it flips the panel.</summary>
    public NoBlockClickHandler? click_switch;

    /// <summary>Shown only while the panel is open.</summary>
    public FrameRateView? frameRateView;

    /// <summary>Shown only while the panel is open.</summary>
    public TestShortcut? testShortcut;

    private readonly List<Component> itemList = new();
    private readonly Dictionary<string, Transform> menuContainers = new();
    private bool isOpen;
    private bool _switchAttached;

    /// <summary>The descendant text "MemoryLab" that shows the memory read-out; found at creation.</summary>
    public Text? MemoryLab;

    /// <summary>The last memory read-out.</summary>
    public string MemoryStr = "";

    /// <summary>Whether the panel is open.</summary>
    public bool IsOpen => isOpen;

    #region Open handlers

    /// <summary>
    /// Adds <paramref name="handler"/>, run with the panel each time it opens, after the handlers added before it; a
    /// handler added twice runs twice. One added while the panel opens or is open first runs at the next opening.
    /// </summary>
    public static void addOpenHandler(Action<DebugCanvas> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (openHandlers)
            openHandlers.Add(handler);
    }

    /// <summary>Removes every handler whose target object is a <paramref name="type"/> (or derived); handlers without a target stay.</summary>
    public static void ClearHandlers(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (openHandlers)
        {
            for (int i = openHandlers.Count - 1; i >= 0; i--)
            {
                if (openHandlers[i].Target is { } target && type.IsInstanceOfType(target))
                    openHandlers.RemoveAt(i);
            }
        }
    }

    #endregion

    #region Lifecycle

    protected override void Awake()
    {
        base.Awake();
        if (Transform.Parent is null)
            DontDestroyOnLoad(SceneObject);
        MemoryLab ??= FindDescendant(Transform, "MemoryLab")?.SceneObject.GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        StartRoutine(RefreshMemory());
    }

    protected override void Start()
    {
        base.Start();
        if (click_switch is not null)
        {
            click_switch.clickListener += doSwitch;
            _switchAttached = true;
        }
        applyOpenState();
    }

    protected override void OnDestroy()
    {
        if (_switchAttached && click_switch is not null)
            click_switch.clickListener -= doSwitch;
        base.OnDestroy();
    }

    private IEnumerator RefreshMemory()
    {
        var second = new WaitForSeconds(1);
        while (true)
        {
            yield return second;
            PrintMemoryInfo();
        }
    }

    #endregion

    #region Opening and closing

    /// <summary>Opens the closed panel (building its items) or closes the open one (destroying them).</summary>
    public void doSwitch()
    {
        isOpen = !isOpen;
        applyOpenState();
    }

    private void applyOpenState()
    {
        SetShown(MemoryLab);
        SetShown(frameRateView);
        SetShown(itemsContainer);
        SetShown(testShortcut);
        if (isOpen)
            buidItems();
        else
            clearItems();
    }

    private void SetShown(Component? part)
    {
        if (EngineObject.IsAlive(part))
            part.SceneObject.SetActive(isOpen);
    }

    /// <summary>
    /// Starts a new item list: places copies of the built-in items, then runs every open handler in registration order.
    /// A handler that throws ends the opening there, and its exception reaches the caller.
    /// </summary>
    /// <remarks>
    /// Items added while the panel was closed are destroyed first. The handlers run on a copy of the list and outside its
    /// lock, so a handler may add or remove handlers, and one waiting on a thread that registers does not deadlock.
    /// </remarks>
    public void buidItems()
    {
        DestroyItems();
        itemList.Clear();
        if (EngineObject.IsAlive(builtinItems))
        {
            foreach (BuiltinItem template in builtinItems.GetComponentsInChildren<BuiltinItem>(true))
            {
                BuiltinItem copy = Instantiate(template);
                AddDebugItem(copy.path, copy, copy.getTextComponent());
            }
        }
        Action<DebugCanvas>[] handlers;
        lock (openHandlers)
            handlers = openHandlers.ToArray();
        foreach (Action<DebugCanvas> handler in handlers)
            handler(this);
    }

    /// <summary>Forgets the menus and destroys every item added since the last opening began.</summary>
    public void clearItems()
    {
        menuContainers.Clear();
        DestroyItems();
        itemList.Clear();
    }

    private void DestroyItems()
    {
        foreach (Component item in itemList)
        {
            if (EngineObject.IsAlive(item))
                Destroy(item.SceneObject);
        }
    }

    #endregion

    #region Items

    /// <summary>
    /// Places <paramref name="item"/> by <paramref name="path"/>: "Menu/Name" (later parts are dropped) puts it, named
    /// Name, into the menu Menu; a path without "/" puts it at the top level under its whole path. The item's object is
    /// named so, <paramref name="text"/> shows the name, and the panel owns the item until it closes.
    /// </summary>
    public void AddDebugItem(string path, Component item, Text? text)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(item);
        string[] parts = path.Split('/');
        Transform parent = ItemsRoot;
        string name = path;
        if (parts.Length > 1)
        {
            parent = getMenuContainer(parts[0]);
            name = parts[1];
        }
        item.SceneObject.Name = name;
        if (text is not null)
            text.Value = name;
        item.Transform.SetParent(parent, false);
        itemList.Add(item);
        item.SceneObject.SetActive(true);
    }

    /// <summary>A button placed by path whose click runs <paramref name="action"/>; its first descendant text is the label.</summary>
    public Button AddDebugButton(string path, Action action)
    {
        Button button = NewButton();
        if (action is not null)
            button.OnClick.AddListener(action);
        AddDebugItem(path, button, button.GetComponentInChildren<Text>(true));
        return button;
    }

    /// <summary>
    /// A toggle placed by path, set to <paramref name="on"/> before <paramref name="action"/> is attached (so the action
    /// hears only later changes); its first descendant text is the label.
    /// </summary>
    public Toggle AddDebugToggle(string path, bool on, Action<bool> action)
    {
        ArgumentNullException.ThrowIfNull(path);
        Toggle toggle = NewToggle(prefabs?.toggle, "toggle");
        toggle.IsOn = on;
        if (action is not null)
            toggle.OnValueChanged.AddListener(action);
        AddDebugItem(path, toggle, toggle.GetComponentInChildren<Text>(true));
        return toggle;
    }

    /// <summary>
    /// A drop-down placed by path with one option per part of <paramref name="itemsStr"/> split at ";" (empty parts
    /// included), <paramref name="currIndex"/> selected before <paramref name="action"/> hears selection changes; its
    /// caption shows the item's name.
    /// </summary>
    public Dropdown AddDebugDropdown(string path, string itemsStr, int currIndex, Action<int> action)
    {
        ArgumentNullException.ThrowIfNull(itemsStr);
        Dropdown dropdown = prefabs?.dropdown is { } template && EngineObject.IsAlive(template)
            ? Instantiate(template)
            : NewObject("dropdown").AddComponent<Dropdown>();
        dropdown.ClearOptions();
        dropdown.AddOptions(itemsStr.Split(';').ToList());
        dropdown.Value = currIndex;
        if (action is not null)
            dropdown.OnValueChanged.AddListener(action);
        AddDebugItem(path, dropdown, dropdown.CaptionText);
        return dropdown;
    }

    /// <summary>
    /// A button placed by path that shows <paramref name="infoFunc"/>'s text in a copy of the info template, once now
    /// and again on every click; <paramref name="updateInterval"/> has no effect.
    /// </summary>
    public Button AddDebugInfo(string path, Func<string> infoFunc, float updateInterval)
    {
        ArgumentNullException.ThrowIfNull(infoFunc);
        Button button = NewButton();
        AddDebugItem(path, button, button.GetComponentInChildren<Text>(true));
        Image info = prefabs?.info is { } template && EngineObject.IsAlive(template)
            ? Instantiate(template, button.Transform)
            : NewLabelled<Image>("info", button.Transform);
        info.SceneObject.SetActive(true);
        Text? infoText = info.GetComponentInChildren<Text>(true);
        if (infoText is not null)
        {
            infoText.Value = infoFunc();
            button.OnClick.AddListener(() => infoText.Value = infoFunc());
        }
        return button;
    }

    /// <summary>
    /// The items container of the menu <paramref name="name"/>, made on first use after the menus made before it: a
    /// toggle labelled with the name whose container shows only while it is on (off at first).
    /// </summary>
    public Transform getMenuContainer(string name)
    {
        if (menuContainers.TryGetValue(name, out Transform? container))
            return container;
        Toggle menu = NewToggle(prefabs?.menu, name);
        if (menu.GetComponentInChildren<Text>(true) is { } label)
            label.Value = name;
        menu.SceneObject.Name = name;
        menu.SetIsOnWithoutNotify(false);
        Transform? holder = menu.Transform.Find("itemsContainer");
        if (holder is null)
        {
            holder = new SceneObject("itemsContainer", typeof(RectTransform)).Transform;
            holder.SetParent(menu.Transform, false);
        }
        SceneObject holderObject = holder.SceneObject;
        menu.OnValueChanged.AddListener(on => holderObject.SetActive(on));
        holderObject.SetActive(false);
        menu.Transform.SetParent(ItemsRoot, false);
        menu.SceneObject.SetActive(true);
        itemList.Add(menu);
        menuContainers[name] = holder;
        return holder;
    }

    private Transform ItemsRoot => itemsContainer is not null && EngineObject.IsAlive(itemsContainer) ? itemsContainer : Transform;

    private Button NewButton() => prefabs?.button is { } template && EngineObject.IsAlive(template)
        ? Instantiate(template)
        : NewLabelled<Button>("button", null);

    private static Toggle NewToggle(Toggle? template, string name) => template is not null && EngineObject.IsAlive(template)
        ? Instantiate(template)
        : NewLabelled<Toggle>(name, null);

    // Stand-ins for missing templates: the control on an inactive object with a text child for its label.
    private static T NewLabelled<T>(string name, Transform? parent) where T : Component
    {
        SceneObject so = NewObject(name);
        if (parent is not null)
            so.Transform.SetParent(parent, false);
        var label = new SceneObject("Label", typeof(RectTransform));
        label.Transform.SetParent(so.Transform, false);
        label.AddComponent<Text>();
        return so.AddComponent<T>();
    }

    private static SceneObject NewObject(string name)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.SetActive(false);
        return so;
    }

    #endregion

    #region Memory read-out

    /// <summary>
    /// Rebuilds <see cref="MemoryStr"/> (the device's total, available and process memory as the platform's memory service
    /// gives them, empty without one, and the engine's allocated memory in MB) and shows it in <see cref="MemoryLab"/>.
    /// </summary>
    public void PrintMemoryInfo()
    {
        float engineMb = Profiler.GetTotalAllocatedMemoryLong() * (1f / 1024) * (1f / 1024);
        MemoryStr = string.Format(CultureInfo.InvariantCulture, "系统内存: {0}\n", MemoryManager.GetTotalMemory())
                    + string.Format(CultureInfo.InvariantCulture, "可用内存: {0}\n", MemoryManager.GetAvailMemory())
                    + string.Format(CultureInfo.InvariantCulture, "进程分配内存: {0}\n", MemoryManager.GetCurrentProcessMemory())
                    + string.Format(CultureInfo.InvariantCulture, "Engine分配内存: {0:f2}MB\n", engineMb);
        if (EngineObject.IsAlive(MemoryLab))
            MemoryLab.Value = MemoryStr;
    }

    /// <summary>The active root objects that live outside every loaded scene (those kept across scene changes).</summary>
    public static SceneObject[] getDontDestroyOnLoadGameObjects() =>
        SceneManager.DontDestroyOnLoadScene.GetRootObjects().Where(o => o.ActiveInHierarchy).ToArray();

    private static Transform? FindDescendant(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform child = root.GetChild(i);
            if (child.SceneObject.Name == name)
                return child;
            if (FindDescendant(child, name) is { } found)
                return found;
        }
        return null;
    }

    #endregion
}
