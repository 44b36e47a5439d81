using Engine;
using Engine.Rendering;
using Engine.UI;
using QxFrame;

namespace QxPlugins;

/// <summary>
/// Puts every renderer under its object (inactive ones included), and optionally every canvas, into the sorting layer
/// <see cref="sortingLayerName"/> with order <see cref="orderInLayer"/>, or adds that order to theirs. Applied when the
/// component first becomes active and on each <see cref="ResetOrder"/>.
/// </summary>
public class SetSortingLayer : QxBehaviour
{
    /// <summary>Name of the sorting layer; an unknown name gives the engine's unknown-layer id.</summary>
    public string sortingLayerName = SortingLayer.DefaultName;

    /// <summary>The order within the layer, or the amount added to each order with <see cref="addOrderTo"/>.</summary>
    public int orderInLayer;

    /// <summary>Apply to canvases too.</summary>
    public bool setCanvas;

    /// <summary>Add <see cref="orderInLayer"/> to the orders found instead of replacing them; each run adds again.</summary>
    public bool addOrderTo;

    /// <summary>Sets <see cref="orderInLayer"/> and applies at once.</summary>
    public void ResetOrder(int newOrder)
    {
        orderInLayer = newOrder;
        ApplySorting();
    }

    protected override void Start()
    {
        base.Start();
        ApplySorting();
    }

    /// <summary>Applies the layer and order to the renderers below, and to the canvases with <see cref="setCanvas"/>.</summary>
    public void ApplySorting()
    {
        foreach (Renderer r in SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            r.SortingLayerName = sortingLayerName;
            r.SortingOrder = addOrderTo ? r.SortingOrder + orderInLayer : orderInLayer;
        }
        if (!setCanvas)
            return;
        foreach (Canvas c in SceneObject.GetComponentsInChildren<Canvas>(includeInactive: true))
        {
            c.SortingLayerName = sortingLayerName;
            c.SortingOrder = addOrderTo ? c.SortingOrder + orderInLayer : orderInLayer;
        }
    }
}
