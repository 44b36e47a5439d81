using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame.Tests;

/// <summary>
/// A headless scene for binding tests: scripted input, an event system and an overlay canvas of 1280 × 720 whose centre
/// (640, 360) is where <see cref="ClickCentre"/> clicks.
/// </summary>
public abstract class BindingSceneTest : FrameworkTest
{
    protected readonly ScriptedInput Input;
    protected readonly Canvas Canvas;

    protected BindingSceneTest() : this(new ScriptedInput()) { }

    private BindingSceneTest(ScriptedInput input) : base(input)
    {
        Input = input;
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        var canvas = new SceneObject("Canvas");
        Canvas = canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
    }

    /// <summary>A UI object of the given size under <paramref name="parent"/> (the canvas by default), at its centre.</summary>
    protected SceneObject MakeUI(string name, Vector2 size, Component? parent = null)
    {
        var so = new SceneObject(name);
        RectTransform rt = so.AddComponent<RectTransform>();
        rt.SetParent((parent ?? Canvas).Transform, false);
        rt.SizeDelta = size;
        return so;
    }

    /// <summary>A 200 × 80 button with an image as its graphic, at the canvas centre.</summary>
    protected Button MakeButton(string name = "button")
    {
        SceneObject so = MakeUI(name, new Vector2(200, 80));
        so.AddComponent<Image>();
        return so.AddComponent<Button>();
    }

    /// <summary>Moves the mouse to the canvas centre, presses and releases it, a frame each.</summary>
    protected void ClickCentre()
    {
        Input.MousePosition = new Vector2(640, 360);
        Step();
        Input.MouseDown();
        Step();
        Input.MouseUp();
        Step();
    }
}
