namespace Engine.Lua;

/// <summary>Process-wide settings of the Lua binding that the framework reads when it sets its state up.</summary>
/// <remarks>Main thread only.</remarks>
public static class LuaBindingSettings
{
    /// <summary>Whether LuaSocket is opened into new states (<see cref="LuaState.OpenLuaSocket"/> sets it too).</summary>
    public static bool EnableSocket { get; set; }

    /// <summary>Whether a remote debugger is to be opened.</summary>
    public static bool EnableDebugger { get; set; }

    /// <summary>Folder of the remote debugger's Lua files; empty when none is installed.</summary>
    public static string DebuggerFolder { get; set; } = "";

    /// <summary>Name of this platform's folder in per-platform paths (Lua resources, bundles).</summary>
    public static string PlatformFolder { get; set; } = "Linux";
}
