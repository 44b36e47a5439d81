namespace Engine;

/// <summary>The screen (the window on the desktop): size in pixels, safe area and density.</summary>
public static class Screen
{
    private static ScreenState S => EngineWorld.Current.Screen;

    public static int Width => S.Width;

    public static int Height => S.Height;

    /// <summary>Dots per inch; 96 unless the device profile says otherwise.</summary>
    public static float Dpi
    {
        get => S.Dpi;
        set => S.Dpi = value;
    }

    /// <summary>The area not covered by notches and rounded corners, in pixels from the lower left; the whole screen unless set.</summary>
    public static Rect SafeArea
    {
        get => S.SafeArea ?? new Rect(0, 0, S.Width, S.Height);
        set => S.SafeArea = value;
    }

    /// <summary>Clears an explicit safe area, so it follows the screen size again.</summary>
    public static void ResetSafeArea() => S.SafeArea = null;

    /// <summary>Whether the window covers the screen. Only changed when set explicitly.</summary>
    public static bool FullScreen
    {
        get => S.FullScreen;
        set
        {
            S.FullScreen = value;
            S.PendingFullScreen = value;
        }
    }

    /// <summary>The screen's mode now: the window's size at <see cref="ScreenRefreshRate"/> hertz.</summary>
    public static Resolution CurrentResolution => new(S.Width, S.Height, ScreenRefreshRate);

    /// <summary>The modes the screen offers; on the desktop the window takes any size, so only the current one.</summary>
    public static Resolution[] Resolutions => [CurrentResolution];

    /// <summary>The refresh rate the engine reports for the desktop's screens.</summary>
    public const int ScreenRefreshRate = 60;

    /// <summary>
    /// Asks for a new size. On the desktop the window is resized (at the start of the next frame) and the full-screen wish of
    /// mobile-minded callers is ignored; set <see cref="FullScreen"/> to change that. Headless, the size changes at once.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
            return;
        S.RequestSize(width, height);
    }

    /// <summary>Asks for the size of <paramref name="resolution"/> (<see cref="SetResolution(int, int, bool)"/>); the refresh rate stays.</summary>
    public static void SetResolution(Resolution resolution, bool fullScreen) => SetResolution(resolution.Width, resolution.Height, fullScreen);
}

internal sealed class ScreenState
{
    public int Width = 1280;
    public int Height = 720;
    public float Dpi = 96f;
    public Rect? SafeArea;
    public bool FullScreen;
    public bool? PendingFullScreen;
    public (int W, int H)? PendingSize;
    /// <summary>True when a window applies size requests; false changes the size at once.</summary>
    public bool Windowed;

    public void RequestSize(int w, int h)
    {
        if (Windowed)
        {
            PendingSize = (w, h);
        }
        else
        {
            Width = w;
            Height = h;
        }
    }
}
