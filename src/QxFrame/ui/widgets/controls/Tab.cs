using Engine;
using Engine.UI;
using QxPlugins;

namespace QxFrame.Item;

/// <summary>
/// A row of toggles paired with a set of panels: the panel whose toggle is on is shown, the others are hidden (or, with
/// <see cref="usingTransparency"/>, made transparent and let touches through), and <see cref="TabClickCallBack"/>
/// reports the panel shown.
/// </summary>
/// <remarks>
/// The object's <see cref="GameObjectList"/> names the toggle container first and the panel container second; at
/// creation each child of the first gives its toggle and each child of the second its panel, in order. A toggle with
/// exactly two texts below it shows the second only while it is on. Main thread only.
/// </remarks>
public class Tab : QxBehaviour
{
    /// <summary>Hide panels by transparency (alpha 0, no raycasts) instead of deactivating them.</summary>
    public bool usingTransparency;

    public List<Toggle> toggleList = new();
    public List<SceneObject> panelList = new();

    private SceneObject? _toggleRoot;
    private SceneObject? _panelRoot;
    private bool _subscribed;

    /// <summary>Raised with the panel shown after a switch.</summary>
    public event Action<SceneObject>? TabClickCallBack;

    protected override void Awake()
    {
        base.Awake();
        if (GetComponent<GameObjectList>() is not { } list)
            return;
        _toggleRoot = list.GameObjectLst.Count > 0 ? list.GameObjectLst[0] : null;
        _panelRoot = list.GameObjectLst.Count > 1 ? list.GameObjectLst[1] : null;
        if (EngineObject.IsAlive(_toggleRoot))
        {
            Transform root = _toggleRoot.Transform;
            for (int i = 0; i < root.ChildCount; i++)
            {
                if (root.GetChild(i).SceneObject.GetComponent<Toggle>() is not { } toggle)
                    continue;
                toggleList.Add(toggle);
                Text[] texts = toggle.GetComponentsInChildren<Text>(true);
                if (texts.Length == 2)
                {
                    SceneObject onLook = texts[1].SceneObject;
                    onLook.SetActive(toggle.IsOn);
                    toggle.OnValueChanged.AddListener(on => onLook.SetActive(on));
                }
            }
        }
        if (EngineObject.IsAlive(_panelRoot))
        {
            Transform root = _panelRoot.Transform;
            for (int i = 0; i < root.ChildCount; i++)
                panelList.Add(root.GetChild(i).SceneObject);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_subscribed)
            return;
        _subscribed = true;
        foreach (Toggle toggle in toggleList)
            Subscribe(toggle);
    }

    private void Subscribe(Toggle toggle)
    {
        toggle.OnValueChanged.RemoveListener(OnToggleValueChanged);
        toggle.OnValueChanged.AddListener(OnToggleValueChanged);
    }

    /// <summary>Appends a tab: its toggle (subscribed once) and its panel.</summary>
    public void AddTab(Toggle toggle, SceneObject panel)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        ArgumentNullException.ThrowIfNull(panel);
        Subscribe(toggle);
        toggleList.Add(toggle);
        panelList.Add(panel);
    }

    /// <summary>Removes the tab of <paramref name="toggle"/>, taking every listener off the toggle; an unknown toggle is logged.</summary>
    public void RemoveTab(Toggle toggle)
    {
        int index = toggleList.IndexOf(toggle);
        if (index < 0)
        {
            Log.Error("Tab :: RemoveTab(Toggle toggle) : (index < 0)");
            return;
        }
        RemoveAt(index);
    }

    /// <summary>Removes the tab of <paramref name="panel"/>, taking every listener off its toggle; an unknown panel is logged.</summary>
    public void RemoveTab(SceneObject panel)
    {
        int index = panelList.IndexOf(panel);
        if (index < 0)
        {
            Log.Error("Tab :: RemoveTab(SceneObject panel) : (index < 0)");
            return;
        }
        RemoveAt(index);
    }

    private void RemoveAt(int index)
    {
        if (index < toggleList.Count)
        {
            toggleList[index].OnValueChanged.RemoveAllListeners();
            toggleList.RemoveAt(index);
        }
        if (index < panelList.Count)
            panelList.RemoveAt(index);
    }

    /// <summary>Deactivates the object of toggle <paramref name="index"/>; nothing for an index past the toggles.</summary>
    public void HideToggle(int index)
    {
        if (index >= 0 && index < toggleList.Count)
            toggleList[index].SceneObject.SetActive(false);
    }

    /// <summary>
    /// A toggle changed: every panel is shown or hidden by its toggle, and when <paramref name="check"/> is true the panel
    /// of the toggle that is on is reported. A switch reports the toggle going off, then the one going on, so a switch
    /// reports once.
    /// </summary>
    public void OnToggleValueChanged(bool check)
    {
        StopAllRoutines();
        int n = Math.Min(panelList.Count, toggleList.Count);
        for (int i = 0; i < n; i++)
        {
            SceneObject panel = panelList[i];
            Toggle toggle = toggleList[i];
            if (!EngineObject.IsAlive(panel) || !EngineObject.IsAlive(toggle))
                continue;
            if (usingTransparency)
            {
                if (!panel.ActiveSelf)
                    panel.SetActive(true);
                CanvasGroup group = panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>();
                group.Alpha = toggle.IsOn ? 1 : 0;
                group.BlocksRaycasts = toggle.IsOn;
            }
            else
            {
                if (panel.GetComponent<CanvasGroup>() is { } group)
                {
                    group.Alpha = 1;
                    group.BlocksRaycasts = true;
                }
                panel.SetActive(toggle.IsOn);
            }
            if (toggle.IsOn && check)
                TabClickCallBack?.Invoke(panel);
        }
    }
}
