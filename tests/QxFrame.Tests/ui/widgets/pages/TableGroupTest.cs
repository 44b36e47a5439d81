/*
 * Checks how TableGroup builds pages around the one shown, stacks them with lower indices on top,
 * fills their items and reports page events. The constructor registers a template service and
 * creates the group; tests configure it through SetUp and drive its coroutines with Run, or step
 * one by hand when loads are held back. The delegates handed over in SetUp write to _events and
 * _filled, which the assertions read along with the child order given by Stack.
 */
using System.Collections;
using Engine;
using QxFrame.Item;

namespace QxFrame.Tests;

public class TableGroupTest : FrameworkTest
{
    private readonly TemplateAssetService _assets = new();
    private readonly List<string> _events = new();
    private readonly List<int> _filled = new();
    private readonly TableGroup _group;

    public TableGroupTest()
    {
        Services.AddService<IAssetService>(_assets);
        var page = new SceneObject("page");
        page.AddComponent<TablePage>();
        page.SetActive(false);
        _assets.Templates["page"] = page;
        _assets.Templates["bare page"] = new SceneObject("bare page");
        _assets.Templates["item"] = new SceneObject("item");
        _group = new SceneObject("group").AddComponent<TableGroup>();
    }

    /// <summary>
    /// Makes the three Init calls that ShowPage demands; without them it logs an error and builds
    /// nothing. The page count is total over perPage, rounded up: 25 items at 10 a page give 3
    /// pages. The page argument picks the template, so "bare page" selects one without a TablePage.
    /// </summary>
    private void SetUp(int perPage, int total, string page = "page")
    {
        _group.InitRes(page, "ui/pages", "item", "ui/pages");
        _group.InitCount(perPage, total);
        _group.InitDelegate((item, index) => _filled.Add(index), (_, p) => _events.Add("in " + p), (_, p) => _events.Add("out " + p),
            (_, p) => _events.Add("view " + p), (_, p) => _events.Add("hidden " + p));
    }

    private void Run(IEnumerator routine)
    {
        Routine r = _group.StartRoutine(routine)!;
        // The cap of 100 frames turns a routine that hangs into a failed assertion instead of an
        // endless loop.
        for (int i = 0; i < 100 && !r.IsFinished; i++)
            Step();
        Assert.True(r.IsFinished, "the routine did not end");
    }

    // The built pages from the bottom of the stack to its top.
    private int[] Stack() => Enumerable.Range(0, _group.Transform.ChildCount)
        .Select(i => _group.Transform.GetChild(i).SceneObject.GetComponent<TablePage>()!.GetPageIndex()).ToArray();

    [Fact]
    public void AFreshGroupBuildsTheFirstPagesFillsThemAndTurnsToPageZeroOnTop()
    {
        _assets.AnswerAtOnce = false;
        SetUp(10, 25);
        Routine r = _group.StartRoutine(_group.ShowPage(0))!;
        // With the loads held back, three frames pass and no page exists; building goes on once
        // Deliver has answered.
        Step(3);
        Assert.Equal(0, _group.Transform.ChildCount);
        _assets.Deliver();
        for (int i = 0; i < 100 && !r.IsFinished; i++)
            Step();
        Assert.Equal([2, 1, 0], Stack());
        Assert.Equal([10, 10, 5], Stack().Reverse().Select(p => _group.GetPage(p)!.GetPageItemsCount()));
        Assert.Equal(Enumerable.Range(0, 25), _filled.Order());
        Assert.Equal(["view 0", "hidden 1", "hidden 2"], _events);
        // Item 23 sits on page 2 at position 3, as 23 = 2 * 10 + 3.
        Assert.Equal(3, _group.GetItemGo(23)!.Transform.GetSiblingIndex());
        Assert.Same(_group.GetPage(2)!.GetItemGo(3), _group.GetItemGo(23));
        // The group holds the templates' handles.
        Assert.All(_assets.Handles, h => Assert.Equal(1, h.RefCount));
    }

    [Fact]
    public void PagesBuiltAroundAMiddlePageEndWithLowerIndicesAbove()
    {
        SetUp(10, 100);
        // Page 5 of 10 gets three neighbours on each side, hence 2 to 8.
        Run(_group.ShowPage(5));
        Assert.Equal([8, 7, 6, 5, 4, 3, 2], Stack());

        _events.Clear();
        Run(_group.ShowPage(7));
        Assert.Equal(["view 5", "view 6", "view 7", "out 5", "out 6"], _events.Take(5));
        // Page 8 is built already, so nothing beyond it is: only the next page decides.
        Assert.Equal(["hidden 5", "hidden 6", "hidden 8", "hidden 4", "hidden 3", "hidden 2"], _events.Skip(5));
        Assert.Equal([8, 7, 6, 5, 4, 3, 2], Stack());

        _events.Clear();
        // Going down to page 2 also builds pages 0 and 1, so the stack then runs from 8 to 0.
        Run(_group.ShowPage(2));
        Assert.Equal(["view 7", "view 6", "view 5", "view 4", "view 3", "view 2", "in 6", "in 5", "in 4", "in 3", "in 2"],
            _events.Where(e => !e.StartsWith("hidden")));
        Assert.Equal(Enumerable.Range(0, 9).Reverse(), Stack());
        Assert.Equal(2, _group.GetCurrPageIndex());
    }

    [Fact]
    public void APageTemplateWithoutAPageLeavesNothingBehindAndIsReportedAtOnce()
    {
        SetUp(10, 30, "bare page");
        Run(_group.ShowPage(0));
        Assert.Equal(0, _group.Transform.ChildCount);
        string log = string.Join("\n", LogLines());
        Assert.Contains("TableGroup :: CreatePage : (page == null)", log);
        Assert.Contains("TableGroup :: UpdatePage : !_pageDic.ContainsKey(index)", log);
    }

    [Fact]
    public void ShowPageChecksItsSetUpAndRange()
    {
        Run(_group.ShowPage(0));
        SetUp(10, 30);
        // 30 items at 10 a page make pages 0 to 2, so 3 is the first index out of range.
        Run(_group.ShowPage(3));
        string log = string.Join("\n", LogLines());
        Assert.Contains("TableGroup :: ShowPage : Please do 'InitRes' and 'InitCount' and 'InitDelegate' first!", log);
        Assert.Contains("TableGroup :: ShowPage : ((index >= maxPageCount))", log);
        Assert.Equal(0, _group.Transform.ChildCount);
        Assert.Equal(0, _group.GetPageItemsCount(3));
        Assert.Contains("pageIndex = 3, maxPageCount = 3", string.Join("\n", LogLines()));
    }

    [Fact]
    public void FewerItemsAPageHideTheSurplusAndMoreReuseThem()
    {
        SetUp(10, 30);
        Run(_group.ShowPage(0));
        TablePage page = _group.GetPage(0)!;
        List<SceneObject> items = page.GetPageItemGos();
        // Cutting the page to 4 deactivates the surplus items but keeps them; raising it to 12
        // takes the same ten again, in order, and adds two.
        _group.SetPageItemsCount(4);
        Assert.Equal(4, items.Count(i => i.ActiveSelf));
        _group.SetPageItemsCount(12);
        Assert.Equal(items, page.GetPageItemGos().Take(10));
        Assert.Equal(12, page.GetPageItemGos().Count(i => i.ActiveSelf));

        // 15 items need pages 0 and 1 only, so page 2 is hidden though still built, and the refill
        // covers items 0 to 14 in order.
        _group.InitCount(10, 15);
        Assert.False(_group.GetPage(2)!.SceneObject.ActiveSelf);
        _filled.Clear();
        Run(_group.UpdateAllPages());
        Assert.Equal(Enumerable.Range(0, 15), _filled);
    }
}
