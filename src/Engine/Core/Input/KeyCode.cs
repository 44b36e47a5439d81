namespace Engine;

/// <summary>Keys and mouse buttons.</summary>
public enum KeyCode
{
    None = 0,
    Space = 32,
    Quote = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59,
    Equals = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    BackQuote = 96,
    Escape = 256,
    Return = 257,
    Tab = 258,
    Backspace = 259,
    Insert = 260,
    Delete = 261,
    RightArrow = 262,
    LeftArrow = 263,
    DownArrow = 264,
    UpArrow = 265,
    PageUp = 266,
    PageDown = 267,
    Home = 268,
    End = 269,
    CapsLock = 280,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0 = 320, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod = 330,
    KeypadDivide = 331,
    KeypadMultiply = 332,
    KeypadMinus = 333,
    KeypadPlus = 334,
    KeypadEnter = 335,
    LeftShift = 340,
    LeftControl = 341,
    LeftAlt = 342,
    LeftCommand = 343,
    RightShift = 344,
    RightControl = 345,
    RightAlt = 346,
    RightCommand = 347,
    Menu = 348,
    Mouse0 = 400,
    Mouse1 = 401,
    Mouse2 = 402,
}

/// <summary>Where a touch is in its life.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>One finger on the screen (the mouse's left button is touch 0 on the desktop).</summary>
public struct Touch
{
    public int FingerId;
    /// <summary>Screen pixels, origin at the lower left.</summary>
    public System.Numerics.Vector2 Position;
    public System.Numerics.Vector2 RawPosition;
    /// <summary>Movement since the last frame, in pixels.</summary>
    public System.Numerics.Vector2 DeltaPosition;
    public float DeltaTime;
    public int TapCount;
    public TouchPhase Phase;
    /// <summary>
    /// How hard the finger presses, where the device reports it (see <see cref="Input.TouchPressureSupported"/>); 1 for
    /// the mouse, which has no pressure. Up to <see cref="MaximumPossiblePressure"/>.
    /// </summary>
    public float Pressure;
    /// <summary>The largest <see cref="Pressure"/> the device reports; 1 for the mouse.</summary>
    public float MaximumPossiblePressure;
}
