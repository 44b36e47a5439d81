using System.Globalization;
using Engine;
using Engine.Lua;

namespace LuaFramework;

/// <summary>The Lua settings in one place: forwards to the runtime and build settings of <see cref="QxLuaConfig.Instance"/>.</summary>
/// <remarks>Main thread only.</remarks>
public static class LuaFrameworkConfig
{
    private static LuaRuntimeConfig Runtime => QxLuaConfig.Instance.RuntimeConfig;

    private static LuaEditorConfig Editor => QxLuaConfig.Instance.EditorConfig;

    public static string AppName => Runtime.AppName;

    public static string LuaResDir => Runtime.LuaResDir;

    public static string LuaScriptAssetBundleName => Runtime.LuaScriptAssetBundleName;

    public static bool LuaBundleMode => Runtime.LuaBundleMode;

    public static bool EnablePB => Runtime.EnablePB;

    public static bool EnablePBC => Runtime.EnablePBC;

    /// <summary>The table data module (not available on this platform).</summary>
    public static bool EnableTableDataLua => false;

    public static string StartMainLua => Runtime.StartMainLua;

    public static byte[]? LuaScriptKey => Runtime.LuaScriptKey;

    public static bool EncryptLua => Editor.EncryptLua;

    public static bool CompileLua => Editor.CompileLua;

    /// <summary>The libraries of every state, as fixed at the first state (<see cref="ScriptAccess.Libraries"/>).</summary>
    public static LuaLibraries Libraries => ScriptAccess.Current.Libraries;

    /// <summary>The script loader of the state (the runtime setting's loader).</summary>
    public static QxLuaFileLoader LuaLoader => Runtime.LuaLoader;

    /// <summary>Registers the host classes for scripts in <paramref name="state"/>.</summary>
    public static void BindWrapper(LuaState state) => Runtime.BindWrapper(state);

    /// <summary>
    /// The folder of Lua data files, ending in "/": on mobile platforms the persistent folder + "/" + the application's
    /// name in lower case + "/"; on the Windows player or in the editor the streaming-assets folder + "/"; elsewhere the
    /// data folder's parent + "/output_" + the name in lower case + "/".
    /// </summary>
    public static string DataPath
    {
        get
        {
            string app = AppName.ToLowerInvariant();
            if (Application.IsMobilePlatform)
                return Application.PersistentDataPath + "/" + app + "/";
            if (Application.Platform == RuntimePlatform.WindowsPlayer || Application.IsEditor)
                return Application.StreamingAssetsPath + "/";
            string parent = Path.GetDirectoryName(Application.DataPath.TrimEnd('/', '\\'))?.Replace('\\', '/') ?? "";
            return parent + "/output_" + app + "/";
        }
    }

    /// <summary>The framework's Lua table folder (<see cref="LuaEditorConfig.LuaTableDir"/> with the data folder and the application's name); a search path.</summary>
    public static string LuaTableFrameworkDirPath =>
        string.Format(CultureInfo.InvariantCulture, Editor.LuaTableDir, Application.DataPath.Replace('\\', '/'), AppName);

    /// <summary>
    /// Whether scripts may reach <paramref name="type"/> by reflection: its namespace is one of
    /// <see cref="LuaRuntimeConfig.ReflectionNamespaces"/> as they were fixed at the first state, and
    /// <see cref="ScriptAccess"/> does not hide it.
    /// </summary>
    public static bool IsReflectionAllowed(Type type) => ScriptAccess.Current.IsReachable(type);
}
