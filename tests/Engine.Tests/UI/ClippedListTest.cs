using System.Numerics;
using Engine.EventSystems;
using Engine.UI;
using Tests.Shared;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

/// <summary>
/// A long list inside a clipping rectangle, as a scroll view holds it: rows out of view are culled before their meshes
/// are built, draw nothing, and come back when they are scrolled (or moved, or made) into view.
/// </summary>
public class ClippedListTest : HeadlessTest
{
    private const int Rows = 200, RowHeight = 50;

    private readonly Canvas _canvas;
    private readonly RectTransform _content;
    private readonly List<Quad> _rows = new();
    private readonly Dictionary<Quad, List<bool>> _cullEvents = new();

    // A 300 × 200 viewport at the canvas centre showing rows 0 to 3 of a list that runs down from its top edge.
    public ClippedListTest()
    {
        Canvas canvas = _canvas = OverlayCanvas();
        RectTransform view = Rect(canvas, "view", new Vector2(300, 200));
        view.SceneObject.AddComponent<RectMask2D>();
        _content = Rect(view, "content", new Vector2(300, Rows * RowHeight));
        _content.AnchorMin = _content.AnchorMax = _content.Pivot = new Vector2(0.5f, 1f);
        for (int i = 0; i < Rows; i++)
        {
            Quad row = Add<Quad>(_content, "row" + i, new Vector2(280, RowHeight - 2));
            RectTransform rt = row.RectTransform;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 1f);
            rt.AnchoredPosition = new Vector2(0, -i * RowHeight - 1);
            var events = new List<bool>();
            row.OnCullStateChanged.AddListener(events.Add);
            _cullEvents[row] = events;
            _rows.Add(row);
        }
    }

    private int QuadsDrawn() => Player.OverlayDraws().Sum(d => d.Vertices.Length / 4);

    private int[] Shown() => Enumerable.Range(0, Rows).Where(i => !_rows[i].CanvasRenderer.Cull).ToArray();

    private void ScrollTo(float top)
    {
        _content.AnchoredPosition = new Vector2(0, top);
        Step();
    }

    [Fact]
    public void RowsOutOfViewBuildNoMeshDrawNothingAndComeBackWhenScrolledIn()
    {
        Step();
        Assert.Equal([0, 1, 2, 3], Shown());
        Assert.Equal(4, QuadsDrawn());
        Assert.All(_rows.Skip(4), r => Assert.Equal(0, r.CanvasRenderer.VertexCount));
        Assert.All(_rows.Skip(4), r => Assert.Equal([true], _cullEvents[r]));

        ScrollTo(5000); // rows 100 to 103
        Assert.Equal([100, 101, 102, 103], Shown());
        Assert.Equal(4, QuadsDrawn());
        Assert.Equal(4, _rows[100].CanvasRenderer.VertexCount);
        Assert.Equal([true], _cullEvents[_rows[0]]);
        Assert.Equal([true, false], _cullEvents[_rows[100]]);

        ScrollTo(125); // row 2 partly, rows 3 to 5, row 6 partly
        Assert.Equal([2, 3, 4, 5, 6], Shown());
        Assert.Equal([true, false, true], _cullEvents[_rows[100]]);

        ScrollTo(0);
        Assert.Equal([0, 1, 2, 3], Shown());
        Assert.Equal(4, QuadsDrawn());
        Assert.Equal([true, false], _cullEvents[_rows[0]]);
    }

    [Fact]
    public void ARowChangedWhileOutOfViewShowsItsChangeWhenItComesIn()
    {
        Step();
        _rows[150].Color = Color.Red; // not rebuilt while culled
        Step();
        Assert.Equal(0, _rows[150].CanvasRenderer.VertexCount);

        _rows[150].RectTransform.AnchoredPosition = new Vector2(0, -51); // moved to the second place
        Step();
        Assert.False(_rows[150].CanvasRenderer.Cull);
        Assert.Equal(new Color32(255, 0, 0, 255), _rows[150].CanvasRenderer.GetVertex(0).Color);
        Assert.Equal(5, QuadsDrawn());

        _rows[150].RectTransform.AnchoredPosition = new Vector2(0, -7501);
        Step();
        Assert.True(_rows[150].CanvasRenderer.Cull);
        Assert.Equal(4, QuadsDrawn());
    }

    [Fact]
    public void RowsMadeOrEnabledOutOfViewStayCulledAndRowsMadeInViewShow()
    {
        Step();
        Quad late = Add<Quad>(_content, "late", new Vector2(280, 48));
        late.RectTransform.AnchorMin = late.RectTransform.AnchorMax = late.RectTransform.Pivot = new Vector2(0.5f, 1f);
        late.RectTransform.AnchoredPosition = new Vector2(0, -9000);
        _rows[120].Enabled = false;
        Step();
        _rows[120].Enabled = true;
        Quad early = Add<Quad>(_content, "early", new Vector2(280, 48));
        early.RectTransform.AnchorMin = early.RectTransform.AnchorMax = early.RectTransform.Pivot = new Vector2(0.5f, 1f);
        early.RectTransform.AnchoredPosition = new Vector2(0, -20);
        Step();

        Assert.True(late.CanvasRenderer.Cull);
        Assert.Equal(0, late.CanvasRenderer.VertexCount);
        Assert.True(_rows[120].CanvasRenderer.Cull);
        Assert.False(early.CanvasRenderer.Cull);
        Assert.Equal(5, QuadsDrawn());
    }

    [Fact]
    public void NestedClippingRectanglesCullWhatLiesOutsideTheInnerOne()
    {
        // Row 1 holds a narrow clip of its own, with a quad inside the outer view but outside that clip.
        Quad inner = Add<Quad>(_rows[1], "inner", new Vector2(20, 20), new Vector2(100, 0));
        RectTransform clip = Rect(_rows[1], "clip", new Vector2(40, 40), new Vector2(-100, 0));
        clip.SceneObject.AddComponent<RectMask2D>();
        Quad clipped = Add<Quad>(clip, "clipped", new Vector2(20, 20), new Vector2(60, 0));
        Quad kept = Add<Quad>(clip, "kept", new Vector2(20, 20));
        Step();

        Assert.False(inner.CanvasRenderer.Cull);
        Assert.True(clipped.CanvasRenderer.Cull);
        Assert.False(kept.CanvasRenderer.Cull);
        Assert.Equal(0, clipped.CanvasRenderer.VertexCount);
    }

    [Fact]
    public void WhatClippingDoesNotReachIsDrawnWhereverItLies()
    {
        // A quad that masks do not clip, and a canvas sorting on its own, both far below the view.
        Quad free = Add<Quad>(_rows[190], "free", new Vector2(10, 10));
        free.Maskable = false;
        Canvas nested = Rect(_rows[180], "nested", new Vector2(10, 10)).SceneObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        Add<Quad>(nested, "in nested", new Vector2(10, 10));
        Step();

        Assert.False(free.CanvasRenderer.Cull);
        Assert.Contains(Player.OverlayDraws(), d => d.SourceName == "free");
        Assert.Contains(Player.OverlayDraws(), d => d.SourceName == "in nested");
        Assert.True(_rows[190].CanvasRenderer.Cull);
    }

    [Fact]
    public void PointerRaycastsHitTheRowsInViewAndFollowTheScrolling()
    {
        _canvas.SceneObject.AddComponent<GraphicRaycaster>();
        EventSystem events = new SceneObject("events").AddComponent<EventSystem>();
        string[] HitAt(float y)
        {
            var results = new List<RaycastResult>();
            events.RaycastAll(new PointerEventData(events) { Position = new Vector2(640, y) }, results);
            return results.Select(r => r.SceneObject!.Name).ToArray();
        }
        // The view spans 260 to 460 on the 1280 × 720 screen; row 0 its top 48 units.
        Step();
        Assert.Equal(["row0"], HitAt(440));
        Assert.Equal(["row3"], HitAt(280));
        Assert.Empty(HitAt(200)); // below the view: row 5 is there, but clipped

        ScrollTo(5000);
        Assert.Equal(["row100"], HitAt(440));
    }
}
