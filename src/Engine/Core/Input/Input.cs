using System.Numerics;

namespace Engine;

/// <summary>The input of the current frame: keys, the mouse, and touches (the mouse's left button is touch 0).</summary>
public static class Input
{
    private static InputState S => EngineWorld.Current.Input;

    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => MouseIndex(key) is int m ? S.Frame.MousePressed[m] : S.Frame.Pressed.Contains(key);

    /// <summary>The key is held.</summary>
    public static bool GetKey(KeyCode key) => MouseIndex(key) is int m ? S.Frame.MouseHeld[m] : S.Frame.Held.Contains(key);

    /// <summary>The key went up this frame.</summary>
    public static bool GetKeyUp(KeyCode key) => MouseIndex(key) is int m ? S.Frame.MouseReleased[m] : S.Frame.Released.Contains(key);

    public static bool AnyKeyDown => S.Frame.Pressed.Count > 0 || S.Frame.MousePressed.Any(b => b);

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && S.Frame.MousePressed[button];
    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && S.Frame.MouseHeld[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && S.Frame.MouseReleased[button];

    /// <summary>Mouse position in screen pixels, origin at the lower left, z = 0.</summary>
    public static Vector3 MousePosition => new(S.Frame.MousePosition, 0);

    public static bool MousePresent => S.Frame.MousePresent;

    public static Vector2 MouseScrollDelta => S.Frame.ScrollDelta;

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => S.Frame.Characters;

    public static int TouchCount => S.Touches.Count;

    public static Touch GetTouch(int index) => S.Touches[index];

    public static IReadOnlyList<Touch> Touches => S.Touches;

    /// <summary>When false only the first touch is reported.</summary>
    public static bool MultiTouchEnabled
    {
        get => S.MultiTouchEnabled;
        set => S.MultiTouchEnabled = value;
    }

    public static bool TouchSupported => S.Frame.Touches is not null;

    /// <summary>
    /// Whether touches report how hard they press (<see cref="Touch.Pressure"/>). False for the mouse standing in for
    /// touch 0 and for the desktop window, which has no touch screen.
    /// </summary>
    public static bool TouchPressureSupported => S.Frame.Touches is not null && S.Frame.TouchPressureSupported;

    private static int? MouseIndex(KeyCode key) => key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2 ? key - KeyCode.Mouse0 : null;
}

internal sealed class InputState
{
    public readonly InputFrame Frame = new();
    public readonly List<Touch> Touches = new();
    public bool MultiTouchEnabled = true;
    private Vector2 _lastMouse;
    private bool _hadMouse;
    private float _lastTapTime = -10f;
    private Vector2 _lastTapPosition;
    private int _tapCount;

    public void Sample(IInputSource source, float deltaTime, float now)
    {
        Frame.Clear();
        source.Sample(Frame);
        Touches.Clear();
        if (Frame.Touches is not null)
        {
            foreach (Touch t in Frame.Touches)
            {
                Touches.Add(t);
                if (!MultiTouchEnabled)
                    break;
            }
        }
        else
        {
            MouseAsTouch(deltaTime, now);
        }
        _lastMouse = Frame.MousePosition;
        _hadMouse = true;
    }

    private void MouseAsTouch(float deltaTime, float now)
    {
        bool pressed = Frame.MousePressed[0], held = Frame.MouseHeld[0], released = Frame.MouseReleased[0];
        if (!pressed && !held && !released)
            return;
        Vector2 pos = Frame.MousePosition;
        Vector2 delta = _hadMouse && !pressed ? pos - _lastMouse : Vector2.Zero;
        TouchPhase phase;
        if (pressed)
        {
            phase = TouchPhase.Began;
            bool nearLast = Vector2.Distance(pos, _lastTapPosition) < 30f;
            _tapCount = now - _lastTapTime < 0.35f && nearLast ? _tapCount + 1 : 1;
            _lastTapTime = now;
            _lastTapPosition = pos;
        }
        else if (!held)
            phase = TouchPhase.Ended;
        else
            phase = delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        Touches.Add(new Touch
        {
            FingerId = 0,
            Position = pos,
            RawPosition = pos,
            DeltaPosition = delta,
            DeltaTime = deltaTime,
            TapCount = _tapCount,
            Phase = phase,
            Pressure = 1f,
            MaximumPossiblePressure = 1f,
        });
    }
}
