namespace Engine.UI;

/// <summary>Delivers the toolkit's own notices to the active, enabled handlers of a subtree, in hierarchy order.</summary>
internal static class UINotices
{
    public static void CanvasHierarchyChanged(SceneObject root) => Deliver<ICanvasHierarchyChangedHandler>(root, static h => h.OnCanvasHierarchyChanged());

    public static void CanvasGroupChanged(SceneObject root) => Deliver<ICanvasGroupChangedHandler>(root, static h => h.OnCanvasGroupChanged());

    private static void Deliver<T>(SceneObject root, Action<T> call) where T : class
    {
        if (root.IsDestroyed || !root.ActiveInHierarchy)
            return;
        foreach (T h in root.GetComponentsInChildren<T>())
        {
            if (h is Behaviour { IsActiveAndEnabled: false })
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
    }
}
