using System.Numerics;

namespace Engine;

/// <summary>What an input source reports for one frame. Positions are screen pixels with the origin at the lower left.</summary>
public sealed class InputFrame
{
    public readonly HashSet<KeyCode> Held = new();
    public readonly HashSet<KeyCode> Pressed = new();
    public readonly HashSet<KeyCode> Released = new();
    public Vector2 MousePosition;
    public bool MousePresent;
    public readonly bool[] MouseHeld = new bool[3];
    public readonly bool[] MousePressed = new bool[3];
    public readonly bool[] MouseReleased = new bool[3];
    public Vector2 ScrollDelta;
    /// <summary>Characters typed this frame.</summary>
    public string Characters = "";
    /// <summary>Touches from a touch device; null lets the mouse stand in for touch 0.</summary>
    public List<Touch>? Touches;
    /// <summary>Whether <see cref="Touches"/> carry the pressure the device measures.</summary>
    public bool TouchPressureSupported;

    public void Clear()
    {
        Held.Clear();
        Pressed.Clear();
        Released.Clear();
        Array.Clear(MouseHeld);
        Array.Clear(MousePressed);
        Array.Clear(MouseReleased);
        ScrollDelta = default;
        Characters = "";
        Touches = null;
        TouchPressureSupported = false;
    }
}

/// <summary>Fills an <see cref="InputFrame"/> at the start of every frame.</summary>
public interface IInputSource
{
    void Sample(InputFrame frame);
}

/// <summary>Reports nothing: no keys, no mouse.</summary>
public sealed class NullInput : IInputSource
{
    public void Sample(InputFrame frame) { }
}
