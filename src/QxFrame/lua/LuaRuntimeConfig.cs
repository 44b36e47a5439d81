using Engine;
using Engine.Lua;

namespace LuaFramework;

/// <summary>
/// The Lua settings the running game reads: the framework's defaults, which the game's <see cref="ClientRuntimeConfig"/>
/// overrides. Settable members are settings a deployment may change before the first Lua state is made: the libraries,
/// the budgets and the reflection lists are fixed then (<see cref="ScriptAccess"/>), and scripts never reach them.
/// </summary>
public class LuaRuntimeConfig
{
    /// <summary>The application's name, as the Lua paths spell it.</summary>
    public virtual string AppName => "QxFrame_App";

    /// <summary>The folder of Lua resources: persistent folder + "/" + the binding's platform folder + "/Lua".</summary>
    public virtual string LuaResDir => Application.PersistentDataPath + "/" + LuaBindingSettings.PlatformFolder + "/Lua";

    /// <summary>The bundle whose text assets are the scripts.</summary>
    public virtual string LuaScriptAssetBundleName => "luascript";

    /// <summary>Whether scripts come from bundles rather than files: outside the editor.</summary>
    public virtual bool LuaBundleMode => !Application.IsEditor;

    /// <summary>The protocol-buffer module (not available on this platform).</summary>
    public virtual bool EnablePB => false;

    /// <summary>The pbc protocol-buffer module (not available on this platform).</summary>
    public virtual bool EnablePBC => false;

    /// <summary>The script whose first result is the scripts' main function.</summary>
    public virtual string StartMainLua => "Init";

    /// <summary>The script loader of the state: the installed <see cref="AssetBundleLuaLoader"/>, made when there is none.</summary>
    public virtual QxLuaFileLoader LuaLoader => AssetBundleLuaLoader.Instance;

    /// <summary>
    /// The key of the scripts' decryption; none (the default) applies the keyless transform. A setting: set it before
    /// the scripts are read, never in code that ships.
    /// </summary>
    public virtual byte[]? LuaScriptKey { get; set; }

    /// <summary>
    /// The libraries a state opens. Scripts arrive in downloaded bundles, so the state gets no files, processes, native
    /// modules or foreign-function access.
    /// </summary>
    public virtual LuaLibraries Libraries { get; set; } = LuaLibraries.Scripts;

    /// <summary>
    /// The heap budget of a state in bytes (0: none), 1 GiB by default: past it, a script's allocation fails with Lua's
    /// "not enough memory" error, which the failing call reports.
    /// </summary>
    public virtual long MemoryLimit { get; set; } = 1L << 30;

    /// <summary>
    /// How long one call into the scripts (a stage's <c>Enter</c>, a behaviour's event, a frame's update) may run, 5 s by
    /// default (<see cref="TimeSpan.Zero"/>: for ever): past it, the call is stopped with a Lua error naming the script
    /// and line (see <see cref="Engine.Lua.LuaState.CallTimeLimit"/> for the loops it cannot stop).
    /// </summary>
    public virtual TimeSpan CallTimeLimit { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The namespaces whose types scripts may reach by reflection (<c>qxlua_gettype</c> and the member functions of
    /// <see cref="ReflectionRegister"/>): a type qualifies when its namespace is one of these or lies below one.
    /// </summary>
    public virtual List<string> ReflectionNamespaces { get; set; } =
        ["QxFrame", "QxLua", "QxAction", "QxPlugins", "QxCommon", "LuaFramework", "Engine", "System.Numerics"];

    /// <summary>Namespaces taken out of <see cref="ReflectionNamespaces"/>: the binding itself, which could make an unrestricted state.</summary>
    public virtual List<string> ReflectionDeniedNamespaces { get; set; } = ["Engine.Lua"];

    /// <summary>Registers the host classes scripts use (the one registration list, <see cref="LuaBinder"/>).</summary>
    public virtual void BindWrapper(LuaState state) => LuaBinder.Bind(state);
}
