using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// A node item that replaces a rendering property on every <typeparamref name="CompT"/> under the row's object (itself
/// and its active descendants, mask graphics left out) with the option chosen in <see cref="dop_selector"/>: option 0
/// "default" puts every component back as it was before the first change, option 1 "不渲染" switches them off, and the
/// later options are the entries of <see cref="getItems"/>.
/// </summary>
/// <remarks>
/// The components and their values are taken at the first change and kept until "default": components added afterwards
/// are not touched. "default" restores each component's own value and enabled state, also on destruction.
/// </remarks>
public abstract class NodeItemSelector<PropT, CompT> : NodeItemBase where PropT : EngineObject where CompT : Behaviour
{
    /// <summary>The components changed; none while nothing is applied.</summary>
    public List<CompT>? _componentCache;

    /// <summary>Each changed component's value before the first change, parallel to <see cref="_componentCache"/>.</summary>
    public List<PropT?>? _propertyCache;

    private List<bool>? _enabledCache;

    /// <summary>The selector; its template starts without options.</summary>
    public Dropdown? dop_selector;

    public override bool checkEnable(SceneObject node) => node.GetComponentInChildren<CompT>() is not null;

    /// <summary>The values offered, none ("不渲染") first.</summary>
    public abstract IReadOnlyList<PropT?> getItems();

    /// <summary>The text of an option.</summary>
    public virtual string getItemName(PropT? obj) => obj is null ? "不渲染" : obj.Name;

    /// <summary>Applies <paramref name="obj"/> to <paramref name="comp"/>; none switches the component off.</summary>
    public abstract void setItemProperty(PropT? obj, CompT comp);

    /// <summary>The component's current value.</summary>
    public abstract PropT? getItemProperty(CompT comp);

    /// <summary>Puts a component back as it was before the first change.</summary>
    protected virtual void restoreItemProperty(CompT comp, PropT? saved, bool enabled)
    {
        setItemProperty(saved, comp);
        comp.Enabled = enabled;
    }

    /// <summary>Called after every component was put back, to release what the changes made.</summary>
    protected virtual void onReverted()
    {
    }

    protected override void Start()
    {
        base.Start();
        if (dop_selector is null)
            return;
        var names = new List<string> { "default" };
        foreach (PropT? item in getItems())
            names.Add(getItemName(item));
        dop_selector.AddOptions(names);
        dop_selector.SetValueWithoutNotify(0);
        if (dop_selector.ItemText is { } label)
            label.Value = "default";
        dop_selector.OnValueChanged.AddListener(doUpdateImgMat);
    }

    /// <summary>Applies option <paramref name="index"/>; the number of components it concerns (0 for "default").</summary>
    public int setProperty(int index)
    {
        if (index <= 0)
        {
            revertDefault();
            return 0;
        }
        IReadOnlyList<PropT?> items = getItems();
        if (index - 1 >= items.Count)
            return 0;
        PropT? value = items[index - 1];
        if (_componentCache is null)
        {
            _componentCache = new List<CompT>();
            _propertyCache = new List<PropT?>();
            _enabledCache = new List<bool>();
            if (NodeObject is { } obj)
            {
                foreach (CompT comp in obj.GetComponentsInChildren<CompT>())
                {
                    if (comp.GetComponent<Mask>() is not null)
                        continue;
                    _componentCache.Add(comp);
                    _propertyCache.Add(getItemProperty(comp));
                    _enabledCache.Add(comp.Enabled);
                }
            }
        }
        foreach (CompT comp in _componentCache)
        {
            if (EngineObject.IsAlive(comp))
                setItemProperty(value, comp);
        }
        return _componentCache.Count;
    }

    /// <summary>Puts every changed component that still exists back as it was and forgets the caches.</summary>
    public void revertDefault()
    {
        if (_componentCache is not null && _propertyCache is not null && _enabledCache is not null)
        {
            for (int i = 0; i < _componentCache.Count; i++)
            {
                if (EngineObject.IsAlive(_componentCache[i]))
                    restoreItemProperty(_componentCache[i], _propertyCache[i], _enabledCache[i]);
            }
            onReverted();
        }
        _componentCache = null;
        _propertyCache = null;
        _enabledCache = null;
    }

    /// <summary>Applies option <paramref name="index"/> and puts the count and "+" before the entries' label template.</summary>
    public void doUpdateImgMat(int index)
    {
        int count = setProperty(index);
        if (dop_selector?.ItemText is { } label)
            label.Value = count + "+" + label.Value;
    }

    protected override void OnDestroy()
    {
        doUpdateImgMat(0);
        base.OnDestroy();
    }
}
