using Engine;
using QxFrame;
using QxPlugins.ScriptBinding;

namespace LuaFramework;

/// <summary>
/// Attaches Lua behaviours to scene objects at run time, fills and resolves a binder's bound items from its class's
/// binding descriptions, and keeps the notifier components of an object in line with the class.
/// </summary>
/// <remarks>Main thread only; the scratch list of <see cref="resetNotifierComponents"/> is shared and not re-entrant.</remarks>
public static class LuaBehaviourClassTool
{
    private static readonly List<EventNotifier> s_notifiers = new();

    /// <summary>
    /// The binder of the Lua behaviour <paramref name="luaBehaviourName"/> on <paramref name="obj"/>: the one already
    /// there, or a new one, attached; none (silently) when no script of that name exists.
    /// </summary>
    public static ScriptBehaviourBinder? AddLuaBehaviourUIPanel(SceneObject? obj, string? luaBehaviourName)
    {
        string name = NormalizeBehaviourName(luaBehaviourName);
        if (!EngineObject.IsAlive(obj) || !LuaFileIsExit(name))
            return null;
        if (TryGetBinder(obj, name, out ScriptBehaviourBinder? existing))
            return existing;
        ScriptBehaviourBinder binder = obj.AddComponent<ScriptBehaviourBinder>()!;
        Attach(obj, binder, name);
        return binder;
    }

    /// <summary>The same with the object's name followed by "Behaviour" as the script name.</summary>
    public static ScriptBehaviourBinder? AddLuaBehaviourUIPanel(SceneObject? obj) =>
        obj is null ? null : AddLuaBehaviourUIPanel(obj, obj.Name + "Behaviour");

    /// <summary>
    /// Attaches <paramref name="luaBehaviourName"/> to <paramref name="obj"/>: to its first binder when that carries the
    /// name (the creation step is then skipped, <c>OnEnable</c> dispatched again), else to a new binder. A missing
    /// script is warned about and gives none.
    /// </summary>
    public static ScriptBehaviourBinder? SuperLuaBehaviour(SceneObject? obj, string? luaBehaviourName)
    {
        string name = NormalizeBehaviourName(luaBehaviourName);
        if (!EngineObject.IsAlive(obj))
            return null;
        if (!LuaFileIsExit(name))
        {
            Engine.Log.Warning("lua script file not found:" + name);
            return null;
        }
        ScriptBehaviourBinder? binder = obj.GetComponent<ScriptBehaviourBinder>();
        if (binder is null || binder.scriptName != name)
            binder = obj.AddComponent<ScriptBehaviourBinder>()!;
        Attach(obj, binder, name);
        return binder;
    }

    /// <summary>
    /// Finds the behaviour <paramref name="luaBehaviourName"/> on <paramref name="obj"/> or its active children and passes
    /// its binder to <paramref name="callBack"/> (true). Not found: false, or with <paramref name="addLuaBehaviourNotExit"/>
    /// the behaviour is attached (to a binder without a name found on the way, else to a new binder of obj) and passed.
    /// A missing script is warned about and passes none.
    /// </summary>
    public static bool ExitLuaBehaviour(SceneObject? obj, string? luaBehaviourName, bool addLuaBehaviourNotExit, Action<ScriptBehaviourBinder?>? callBack)
    {
        string name = NormalizeBehaviourName(luaBehaviourName);
        if (string.IsNullOrEmpty(name) || !EngineObject.IsAlive(obj))
            return false;
        if (!LuaFileIsExit(name))
        {
            Engine.Log.Warning("lua script file not found:" + name);
            callBack?.Invoke(null);
            return false;
        }
        ScriptBehaviourBinder? empty = null;
        foreach (ScriptBehaviourBinder b in obj.GetComponentsInChildren<ScriptBehaviourBinder>())
        {
            if (!string.IsNullOrEmpty(b.scriptName) && b.scriptName == name)
            {
                callBack?.Invoke(b);
                return true;
            }
            if (string.IsNullOrEmpty(b.scriptName))
                empty = b;
        }
        if (!addLuaBehaviourNotExit)
            return false;
        ScriptBehaviourBinder binder = empty ?? obj.AddComponent<ScriptBehaviourBinder>()!;
        Attach(binder.SceneObject, binder, name);
        callBack?.Invoke(binder);
        return true;
    }

    // Adding the binder raised its creation and enabling before it had a name; those reached no Lua function. The
    // steps here deliver initLuaBehaviour, Awake and OnEnable in that order; Start follows from the engine.
    private static void Attach(SceneObject obj, ScriptBehaviourBinder binder, string name)
    {
        binder.scriptName = name;
        if (binder.proxy is not LuaBehaviourProxy proxy)
            return;
        proxy.Init(name);
        proxy.OnCreate();
        var plugin = new LuaClassPlugin(proxy.luaClass);
        resetNotifierComponents(binder, plugin);
        if (obj.ActiveInHierarchy)
            proxy.forceDispacthEvent(LuaClassFunc.OnEnable);
    }

    #region Bound items

    /// <summary>
    /// Fills the bound items of <paramref name="binder"/> from the class's binding descriptions: an empty list gets one
    /// item per description (resolved with <paramref name="updateBinding"/>); a filled list is left alone, or with
    /// <paramref name="checkLargZero"/> rebuilt by name in the descriptions' order.
    /// </summary>
    public static void InitBindItems(ScriptBehaviourBinder? binder, LuaBehaviourClassCache? classCache, LuaClassPlugin? luaClass,
        bool force, bool updateBinding, bool checkLargZero)
    {
        if (binder is null)
        {
            Engine.Log.Error("ScriptBehaviourBinder is null :=> LuaBehaviourClassTool.InitBindItems");
            return;
        }
        if (classCache is null || classCache.hasError)
        {
            Engine.Log.Error("LuaBehaviourClassCache is null or failed :=> LuaBehaviourClassTool.InitBindItems ----> " + binder.SceneObject.Name);
            Engine.Log.Error("LuaBehaviourClassCache :=> " + GetComponentRoutPath(binder.Transform, "/"));
            return;
        }
        List<ScriptBindItem> items = binder.bindItems ??= new List<ScriptBindItem>();
        if (items.Count > 0 && !checkLargZero)
            return;
        LuaClassPlugin plugin = luaClass ?? new LuaClassPlugin(classCache);
        if (items.Count == 0)
        {
            for (int i = 0; i < plugin.GetBindingsCount(); i++)
            {
                items.Add(new ScriptBindItem(plugin.GetBindingDesc(i).attrName, null));
                if (updateBinding)
                    UpdateBinding(binder, plugin, i, force);
            }
            return;
        }
        var old = new Dictionary<string, ScriptBindItem>(StringComparer.Ordinal);
        for (int i = 0; i < items.Count; i++)
        {
            if (string.IsNullOrEmpty(items[i].name))
            {
                Engine.Log.Error("restoreBindings bindItem name error! index:" + i);
                continue;
            }
            old[items[i].name] = items[i];
        }
        items.Clear();
        for (int i = 0; i < plugin.GetBindingsCount(); i++)
        {
            string attr = plugin.GetBindingDesc(i).attrName;
            items.Add(old.TryGetValue(attr, out ScriptBindItem kept) ? kept : new ScriptBindItem(attr, null));
            if (updateBinding)
                UpdateBinding(binder, plugin, i, force);
        }
    }

    /// <summary>
    /// Checks and, when <paramref name="force"/> is set, resolves the bound item <paramref name="index"/> from binding
    /// description <paramref name="index"/>: a list becomes an <see cref="ObjectArray"/> of every component of the type
    /// at and below the root; one object is the root's scene object or its component of the type.
    /// </summary>
    public static void UpdateBinding(ScriptBehaviourBinder binder, LuaClassPlugin luaClassPlugin, int index, bool force)
    {
        ArgumentNullException.ThrowIfNull(binder);
        ArgumentNullException.ThrowIfNull(luaClassPlugin);
        LuaBindingDesc desc = luaClassPlugin.GetBindingDesc(index);
        List<ScriptBindItem> items = binder.bindItems ??= new List<ScriptBindItem>();
        ScriptBindItem item = items[index];
        if (desc.list)
        {
            if (item.obj is not ObjectArray array || !EngineObject.IsAlive(array))
            {
                array = binder.SceneObject.AddComponent<ObjectArray>()!;
                item.obj = array;
                items[index] = item;
                force = true;
            }
            for (int i = 0; i < array.array.Count; i++)
            {
                if (array.array[i] is { } e && !desc.csType.IsInstanceOfType(e))
                {
                    array.array[i] = null;
                    force = true;
                }
            }
        }
        else if (item.obj is not null && !desc.csType.IsInstanceOfType(item.obj))
        {
            item.obj = null;
            items[index] = item;
        }
        if (!desc.autoBinding || !force)
            return;
        Transform? root = desc.self ? binder.Transform : GameObjectUtils.FindChildRecu(binder.Transform, desc.name!);
        if (desc.list)
        {
            var array = (ObjectArray)items[index].obj!;
            array.array.Clear();
            if (root is not null)
            {
                if (desc.csType == typeof(SceneObject))
                {
                    foreach (Transform t in root.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true))
                        array.array.Add(t.SceneObject);
                }
                else
                {
                    foreach (Component c in root.SceneObject.GetComponentsInChildren<Component>(includeInactive: true))
                    {
                        if (desc.csType.IsInstanceOfType(c))
                            array.array.Add(c);
                    }
                }
            }
            return;
        }
        item = items[index];
        item.obj = FindBoundObject(root, desc.csType);
        items[index] = item;
    }

    private static EngineObject? FindBoundObject(Transform? root, Type type)
    {
        if (root is null)
            return null;
        if (type == typeof(SceneObject))
            return root.SceneObject;
        return root.SceneObject.GetComponent(type);
    }

    /// <summary>The object of bound item <paramref name="index"/>; out of range logs "get engine object out of bound! index:" and gives none.</summary>
    public static EngineObject? GetBindEngineObject(ScriptBehaviourBinder binder, int index)
    {
        ArgumentNullException.ThrowIfNull(binder);
        if (binder.bindItems is { } items && index >= 0 && index < items.Count)
            return items[index].obj;
        Engine.Log.Error("get engine object out of bound! index:" + index);
        return null;
    }

    /// <summary>Replaces the object of bound item <paramref name="index"/>, keeping its name; out of range logs "set engine object out of bound! index:".</summary>
    public static void SetBindEngineObject(ScriptBehaviourBinder binder, int index, EngineObject? obj)
    {
        ArgumentNullException.ThrowIfNull(binder);
        if (binder.bindItems is { } items && index >= 0 && index < items.Count)
        {
            items[index] = new ScriptBindItem(items[index].name, obj);
            return;
        }
        Engine.Log.Error("set engine object out of bound! index:" + index);
    }

    #endregion

    /// <summary>
    /// Gives <paramref name="binder"/>'s object one notifier of each kind <paramref name="luaClass"/> needs, pointed at the
    /// binder, and destroys the object's other notifiers ("Destroy no used item:" is logged for each).
    /// </summary>
    public static void resetNotifierComponents(ScriptBehaviourBinder binder, LuaClassPlugin luaClass)
    {
        ArgumentNullException.ThrowIfNull(binder);
        ArgumentNullException.ThrowIfNull(luaClass);
        if (luaClass.cache is null || luaClass.cache.hasError)
            return;
        SceneObject obj = binder.SceneObject;
        s_notifiers.Clear();
        s_notifiers.AddRange(obj.GetComponents<EventNotifier>());
        try
        {
            foreach (Type type in luaClass.eventNotifiers)
            {
                var notifier = (EventNotifier)(obj.GetComponent(type) ?? obj.AddComponent(type)!);
                notifier.binder = binder;
                s_notifiers.Remove(notifier);
            }
            foreach (EventNotifier unused in s_notifiers)
            {
                Engine.Log.Info("Destroy no used item:" + unused);
                EngineObject.Destroy(unused);
            }
        }
        finally
        {
            s_notifiers.Clear();
        }
    }

    /// <summary>Whether the Lua manager's script loader finds a script for <paramref name="name"/>.</summary>
    public static bool LuaFileIsExit(string? name) =>
        !string.IsNullOrEmpty(name) && ULuaManager.instance.Loader?.FindFile(name) is { Length: > 0 };

    /// <summary>
    /// The behaviour name of an object or script name: every "(Clone)" removed, then only what follows the last "."
    /// when that dot stands after the first character.
    /// </summary>
    public static string NormalizeBehaviourName(string? name)
    {
        string n = (name ?? "").Replace("(Clone)", "", StringComparison.Ordinal);
        int dot = n.LastIndexOf('.');
        return dot > 0 ? n[(dot + 1)..] : n;
    }

    /// <summary>The first binder on <paramref name="obj"/> itself (not its children) whose script name equals <paramref name="luaBehaviourName"/>.</summary>
    public static bool TryGetBinder(SceneObject? obj, string? luaBehaviourName, out ScriptBehaviourBinder? binder)
    {
        binder = null;
        if (!EngineObject.IsAlive(obj) || string.IsNullOrEmpty(luaBehaviourName))
            return false;
        foreach (ScriptBehaviourBinder b in obj.GetComponents<ScriptBehaviourBinder>())
        {
            if (!string.IsNullOrEmpty(b.scriptName) && b.scriptName == luaBehaviourName)
            {
                binder = b;
                return true;
            }
        }
        return false;
    }

    /// <summary>The names from the root down to <paramref name="transform"/>, joined by <paramref name="splitter"/>.</summary>
    public static string GetComponentRoutPath(Transform? transform, string splitter)
    {
        if (transform is null)
            return "";
        var names = new List<string>();
        for (Transform? t = transform; t is not null; t = t.Parent)
            names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join(splitter, names);
    }
}
