/*
 * Opens and drives the single raylib window, and records what its OpenGL context reports about the
 * graphics device. The constructor checks the size against the screen, creates the window, then
 * polls once and fills SystemInfo.Profile through GlInfo, which needs the context that InitWindow
 * makes current. After that the size, focus and close properties are a snapshot that changes only
 * in Poll.
 */
using Raylib_cs;

namespace Engine.Platform;

/// <summary>A raylib window (with its OpenGL context).</summary>
public sealed class RaylibWindow : IWindowHost
{
    private bool _open;

    /// <exception cref="EngineException">No window could be opened, or the size is larger than the screen.</exception>
    public RaylibWindow(string title, int width, int height, bool resizable)
    {
        // The display refuses what it cannot show with an X error that ends the process; say so here instead.
        if (DesktopScreen.TryGetSize(out int screenWidth, out int screenHeight) && (width > screenWidth || height > screenHeight))
            throw new EngineException("A window of " + width + "x" + height + " does not fit the screen (" + screenWidth + "x" + screenHeight + ").");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.Msaa4xHint;
        if (resizable)
            flags |= ConfigFlags.ResizableWindow;
        // Raylib reads these flags while creating the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new EngineException("The window could not be opened (is a display available?).");
        _open = true;
        // The framework uses Escape as its back key; closing is the window's own business.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Zero means no frame cap, so raylib adds no wait of its own at the end of a frame.
        Raylib.SetTargetFPS(0);
        Poll();
        ReadGraphicsDevice();
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool Focused { get; private set; } = true;
    public bool Minimized { get; private set; }
    public bool CloseRequested { get; private set; }

    public void Poll()
    {
        Width = Raylib.GetScreenWidth();
        Height = Raylib.GetScreenHeight();
        Focused = Raylib.IsWindowFocused();
        Minimized = Raylib.IsWindowMinimized();
        CloseRequested = Raylib.WindowShouldClose();
    }

    /// <summary>Resizes the window; a size larger than the screen is cut down to it, with a warning.</summary>
    public void Resize(int width, int height)
    {
        // When the screen size can't be read, the requested size goes through unchecked. Each side
        // is cut on its own, so the aspect ratio may change: 3000x800 on a 1920x1080 screen
        // becomes 1920x800. Width and Height show the result only after the next Poll.
        if (DesktopScreen.TryGetSize(out int screenWidth, out int screenHeight) && (width > screenWidth || height > screenHeight))
        {
            Log.Warning("A window of " + width + "x" + height + " does not fit the screen (" + screenWidth + "x" + screenHeight + "); it is made smaller.");
            width = Math.Min(width, screenWidth);
            height = Math.Min(height, screenHeight);
        }
        Raylib.SetWindowSize(width, height);
    }

    public void SetFullScreen(bool fullScreen)
    {
        // Raylib only offers a toggle, so asking for the state already in force must do nothing.
        if (Raylib.IsWindowFullscreen() != fullScreen)
            Raylib.ToggleFullscreen();
    }

    /// <summary>
    /// A value that GlInfo can't read leaves the profile's existing entry in place; a texture size
    /// of zero or less counts as unread.
    /// </summary>
    private static void ReadGraphicsDevice()
    {
        DeviceProfile p = SystemInfo.Profile;
        p.GraphicsDeviceName = GlInfo.String(GlInfo.Renderer) ?? p.GraphicsDeviceName;
        p.GraphicsDeviceVendor = GlInfo.String(GlInfo.Vendor) ?? p.GraphicsDeviceVendor;
        p.GraphicsDeviceVersion = GlInfo.String(GlInfo.Version) ?? p.GraphicsDeviceVersion;
        p.GraphicsDeviceType = "OpenGLCore";
        if (GlInfo.Integer(GlInfo.MaxTextureSize) is int max and > 0)
            p.MaxTextureSize = max;
    }

    public void Dispose()
    {
        // Makes a second Dispose harmless, since CloseWindow must run once per opened window.
        if (!_open)
            return;
        _open = false;
        Raylib.CloseWindow();
    }
}

/// <summary>Reads a few facts from the current OpenGL context.</summary>
internal static class GlInfo
{
    public const int Vendor = 0x1F00, Renderer = 0x1F01, Version = 0x1F02, MaxTextureSize = 0x0D33;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GetString(int name);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern void GetIntegerv(int name, out int value);

    public static string? String(int name)
    {
        try
        {
            IntPtr p = GetString(name);
            // The string belongs to the GL driver, so it is copied and not freed. A null pointer,
            // as when no context is current, gives null.
            return p == IntPtr.Zero ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static int? Integer(int name)
    {
        try
        {
            GetIntegerv(name, out int v);
            return v;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
