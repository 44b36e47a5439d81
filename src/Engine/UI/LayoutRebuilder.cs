using System.Buffers;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// Rebuilds the layout of a subtree: first the layout inputs of every <see cref="ILayoutElement"/> (children before
/// parents), then every <see cref="ILayoutController"/> (parents before children), horizontally, then vertically.
/// </summary>
public sealed class LayoutRebuilder : ICanvasElement
{
    private static readonly ConditionalWeakTable<RectTransform, LayoutRebuilder> s_rebuilders = new();
    private readonly RectTransform _root;

    private LayoutRebuilder(RectTransform root) => _root = root;

    public Transform Transform => _root;

    public bool IsDestroyed => _root.IsDestroyed;

    /// <summary>
    /// Queues the layout around <paramref name="rect"/> for the next canvas update: from the topmost of its ancestors that
    /// form an unbroken chain of layout groups, or from the rectangle itself when it controls its own layout.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (rect.IsDestroyed)
            return;
        RectTransform root = rect;
        while (root.Parent is RectTransform parent && Has<ILayoutGroup>(parent))
            root = parent;
        if (root == rect && !Has<ILayoutController>(rect))
            return;
        CanvasUpdateRegistry.TryRegisterCanvasElementForLayoutRebuild(s_rebuilders.GetValue(root, r => new LayoutRebuilder(r)));
    }

    /// <summary>Lays out the subtree of <paramref name="layoutRoot"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        Rebuild(layoutRoot);
    }

    public void Rebuild(CanvasUpdate executing)
    {
        if (executing == CanvasUpdate.Layout)
            Rebuild(_root);
    }

    private static void Rebuild(RectTransform root)
    {
        Calculate(root, static e => e.CalculateLayoutInputHorizontal());
        Control(root, static c => c.SetLayoutHorizontal());
        Calculate(root, static e => e.CalculateLayoutInputVertical());
        Control(root, static c => c.SetLayoutVertical());
    }

    public void LayoutComplete()
    {
    }

    public void GraphicUpdateComplete()
    {
    }

    // Children and components are walked as they were when the walk reached the rectangle (a call may add or remove
    // some); the snapshots are rented, as a layout that moves every frame runs this every frame.
    private static void Calculate(RectTransform rect, Action<ILayoutElement> call)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
            return;
        Transform[] children = Rent(rect.Children, out int nChildren);
        try
        {
            for (int i = 0; i < nChildren; i++)
                if (children[i] is RectTransform rc)
                    Calculate(rc, call);
        }
        finally
        {
            Return(children);
        }
        Component[] components = Rent(rect.SceneObject.Components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                Component c = components[i];
                if (c is ILayoutElement e && c is not Behaviour { IsActiveAndEnabled: false })
                    Safe(e, call);
            }
        }
        finally
        {
            Return(components);
        }
    }

    private static void Control(RectTransform rect, Action<ILayoutController> call)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
            return;
        Component[] components = Rent(rect.SceneObject.Components, out int n);
        try
        {
            // Self controllers size the rectangle before groups place the children inside it.
            for (int i = 0; i < n; i++)
            {
                Component c = components[i];
                if (c is ILayoutSelfController s && c is not Behaviour { IsActiveAndEnabled: false })
                    Safe(s, call);
            }
            for (int i = 0; i < n; i++)
            {
                Component c = components[i];
                if (c is ILayoutController lc and not ILayoutSelfController && c is not Behaviour { IsActiveAndEnabled: false })
                    Safe(lc, call);
            }
        }
        finally
        {
            Return(components);
        }
        Transform[] children = Rent(rect.Children, out int nChildren);
        try
        {
            for (int i = 0; i < nChildren; i++)
                if (children[i] is RectTransform rc)
                    Control(rc, call);
        }
        finally
        {
            Return(children);
        }
    }

    private static T[] Rent<T>(List<T> list, out int count)
    {
        count = list.Count;
        T[] copy = ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    private static void Return<T>(T[] copy) => ArrayPool<T>.Shared.Return(copy, clearArray: true);

    private static bool Has<T>(RectTransform rt) where T : class
    {
        foreach (Component c in rt.SceneObject.Components)
            if (c is T && c is not Behaviour { IsActiveAndEnabled: false })
                return true;
        return false;
    }

    private static void Safe<T>(T target, Action<T> call)
    {
        try
        {
            call(target);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>Reads the layout sizes of a rectangle from the <see cref="ILayoutElement"/>s on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinWidth, 0);

    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinWidth, 0), GetLayoutProperty(rect, static e => e.PreferredWidth, 0));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleWidth, 0);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinHeight, 0);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinHeight, 0), GetLayoutProperty(rect, static e => e.PreferredHeight, 0));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleHeight, 0);

    /// <summary>
    /// The value of the element with the highest priority among those answering 0 or more (ties: the largest value);
    /// <paramref name="defaultValue"/> when none answers.
    /// </summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(rect);
        float min = defaultValue;
        int maxPriority = int.MinValue;
        foreach (Component c in rect.SceneObject.Components)
        {
            if (c is not ILayoutElement e || c is Behaviour { IsActiveAndEnabled: false })
                continue;
            int priority = e.LayoutPriority;
            if (priority < maxPriority)
                continue;
            float v = property(e);
            if (v < 0)
                continue;
            if (priority > maxPriority)
            {
                min = v;
                maxPriority = priority;
            }
            else if (v > min)
            {
                min = v;
            }
        }
        return min;
    }
}
