using System.Numerics;
using Engine;
using QxFrame;

namespace QxPlugins;

/// <summary>
/// Enlarges the touchable area of a UI element: once, through the system manager's queue of costly tasks, it adds a
/// first (backmost) child "ClickArea" that draws nothing, catches pointer ray-casts and covers the element's rectangle
/// plus <see cref="EdgeWith"/> left and right and <see cref="EdgeHeight"/> above and below.
/// </summary>
/// <remarks>The child is made for the first activation only and is never removed by this component.</remarks>
public class ClickArea : QxBehaviour
{
    /// <summary>Name of the deferred task.</summary>
    public const string TaskName = "ClickArea.CreateNonDrawingGraphic";

    /// <summary>Components of the created child.</summary>
    public static List<Type> typeArr = [typeof(RectTransform), typeof(NonDrawingGraphic)];

    /// <summary>Margin added left and right, in the parent's units.</summary>
    public int EdgeWith = 20;

    /// <summary>Margin added above and below, in the parent's units.</summary>
    public int EdgeHeight = 10;

    protected override void Start()
    {
        base.Start();
        // Without a system manager (a bare scene) the child is made at once rather than never.
        if (SystemManager.getInstance() is { } manager)
            manager.PostExpensiveTask(this, TaskName, CreateNonDrawingGraphic, 100);
        else
            CreateNonDrawingGraphic();
    }

    private void CreateNonDrawingGraphic()
    {
        var area = new SceneObject("ClickArea", typeArr.ToArray());
        area.Transform.SetParent(Transform, false);
        area.Transform.SetAsFirstSibling();
        if (area.RectTransform is not { } rect)
            return;
        rect.AnchorToCorners();
        rect.OffsetMin = new Vector2(-EdgeWith, -EdgeHeight);
        rect.OffsetMax = new Vector2(EdgeWith, EdgeHeight);
    }
}
