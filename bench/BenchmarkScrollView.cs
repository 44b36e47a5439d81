using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace Bench;

/// <summary>
/// One headless frame of a scroll view of static rows (an image 40 units high each, clipped by a rectangle mask) while the mouse drags
/// it: the event system's raycast and drag, the scroll view's late update, the canvas update and the draw lists. The row
/// counts show how the frame grows with the number of graphics.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class BenchmarkScrollView
{
    private EnginePlayer _player = null!;
    private readonly ScriptedInput _input = new();
    private ScrollRect _scroll = null!;
    private int _frame;

    [Params(1_000, 10_000)]
    public int Rows;

    [GlobalSetup]
    public void Setup()
    {
        _scroll = NewScrollView(_input, out _player);
        RectTransform content = _scroll.Content!;
        content.SizeDelta = new Vector2(0, Rows * 40f);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        for (int i = 0; i < Rows; i++)
        {
            RectTransform row = NewRect("row" + i, content, new Vector2(0, 38));
            row.AnchorMin = new Vector2(0, 1);
            row.AnchorMax = new Vector2(1, 1);
            row.Pivot = new Vector2(0.5f, 1);
            row.AnchoredPosition = new Vector2(0, -40f * i);
            row.SceneObject.AddComponent<Image>().Color = new Color(i % 2, 0.5f, 1f);
        }
        _scroll.VerticalNormalizedPosition = 0.5f;
        StartDrag(_player, _input, _scroll, DragFrame);
    }

    /// <summary>
    /// A headless player on <paramref name="input"/> with an event system and a canvas holding a vertical scroll view of
    /// 400 × 600 in the middle of the screen, its viewport clipped by a rectangle mask, its content empty.
    /// </summary>
    internal static ScrollRect NewScrollView(ScriptedInput input, out EnginePlayer player)
    {
        player = new EnginePlayer(new EnginePlayerOptions { Headless = true, Input = input, Renderer = new CountingRenderer() });
        var es = new SceneObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();

        RectTransform scrollRect = NewRect("scroll", canvasObject.Transform, new Vector2(400, 600));
        scrollRect.SceneObject.AddComponent<Image>();
        ScrollRect scroll = scrollRect.SceneObject.AddComponent<ScrollRect>();
        RectTransform viewport = NewRect("viewport", scrollRect, Vector2.Zero);
        viewport.StretchToParent();
        viewport.SceneObject.AddComponent<RectMask2D>();
        scroll.Viewport = viewport;
        scroll.Content = NewRect("content", viewport, Vector2.Zero);
        scroll.Horizontal = false;
        return scroll;
    }

    /// <summary>Presses in the middle and starts the drag; throws unless the next drag frame moves the content by 6.</summary>
    internal static void StartDrag(EnginePlayer player, ScriptedInput input, ScrollRect scroll, Action dragFrame)
    {
        input.MousePosition = new Vector2(640, 360);
        player.StepFrame(1f / 30f);
        input.MouseDown();
        player.StepFrame(1f / 30f);
        input.MousePosition = new Vector2(640, 380);
        player.StepFrame(1f / 30f);
        float before = scroll.Content!.AnchoredPosition.Y;
        dragFrame();
        if (scroll.Content.AnchoredPosition.Y - before is < 5.9f or > 6.1f)
            throw new InvalidOperationException("The drag does not move the content.");
    }

    internal static RectTransform NewRect(string name, Transform parent, Vector2 size)
    {
        RectTransform rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        return rt;
    }

    [GlobalCleanup]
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
