using System.Numerics;

namespace Engine;

/// <summary>
/// Input driven by a test: press and release keys and mouse buttons, move the mouse, type text. Changes show in the
/// next frame's sample, with went-down and went-up edges for exactly one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _pressed = new();
    private readonly HashSet<KeyCode> _released = new();
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mousePressed = new bool[3];
    private readonly bool[] _mouseReleased = new bool[3];
    private Vector2 _scroll;
    private string _chars = "";

    public Vector2 MousePosition { get; set; }
    public bool MousePresent { get; set; } = true;

    /// <summary>Touches to report instead of the mouse, with the pressure each gives; null lets the mouse be touch 0.</summary>
    public List<Touch>? Touches { get; set; }

    /// <summary>Whether the device played by <see cref="Touches"/> measures pressure; false at first.</summary>
    public bool TouchPressureSupported { get; set; }

    public void KeyDown(KeyCode key)
    {
        if (_held.Add(key))
            _pressed.Add(key);
    }

    public void KeyUp(KeyCode key)
    {
        if (_held.Remove(key))
            _released.Add(key);
    }

    /// <summary>Down and up within one frame.</summary>
    public void Tap(KeyCode key)
    {
        _pressed.Add(key);
        _released.Add(key);
    }

    public void MouseDown(int button = 0)
    {
        if (!_mouseHeld[button])
        {
            _mouseHeld[button] = true;
            _mousePressed[button] = true;
        }
    }

    public void MouseUp(int button = 0)
    {
        if (_mouseHeld[button])
        {
            _mouseHeld[button] = false;
            _mouseReleased[button] = true;
        }
    }

    public void Scroll(Vector2 delta) => _scroll += delta;

    public void Type(string text) => _chars += text;

    public void Sample(InputFrame frame)
    {
        frame.Held.UnionWith(_held);
        frame.Pressed.UnionWith(_pressed);
        frame.Released.UnionWith(_released);
        for (int i = 0; i < 3; i++)
        {
            frame.MouseHeld[i] = _mouseHeld[i];
            frame.MousePressed[i] = _mousePressed[i];
            frame.MouseReleased[i] = _mouseReleased[i];
        }
        frame.MousePosition = MousePosition;
        frame.MousePresent = MousePresent;
        frame.ScrollDelta = _scroll;
        frame.Characters = _chars;
        frame.Touches = Touches is null ? null : new List<Touch>(Touches);
        frame.TouchPressureSupported = TouchPressureSupported;
        _pressed.Clear();
        _released.Clear();
        Array.Clear(_mousePressed);
        Array.Clear(_mouseReleased);
        _scroll = default;
        _chars = "";
    }
}
