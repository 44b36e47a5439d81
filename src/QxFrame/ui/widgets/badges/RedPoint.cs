using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// A notification badge on a UI element: when it first becomes active it clones its template (<see cref="RedPointObj"/>)
/// under its own object at <see cref="Pos"/> and scale <see cref="Scale"/>, and registers itself with
/// <see cref="RedPointNotice"/> under <see cref="Path"/>. The clone's first child's text, when there is one, shows the count.
/// </summary>
/// <remarks>
/// The clone is shown exactly while the count is above 0. Without a count function for its path a badge keeps the
/// clone's own activity until it is told a count or told to show or hide. Destroying a badge unregisters it only when it
/// is the badge registered for its path. Main thread only.
/// </remarks>
public class RedPoint : QxBehaviour
{
    /// <summary>The badge template.</summary>
    public SceneObject? RedPointObj;

    /// <summary>Local position of the badge.</summary>
    public Vector3 Pos;

    /// <summary>Uniform local scale of the badge.</summary>
    public int Scale = 1;

    /// <summary>The registry key.</summary>
    public string Path = "";

    private SceneObject? _pointGo;
    private Text? _countText;

    /// <summary>The clone of the template; none before the badge first became active.</summary>
    public SceneObject? PointObject => _pointGo;

    protected override void Start()
    {
        base.Start();
        if (RedPointObj is { IsDestroyed: false } template)
        {
            _pointGo = Instantiate(template, Transform);
            Transform t = _pointGo.Transform;
            t.LocalPosition = Pos;
            t.LocalScale = new Vector3(Scale, Scale, Scale);
            if (t.ChildCount > 0)
                _countText = t.GetChild(0).SceneObject.GetComponent<Text>();
        }
        RedPointNotice.RegistNode(Path, this);
        Log.Info("RedPoint Start::" + Path);
    }

    /// <summary>Shows the badge with <paramref name="num"/> when it is above 0, hides it otherwise.</summary>
    public void SetCount(int num)
    {
        Log.Info("RedPoint SetCount::" + num.ToString(CultureInfo.InvariantCulture));
        if (EngineObject.IsAlive(_pointGo))
            _pointGo.SetActive(num > 0);
        if (EngineObject.IsAlive(_countText))
            _countText.Value = num.ToString(CultureInfo.InvariantCulture);
    }

    public void Show()
    {
        Log.Info("RedPoint Show::" + Path);
        if (EngineObject.IsAlive(_pointGo))
            _pointGo.SetActive(true);
    }

    public void Hide()
    {
        Log.Info("RedPoint Hide::" + Path);
        if (EngineObject.IsAlive(_pointGo))
            _pointGo.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Only the registered badge may take its path out: a second badge on the path was never registered, and taking
        // the path out for it would cut the first one off from its notices.
        RedPointNotice.RemoveNode(Path, this);
        base.OnDestroy();
    }
}
