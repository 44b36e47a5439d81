using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using QxFrame.Item;

namespace Bench;

/// <summary>
/// One headless frame of an infinite grid list (one column of images 38 units high at a pitch of 40, clipped by a rectangle
/// mask, the rows of <see cref="BenchmarkScrollView"/>) while
/// the mouse drags it, set up as <see cref="BenchmarkScrollView"/> is: the event system's raycast and drag, the scroll
/// view's late update, the list's recycling of lines, the canvas update and the draw lists. The list keeps one page and
/// two lines of cells whatever its length, so the frame should not grow with the item count; the baseline is the scroll
/// view's frame with 1,000 static rows.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class BenchmarkInfiniteList
{
    private EnginePlayer _player = null!;
    private readonly ScriptedInput _input = new();
    private ScrollRect _scroll = null!;
    private InfiniteList _list = null!;
    private BenchmarkScrollView? _rows;
    private int _frame;

    [Params(1_000, 100_000)]
    public int Items;

    [GlobalSetup(Target = nameof(StaticRows))]
    public void SetupStaticRows()
    {
        _rows = new BenchmarkScrollView { Rows = 1_000 };
        _rows.Setup();
    }

    [GlobalCleanup(Target = nameof(StaticRows))]
    public void CleanupStaticRows() => _rows?.Cleanup();

    /// <summary>The scroll view's drag frame with 1,000 static rows.</summary>
    [Benchmark(Baseline = true)]
    public void StaticRows() => _rows!.DragFrame();

    [GlobalSetup(Target = nameof(DragFrame))]
    public void Setup()
    {
        _scroll = BenchmarkScrollView.NewScrollView(_input, out _player);
        RectTransform scrollRect = _scroll.RectTransform, viewport = _scroll.Viewport!, content = _scroll.Content!;
        viewport.Pivot = new Vector2(0, 1);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        RectTransform cell = BenchmarkScrollView.NewRect("cell", scrollRect.Parent!, new Vector2(400, 38));
        cell.SceneObject.AddComponent<Image>();
        cell.SceneObject.SetActive(false);
        _list = scrollRect.SceneObject.AddComponent<InfiniteList>();
        _list.m_Cell = cell;
        _list.m_Page = new Vector2(15, 1);
        _list.m_BufferNo = 2;
        _list.m_ItemSpacing = new Vector2(0, 2);
        _list.UpdateItemCB = (i, _, go) => go.GetComponent<Image>()!.Color = new Color(i % 2, 0.5f, 1f);
        _list.Data(Enumerable.Range(0, Items).Select(i => (object)i).ToArray());
        _scroll.VerticalNormalizedPosition = 0.5f;
        // The first frame brings the cells to the middle of the list.
        _player.StepFrame(1f / 30f);
        BenchmarkScrollView.StartDrag(_player, _input, _scroll, DragFrame);

        // The cells show the rows in view, as the static rows do.
        float top = content.AnchoredPosition.Y;
        int firstRow = (int)(top / 40), lastRow = (int)((top + 600) / 40);
        var shown = new HashSet<int>();
        foreach (RectTransform c in _list.InstantiateItems)
            if (c.SceneObject.ActiveSelf)
                shown.Add((int)MathF.Round((-c.AnchoredPosition.Y - 19) / 40));
        for (int row = firstRow; row <= lastRow; row++)
            if (!shown.Contains(row))
                throw new InvalidOperationException("Row " + row + " is in view but not shown.");
        if (_list.InstantiateItems.Count != 17)
            throw new InvalidOperationException("The list holds " + _list.InstantiateItems.Count + " cells, not one page and two lines.");
    }

    [GlobalCleanup(Target = nameof(DragFrame))]
    public void Cleanup() => _player.Dispose();

    /// <summary>One frame of the drag: the pointer moves 6 pixels, up for 40 frames, then down for 40.</summary>
    [Benchmark]
    public void DragFrame()
    {
        float dy = _frame++ / 40 % 2 == 0 ? 6f : -6f;
        _input.MousePosition += new Vector2(0, dy);
        _player.StepFrame(1f / 30f);
    }
}
