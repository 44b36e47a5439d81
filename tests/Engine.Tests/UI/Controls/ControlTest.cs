using System.Numerics;
using Engine.EventSystems;
using Engine.Tests.EventSystems;
using Engine.UI;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI.Controls;

/// <summary>An event system and an overlay canvas of 1280 × 720 screen pixels (its centre is at (640, 360)).</summary>
public abstract class ControlTest : UIEventTest
{
    protected const float Dt = 1f / 30f;
    protected readonly EventSystem Events;
    protected readonly Canvas Canvas;

    protected ControlTest()
    {
        Events = MakeEventSystem();
        Canvas = MakeCanvas();
    }

    /// <summary>A control on a new graphic (its target) centred at <paramref name="position"/> relative to the canvas centre.</summary>
    protected T MakeControl<T>(string name, Vector2 size, Vector2 position = default, Component? parent = null) where T : Component
    {
        Quad q = Add<Quad>(parent ?? Canvas, name, size, position);
        return q.SceneObject.AddComponent<T>();
    }

    /// <summary>Moves the pressed mouse from where it is to (x, y) in equal steps, one frame each.</summary>
    protected void DragTo(float x, float y, int steps)
    {
        Vector2 from = Input.MousePosition, to = new(x, y);
        for (int i = 1; i <= steps; i++)
            MoveTo(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
    }

    protected void Click(float x, float y)
    {
        MoveTo(x, y);
        Press();
        Release();
    }
}
