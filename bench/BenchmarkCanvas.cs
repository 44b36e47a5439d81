using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Content;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

/// <summary>A headless renderer that counts what it is handed and keeps nothing (the recording one copies every draw).</summary>
public sealed class CountingRenderer : RecordingRenderer
{
    public long Quads;

    public override void DrawQuads(ReadOnlySpan<QuadVertex> vertices, Material material, Texture? texture, int pass, in DrawState state, object? source) =>
        Quads += vertices.Length / 4;
}

/// <summary>
/// Headless frames of a screen canvas of images in a grid (four sprite textures, so the canvas draws in several batches):
/// still, moved as a whole every frame, and resized every frame (every mesh rebuilt); and the event system's raycast
/// over the same canvas. Image counts of 500, 2,000 and 8,000 show how the work grows.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkCanvas
{
    private EnginePlayer _player = null!;
    private RectTransform _grid = null!;
    private readonly List<Image> _images = new();
    private EventSystem _events = null!;
    private PointerEventData _pointer = null!;
    private readonly List<RaycastResult> _hits = new();
    private int _frame;

    [Params(500, 2000, 8000)]
    public int Count;

    [GlobalSetup]
    public void Setup()
    {
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true, Width = 1334, Height = 750, Renderer = new CountingRenderer() });
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        CanvasScaler scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1334, 750);
        canvasObj.AddComponent<GraphicRaycaster>();
        var esObj = new SceneObject("EventSystem");
        _events = esObj.AddComponent<EventSystem>();
        esObj.AddComponent<StandaloneInputModule>();

        var gridObj = new SceneObject("grid", typeof(RectTransform));
        _grid = gridObj.RectTransform!;
        _grid.SetParent(canvasObj.Transform, false);
        _grid.StretchToParent();

        var sprites = new Sprite[4];
        for (int i = 0; i < sprites.Length; i++)
        {
            var tex = new Texture2D(32, 32) { Name = "atlas" + i };
            sprites[i] = Sprite.Create(tex, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100, new Vector4(8, 8, 8, 8));
        }
        int columns = (int)MathF.Ceiling(MathF.Sqrt(Count * 1334f / 750f));
        float cell = 1334f / columns;
        for (int i = 0; i < Count; i++)
        {
            var so = new SceneObject("image" + i, typeof(RectTransform));
            so.Transform.SetParent(_grid, false);
            var rt = so.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.SizeDelta = new Vector2(cell * 0.9f, cell * 0.9f);
            rt.AnchoredPosition = new Vector2((i % columns + 0.5f) * cell, -(i / columns + 0.5f) * cell);
            Image image = so.AddComponent<Image>();
            // Runs of 50 share a texture, as atlased UI does.
            image.Sprite = sprites[i / 50 % sprites.Length];
            image.ImageType = i % 3 == 0 ? ImageType.Sliced : ImageType.Simple;
            _images.Add(image);
        }
        _pointer = new PointerEventData(_events) { Position = new Vector2(667, 375) };
        _player.StepFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    /// <summary>A frame in which nothing changed: the canvas is walked and every image drawn.</summary>
    [Benchmark]
    public void StillFrame() => _player.StepFrame();

    /// <summary>The whole grid moves: every vertex is placed again, no mesh is rebuilt.</summary>
    [Benchmark]
    public void MovedFrame()
    {
        _grid.AnchoredPosition = new Vector2(0, ++_frame % 2);
        _player.StepFrame();
    }

    /// <summary>Every image changes size: size notices, mesh rebuilds and drawing.</summary>
    [Benchmark]
    public void ResizedFrame()
    {
        float d = ++_frame % 2 == 0 ? 1f : -1f;
        foreach (Image image in _images)
            image.RectTransform.SizeDelta += new Vector2(d, d);
        _player.StepFrame();
    }

    /// <summary>The event system's raycast of every raycaster at one point.</summary>
    [Benchmark]
    public int RaycastAll()
    {
        _events.RaycastAll(_pointer, _hits);
        return _hits.Count;
    }
}

/// <summary>
/// A list of 10,000 rows (an image each) under a clipping rectangle that shows about ten of them, moved every frame,
/// beside the same list with 1,000 rows (the floor): rows outside the viewport are culled, so the cost should follow
/// the visible rows rather than the list's length. The set-up checks that both lists draw the same rows.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkClippedList
{
    private EnginePlayer _player = null!;
    private CountingRenderer _renderer = null!;
    private RectTransform _content = null!;
    private int _frame;

    [GlobalSetup(Target = nameof(ThousandRows))]
    public void SetupThousand() => Setup(1_000);

    [GlobalSetup(Target = nameof(TenThousandRows))]
    public void SetupTenThousand() => Setup(10_000);

    private void Setup(int rows)
    {
        _renderer = new CountingRenderer();
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true, Width = 750, Height = 1334, Renderer = _renderer });
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var viewObj = new SceneObject("viewport", typeof(RectTransform));
        RectTransform view = viewObj.RectTransform!;
        view.SetParent(canvasObj.Transform, false);
        view.SizeDelta = new Vector2(600, 1000);
        viewObj.AddComponent<RectMask2D>();
        var contentObj = new SceneObject("content", typeof(RectTransform));
        _content = contentObj.RectTransform!;
        _content.SetParent(view, false);
        _content.AnchorMin = _content.AnchorMax = _content.Pivot = new Vector2(0.5f, 1f);
        _content.SizeDelta = new Vector2(600, rows * 100);
        _content.AnchoredPosition = new Vector2(0, 500);
        for (int i = 0; i < rows; i++)
        {
            var so = new SceneObject("row" + i, typeof(RectTransform));
            so.Transform.SetParent(_content, false);
            var rt = so.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 1f);
            rt.SizeDelta = new Vector2(580, 96);
            rt.AnchoredPosition = new Vector2(0, -i * 100);
            so.AddComponent<Image>();
        }
        _player.StepFrames(2);

        // Both lists draw exactly the rows that reach into the viewport, at the start and a hundred frames later.
        foreach (int frame in new[] { 1, 100 })
        {
            _frame = frame - 1;
            long before = _renderer.Quads;
            Drag();
            long drawn = _renderer.Quads - before;
            float top = _content.AnchoredPosition.Y;
            int inView = Enumerable.Range(0, rows).Count(i => top - i * 100 - 96 <= 0 && top - i * 100 >= -1000);
            if (drawn != inView || inView < 10)
                throw new InvalidOperationException(rows + " rows: " + drawn + " quads drawn at frame " + frame + ", not " + inView);
        }
        _frame = 0;
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark(Baseline = true)]
    public void ThousandRows() => Drag();

    [Benchmark]
    public void TenThousandRows() => Drag();

    // Up and down over the first 140 rows, 7 units a frame.
    private void Drag()
    {
        int step = ++_frame % 4000;
        _content.AnchoredPosition = new Vector2(0, 500 + (step < 2000 ? step : 4000 - step) * 7f);
        _player.StepFrame();
    }
}
