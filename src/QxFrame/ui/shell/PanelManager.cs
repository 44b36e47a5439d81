using Engine;
using QxPlugins;

namespace QxFrame;

/// <summary>
/// Makes a stage's panels under its UI root and keeps at most one screen panel, which a new one replaces. Panels are
/// layered by sibling order alone: later panels draw above earlier ones, and the screen panel is the first sibling.
/// Main thread only.
/// </summary>
public class PanelManager
{
    /// <summary>The current screen panel; none at first.</summary>
    public UIPanel? currentScreenPanel;

    /// <summary>The transform under which panels are made; none until <see cref="Initialize"/>.</summary>
    public Transform? UIRoot { get; private set; }

    /// <summary>Sets the UI root; nothing else.</summary>
    public void Initialize(Transform? rootTransform) => UIRoot = rootTransform;

    /// <summary>
    /// Adds a panel of type <typeparamref name="T"/> and starts loading it from <paramref name="panelDesc"/>. Without
    /// <paramref name="panelGo"/> a new object (with a rectangle transform, named after the descriptor's name, or T's
    /// class name without one) is made under the UI root and stretched over it. The notifications that are given join
    /// the panel before its load starts (a load that fails at once reports through them). The result is the panel; its
    /// loading goes on after the call.
    /// </summary>
    /// <param name="panelDesc">What to load; may be none.</param>
    /// <param name="panelGo">The object to carry the panel; none makes one.</param>
    /// <param name="loadedNotify">Called with the panel and its template instance once it has loaded and set up.</param>
    /// <param name="loadedErrorNotify">Called when the template cannot be had.</param>
    public T? AddPanel<T>(PanelDescriptor? panelDesc, SceneObject? panelGo, Action<UIPanel, SceneObject>? loadedNotify = null,
        Action? loadedErrorNotify = null) where T : UIPanel
    {
        if (panelGo is null)
        {
            panelGo = new SceneObject(panelDesc?.Name ?? typeof(T).Name, typeof(RectTransform));
            panelGo.Transform.SetParent(UIRoot, false);
            panelGo.RectTransform!.AnchorToCorners();
        }
        return ShowPanel<T>(panelDesc, panelGo, loadedNotify, loadedErrorNotify);
    }

    /// <summary>
    /// Takes the <typeparamref name="T"/> panel on <paramref name="panelGo"/> (adding one when there is none), adds the
    /// notifications that are given, and starts its load from <paramref name="panelDesc"/> (path, name and Lua name all
    /// none without one). None when no panel can be had.
    /// </summary>
    /// <param name="panelGo">The object that carries the panel.</param>
    /// <param name="panelDesc">What to load; may be none.</param>
    /// <param name="loadedNotify">Called with the panel and its template instance once it has loaded and set up.</param>
    /// <param name="loadedErrorNotify">Called when the template cannot be had.</param>
    public static T? ShowPanel<T>(PanelDescriptor? panelDesc, SceneObject panelGo, Action<UIPanel, SceneObject>? loadedNotify,
        Action? loadedErrorNotify) where T : UIPanel
    {
        ArgumentNullException.ThrowIfNull(panelGo);
        T? panel = panelGo.GetComponent<T>() ?? panelGo.AddComponent<T>();
        if (panel is null)
            return null;
        if (loadedNotify is not null)
            panel.AddLoadedNotify(loadedNotify);
        if (loadedErrorNotify is not null)
            panel.AddLoadedErrorNotify(loadedErrorNotify);
        panel.LoadPanel(panelDesc?.Path, panelDesc?.Name, panelDesc?.LuaName);
        return panel;
    }

    /// <summary>
    /// Replaces the screen panel: destroys the current one's object, adds a <typeparamref name="T"/> from
    /// <paramref name="panelDesc"/>, makes it the first sibling (drawn below the other panels) and keeps it.
    /// </summary>
    public T? ShowScreenPanel<T>(PanelDescriptor? panelDesc) where T : UIPanel
    {
        if (currentScreenPanel is not null)
        {
            if (EngineObject.IsAlive(currentScreenPanel))
                EngineObject.Destroy(currentScreenPanel.SceneObject);
            currentScreenPanel = null;
        }
        T? panel = AddPanel<T>(panelDesc, null);
        panel?.Transform.SetAsFirstSibling();
        currentScreenPanel = panel;
        return panel;
    }

    /// <summary>Destroys every child of the UI root (at the end of the frame); a screen panel among them counts as gone.</summary>
    public void ClearAllPanel()
    {
        if (UIRoot is null || !EngineObject.IsAlive(UIRoot))
            return;
        for (int i = UIRoot.ChildCount - 1; i >= 0; i--)
            EngineObject.Destroy(UIRoot.GetChild(i).SceneObject);
        currentScreenPanel = null;
    }
}
