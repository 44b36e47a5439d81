using System.Collections;
using Engine;
using Engine.Lua;
using LuaFramework;
using QxPlugins;
using QxPlugins.ScriptBinding;

namespace QxFrame;

/// <summary>
/// The base of every screen-sized or pop-up panel and of every stage. <see cref="LoadPanel"/> loads its template from a
/// bundle, puts an instance under the panel's own object (<see cref="_PanelGO"/>), attaches the template's script
/// behaviour, binds the panel's UI object properties against the instance, then runs the set-up hooks
/// (<see cref="OnLoadRes"/>, <see cref="OnLoaded"/>, <see cref="OnInit"/>) one after the other and ends shown or
/// hidden as <see cref="VisiableOnLoaded"/> says. Main thread only.
/// </summary>
/// <remarks>
/// Objects tagged "PopEffectHide" below the panel are held inactive while it is hidden: the panel deactivates them when
/// its template arrives or it hides, and activates again exactly those it deactivated when it shows.
/// </remarks>
public partial class UIPanel : QxUIBehaviour
{
    private Action<UIPanel, SceneObject>? loadedNotify;
    private Action? loadedErrorNotify;
    private SceneObject[]? hiddenPopEffects;

    /// <summary>True once the set-up routine has finished.</summary>
    public bool Loaded { get; private set; }

    /// <summary>Set by the pop-up layout that owns the panel when it is disposed; a template that arrives afterwards is ignored.</summary>
    public bool HasDisposed;

    /// <summary>The template name given to <see cref="LoadPanel"/>; empty before.</summary>
    public string resName = "";

    /// <summary>The instance of the panel's template, under the panel's own object; none until loaded.</summary>
    public SceneObject? _PanelGO;

    /// <summary>The first binding context in the panel's object and children, found when the template arrived.</summary>
    public BindingContext? _binderContext;

    /// <summary>Whether the set-up ends shown; <see cref="Show"/> sets it and <see cref="Hide"/> clears it. True at first.</summary>
    public bool VisiableOnLoaded { get; set; } = true;

    /// <summary>The tag of the effect objects held inactive while the panel is hidden.</summary>
    public string popEffectTag = "PopEffectHide";

    /// <summary>Set by the stage's dialogs to the dispose of the pop-up that shows the panel; the panel never calls it.</summary>
    public Action? DisposeNotify { get; set; }

    #region Loading

    /// <summary>
    /// Loads the template <paramref name="resName"/> from the bundle <paramref name="resPath"/> into the panel's release
    /// list and sets the panel up on it. Without both names (empty ones count), or without an asset service, the load
    /// fails at once: the load-error notifications run and the panel never reaches <see cref="Loaded"/>.
    /// </summary>
    /// <param name="resPath">The template's bundle path.</param>
    /// <param name="resName">The template's asset name.</param>
    /// <param name="luaBehaviourName">The Lua behaviour to attach; none or empty gives <paramref name="resName"/> + "Behaviour".</param>
    public virtual void LoadPanel(string? resPath, string? resName, string? luaBehaviourName)
    {
        this.resName = resName ?? "";
        RequestTemplate(resPath, resName, luaBehaviourName);
    }

    /// <summary>
    /// What the template's arrival (or its absence) does: a template becomes the panel's instance and starts the set-up
    /// routine; none runs the load-error notifications. Nothing at all once <see cref="HasDisposed"/> is set.
    /// </summary>
    internal void OnPanelAssetLoaded(SceneObject? template, string? assetName, string? luaBehaviourName)
    {
        if (HasDisposed || Destroyed || !IsAlive(this))
            return;
        if (template is null)
        {
            loadedErrorNotify?.Invoke();
            return;
        }
        SceneObject instance = EngineObject.Instantiate(template, Transform);
        _PanelGO = instance;
        instance.SetActive(true);
        SceneObject.Name = "[" + GetType().Name + "] " + resName;
        if (instance.GetComponent<SafeAreaRootAdapter>() is null)
            instance.AddComponent<SafeAreaRootAdapter>();
        string behaviour = string.IsNullOrEmpty(luaBehaviourName) ? assetName + "Behaviour" : luaBehaviourName;
        LuaBehaviourClassTool.AddLuaBehaviourUIPanel(instance, behaviour);
        _binderContext = SceneObject.GetComponentInChildren<BindingContext>(includeInactive: true);
        InitObjectProperty(this, instance);
        HidePopEffects();

        // A routine on the panel ends with it; a panel that cannot run routines now (inactive, disabled) sets up on the
        // manager instead of never.
        if (IsActiveAndEnabled)
            EngineCoroutine.StartCoroutine(this, initing(), null);
        else if (SystemManager.getInstance() is { IsActiveAndEnabled: true } manager)
            manager.StartRoutine(initing());
        else
            Log.Warning("UIPanel " + SceneObject.Name + " cannot run its set-up: no active system manager");
    }

    private IEnumerator initing()
    {
        yield return OnLoadRes();
        yield return OnLoaded();
        yield return OnInit();
        Loaded = true;
        loadedNotify?.Invoke(this, _PanelGO!);
        if (VisiableOnLoaded)
            yield return OnLoadedShow();
        else
            Hide();
    }

    /// <summary>
    /// The pre-load hook: when the template's script behaviour has a function "OnPreloadRes", calls it with the script
    /// instance and waits once on its result when it gives one (a routine or a wait object holds the set-up).
    /// </summary>
    protected virtual IEnumerator OnLoadRes()
    {
        if (_PanelGO?.GetComponent<ScriptBehaviourBinder>() is not { } binder)
            yield break;
        if (binder.proxy?.GetScriptHandle() is not LuaTable table)
            yield break;
        LuaFunction? fn = table.GetFunction("OnPreloadRes");
        if (fn is null)
            yield break;
        try
        {
            object?[] results = fn.Call(table);
            if (results.Length > 0 && results[0] is { } wait)
                yield return wait;
        }
        finally
        {
            fn.Dispose();
        }
    }

    /// <summary>A set-up hook after <see cref="OnLoadRes"/>; the base ends at once.</summary>
    protected virtual IEnumerator OnLoaded()
    {
        yield break;
    }

    /// <summary>The last set-up hook; the base ends at once.</summary>
    public virtual IEnumerator OnInit()
    {
        yield break;
    }

    /// <summary>How a panel that ends its set-up visible shows itself: <see cref="Show"/>, in the same step.</summary>
    public virtual IEnumerator OnLoadedShow()
    {
        Show();
        yield break;
    }

    #endregion

    #region Notifications

    /// <summary>Adds a notification called with the panel and its instance once it has loaded and set up; called in the order added.</summary>
    public void AddLoadedNotify(Action<UIPanel, SceneObject> notify) => loadedNotify += notify;

    public void RemoveLoadedNotify(Action<UIPanel, SceneObject> notify) => loadedNotify -= notify;

    /// <summary>Adds a notification called when the template cannot be had.</summary>
    public void AddLoadedErrorNotify(Action notify) => loadedErrorNotify += notify;

    public void RemoveLoadedErrorNotify(Action notify) => loadedErrorNotify -= notify;

    #endregion

    #region Showing

    /// <summary>Does nothing in the base; nothing in the framework calls it.</summary>
    public virtual void SetUp(object? sender)
    {
    }

    /// <summary>
    /// Hides the panel (its object, the instance's parent) and its effects; a panel still loading ends its set-up hidden.
    /// Before the instance exists it logs "UIPanel name Hide _PanelGO is null".
    /// </summary>
    public virtual void Hide()
    {
        VisiableOnLoaded = false;
        if (EngineObject.IsAlive(_PanelGO))
        {
            if (_PanelGO.Transform.Parent is { } parent)
                parent.SceneObject.SetActive(false);
            else
                _PanelGO.SetActive(false);
        }
        else
        {
            Log.ColorInfo("UIPanel " + SceneObject.Name + " Hide _PanelGO is null", LogColor.Red);
        }
        HidePopEffects();
    }

    /// <summary>Shows the panel and the effects it hid; a panel still loading ends its set-up shown.</summary>
    public virtual void Show()
    {
        VisiableOnLoaded = true;
        if (EngineObject.IsAlive(_PanelGO))
        {
            if (_PanelGO.Transform.Parent is { } parent)
            {
                if (!_PanelGO.ActiveSelf)
                    _PanelGO.SetActive(true);
                parent.SceneObject.SetActive(true);
            }
            else
            {
                _PanelGO.SetActive(true);
            }
        }
        ShowPopEffects();
    }

    /// <summary>Destroys the panel's object at the end of the frame.</summary>
    public virtual void Close() => Destroy(SceneObject);

    // Deactivates the active tagged objects at or below this panel and adds them to the record; an undefined tag keeps
    // the record as it is.
    private void HidePopEffects()
    {
        SceneObject[] tagged;
        try
        {
            tagged = SceneObject.FindAllWithTag(popEffectTag);
        }
        catch (EngineException)
        {
            return;
        }
        var hidden = new List<SceneObject>(hiddenPopEffects ?? []);
        foreach (SceneObject effect in tagged)
        {
            if (!IsAtOrBelow(effect.Transform))
                continue;
            effect.SetActive(false);
            if (!hidden.Contains(effect))
                hidden.Add(effect);
        }
        hiddenPopEffects = hidden.ToArray();
    }

    private void ShowPopEffects()
    {
        if (hiddenPopEffects is null)
            return;
        foreach (SceneObject effect in hiddenPopEffects)
            if (EngineObject.IsAlive(effect))
                effect.SetActive(true);
        hiddenPopEffects = null;
    }

    private bool IsAtOrBelow(Transform t)
    {
        for (Transform? at = t; at is not null; at = at.Parent)
            if (at == Transform)
                return true;
        return false;
    }

    #endregion
}
