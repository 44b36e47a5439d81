using System.Globalization;
using Engine;
using QxPlugins;

namespace QxFrame;

/// <summary>
/// A pop-up: a full-screen layout object under a pop-up manager's root, and the content a panel loads into it. The
/// layout object stays invisible (a canvas group at alpha 0) until the content has loaded. A system dialog lives on the
/// system manager's pop-up manager; any other pop-up on the current stage's. Main thread only.
/// </summary>
// Provisional(ui/shell): content, showing, the blur and mask wishes and disposing are here; priorities, depth, command
// binding, the holder component and the loaded callbacks come with the rest of the pop-up layouts.
public class PopLayout : QxObject, IReleaseList
{
    public PopLayout(bool mode, bool isSystemDialog)
    {
        this.mode = mode;
        IsSystemDialog = isSystemDialog;
    }

    public virtual List<IRefDisposable>? AutoReleaseList { get; set; }

    /// <summary>True ignores touches outside the content.</summary>
    public bool mode;

    /// <summary>Whether the pop-up lives on the system manager's pop-up manager and survives stage changes.</summary>
    public bool IsSystemDialog;

    /// <summary>False until the content has loaded.</summary>
    public bool IsInited { get; private set; }

    /// <summary>Dispose the pop-up when its content cannot be loaded; true.</summary>
    public bool DisposeWhenLoadedError = true;

    /// <summary>Hide this pop-up while a newer one lies above it; true.</summary>
    public bool HideWhenNewDialog = true;

    /// <summary>Ask for the blurred background behind this pop-up; true.</summary>
    public bool isBlurBackGround = true;

    /// <summary>Ask for a translucent mask behind this pop-up when no blur is used; true.</summary>
    public bool isAlphaMask = true;

    /// <summary>The full-screen object that holds the content; none until <see cref="setContent{T}"/>.</summary>
    public SceneObject? layoutObject { get; private set; }

    /// <summary>The content's template instance; none until it has loaded.</summary>
    public SceneObject? contentObject { get; private set; }

    /// <summary>The panel that loads the content, on the layout object.</summary>
    public UIPanel? contentPanel { get; private set; }

    /// <summary>The pop-up manager this pop-up was shown on or made its content in.</summary>
    public PopManager? popManager { get; private set; }

    /// <summary>The content template's asset name.</summary>
    public string? resName;

    /// <summary>The pop-up's name: the Lua behaviour name of its content.</summary>
    public string? Name;

    /// <summary>Run once when the pop-up is disposed.</summary>
    public Action? DisposeCallback;

    /// <summary>Whether the content panel is hidden by <see cref="OnFakeHide"/>.</summary>
    public bool isFakeHide { get; private set; }

    /// <summary>
    /// Makes the layout object (named "[" + T's class name + "] ", with a rectangle transform) under the pop-up manager's
    /// root, hides it by canvas group and loads a <typeparamref name="T"/> panel on it from <paramref name="panelDesc"/>.
    /// Without a manager it takes the system manager's for a system dialog, else the current stage's. Once the content
    /// has loaded, the pop-up's UI object properties are bound against it and the layout object is shown again.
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
        QxUIBehaviour.InitObjectProperty(this, content);
        IsInited = true;
        if (EngineObject.IsAlive(layoutObject))
            BaseStage.ShowByCanvasGroup(layoutObject);
    }

    private void OnContentFailed()
    {
        if (DisposeWhenLoadedError)
            Dispose();
    }

    /// <summary>
    /// Puts the layout object under <paramref name="popContainer"/>'s root, stretched over it, and registers the pop-up
    /// there. Nothing once disposed.
    /// </summary>
    public void show(PopManager? popContainer)
    {
        if (IsDisposed)
            return;
        popManager = popContainer;
        if (popContainer is not null && EngineObject.IsAlive(layoutObject))
        {
            RectTransform rect = layoutObject.RectTransform!;
            if (rect.Parent != popContainer.PopRoot)
                rect.SetParent(popContainer.PopRoot, false);
            rect.AnchorToCorners();
            popContainer.AddPopPanel(this);
        }
        Diagnostic.Log(string.Format(CultureInfo.InvariantCulture, "PopLayout[{0}] show", resName), true);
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

    /// <summary>
    /// Takes the pop-up out of its manager and destroys its layout object (and the content with it); the first time, the
    /// content panel is marked disposed (a late template is dropped), the release list is released and
    /// <see cref="DisposeCallback"/> runs. Logs "PopLayout[name] dispose".
    /// </summary>
    public override void Dispose()
    {
        popManager?.RemovePopPanel(this);
        if (EngineObject.IsAlive(layoutObject))
        {
            layoutObject.Transform.SetParent(null, false);
            EngineObject.Destroy(layoutObject);
        }
        if (IsDisposed)
        {
            LogDisposed();
            return;
        }
        if (contentPanel is not null)
            contentPanel.HasDisposed = true;
        Action? callback = DisposeCallback;
        DisposeCallback = null;
        try
        {
            this.DisposeReleaseList();
            callback?.Invoke();
        }
        finally
        {
            // A callback that throws still leaves the pop-up disposed.
            base.Dispose();
            LogDisposed();
        }
    }

    private void LogDisposed() =>
        Diagnostic.Log(string.Format(CultureInfo.InvariantCulture, "PopLayout[{0}] dispose", resName), true);
}
