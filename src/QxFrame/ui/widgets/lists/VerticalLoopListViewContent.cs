using System.Numerics;
using Engine;

namespace QxFrame;

/// <summary>
/// A loop list content of one column from the top: item i at y = −top − i × (item height + spacing), each as large as the
/// item template, the content as high as its items and paddings. Only the items that reach into the viewport hold an
/// item object; items that leave it go back to the stack and the objects are taken again for the items that come in,
/// so the number of objects stays at what the viewport needs, whatever the count and however often it is set.
/// </summary>
/// <remarks>Item placement assumes a template anchored at the top left of the content, its pivot at its top edge.</remarks>
public class VerticalLoopListViewContent : BaseLoopListViewContent
{
    /// <summary>One item's place.</summary>
    public record struct ItemLayout(int Index, Rect Rect);

    [SerializeField] private float _spacing;
    [SerializeField] private SceneObject? _itemTemplate;
    private RectTransform? _templateRect;
    private Rect _viewportRect;
    private ItemLayout[] _layouts = [];
    private Vector2 _itemSize;
    private Vector2 _pivotOffset;
    private Vector2 _pivot;

    // The items shown now: data index to item, for the indices from _shownFirst to _shownLast.
    private readonly Dictionary<int, ILoopListItemHandler> _shown = new();
    private int _shownFirst;
    private int _shownLast = -1;

    public override SceneObject? ItemTemplate => _itemTemplate;

    /// <summary>The gap between items (a template setting).</summary>
    public float Spacing
    {
        get => _spacing;
        set => _spacing = value;
    }

    /// <summary>Sets the item template (a template setting); call before the view first becomes active.</summary>
    public void SetItemTemplate(SceneObject? template) => _itemTemplate = template;

    /// <summary>Every item's place, in index order.</summary>
    public IReadOnlyList<ItemLayout> Layouts => _layouts;

    /// <summary>The items shown now, by data index.</summary>
    public IReadOnlyDictionary<int, ILoopListItemHandler> ShownItems => _shown;

    public override void Init(LoopListView view)
    {
        base.Init(view);
        _viewportRect = view.ViewportRect;
        _templateRect = _itemTemplate?.Transform as RectTransform;
        _itemSize = _templateRect?.Rect.Size ?? Vector2.Zero;
        _pivot = _templateRect?.Pivot ?? Vector2.Zero;
        _pivotOffset = _itemSize * _pivot;
    }

    /// <summary>
    /// Gives the items of the earlier count back, sizes the content for <paramref name="count"/> items, lays them out and
    /// shows those in view.
    /// </summary>
    public override void SetDataCount(int count)
    {
        ClearAllItem();
        count = Math.Max(0, count);
        float pitch = _itemSize.Y + _spacing;
        float height = MathF.Max(Padding.Top + count * pitch - _spacing + Padding.Bottom, 0);
        Rect.SizeDelta = new Vector2(Rect.SizeDelta.X, height);
        _layouts = new ItemLayout[count];
        for (int i = 0; i < count; i++)
            _layouts[i] = new ItemLayout(i, new Rect(0, -Padding.Top - i * pitch, _itemSize.X, _itemSize.Y));
        ShowInView();
    }

    /// <summary>Logs the position, then shows the items that came into view and gives back those that left it.</summary>
    public override void ScrollRectChanged(Vector2 pos)
    {
        Engine.Log.Info(pos);
        ShowInView();
    }

    /// <summary>Gives every shown item back to the stack.</summary>
    public override void ClearAllItem()
    {
        for (int i = _shownFirst; i <= _shownLast; i++)
            if (_shown.Remove(i, out ILoopListItemHandler? item))
                SetItem(item);
        _shown.Clear();
        _shownFirst = 0;
        _shownLast = -1;
    }

    // How far the content's top edge lies above the viewport's: 0 at the head, growing towards the tail.
    private float Scrolled()
    {
        RectTransform content = Rect;
        RectTransform? view = View?.Viewport;
        float contentTop = content.LocalPosition.Y + content.Rect.YMax;
        float viewTop = view is not null && content.Parent == view ? view.Rect.YMax : _viewportRect.YMax;
        return contentTop - viewTop;
    }

    private void ShowInView()
    {
        int count = _layouts.Length;
        float pitch = _itemSize.Y + _spacing;
        int first = 0, last = -1;
        if (count > 0 && pitch > 0)
        {
            float t = Scrolled();
            float viewHeight = View?.Viewport?.Rect.Height ?? _viewportRect.Height;
            // Item i covers top + i × pitch to that plus the item height.
            first = Math.Clamp((int)MathF.Floor((t - Padding.Top - _itemSize.Y) / pitch) + 1, 0, count);
            last = Math.Clamp((int)MathF.Floor((t + viewHeight - Padding.Top) / pitch), -1, count - 1);
        }
        for (int i = _shownFirst; i <= _shownLast; i++)
            if ((i < first || i > last) && _shown.Remove(i, out ILoopListItemHandler? gone))
                SetItem(gone);
        for (int i = first; i <= last; i++)
        {
            if (_shown.ContainsKey(i))
                continue;
            if (GetItem(i) is not { } item)
                continue;
            item.SetRect(_layouts[i].Rect);
            _shown[i] = item;
        }
        _shownFirst = first;
        _shownLast = last;
    }
}
