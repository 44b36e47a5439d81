using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Tests;

/// <summary>Pointer tests over scroll views built in code: a view with a row (or column) of equal panels.</summary>
public abstract class ScrollWidgetTest : PointerInputTest
{
    /// <summary>
    /// A scroll view of <paramref name="viewSize"/> in the middle of the canvas (an image, so that it is hit), with a
    /// content of <paramref name="count"/> panels of <paramref name="cell"/> units laid out left to right (or top to
    /// bottom), centred on the view, and the engine's default scroll physics.
    /// </summary>
    protected ScrollRect ScrollView(string name, Vector2 viewSize, int count, float cell, bool horizontal = true, Component? parent = null)
    {
        var view = new SceneObject(name, typeof(RectTransform));
        view.Transform.SetParent((parent ?? Canvas).Transform, false);
        ((RectTransform)view.Transform).SizeDelta = viewSize;
        view.AddComponent<Image>()!.Color = new Color(0.2f, 0.2f, 0.2f);
        ScrollRect scroll = view.AddComponent<ScrollRect>()!;
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;

        var content = new SceneObject(name + "Content", typeof(RectTransform));
        content.Transform.SetParent(view.Transform, false);
        var rect = (RectTransform)content.Transform;
        rect.SizeDelta = horizontal ? new Vector2(count * cell, viewSize.Y) : new Vector2(viewSize.X, count * cell);
        scroll.Content = rect;
        for (int i = 0; i < count; i++)
        {
            var panel = new SceneObject(name + i, typeof(RectTransform));
            panel.Transform.SetParent(content.Transform, false);
            var p = (RectTransform)panel.Transform;
            float offset = (i - (count - 1) / 2f) * cell;
            p.SizeDelta = horizontal ? new Vector2(cell - 20, viewSize.Y - 20) : new Vector2(viewSize.X - 20, cell - 20);
            p.AnchoredPosition = horizontal ? new Vector2(offset, 0) : new Vector2(0, -offset);
            panel.AddComponent<Image>();
        }
        return scroll;
    }

    /// <summary>Presses at <paramref name="at"/>, drags by <paramref name="dx"/> in steps of <paramref name="step"/> pixels a frame, and releases.</summary>
    protected void Swipe(Vector2 at, float dx, float step = 4, float dy = 0)
    {
        MoveTo(at);
        Press();
        DragBy(dx, dy, step);
        Release();
    }

    protected void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * 30));
}
