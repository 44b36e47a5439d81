using System.Numerics;
using Engine;

namespace QxFrame.Item;

/// <summary>
/// The component of an <see cref="UnlimitedList"/>'s item object: it gets its data index and data item when the list
/// shows it. Item classes of the list's users derive from it and override <see cref="Init"/>, <see cref="UpdateUI"/>
/// and <see cref="Clear"/>.
/// </summary>
public class UnlimitedItem : QxUIBehaviour
{
    protected RectTransform? _rectTransform;
    protected UnlimitedList? _list;
    protected object? _baseItemData;

    /// <summary>The data index the item shows.</summary>
    public int Index;

    /// <summary>The data item the item shows; none after <see cref="Clear"/>.</summary>
    public object? ItemData => _baseItemData;

    /// <summary>
    /// Binds the item to data index <paramref name="index"/> of <paramref name="list"/> and sizes it along the list's
    /// axis by the list's size function (the other size stays).
    /// </summary>
    public virtual void Init(int index, object? itemData, UnlimitedList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Index = index;
        _list = list;
        _baseItemData = itemData;
        _rectTransform = (RectTransform)Transform;
        float size = list.ItemSize(itemData);
        Vector2 sd = _rectTransform.SizeDelta;
        _rectTransform.SizeDelta = list.Vertical ? new Vector2(sd.X, size) : new Vector2(size, sd.Y);
    }

    /// <summary>Redraws the item from its data; nothing here.</summary>
    public virtual void UpdateUI()
    {
    }

    /// <summary>Called when the item leaves the view: drops the data item.</summary>
    public virtual void Clear() => _baseItemData = null;

    /// <summary>
    /// The anchored position along the list's axis. Setting it keeps the template's anchored position on the other axes.
    /// </summary>
    public float Position
    {
        get
        {
            Vector2 p = ((RectTransform)Transform).AnchoredPosition;
            return _list is { Vertical: false } ? p.X : p.Y;
        }
        set
        {
            var rect = (RectTransform)Transform;
            Vector3 template = _list?.ItemTemplate?.Transform is RectTransform t ? t.AnchoredPosition3D : rect.AnchoredPosition3D;
            rect.AnchoredPosition3D = _list is { Vertical: false }
                ? new Vector3(value, template.Y, template.Z)
                : new Vector3(template.X, value, template.Z);
        }
    }
}
