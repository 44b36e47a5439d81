using System.Numerics;
using Engine;
using Engine.EventSystems;

namespace QxFrame.Tests;

/// <summary>
/// An application test (a system manager may start in it) with scripted input and helpers that press, drag and release
/// the mouse, a frame each.
/// </summary>
public abstract class PointerTest : AppTest
{
    protected readonly ScriptedInput Input;

    protected PointerTest() : this(new ScriptedInput())
    {
    }

    private PointerTest(ScriptedInput input) : base(input) => Input = input;

    protected static EventSystem MakeEventSystem()
    {
        var events = new SceneObject("EventSystem");
        EventSystem system = events.AddComponent<EventSystem>()!;
        events.AddComponent<StandaloneInputModule>();
        return system;
    }

    protected void Click(Vector2 at)
    {
        Input.MousePosition = at;
        Step();
        Input.MouseDown();
        Step();
        Input.MouseUp();
        Step();
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves by <paramref name="delta"/> in <paramref name="steps"/> frames, runs
    /// <paramref name="beforeRelease"/> and releases.
    /// </summary>
    protected void Drag(Vector2 from, Vector2 delta, int steps, Action? beforeRelease = null)
    {
        Input.MousePosition = from;
        Step();
        Input.MouseDown();
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.MousePosition = from + delta * i / steps;
            Step();
        }
        beforeRelease?.Invoke();
        Input.MouseUp();
        Step();
    }
}
