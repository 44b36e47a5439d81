using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame.Tests;

/// <summary>
/// A headless player with scripted input, an event system and an overlay canvas with a graphic raycaster, and helpers
/// that move, press and release the mouse, a frame each.
/// </summary>
public abstract class PointerInputTest : FrameworkTest
{
    protected readonly ScriptedInput Input;
    protected readonly Canvas Canvas;

    protected PointerInputTest() : this(new ScriptedInput())
    {
    }

    private PointerInputTest(ScriptedInput input) : base(input)
    {
        Input = input;
        var es = new SceneObject("EventSystem");
        es.AddComponent<EventSystem>();
        es.AddComponent<StandaloneInputModule>();
        var canvas = new SceneObject("Canvas");
        Canvas = canvas.AddComponent<Canvas>()!;
        canvas.AddComponent<GraphicRaycaster>();
    }

    /// <summary>The screen's centre, where <see cref="Element"/> puts its elements.</summary>
    protected static readonly Vector2 Centre = new(640, 360);

    /// <summary>A 200 × 200 image in the middle of the canvas.</summary>
    protected SceneObject Element(string name = "element", Component? parent = null)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent((parent ?? Canvas).Transform, false);
        ((RectTransform)so.Transform).SizeDelta = new Vector2(200, 200);
        so.AddComponent<Image>();
        return so;
    }

    protected void MoveTo(Vector2 p)
    {
        Input.MousePosition = p;
        Step();
    }

    /// <summary>Moves the mouse by (<paramref name="dx"/>, <paramref name="dy"/>) in steps of <paramref name="step"/> pixels, a frame each, as a finger does.</summary>
    protected void DragBy(float dx, float dy, float step = 2)
    {
        Vector2 start = Input.MousePosition;
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) / step);
        for (int i = 1; i <= steps; i++)
            MoveTo(start + new Vector2(dx, dy) * i / steps);
    }

    protected void Press(int button = 0)
    {
        Input.MouseDown(button);
        Step();
    }

    protected void Release(int button = 0)
    {
        Input.MouseUp(button);
        Step();
    }
}
