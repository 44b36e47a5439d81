using Engine;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// The exchangeable content of a <see cref="LoopListView"/>: it lays out the data count's items and shows them through
/// item objects (<see cref="ILoopListItemHandler"/>) that it takes from and gives back to a stack.
/// </summary>
public abstract class BaseLoopListViewContent : QxBehaviour
{
    /// <summary>Space around the items inside the content.</summary>
    public RectOffset Padding;

    private RectTransform? _rect;
    private readonly Stack<ILoopListItemHandler> _pool = new();

    /// <summary>The view the content belongs to (set by <see cref="Init"/>).</summary>
    public LoopListView? View { get; protected set; }

    /// <summary>The content's own rectangle.</summary>
    public RectTransform Rect => _rect ??= (RectTransform)Transform;

    /// <summary>The object copied for each item; it carries an <see cref="ILoopListItemHandler"/>.</summary>
    public abstract SceneObject? ItemTemplate { get; }

    /// <summary>Items resting in the stack.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>Item objects made so far (resting or in use).</summary>
    public int CreatedCount { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        _rect = (RectTransform)Transform;
    }

    /// <summary>Takes the view the content belongs to.</summary>
    public virtual void Init(LoopListView view) => View = view;

    /// <summary>Gives every item in use back to the stack.</summary>
    public abstract void ClearAllItem();

    /// <summary>Lays the content out for <paramref name="count"/> items.</summary>
    public abstract void SetDataCount(int count);

    /// <summary>The scroll view moved to the normalized position <paramref name="pos"/>.</summary>
    public abstract void ScrollRectChanged(System.Numerics.Vector2 pos);

    /// <summary>An item from the stack, or a new copy of <see cref="ItemTemplate"/> under the content, shown for <paramref name="index"/>; none when the copy has no item handler.</summary>
    public ILoopListItemHandler? GetItem(int index)
    {
        if (!_pool.TryPop(out ILoopListItemHandler? item))
        {
            if (ItemTemplate is not { } template)
                return null;
            SceneObject copy = Instantiate(template, Transform, false);
            CreatedCount++;
            item = copy.GetComponent<ILoopListItemHandler>();
            if (item is null)
                return null;
        }
        item.OnShow(index);
        return item;
    }

    /// <summary>Hides <paramref name="item"/> and puts it on the stack.</summary>
    public void SetItem(ILoopListItemHandler item)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.OnHide();
        _pool.Push(item);
    }
}
