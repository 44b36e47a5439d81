using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// A counting node item: while <see cref="tog"/> is on, every frame adds the values found under the row's object (itself
/// and its active descendants) to a set that keeps growing until the toggle goes off, and <see cref="info"/> shows its
/// first text, a line break and the set's size.
/// </summary>
public abstract class NodeItemCounter<TValue> : NodeItemBase
{
    public Toggle? tog;
    public Text? info;

    /// <summary>The text of <see cref="info"/> when the item first became active.</summary>
    public string defaultInfo = "";

    // Values may be none (an empty material slot counts once).
    private readonly HashSet<TValue?> _set = new();
    private bool _nullSeen;

    /// <summary>Distinct values seen since the toggle went on.</summary>
    public int Count => _set.Count + (_nullSeen ? 1 : 0);

    protected override void Start()
    {
        base.Start();
        defaultInfo = info?.Value ?? "";
        tog?.OnValueChanged.AddListener(doTog);
    }

    /// <summary>Off: forgets the values and shows the first text again. On starts counting at the next frame.</summary>
    public void doTog(bool on)
    {
        if (on)
            return;
        _set.Clear();
        _nullSeen = false;
        if (info is not null)
            info.Value = defaultInfo;
    }

    protected override void Update()
    {
        base.Update();
        if (tog is null || !tog.IsOn || NodeObject is not { } obj)
            return;
        collect(obj, Add);
        if (info is not null)
            info.Value = defaultInfo + "\n" + DebugLayoutFactory.NumberToString(Count);
    }

    private void Add(TValue? value)
    {
        if (value is null)
            _nullSeen = true;
        else
            _set.Add(value);
    }

    /// <summary>Hands every value counted this frame under <paramref name="obj"/> to <paramref name="add"/>.</summary>
    protected abstract void collect(SceneObject obj, Action<TValue?> add);
}
