using System.Numerics;
using Engine;

namespace Client.Demo;

/// <summary>
/// Lays out the active children of its object top down (or left to right), each at its own height, once a frame before
/// the canvases are drawn. A child with an active "itemsContainer" (a folding menu) takes the container's items below
/// itself, indented.
/// </summary>
public sealed class StackLayout : Behaviour
{
    /// <summary>Gap between two children, in UI units.</summary>
    public float spacing = 4;

    /// <summary>Left to right instead of top down.</summary>
    public bool horizontal;

    /// <summary>How far a folding menu's items are moved in.</summary>
    public float indent = 16;

    protected override void LateUpdate()
    {
        base.LateUpdate();
        // A stack that is a child of another is laid out by the outer one.
        if (Transform.Parent?.GetComponent<StackLayout>() is null)
            Arrange(Transform);
    }

    private float Arrange(Transform parent)
    {
        float at = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (!child.SceneObject.ActiveSelf || child is not RectTransform rect)
                continue;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
            rect.AnchoredPosition = horizontal ? new Vector2(at, 0) : new Vector2(0, -at);
            float size = horizontal ? rect.SizeDelta.X : rect.SizeDelta.Y;
            if (!horizontal && child.Find("itemsContainer") is RectTransform { SceneObject.ActiveSelf: true } items)
            {
                items.AnchorMin = items.AnchorMax = items.Pivot = new Vector2(0, 1);
                items.AnchoredPosition = new Vector2(indent, -size - spacing);
                size += spacing + Arrange(items);
            }
            else if (child.GetComponent<StackLayout>() is { } inner && inner != this)
            {
                // A nested stack is as long as its own content.
                float content = inner.Arrange(child);
                if (!horizontal && !inner.horizontal)
                    size = Math.Max(size, content);
            }
            at += size + spacing;
        }
        return Math.Max(0, at - spacing);
    }
}
