namespace Engine.Rendering;

/// <summary>Something drawn by a camera that is not a <see cref="Renderer"/> (the UI toolkit's canvases use this).</summary>
public interface IRenderItem
{
    /// <summary>Draws through the back end, inside the camera's view.</summary>
    void Draw(IRenderer renderer, Camera camera);
}

/// <summary>
/// Gives cameras more to draw: registered with <see cref="Graphics.AddRenderSource"/>, asked once per camera render, after
/// the camera's renderers are culled. Its items sort together with the renderers.
/// </summary>
public interface ICameraRenderSource
{
    void CollectItems(Camera camera, RenderItemList items);
}

/// <summary>The items a source adds to one camera render, with their sort keys (see <see cref="Renderer"/> for the order).</summary>
public sealed class RenderItemList
{
    internal readonly List<DrawItem> Items;
    private long _next = long.MaxValue / 2; // after every renderer, in the order added

    internal RenderItemList(List<DrawItem> items) => Items = items;

    /// <param name="item">What is drawn.</param>
    /// <param name="sortingLayerValue">The layer's place in drawing order (<see cref="SortingLayer.GetLayerValueFromId"/>).</param>
    /// <param name="sortingOrder">Order within the sorting layer.</param>
    /// <param name="renderQueue">The render queue: 2500 and below draw as opaque, first.</param>
    /// <param name="distance">Distance from the camera along its view, used between equal keys.</param>
    public void Add(IRenderItem item, int sortingLayerValue, int sortingOrder, int renderQueue, float distance)
    {
        ArgumentNullException.ThrowIfNull(item);
        Items.Add(new DrawItem(renderQueue, sortingLayerValue, sortingOrder, distance, _next++, null, 0, item, null));
    }
}

/// <summary>One draw of a camera render and its sort keys.</summary>
internal readonly record struct DrawItem(
    int Queue, int Layer, int Order, float Distance, long Creation, Renderer? Renderer, int Slot, IRenderItem? Item, Engine.Content.Material? Material)
{
    public bool Transparent => Queue > 2500;
}

/// <summary>Opaque draws by queue, layer, order, nearest first; then the rest by layer, order, queue, farthest first.</summary>
internal sealed class DrawItemComparer : IComparer<DrawItem>
{
    public static readonly DrawItemComparer Instance = new();

    public int Compare(DrawItem a, DrawItem b)
    {
        bool ta = a.Transparent, tb = b.Transparent;
        if (ta != tb)
            return ta ? 1 : -1;
        int c;
        if (!ta)
        {
            if ((c = a.Queue.CompareTo(b.Queue)) != 0) return c;
            if ((c = a.Layer.CompareTo(b.Layer)) != 0) return c;
            if ((c = a.Order.CompareTo(b.Order)) != 0) return c;
            if ((c = a.Distance.CompareTo(b.Distance)) != 0) return c;
        }
        else
        {
            if ((c = a.Layer.CompareTo(b.Layer)) != 0) return c;
            if ((c = a.Order.CompareTo(b.Order)) != 0) return c;
            if ((c = a.Queue.CompareTo(b.Queue)) != 0) return c;
            if ((c = b.Distance.CompareTo(a.Distance)) != 0) return c;
        }
        if ((c = a.Creation.CompareTo(b.Creation)) != 0) return c;
        return a.Slot.CompareTo(b.Slot);
    }
}
