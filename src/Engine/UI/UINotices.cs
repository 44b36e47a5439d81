namespace Engine.UI;

/// <summary>Delivers the toolkit's own notices to the active, enabled handlers of a subtree, in hierarchy order.</summary>
internal static class UINotices
{
    public static void CanvasHierarchyChanged(SceneObject root) => Deliver<ICanvasHierarchyChangedHandler>(root, static h => h.OnCanvasHierarchyChanged());

    public static void CanvasGroupChanged(SceneObject root)
    {
        // Fades change group alphas every frame over whole lists of objects: without a handler anywhere there is no walk.
        if (s_canvasGroupHandlers > 0)
            Deliver<ICanvasGroupChangedHandler>(root, static h => h.OnCanvasGroupChanged());
    }

    /// <summary>Components made and not destroyed that hear canvas group changes, in every world.</summary>
    public static int CanvasGroupHandlers => s_canvasGroupHandlers;

    private static int s_canvasGroupHandlers;

    /// <summary>Counts a component made (+1) or destroyed (-1).</summary>
    public static void Count(Component component, int change)
    {
        if (component is ICanvasGroupChangedHandler)
            Interlocked.Add(ref s_canvasGroupHandlers, change);
    }

    private static void Deliver<T>(SceneObject root, Action<T> call) where T : class
    {
        if (root.IsDestroyed || !root.ActiveInHierarchy)
            return;
        // A walk rather than a collected array: group alphas may change every frame over large trees.
        Visit(root.Transform, call);
    }

    private static void Visit<T>(Transform t, Action<T> call) where T : class
    {
        SceneObject so = t.SceneObject;
        if (!so.ActiveInHierarchy)
            return;
        IReadOnlyList<Component> components = so.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T h || components[i] is Behaviour { IsActiveAndEnabled: false })
                continue;
            try
            {
                call(h);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        List<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], call);
    }
}
