using System.Numerics;
using Engine.EventSystems;
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.EventSystems;

/// <summary>A headless player with scripted input, an event system and helpers that move, press and release the mouse, a frame each.</summary>
public abstract class UIEventTest : HeadlessTest
{
    protected readonly ScriptedInput Input;

    protected UIEventTest() : this(new ScriptedInput())
    {
    }

    private UIEventTest(ScriptedInput input) : base(input) => Input = input;

    protected EventSystem MakeEventSystem()
    {
        var so = new SceneObject("EventSystem");
        EventSystem es = so.AddComponent<EventSystem>();
        so.AddComponent<StandaloneInputModule>();
        return es;
    }

    /// <summary>An overlay canvas with a graphic raycaster.</summary>
    protected Canvas MakeCanvas(string name = "Canvas")
    {
        var so = new SceneObject(name);
        Canvas c = so.AddComponent<Canvas>();
        so.AddComponent<GraphicRaycaster>();
        return c;
    }

    protected void MoveTo(float x, float y)
    {
        Input.MousePosition = new Vector2(x, y);
        Step();
    }

    protected void Press()
    {
        Input.MouseDown();
        Step();
    }

    protected void Release()
    {
        Input.MouseUp();
        Step();
    }
}
