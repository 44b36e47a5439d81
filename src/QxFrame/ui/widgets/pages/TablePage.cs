using System.Collections;
using Engine;

namespace QxFrame.Item;

/// <summary>
/// One page of a <see cref="TableGroup"/>: it owns the page's item objects (clones of the item template, kept for reuse
/// when the page shows fewer) and forwards page and item callbacks to the group.
/// </summary>
public class TablePage : QxBehaviour
{
    private int _pageIndex;
    private SceneObject? _itemPrefab;
    private int _itemCount;
    private Action<SceneObject, int, int>? _onUpdateItemFunc;
    private Action<SceneObject, int>? _onPageInFunc;
    private Action<SceneObject, int>? _onPageOutFunc;
    private Action<SceneObject, int>? _onPageInTheViewFunc;
    private Action<SceneObject, int>? _onPageOutOfViewFunc;
    private readonly List<SceneObject> _itemGoList = new();
    private bool _isItemsReady;

    /// <summary>Takes the item template, the item callback (item, page index, index in page) and the four page callbacks.</summary>
    public void Init(SceneObject? itemPrefab, Action<SceneObject, int, int>? onUpdateItemFunc, Action<SceneObject, int>? onPageInFunc,
        Action<SceneObject, int>? onPageOutFunc, Action<SceneObject, int>? onPageInTheViewFunc, Action<SceneObject, int>? onPageOutOfViewFunc)
    {
        _itemPrefab = itemPrefab;
        _onUpdateItemFunc = onUpdateItemFunc;
        _onPageInFunc = onPageInFunc;
        _onPageOutFunc = onPageOutFunc;
        _onPageInTheViewFunc = onPageInTheViewFunc;
        _onPageOutOfViewFunc = onPageOutOfViewFunc;
    }

    public void SetPageIndex(int index) => _pageIndex = index;

    public int GetPageIndex() => _pageIndex;

    /// <summary>How many items the page shows.</summary>
    public int GetPageItemsCount() => _itemCount;

    /// <summary>
    /// Shows <paramref name="count"/> items: clones the template until there are that many objects, activates the first
    /// <paramref name="count"/> and deactivates the rest, which stay for reuse.
    /// </summary>
    public void SetPageItemsCount(int count)
    {
        _itemCount = count;
        _isItemsReady = false;
        while (_itemGoList.Count < _itemCount && _itemPrefab is not null)
        {
            SceneObject item = Instantiate(_itemPrefab, Transform, false);
            item.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            item.Transform.LocalScale = System.Numerics.Vector3.One;
            item.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            _itemGoList.Add(item);
        }
        for (int i = 0; i < Math.Min(_itemCount, _itemGoList.Count); i++)
            _itemGoList[i].SetActive(true);
        for (int i = _itemGoList.Count - 1; i >= Math.Max(_itemCount, 0); i--)
            _itemGoList[i].SetActive(false);
        _isItemsReady = true;
    }

    /// <summary>A routine that fills the page's items through the item callback, once they are ready; it ends in the frame it fills.</summary>
    public IEnumerator UpdateAllItems()
    {
        while (!_isItemsReady)
            yield return null;
        if (_itemCount > _itemGoList.Count)
        {
            Log.Error("TablePage :: UpdateAllItems : (_itemCount > _itemGoList.Count)");
            yield break;
        }
        for (int i = 0; i < _itemCount; i++)
            _onUpdateItemFunc?.Invoke(_itemGoList[i], _pageIndex, i);
    }

    /// <summary>A new list of the page's item objects.</summary>
    public List<SceneObject> GetPageItemGos() => new(_itemGoList);

    public SceneObject GetItemGo(int index) => _itemGoList[index];

    /// <summary>The position of <paramref name="itemGo"/> among the page's items, or −1.</summary>
    public int GetItemIndex(SceneObject itemGo) => _itemGoList.IndexOf(itemGo);

    public void PageIn() => _onPageInFunc?.Invoke(SceneObject, _pageIndex);

    public void PageOut() => _onPageOutFunc?.Invoke(SceneObject, _pageIndex);

    public void PageInTheView() => _onPageInTheViewFunc?.Invoke(SceneObject, _pageIndex);

    public void PageOutOfView() => _onPageOutOfViewFunc?.Invoke(SceneObject, _pageIndex);

    protected override void OnDestroy()
    {
        _itemGoList.Clear();
        base.OnDestroy();
    }
}
