using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// The in-game debug panel. A multi-tap on its hidden switch (<see cref="click_switch"/>) opens and closes it; opening
/// runs every registered open handler (<see cref="addOpenHandler"/>), which add their items by path ("Menu/Name" puts an
/// item into the menu "Menu"); closing destroys the items. Main thread only, except the handler registration.
/// </summary>
// Provisional(debug): only the switch, the open handlers and toggles built in code are here (each menu a plain holder
// that is never folded); the item templates, folding menus, built-in items, buttons, drop-downs, info items, the memory
// read-out, the frame-rate view and the test bar come with the debug tools.
public class DebugCanvas : Behaviour
{
    // Also the lock that guards it: registration may come from any thread, the handlers run under it.
    private static readonly List<Action<DebugCanvas>> openHandlers = new();

    /// <summary>Holds the top-level items and the menus; shown only while the panel is open. Without one, the panel's own object holds them.</summary>
    public RectTransform? itemsContainer;

    /// <summary>The open/close switch: each completed multi-tap on it flips the panel.</summary>
    public NoBlockClickHandler? click_switch;

    private readonly List<Component> itemList = new();
    private readonly Dictionary<string, Transform> menuContainers = new();
    private bool isOpen;

    /// <summary>Whether the panel is open.</summary>
    public bool IsOpen => isOpen;

    /// <summary>
    /// Adds <paramref name="handler"/>, run with the panel each time it opens, after the handlers added before it; a
    /// handler added twice runs twice. One added while the panel is open first runs at the next opening.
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

    protected override void Start()
    {
        base.Start();
        if (click_switch is not null)
            click_switch.clickListener += doSwitch;
        applyOpenState();
    }

    protected override void OnDestroy()
    {
        if (click_switch is not null)
            click_switch.clickListener -= doSwitch;
        base.OnDestroy();
    }

    /// <summary>Opens the closed panel (building its items) or closes the open one (destroying them).</summary>
    public void doSwitch()
    {
        isOpen = !isOpen;
        applyOpenState();
    }

    private void applyOpenState()
    {
        if (itemsContainer is not null && EngineObject.IsAlive(itemsContainer))
            itemsContainer.SceneObject.SetActive(isOpen);
        if (isOpen)
            buidItems();
        else
            clearItems();
    }

    /// <summary>
    /// Starts a new item list and runs every open handler in registration order. A handler that throws ends the opening
    /// there, and its exception reaches the caller.
    /// </summary>
    public void buidItems()
    {
        itemList.Clear();
        lock (openHandlers)
        {
            foreach (Action<DebugCanvas> handler in openHandlers)
                handler(this);
        }
    }

    /// <summary>Forgets the menus and destroys every item added since the last opening began.</summary>
    public void clearItems()
    {
        menuContainers.Clear();
        foreach (Component item in itemList)
        {
            if (EngineObject.IsAlive(item))
                Destroy(item.SceneObject);
        }
    }

    /// <summary>
    /// A toggle named after <paramref name="path"/>'s item name, placed by path, set to <paramref name="on"/> before
    /// <paramref name="action"/> is attached (so the action hears only later changes).
    /// </summary>
    public Toggle AddDebugToggle(string path, bool on, Action<bool> action)
    {
        ArgumentNullException.ThrowIfNull(path);
        var so = new SceneObject("toggle", typeof(RectTransform));
        so.SetActive(false);
        Toggle toggle = so.AddComponent<Toggle>();
        toggle.IsOn = on;
        if (action is not null)
            toggle.OnValueChanged.AddListener(action);
        AddDebugItem(path, toggle, null);
        return toggle;
    }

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

    /// <summary>The items container of the menu <paramref name="name"/>, made on first use after the menus made before it.</summary>
    public Transform getMenuContainer(string name)
    {
        if (menuContainers.TryGetValue(name, out Transform? container))
            return container;
        var menu = new SceneObject(name, typeof(RectTransform));
        menu.Transform.SetParent(ItemsRoot, false);
        var holder = new SceneObject("itemsContainer", typeof(RectTransform));
        holder.Transform.SetParent(menu.Transform, false);
        itemList.Add(menu.Transform);
        menuContainers[name] = holder.Transform;
        return holder.Transform;
    }

    private Transform ItemsRoot => itemsContainer is not null && EngineObject.IsAlive(itemsContainer) ? itemsContainer : Transform;
}
