/*
 * Copies raylib's keyboard, mouse and typed-text state into the caller's InputFrame on each Sample
 * call; keys are only added to its sets, never cleared here.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Platform;

/// <summary>Keyboard and mouse of the raylib window. Positions are flipped so the origin is the lower left.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly KeyCode[] s_keys = Enum.GetValues<KeyCode>().Where(k => k is > KeyCode.None and < KeyCode.Mouse0).ToArray();
    private readonly StringBuilder _chars = new();

    public void Sample(InputFrame frame)
    {
        foreach (KeyCode k in s_keys)
        {
            // The cast keeps the number, so a KeyCode must have the same value as raylib's key.
            var rk = (KeyboardKey)(int)k;
            if (Raylib.IsKeyDown(rk))
                frame.Held.Add(k);
            if (Raylib.IsKeyPressed(rk))
                frame.Pressed.Add(k);
            if (Raylib.IsKeyReleased(rk))
                frame.Released.Add(k);
        }
        for (int b = 0; b < 3; b++)
        {
            var mb = (MouseButton)b;
            frame.MouseHeld[b] = Raylib.IsMouseButtonDown(mb);
            frame.MousePressed[b] = Raylib.IsMouseButtonPressed(mb);
            frame.MouseReleased[b] = Raylib.IsMouseButtonReleased(mb);
        }
        Vector2 m = Raylib.GetMousePosition();
        // In a window 600 high, raylib's y of 0 (top) becomes 600.
        frame.MousePosition = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        frame.MousePresent = true;
        frame.ScrollDelta = Raylib.GetMouseWheelMoveV();
        _chars.Clear();
        // Empties raylib's queue of typed code points, where 0 means empty; one above U+FFFF
        // becomes two chars.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            _chars.Append(char.ConvertFromUtf32(c));
        frame.Characters = _chars.ToString();
    }
}
