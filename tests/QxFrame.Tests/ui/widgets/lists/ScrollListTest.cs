using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Tests;

/// <summary>
/// A headless player with a scroll view in the middle of an overlay canvas (a viewport clipped by a rectangle mask,
/// pivots at the top left) and scripted strokes of the mouse that drag it from its head to its tail and back, checking
/// the list after every frame.
/// </summary>
public abstract class ScrollListTest : PointerInputTest
{
    protected ScrollRect Scroll { get; private set; } = null!;
    protected RectTransform Viewport { get; private set; } = null!;
    protected RectTransform Content { get; private set; } = null!;

    /// <summary>Frames stepped by the drags so far.</summary>
    protected int Frames { get; private set; }

    /// <summary>A scroll view of <paramref name="viewSize"/> scrolling along one axis.</summary>
    protected SceneObject NewScrollView(Vector2 viewSize, bool vertical)
    {
        var so = new SceneObject("list", typeof(RectTransform));
        var rect = (RectTransform)so.Transform;
        rect.SetParent(Canvas.Transform, false);
        rect.SizeDelta = viewSize;
        so.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f);
        Scroll = so.AddComponent<ScrollRect>();
        Viewport = NewRect("viewport", rect, Vector2.Zero);
        Viewport.StretchToParent();
        Viewport.Pivot = new Vector2(0, 1);
        Viewport.SceneObject.AddComponent<RectMask2D>();
        Content = NewRect("content", Viewport, viewSize);
        Content.AnchorMin = Content.AnchorMax = new Vector2(0, 1);
        Content.Pivot = new Vector2(0, 1);
        Scroll.Viewport = Viewport;
        Scroll.Content = Content;
        Scroll.Horizontal = !vertical;
        Scroll.Vertical = vertical;
        return so;
    }

    protected static RectTransform NewRect(string name, Transform parent, Vector2 size)
    {
        RectTransform rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>The viewport's size.</summary>
    protected Vector2 ViewSize => Viewport.Rect.Size;

    /// <summary>How far the content has scrolled from its head along the list's axis.</summary>
    protected float Scrolled => Scroll.Vertical ? Content.AnchoredPosition.Y : -Content.AnchoredPosition.X;

    /// <summary>How far the content can scroll.</summary>
    protected float ScrollRange => Scroll.Vertical
        ? MathF.Max(0, Content.Rect.Height - ViewSize.Y)
        : MathF.Max(0, Content.Rect.Width - ViewSize.X);

    /// <summary>Drags with strokes of the mouse towards the tail until the content rests at its tail, checking after every frame.</summary>
    protected void DragToTail(Action check) => DragTo(+1, check);

    /// <summary>Drags back to the head the same way.</summary>
    protected void DragToHead(Action check) => DragTo(-1, check);

    private void DragTo(int towardsTail, Action check)
    {
        Vector2 centre = new(640, 360);
        Vector2 axis = Scroll.Vertical ? new Vector2(0, 1) : new Vector2(-1, 0);
        float span = (Scroll.Vertical ? ViewSize.Y : ViewSize.X) * 0.8f;
        for (int stroke = 0; stroke < 400; stroke++)
        {
            float target = towardsTail > 0 ? ScrollRange : 0;
            if (MathF.Abs(Scrolled - target) < 0.5f && Scroll.Velocity == Vector2.Zero)
                return;
            Vector2 start = centre - axis * towardsTail * span / 2;
            Frame(start, check);
            Input.MouseDown();
            Frame(start, check);
            const int steps = 20;
            for (int i = 1; i <= steps; i++)
                Frame(start + axis * towardsTail * span * i / steps, check);
            Input.MouseUp();
            Frame(Input.MousePosition, check);
            // Let the fling and the spring at an end come to rest.
            for (int i = 0; i < 120 && Scroll.Velocity != Vector2.Zero; i++)
                Frame(Input.MousePosition, check);
        }
        throw new InvalidOperationException("the drags did not reach the end of the list");
    }

    private void Frame(Vector2 mouse, Action check)
    {
        Input.MousePosition = mouse;
        Step();
        Frames++;
        check();
    }
}
