using System.Globalization;
using System.Numerics;
using Engine;
using QxFrame.Item;
using QxPlugins;

namespace QxFrame;

/// <summary>
/// A pop-up: a full-screen layout object under a pop-up manager's root, and the content a panel loads into it. The
/// layout object stays invisible (a canvas group at alpha 0) until the content has loaded. A system dialog lives on the
/// system manager's pop-up manager and survives stage changes; any other pop-up on the current stage's. The pop-up is
/// the command provider of its content's command binders. Main thread only.
/// </summary>
/// <remarks>
/// Life: constructed; content requested (<see cref="setContent{T}"/>); shown (<see cref="show(PopManager?)"/>, listed
/// by its manager); loaded (visible, callbacks run); perhaps hidden and shown again while newer pop-ups cover it;
/// disposed (out of the list, layout object destroyed, callbacks dropped). Showing may come before or after loading.
/// </remarks>
public class PopLayout : QxObject, IReleaseList, ICammandProvider
{
    private Vector3 _basePosition;
    private bool _placed;

    public PopLayout(bool mode, bool isSystemDialog) => InitDefaults(mode, isSystemDialog);

    /// <param name="assetBundle">The content template's bundle; <see cref="show()"/> loads it when nothing was set.</param>
    /// <param name="resName">The content template's asset name.</param>
    /// <param name="name">The pop-up's name and its content's Lua behaviour; none or empty takes <paramref name="resName"/>.</param>
    /// <param name="mode">True ignores touches outside the content.</param>
    /// <param name="isSystemDialog">Whether the pop-up lives on the system manager's pop-up manager.</param>
    public PopLayout(string? assetBundle, string? resName, string? name, bool mode, bool isSystemDialog)
    {
        this.assetBundle = assetBundle;
        this.resName = resName;
        Name = name;
        InitDefaults(mode, isSystemDialog);
    }

    private void InitDefaults(bool mode, bool isSystemDialog)
    {
        IsSystemDialog = isSystemDialog;
        this.mode = mode;
        Depth = 0;
        IsInited = false;
        HideWhenNewDialog = true;
        AlphaMask = 0.6f;
        isBlurBackGround = true;
        isAlphaMask = true;
        if (string.IsNullOrEmpty(Name))
            Name = resName;
    }

    #region State

    public virtual List<IRefDisposable>? AutoReleaseList { get; set; }

    /// <summary>False until the content has loaded.</summary>
    public bool IsInited { get; private set; }

    /// <summary>For the scripts' back-key handling; the pop-up classes do not read it.</summary>
    public bool DisposeWhenEsc;

    /// <summary>Dispose the pop-up when its content cannot be loaded or a loaded callback throws; true.</summary>
    public bool DisposeWhenLoadedError = true;

    /// <summary>Pop-ups of higher priority stay above those of lower priority; 0.</summary>
    public int priority;

    /// <summary>True ignores touches outside the content (they do not close it).</summary>
    public bool mode;

    /// <summary>The full-screen object that holds the content; none until <see cref="setContent{T}"/>.</summary>
    public SceneObject? layoutObject { get; private set; }

    /// <summary>The content's template instance; none until it has loaded.</summary>
    public SceneObject? contentObject { get; private set; }

    /// <summary>How far the pop-ups above this one are pushed towards the viewer; 0.</summary>
    public float Depth;

    /// <summary>The pop-up manager this pop-up was shown on or made its content in.</summary>
    public PopManager? popManager { get; private set; }

    /// <summary>Hide this pop-up while a newer one lies above it; true.</summary>
    public bool HideWhenNewDialog = true;

    /// <summary>Whether the pop-up lives on the system manager's pop-up manager and survives stage changes.</summary>
    public bool IsSystemDialog;

    /// <summary>Ask for the blurred background behind this pop-up; true.</summary>
    public bool isBlurBackGround = true;

    /// <summary>Ask for a translucent mask behind this pop-up when no blur is used; true.</summary>
    public bool isAlphaMask = true;

    /// <summary>The mask's alpha; 0.6.</summary>
    public float AlphaMask = 0.6f;

    /// <summary>Run once the content has loaded (and at every <see cref="NotifyLoaded"/>).</summary>
    public Action? loadedCallbacks;

    /// <summary>Run once when the pop-up is disposed.</summary>
    public Action? DisposeCallback;

    /// <summary>Run when the manager hides the pop-up (covered or removed).</summary>
    public Action? OnHideCB;

    /// <summary>Run when the pop-up is shown or uncovered.</summary>
    public Action? OnShowCB;

    /// <summary>The holder component on the content object; none before loading and after disposing.</summary>
    public PopLayoutHolder? Holder { get; private set; }

    /// <summary>The content template's bundle path.</summary>
    public string? assetBundle;

    /// <summary>The content template's asset name.</summary>
    public string? resName;

    /// <summary>The pop-up's name: the Lua behaviour name of its content, and the key of <see cref="PopManager.FindFirstPopLayoutByName"/>.</summary>
    public string? Name;

    /// <summary>The panel that loads the content, on the layout object.</summary>
    public UIPanel? contentPanel { get; private set; }

    /// <summary>Whether the content panel is hidden by <see cref="OnFakeHide"/>.</summary>
    public bool isFakeHide { get; private set; }

    /// <summary>Whether the manager built a blurred background for this pop-up (not only asked for one).</summary>
    internal bool HasBlur { get; set; }

    #endregion

    #region Showing

    /// <summary>Shows the pop-up on the system manager's pop-up manager for a system dialog, else on the current stage's; nothing without either.</summary>
    public void show()
    {
        PopManager? manager = IsSystemDialog
            ? SystemManager.getInstance()?.PopManager
            : (SystemManager.getInstance()?.GetStage() as BaseStage)?.PopMgr;
        if (manager is null)
            return;
        show(manager);
    }

    /// <summary>
    /// Loads the content from <see cref="assetBundle"/> and <see cref="resName"/> when none was set, then puts the layout
    /// object under <paramref name="popContainer"/>'s root, stretched over it, and registers the pop-up there. Logs
    /// "PopLayout[resName] show". Nothing once disposed; without a layout object the pop-up is not registered.
    /// </summary>
    public void show(PopManager? popContainer)
    {
        if (IsDisposed)
            return;
        if (contentPanel is null && !string.IsNullOrEmpty(assetBundle) && !string.IsNullOrEmpty(resName))
            setContent<UIPanel>(new PanelDescriptor(assetBundle, resName, Name), null);
        if (IsDisposed)
            return;
        popManager = popContainer;
        if (popContainer is not null && EngineObject.IsAlive(layoutObject) && !popContainer.HasPopPanel(this))
        {
            RectTransform rect = layoutObject.RectTransform!;
            if (rect.Parent != popContainer.PopRoot)
                rect.SetParent(popContainer.PopRoot, false);
            rect.AnchorToCorners();
            _basePosition = rect.LocalPosition;
            _placed = true;
            popContainer.AddPopPanel(this);
        }
        Diagnostic.Log(string.Format(CultureInfo.InvariantCulture, "PopLayout[{0}] show", resName), true);
    }

    /// <summary>Makes a pop-up whose content is a <typeparamref name="T"/> panel (which names its own template) and shows it.</summary>
    public static PopLayout show<T>(bool mode, bool isSystemDialog) where T : UIPanel
    {
        var layout = new PopLayout(mode, isSystemDialog);
        layout.setContent<T>(null, null);
        layout.show();
        return layout;
    }

    /// <summary>
    /// Makes the layout object (named "[" + T's class name + "] ", with a rectangle transform) under the pop-up manager's
    /// root, hides it by canvas group and loads a <typeparamref name="T"/> panel on it from <paramref name="panelDesc"/>.
    /// Without a manager it takes the system manager's for a system dialog, else the current stage's. Once the content
    /// has loaded the pop-up holds it, commands and UI object properties are bound, the loaded callbacks and
    /// <see cref="OnShowCB"/> run, the pop-ups below are covered and the layout object is shown.
    /// </summary>
    public T? setContent<T>(PanelDescriptor? panelDesc, PopManager? popManager) where T : UIPanel
    {
        popManager ??= IsSystemDialog ? SystemManager.getInstance()?.PopManager : (SystemManager.getInstance()?.GetStage() as BaseStage)?.PopMgr;
        this.popManager = popManager;
        var layout = new SceneObject("[" + typeof(T).Name + "] ", typeof(RectTransform));
        layoutObject = layout;
        if (popManager?.PopRoot is { } root)
            layout.Transform.SetParent(root, false);
        BaseStage.HideByCanvasGroup(layout);
        if (panelDesc is not null)
        {
            resName = panelDesc.Name;
            Name = panelDesc.LuaName;
        }
        if (string.IsNullOrEmpty(Name))
            Name = resName;
        T? panel = PanelManager.ShowPanel<T>(panelDesc, layout, OnContentLoaded, OnContentFailed);
        contentPanel = panel;
        return panel;
    }

    private void OnContentLoaded(UIPanel panel, SceneObject content)
    {
        if (IsDisposed)
            return;
        contentObject = content;
        Holder = content.AddComponent<PopLayoutHolder>();
        Holder?.SetPopLayout(this);
        BindCommandProvider(content);
        QxUIBehaviour.InitObjectProperty(this, content);
        IsInited = true;
        NotifyLoaded();
        if (IsDisposed)
            return;
        OnShowCB?.Invoke();
        popManager?.HandPreDialogState();
        if (EngineObject.IsAlive(layoutObject))
            BaseStage.ShowByCanvasGroup(layoutObject);
    }

    private void BindCommandProvider(SceneObject content)
    {
        foreach (QxCammandBinder binder in content.GetComponentsInChildren<QxCammandBinder>(includeInactive: true))
            binder.CmdProvider = this;
        if (content.GetComponentInChildren<QxCommandBridge>(includeInactive: true) is { } bridge)
            bridge.CommandProvider = this;
    }

    private void OnContentFailed()
    {
        if (DisposeWhenLoadedError)
            Dispose();
    }

    #endregion

    #region Loaded callbacks

    /// <summary>Runs <paramref name="cb"/> at once when the content has loaded, else keeps it for <see cref="NotifyLoaded"/>; none is ignored.</summary>
    public virtual void AddNotifyLoadedCB(Action? cb)
    {
        if (cb is null)
            return;
        if (!IsInited)
        {
            loadedCallbacks += cb;
            return;
        }
        try
        {
            cb();
        }
        catch (Exception e)
        {
            OnLoadedCallbackFailed(" AddNotifyLoadedCB cb() Exception:", e);
        }
    }

    /// <summary>Runs the loaded callbacks (they stay registered). A callback that throws stops the rest and is handled as a failed load.</summary>
    public virtual void NotifyLoaded()
    {
        try
        {
            loadedCallbacks?.Invoke();
        }
        catch (Exception e)
        {
            OnLoadedCallbackFailed(" NotifyLoaded cb() Exception:", e);
        }
    }

    private void OnLoadedCallbackFailed(string where, Exception e)
    {
        string text = "PopLayout " + Name + where + e.Message;
        Diagnostic.Error(text, true);
        if (!DisposeWhenLoadedError)
            return;
        Dispose();
        if (Build.mode != BuildMode.Release)
            DialogUtils.ShowConfirmBigDialog("恭喜你发现异常，请把本界面截图给开发\n" + text, true, null, true, true);
    }

    #endregion

    #region Scripts on the content

    /// <summary>Adds a <typeparamref name="T"/> to the content pointing back to this pop-up; none before loading.</summary>
    public T? AddScript<T>() where T : PopLayoutBehaviour
    {
        if (!EngineObject.IsAlive(contentObject))
            return null;
        T? script = contentObject.AddComponent<T>();
        script?.SetLayout(this);
        return script;
    }

    /// <summary>The content's <typeparamref name="T"/>, or none.</summary>
    public T? GetScript<T>() where T : PopLayoutBehaviour =>
        EngineObject.IsAlive(contentObject) ? contentObject.GetComponent<T>() : null;

    #endregion

    #region The manager's side

    /// <summary>
    /// Puts the layout object at sibling <paramref name="index"/> of the pop-up root, counting past the blur background
    /// object. Without one the object goes just below the next pop-up up the manager's list, so a pop-up of lower
    /// priority never draws over one of higher; the top one stays where it was parented, the last child.
    /// </summary>
    public void SetLayoutSiblingIndex(int index)
    {
        if (!EngineObject.IsAlive(layoutObject))
            return;
        if (popManager?.BlurBG is not { } blur)
        {
            IReadOnlyList<PopLayout>? list = popManager?.getPanelList();
            if (list is not null && index + 1 < list.Count && list[index + 1].layoutObject is { } above && EngineObject.IsAlive(above)
                && above.Transform.Parent == layoutObject.Transform.Parent)
            {
                int target = above.Transform.GetSiblingIndex();
                if (layoutObject.Transform.GetSiblingIndex() < target)
                    target--;
                layoutObject.Transform.SetSiblingIndex(target);
            }
            return;
        }
        int b = blur.Transform.GetSiblingIndex();
        if (b < index || (index == b && !blur.ActiveSelf))
            index++;
        layoutObject.Transform.SetSiblingIndex(index);
    }

    /// <summary>Moves the layout object <paramref name="distance"/> back along its forward axis from where it was shown.</summary>
    internal void SetDepthOffset(float distance)
    {
        if (!_placed || !EngineObject.IsAlive(layoutObject))
            return;
        Transform t = layoutObject.Transform;
        t.LocalPosition = _basePosition - distance * Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
    }

    /// <summary>Hides the content panel while a newer pop-up covers it.</summary>
    public void OnFakeHide()
    {
        if (isFakeHide)
            return;
        contentPanel?.Hide();
        isFakeHide = true;
    }

    /// <summary>Shows the content panel again after <see cref="OnFakeHide"/>.</summary>
    public void OnFakeShow()
    {
        if (!isFakeHide)
            return;
        contentPanel?.Show();
        isFakeHide = false;
    }

    /// <summary>Under the configuration's new background method, shows the alpha background on top and hides it below.</summary>
    public void OnZOrderChanged(bool isTop)
    {
        if (!QxFrameConfig.Instance.IsNewAlphaBGMethod() || !isAlphaMask)
            return;
        if (isTop)
            AlphaBackGroundUtil.ShowAlphaBG(this);
        else
            AlphaBackGroundUtil.HideAlphaBG(this);
    }

    /// <summary>A touch outside the content: disposes the pop-up.</summary>
    public virtual void DisposeOutTouch() => Dispose();

    #endregion

    #region Closing

    /// <summary>
    /// Takes the pop-up out of its manager and destroys its layout object (and the content with it); the content panel
    /// is marked disposed (a late template is dropped), the release list is released, <see cref="DisposeCallback"/> runs
    /// and every callback is dropped. Logs "PopLayout[resName] dispose". A second call does nothing.
    /// </summary>
    public override void Dispose()
    {
        if (IsDisposed)
            return;
        popManager?.RemovePopPanel(this);
        if (EngineObject.IsAlive(layoutObject))
        {
            layoutObject.Transform.SetParent(null, false);
            EngineObject.Destroy(layoutObject);
        }
        if (contentPanel is not null)
            contentPanel.HasDisposed = true;
        Action? callback = DisposeCallback;
        loadedCallbacks = null;
        DisposeCallback = null;
        OnHideCB = null;
        OnShowCB = null;
        try
        {
            this.DisposeReleaseList();
            callback?.Invoke();
        }
        finally
        {
            // A callback that throws still leaves the pop-up disposed.
            if (Holder is not null)
            {
                Holder.SetPopLayout(null);
                if (EngineObject.IsAlive(Holder))
                    EngineObject.Destroy(Holder);
                Holder = null;
            }
            base.Dispose();
            Diagnostic.Log(string.Format(CultureInfo.InvariantCulture, "PopLayout[{0}] dispose", resName), true);
        }
    }

    #endregion
}
