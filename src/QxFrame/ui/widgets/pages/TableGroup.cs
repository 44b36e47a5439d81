using System.Collections;
using Engine;

namespace QxFrame.Item;

/// <summary>
/// A long list of items shown as a stack of pages, like a book: each page is a clone of the page template holding up to
/// <see cref="GetPageItemsCount()"/> clones of the item template. Pages are built lazily around the page shown (up to
/// three on each side), kept for the life of the group, and turned with callbacks that let scripts animate a page going
/// out or coming in. A lower page index lies above a higher one, so page 0 is on top.
/// </summary>
/// <remarks>
/// <para><see cref="InitRes"/>, <see cref="InitCount"/> and <see cref="InitDelegate"/> come first, in any order;
/// <see cref="ShowPage"/> and <see cref="UpdateAllPages"/> are routines the caller runs. Templates load asynchronously
/// and the routines wait for them frame by frame. Failures are logged as errors and end the operation quietly.</para>
/// <para>Main thread only. Several routines may be in flight at once; <see cref="ShowPage"/> waits while
/// <see cref="UpdateAllPages"/> runs, and a page is turned only once its neighbours are built.</para>
/// </remarks>
public class TableGroup : QxBehaviour
{
    private bool _isResInited;
    private bool _isCountInited;
    private bool _isDelegateInited;
    private SceneObject? _pageTplGo;
    private SceneObject? _itemTplGo;
    private int _pageItemsCount;
    private int _totalItemsCount;
    private Action<SceneObject, int>? _onUpdateItemFunc;
    private Action<SceneObject, int>? _onPageInFunc;
    private Action<SceneObject, int>? _onPageOutFunc;
    private Action<SceneObject, int>? _onPageInTheViewFunc;
    private Action<SceneObject, int>? _onPageOutOfViewFunc;
    private int _currPageIndex;
    private readonly Dictionary<int, TablePage> _pageDic = new();
    private bool _isPageBuffReady;
    private bool _isUpdatingAllPages;

    // Pages a CreatePage routine is building now: UpdatePage waits for these only.
    private readonly HashSet<int> _pagesBuilding = new();

    #region Set-up

    /// <summary>
    /// Loads the page template (<paramref name="pageName"/> of bundle <paramref name="pagePath"/>) and the item template
    /// through the asset service, not cached; the group holds both handles until it is destroyed.
    /// </summary>
    public void InitRes(string pageName, string pagePath, string itemName, string itemPath)
    {
        if (Services.GetService<IAssetService>() is not { } assets)
        {
            Log.Error("TableGroup :: InitRes : no asset service");
            return;
        }
        Keep(assets.LoadAsset<SceneObject>(pagePath, pageName, (asset, _) =>
        {
            if (!Destroyed)
                _pageTplGo = asset;
        }, false));
        Keep(assets.LoadAsset<SceneObject>(itemPath, itemName, (asset, _) =>
        {
            if (!Destroyed)
                _itemTplGo = asset;
        }, false));
        _isResInited = true;
    }

    // Nothing else holds a handle that is not cached: without a reference an unload of unused assets would take the
    // templates while pages are still to be built.
    private void Keep(LoadedAsset? handle)
    {
        if (handle is not null)
            this.addToReleaseListAndRetain(handle);
    }

    /// <summary>Takes the counts, then activates the built pages below the new page count and deactivates the others.</summary>
    public void InitCount(int pageItemCount, int totalItemCount)
    {
        _pageItemsCount = pageItemCount;
        _totalItemsCount = totalItemCount;
        int pages = MaxPageCount;
        foreach ((int index, TablePage page) in _pageDic)
            page.SceneObject.SetActive(index < pages);
        _isCountInited = true;
    }

    /// <summary>Takes the item callback (item object, global item index) and the four page callbacks (page object, page index).</summary>
    public void InitDelegate(Action<SceneObject, int>? onUpdateItemFunc, Action<SceneObject, int>? onPageInFunc, Action<SceneObject, int>? onPageOutFunc,
        Action<SceneObject, int>? onPageInTheViewFunc, Action<SceneObject, int>? onPageOutOfViewFunc)
    {
        _onUpdateItemFunc = onUpdateItemFunc;
        _onPageInFunc = onPageInFunc;
        _onPageOutFunc = onPageOutFunc;
        _onPageInTheViewFunc = onPageInTheViewFunc;
        _onPageOutOfViewFunc = onPageOutOfViewFunc;
        _isDelegateInited = true;
    }

    #endregion

    #region Queries

    private int MaxPageCount => GetMaxPageCount(_totalItemsCount, _pageItemsCount);

    /// <summary>Pages for <paramref name="totalItemsCount"/> items at <paramref name="pageItemsCount"/> a page, rounded up; 0 without items per page.</summary>
    public int GetMaxPageCount(int totalItemsCount, int pageItemsCount)
    {
        if (pageItemsCount <= 0)
            return 0;
        return totalItemsCount / pageItemsCount + (totalItemsCount % pageItemsCount != 0 ? 1 : 0);
    }

    /// <summary>Items on page <paramref name="pageIndex"/>: a full page, the rest on the last page; 0 (logged) past the last page.</summary>
    public int GetPageItemsCount(int pageIndex)
    {
        int pages = MaxPageCount;
        if (pageIndex >= pages)
        {
            Log.Error("TableGroup :: GetPageItemsCount :  (pageIndex >= maxPageCount), pageIndex = " + pageIndex + ", maxPageCount = " + pages);
            return 0;
        }
        return pageIndex == pages - 1 ? _totalItemsCount - pageIndex * _pageItemsCount : _pageItemsCount;
    }

    /// <summary>Items per page.</summary>
    public int GetPageItemsCount() => _pageItemsCount;

    /// <summary>Sets the items per page; every built page shows that many at once.</summary>
    public void SetPageItemsCount(int count)
    {
        _pageItemsCount = count;
        foreach (TablePage page in _pageDic.Values)
            page.SetPageItemsCount(count);
    }

    public int GetCurrPageIndex() => _currPageIndex;

    /// <summary>The built page <paramref name="index"/>, or none (logged).</summary>
    public TablePage? GetPage(int index)
    {
        if (!_pageDic.TryGetValue(index, out TablePage? page))
        {
            Log.Error("TableGroup :: GetPage : (!_pageDic.ContainsKey(index))");
            return null;
        }
        return page;
    }

    /// <summary>The item object of global item index <paramref name="index"/>; none when its page is not built.</summary>
    public SceneObject? GetItemGo(int index)
    {
        if (_pageItemsCount <= 0)
            return null;
        return GetPage(index / _pageItemsCount)?.GetItemGo(index % _pageItemsCount);
    }

    /// <summary>The index within its page of <paramref name="itemGo"/>, from the first built page that holds it; −1 when none does.</summary>
    public int GetItemIndex(SceneObject itemGo)
    {
        foreach (TablePage page in _pageDic.Values)
        {
            int i = page.GetItemIndex(itemGo);
            if (i >= 0)
                return i;
        }
        return -1;
    }

    public void OnPageIn(SceneObject page, int pageIndex) => _onPageInFunc?.Invoke(page, pageIndex);

    public void OnPageOut(SceneObject page, int pageIndex) => _onPageOutFunc?.Invoke(page, pageIndex);

    public void OnPageInTheView(SceneObject page, int pageIndex) => _onPageInTheViewFunc?.Invoke(page, pageIndex);

    public void OnPageOutOfView(SceneObject page, int pageIndex) => _onPageOutOfViewFunc?.Invoke(page, pageIndex);

    private void OnUpdateItem(SceneObject item, int pageIndex, int indexInPage) =>
        _onUpdateItemFunc?.Invoke(item, pageIndex * _pageItemsCount + indexInPage);

    protected override void OnDestroy()
    {
        _pageDic.Clear();
        base.OnDestroy();
    }

    #endregion

    #region Routines

    /// <summary>
    /// A routine that shows page <paramref name="index"/>: builds and fills it when it is new, builds its neighbours, and
    /// turns the pages to it. Logs and ends without the set-up, or for an index outside the pages.
    /// </summary>
    public IEnumerator ShowPage(int index)
    {
        if (!_isResInited || !_isCountInited || !_isDelegateInited)
        {
            Log.Error("TableGroup :: ShowPage : Please do 'InitRes' and 'InitCount' and 'InitDelegate' first!");
            yield break;
        }
        while (_isUpdatingAllPages)
            yield return null;
        if (index < 0 || index >= MaxPageCount)
        {
            Log.Error("TableGroup :: ShowPage : ((index >= maxPageCount))");
            yield break;
        }
        if (_pageDic.ContainsKey(index))
        {
            yield return ResetPageBuff(index);
            yield return ChangePage(index);
            yield return null;
            yield break;
        }
        yield return CreatePage(index);
        yield return UpdatePage(index);
        yield return ResetPageBuff(index);
        yield return ChangePage(index);
        yield return null;
    }

    /// <summary>A routine that gives every built page its item count again and refills it.</summary>
    public IEnumerator UpdateAllPages()
    {
        _isUpdatingAllPages = true;
        int pages = MaxPageCount;
        for (int i = 0; i < pages; i++)
        {
            if (!_pageDic.TryGetValue(i, out TablePage? page))
                continue;
            page.SetPageItemsCount(GetPageItemsCount(i));
            yield return UpdatePage(i);
        }
        _isUpdatingAllPages = false;
        yield return null;
    }

    private IEnumerator CreatePage(int index)
    {
        _pagesBuilding.Add(index);
        try
        {
            while (_pageTplGo is null || _itemTplGo is null)
                yield return null;
            if (_pageDic.ContainsKey(index))
            {
                yield return null;
                yield break;
            }
            SceneObject pageGo = Instantiate(_pageTplGo, Transform, false);
            pageGo.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            pageGo.Transform.LocalScale = System.Numerics.Vector3.One;
            pageGo.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            if (pageGo.GetComponent<TablePage>() is not { } page)
            {
                Log.Error("TableGroup :: CreatePage : (page == null)");
                // A clone that can never be a page must not stay behind, one per attempt.
                DestroyImmediate(pageGo);
                yield break;
            }
            page.Init(_itemTplGo, OnUpdateItem, OnPageIn, OnPageOut, OnPageInTheView, OnPageOutOfView);
            page.SetPageIndex(index);
            page.SetPageItemsCount(GetPageItemsCount(index));
            _pageDic.Add(index, page);
            OrderPages();
        }
        finally
        {
            _pagesBuilding.Remove(index);
        }
        yield return null;
    }

    // A lower page index lies above a higher one: the pages take the sibling places they hold now, highest index first,
    // so pages built in any order end in range and in order, and other children of the group keep their places.
    private void OrderPages()
    {
        var slots = new List<int>(_pageDic.Count);
        foreach (TablePage page in _pageDic.Values)
            slots.Add(page.Transform.GetSiblingIndex());
        slots.Sort();
        var byIndex = new List<int>(_pageDic.Keys);
        byIndex.Sort((a, b) => b.CompareTo(a));
        for (int k = 0; k < byIndex.Count; k++)
            _pageDic[byIndex[k]].Transform.SetSiblingIndex(slots[k]);
    }

    private IEnumerator UpdatePage(int index)
    {
        while (_pageTplGo is null || _itemTplGo is null)
            yield return null;
        // Only a build under way can still bring the page; without one it is reported at once.
        while (!_pageDic.ContainsKey(index) && _pagesBuilding.Contains(index))
            yield return null;
        if (!_pageDic.TryGetValue(index, out TablePage? page))
        {
            Log.Error("TableGroup :: UpdatePage : !_pageDic.ContainsKey(index)");
            yield break;
        }
        yield return page.UpdateAllItems();
        yield return null;
    }

    private IEnumerator ResetPageBuff(int currPageIndex)
    {
        _isPageBuffReady = false;
        int pages = MaxPageCount;
        if (!_pageDic.ContainsKey(currPageIndex + 1))
        {
            for (int i = currPageIndex + 1; i < pages && i <= currPageIndex + 3; i++)
            {
                yield return CreatePage(i);
                yield return UpdatePage(i);
            }
        }
        if (currPageIndex > 0 && !_pageDic.ContainsKey(currPageIndex - 1))
        {
            for (int i = currPageIndex - 1; i >= 0 && i >= currPageIndex - 3; i--)
            {
                yield return CreatePage(i);
                yield return UpdatePage(i);
            }
        }
        _isPageBuffReady = true;
        yield return null;
    }

    private IEnumerator ChangePage(int changeIndex)
    {
        while (!_isPageBuffReady)
            yield return null;
        int c = _currPageIndex;
        if (changeIndex < c)
        {
            for (int i = c; i >= changeIndex; i--)
                Page(i)?.PageInTheView();
            for (int i = c - 1; i >= changeIndex; i--)
                Page(i)?.PageIn();
            OutOfViewExcept(changeIndex);
        }
        else if (changeIndex > c)
        {
            for (int i = c; i <= changeIndex; i++)
                Page(i)?.PageInTheView();
            for (int i = c; i < changeIndex; i++)
                Page(i)?.PageOut();
            OutOfViewExcept(changeIndex);
        }
        else
        {
            foreach ((int index, TablePage page) in _pageDic)
            {
                if (index == changeIndex)
                    page.PageInTheView();
                else
                    page.PageOutOfView();
            }
        }
        _currPageIndex = changeIndex;
        yield return null;
    }

    private TablePage? Page(int index) => _pageDic.GetValueOrDefault(index);

    private void OutOfViewExcept(int index)
    {
        foreach ((int i, TablePage page) in _pageDic)
            if (i != index)
                page.PageOutOfView();
    }

    #endregion
}
