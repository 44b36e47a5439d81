namespace Engine;

/// <summary>The running application: its folders, platform, quit, focus and pause, and the low-memory signal.</summary>
public static class Application
{
    private static string? s_persistent, s_temporary, s_streaming, s_data, s_settings;

    public static string ProductName { get; set; } = "QxFrame";
    public static string CompanyName { get; set; } = "QxFrame";
    public static string Identifier { get; set; } = "com.qxframe.client";
    public static string Version { get; set; } = "1.0.0";

    /// <summary>The platform the engine plays; <see cref="RuntimePlatform.LinuxPlayer"/> unless a test says otherwise.</summary>
    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxPlayer;

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static bool IsConsolePlatform => false;
    public static bool IsEditor => Platform is RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;
    public static bool IsPlaying => true;

    /// <summary>Writable per-application folder that survives restarts.</summary>
    public static string PersistentDataPath
    {
        get => s_persistent ??= Path.Combine(XdgHome("XDG_DATA_HOME", ".local/share"), CompanyName, ProductName);
        set => s_persistent = value;
    }

    /// <summary>Writable per-application folder for caches.</summary>
    public static string TemporaryCachePath
    {
        get => s_temporary ??= Path.Combine(Path.GetTempPath(), CompanyName, ProductName);
        set => s_temporary = value;
    }

    /// <summary>Read-only files shipped with the client.</summary>
    public static string StreamingAssetsPath
    {
        get => s_streaming ??= Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => s_streaming = value;
    }

    /// <summary>The client's data folder, "Data" beside the program (built-in resources have their own, see <c>Resources.RootPath</c>).</summary>
    public static string DataPath
    {
        get => s_data ??= Path.Combine(AppContext.BaseDirectory, "Data");
        set => s_data = value;
    }

    /// <summary>The stored-settings file.</summary>
    public static string SettingsPath
    {
        get => s_settings ??= Path.Combine(XdgHome("XDG_CONFIG_HOME", ".config"), CompanyName, ProductName, "settings.json");
        set => s_settings = value;
    }

    /// <summary>Puts every writable folder under one root (tests use a temporary folder).</summary>
    public static void UseDataRoot(string root)
    {
        s_persistent = Path.Combine(root, "persistent");
        s_temporary = Path.Combine(root, "cache");
        s_settings = Path.Combine(root, "settings", "settings.json");
    }

    /// <summary>Forgets paths set explicitly, back to the defaults.</summary>
    public static void ResetPaths() => s_persistent = s_temporary = s_streaming = s_data = s_settings = null;

    /// <summary>Raised when the application gains (true) or loses (false) focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised when the application is paused (true) or resumed (false).</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Raised once when the application quits.</summary>
    public static event Action? Quitting;

    /// <summary>Raised on the main thread when the system runs short of memory.</summary>
    public static event Action? LowMemory;

    public static bool HasFocus { get; internal set; } = true;
    public static bool IsPaused { get; internal set; }

    /// <summary>Asks the player to stop after this frame with the given exit code.</summary>
    public static void Quit(int exitCode = 0)
    {
        EngineWorld w = EngineWorld.Current;
        if (w.QuitRequested)
            return;
        w.QuitRequested = true;
        w.ExitCode = exitCode;
    }

    public static bool QuitRequested => EngineWorld.Current.QuitRequested;

    /// <summary>Signals low memory; from any thread, delivered on the main thread at the next frame.</summary>
    public static void SignalLowMemory() => Interlocked.Exchange(ref s_lowMemoryPending, 1);

    private static int s_lowMemoryPending;

    /// <summary>Opens an http, https or mailto address with the desktop's handler; other schemes are refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning("OpenUrl refused: " + url);
            return false;
        }
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            System.Diagnostics.Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("OpenUrl failed: " + e.Message);
            return false;
        }
    }

    internal static void DeliverLowMemory()
    {
        if (Interlocked.Exchange(ref s_lowMemoryPending, 0) == 0)
            return;
        HandlerCalls.Each(LowMemory, h => h());
    }

    internal static void RaiseFocus(bool focus)
    {
        HasFocus = focus;
        HandlerCalls.Each(FocusChanged, h => h(focus));
        EngineWorld.Current.Deliver<IApplicationFocusHandler>(h => h.OnApplicationFocus(focus));
    }

    internal static void RaisePause(bool paused)
    {
        IsPaused = paused;
        HandlerCalls.Each(PauseChanged, h => h(paused));
        EngineWorld.Current.Deliver<IApplicationPauseHandler>(h => h.OnApplicationPause(paused));
    }

    internal static void RaiseQuit()
    {
        EngineWorld.Current.Deliver<IApplicationQuitHandler>(h => h.OnApplicationQuit());
        HandlerCalls.Each(Quitting, h => h());
    }

    /// <summary>Drops every subscriber (a new player starts clean).</summary>
    internal static void ResetEvents()
    {
        FocusChanged = null;
        PauseChanged = null;
        Quitting = null;
        LowMemory = null;
        HasFocus = true;
        IsPaused = false;
        s_lowMemoryPending = 0;
    }

    private static string XdgHome(string variable, string fallback)
    {
        string? v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v))
            return v;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
    }
}
