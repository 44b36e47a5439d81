using System.Text;
using Engine.Lua.Native;
using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

public sealed unsafe partial class LuaState
{
    #region Chunks, modules and scripts

    /// <summary>Compiles <paramref name="chunk"/> and pushes the resulting function.</summary>
    /// <exception cref="LuaException">A syntax error, or bytecode in a state without <see cref="LuaLibraries.BinaryChunks"/>.</exception>
    internal void Load(ReadOnlySpan<byte> chunk, string chunkName)
    {
        if (chunk.Length >= 3 && chunk[0] == 0xEF && chunk[1] == 0xBB && chunk[2] == 0xBF)
            chunk = chunk[3..]; // Lua cannot read a byte-order mark
        CheckChunkKind(chunk, chunkName);
        byte[] name = Encoding.UTF8.GetBytes(chunkName + "\0");
        int status;
        fixed (byte* c = chunk)
        fixed (byte* n = name)
            status = luaL_loadbuffer(L, c, (nuint)chunk.Length, n);
        if (status != LUA_OK)
            throw PopError(status);
    }

    /// <summary>Runs a chunk of Lua source and returns all its results.</summary>
    /// <exception cref="LuaException">A syntax or run-time error, with the Lua traceback.</exception>
    public object?[] DoString(string chunk, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        return DoBuffer(Encoding.UTF8.GetBytes(chunk), chunkName);
    }

    /// <summary>Runs a chunk (source or LuaJIT bytecode) and returns all its results.</summary>
    public object?[] DoBuffer(ReadOnlySpan<byte> chunk, string chunkName)
    {
        CheckAccess();
        LuaFrameService.Join();
        ReleasePendingHandles();
        int top = lua_gettop(L);
        Load(chunk, chunkName);
        CallRaw(0, LUA_MULTRET);
        return PopResults(top);
    }

    /// <summary>
    /// Runs the script file <paramref name="name"/> and returns all its results. The script comes from
    /// <see cref="LuaFileLoader.Instance"/> when one is installed; otherwise from the file itself or the search paths.
    /// </summary>
    /// <exception cref="LuaException">The file is not found, or fails to compile or run.</exception>
    public object?[] DoFile(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckAccess();
        (byte[]? bytes, string chunkName) = ReadScript(name, forRequire: false);
        if (bytes is null)
            throw new LuaException("cannot open " + name);
        return DoBuffer(bytes, "@" + chunkName);
    }

    /// <summary>Runs Lua's <c>require</c> for <paramref name="name"/> and returns the module's value.</summary>
    public object? Require(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckAccess();
        ReleasePendingHandles();
        PushRef(_requireRef);
        PushStringCore(name);
        CallRaw(1, 1);
        object? result = ToObjectCore(-1);
        lua_pop(L, 1);
        return result;
    }

    /// <summary>Adds a folder whose "?.lua" and "?/init.lua" files <c>require</c> and <see cref="DoFile"/> search.</summary>
    public void AddSearchPath(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        CheckAccess();
        string root = folder.Replace('\\', '/').TrimEnd('/');
        if (root.Length == 0)
            return;
        string entries = root + "/?.lua;" + root + "/?/init.lua";
        string current = (GetPackageString("path") ?? "");
        if ((";" + current + ";").Contains(";" + root + "/?.lua;", StringComparison.Ordinal))
            return;
        SetPackageString("path", entries + (current.Length > 0 ? ";" + current : ""));
    }

    /// <summary>The search templates of <c>package.path</c>; set "" to search no folder but those added later.</summary>
    public string SearchPath
    {
        get
        {
            CheckAccess();
            return GetPackageString("path") ?? "";
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckAccess();
            SetPackageString("path", value);
        }
    }

    private string? GetPackageString(string key)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        PushStringCore("package");
        lua_rawget(L, -2);
        string? value = null;
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            PushStringCore(key);
            lua_rawget(L, -2);
            value = lua_type(L, -1) == LUA_TSTRING ? ToTextCore(-1) : null;
            lua_pop(L, 1);
        }
        lua_pop(L, 2);
        return value;
    }

    private void SetPackageString(string key, string value)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        PushStringCore("package");
        lua_rawget(L, -2);
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            PushStringCore(key);
            PushStringCore(value);
            lua_rawset(L, -3);
        }
        lua_pop(L, 2);
    }

    // require: package.loaders[2] asks the installed loader first; the searcher of package.path follows it.
    private void InstallPackageLoader()
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        PushStringCore("package");
        lua_rawget(L, -2);
        PushStringCore("loaders");
        lua_rawget(L, -2);
        int n = (int)lua_objlen(L, -1);
        for (int i = n; i >= 2; i--)
        {
            lua_rawgeti(L, -1, i);
            lua_rawseti(L, -2, i + 1);
        }
        PushFunctionCore(PackageLoader);
        lua_rawseti(L, -2, 2);
        PushFunctionCore(PathSearcher);
        lua_rawseti(L, -2, 3); // in place of Lua's searcher of package.path
        lua_pop(L, 3);
    }

    private int PackageLoader(LuaState s)
    {
        string name = ToTextCore(1) ?? "";
        LuaFileLoader? loader = LuaFileLoader.Instance;
        if (loader is null)
        {
            PushStringCore("\n\tno script loader installed");
            return 1;
        }
        string path = name.Replace('.', '/');
        byte[]? bytes = loader.ReadFile(path);
        if (bytes is null)
        {
            PushStringCore("\n\tno file '" + path + "' in the script loader");
            return 1;
        }
        string chunkName = loader.FindFile(path) is { Length: > 0 } found ? found : path;
        try
        {
            Load(bytes, "@" + chunkName);
        }
        catch (LuaException e)
        {
            throw new LuaException("error loading module '" + name + "' from '" + chunkName + "':\n\t" + e.Message);
        }
        return 1;
    }

    private (byte[]? Bytes, string ChunkName) ReadScript(string name, bool forRequire)
    {
        if (LuaFileLoader.Instance is { } loader)
        {
            byte[]? bytes = loader.ReadFile(name);
            string chunkName = loader.FindFile(name) is { Length: > 0 } found ? found : name;
            return (bytes, chunkName);
        }
        if (File.Exists(name))
            return (LuaFileLoader.MayRun(name) ? File.ReadAllBytes(name) : null, name);
        string stem = name.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) ? name[..^4] : name;
        if (forRequire)
            stem = stem.Replace('.', '/');
        foreach (string template in SearchPath.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = template.Replace("?", stem);
            if (File.Exists(candidate) && LuaFileLoader.MayRun(candidate))
                return (File.ReadAllBytes(candidate), candidate);
        }
        return (null, name);
    }

    // Lua's own searcher of package.path, in host code, so that the file check and the bytecode rule of every chunk
    // apply to modules read from disk too.
    private int PathSearcher(LuaState s)
    {
        string name = ToTextCore(1) ?? "";
        // Module names are dotted: a path would reach past the search folders.
        if (name.Contains('/') || name.Contains('\\'))
        {
            PushStringCore("\n\tmodule names are dotted ('a.b', not 'a/b'): '" + name + "' is not searched");
            return 1;
        }
        string stem = name.Replace('.', '/');
        var tried = new StringBuilder();
        foreach (string template in SearchPath.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = template.Replace("?", stem);
            if (!File.Exists(candidate))
            {
                tried.Append("\n\tno file '").Append(candidate).Append('\'');
                continue;
            }
            if (!LuaFileLoader.MayRun(candidate))
            {
                tried.Append("\n\trefused file '").Append(candidate).Append('\'');
                continue;
            }
            try
            {
                Load(File.ReadAllBytes(candidate), "@" + candidate);
            }
            catch (Exception e) when (e is LuaException or IOException or UnauthorizedAccessException)
            {
                throw new LuaException("error loading module '" + name + "' from file '" + candidate + "':\n\t" + e.Message);
            }
            return 1;
        }
        PushStringCore(tried.ToString());
        return 1;
    }

    #endregion

    #region Native modules

    /// <summary>
    /// Opens a native Lua module from a shared library: its entry point is called with the module name and the
    /// result stored in <c>package.loaded</c>, or, with <paramref name="preload"/>, the entry point is only placed in
    /// <c>package.preload</c> for a later <c>require</c>.
    /// </summary>
    /// <exception cref="DllNotFoundException">The library is not installed.</exception>
    /// <exception cref="EntryPointNotFoundException">The library has no such entry point.</exception>
    public void OpenNativeModule(string library, string entryPoint, string moduleName, bool preload = false)
    {
        CheckAccess();
        IntPtr fn = LuaNativeLibrary.GetModuleEntry(library, entryPoint);
        if (preload)
        {
            lua_pushvalue(L, LUA_GLOBALSINDEX);
            PushStringCore("package");
            lua_rawget(L, -2);
            PushStringCore("preload");
            lua_rawget(L, -2);
            PushStringCore(moduleName);
            lua_pushcclosure(L, fn, 0);
            lua_rawset(L, -3);
            lua_pop(L, 3);
            return;
        }
        PushStringCore("_LOADED");
        lua_rawget(L, LUA_REGISTRYINDEX);
        PushStringCore(moduleName);
        lua_pushcclosure(L, fn, 0);
        PushStringCore(moduleName);
        CallRaw(1, 1);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    /// <summary>Opens Debian's lua-cjson as the modules "cjson" and "cjson.safe".</summary>
    public void OpenCJson()
    {
        OpenNativeModule(CJsonLibrary, "luaopen_cjson", "cjson");
        OpenNativeModule(CJsonLibrary, "luaopen_cjson_safe", "cjson.safe");
    }

    /// <summary>
    /// Registers Debian's LuaSocket cores as the preloaded modules "socket.core" and "mime.core", puts Debian's
    /// shared Lua folder (socket.lua, mime.lua, ltn12.lua) on the search path, and sets
    /// <see cref="LuaBindingSettings.EnableSocket"/>.
    /// </summary>
    public void OpenLuaSocket()
    {
        LuaBindingSettings.EnableSocket = true;
        OpenNativeModule(SocketLibrary, "luaopen_socket_core", "socket.core", preload: true);
        OpenNativeModule(MimeLibrary, "luaopen_mime_core", "mime.core", preload: true);
        if (Directory.Exists(SystemLuaFolder))
            AddSearchPath(SystemLuaFolder);
    }

    internal const string CJsonLibrary = "liblua5.1-cjson.so.0";
    internal const string SocketLibrary = "liblua5.1-socket.so.2";
    internal const string MimeLibrary = "liblua5.1-mime.so.2";
    internal const string SystemLuaFolder = "/usr/share/lua/5.1";

    /// <summary>Turns LuaJIT's compiler on or off (the interpreter always works).</summary>
    public void SetJit(bool enabled)
    {
        CheckAccess();
        luaJIT_setmode(L, 0, LUAJIT_MODE_ENGINE | (enabled ? LUAJIT_MODE_ON : LUAJIT_MODE_OFF));
    }

    #endregion
}
