using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Lua.Native;

/// <summary>
/// Loads LuaJIT with its symbols in the global scope, so that Debian's Lua modules (which are not linked against any
/// Lua library) resolve their <c>lua_*</c> symbols, and finds the entry points of those modules.
/// </summary>
internal static class LuaNativeLibrary
{
    private const int RTLD_NOW = 2;
    private const int RTLD_GLOBAL = 0x100;

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, IntPtr> s_modules = new(StringComparer.Ordinal);
    private static IntPtr s_luajit;

    [DllImport("libc.so.6", EntryPoint = "dlopen", ExactSpelling = true)]
    private static extern IntPtr dlopen([MarshalAs(UnmanagedType.LPUTF8Str)] string file, int mode);

    [DllImport("libc.so.6", EntryPoint = "dlerror", ExactSpelling = true)]
    private static extern IntPtr dlerror();

    /// <summary>Opens LuaJIT globally before any of its functions is bound; safe to call often.</summary>
    public static void EnsureLoaded()
    {
        if (s_luajit != IntPtr.Zero)
            return;
        lock (s_lock)
        {
            if (s_luajit != IntPtr.Zero)
                return;
            IntPtr handle = dlopen(LuaApi.Library, RTLD_NOW | RTLD_GLOBAL);
            if (handle == IntPtr.Zero)
                throw new DllNotFoundException("Cannot load " + LuaApi.Library + " (install Debian's libluajit-5.1-2): " + LastError());
            NativeLibrary.SetDllImportResolver(typeof(LuaNativeLibrary).Assembly, Resolve);
            s_luajit = handle;
        }
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path) =>
        name == LuaApi.Library ? s_luajit : IntPtr.Zero;

    /// <summary>The address of one of LuaJIT's own functions.</summary>
    public static IntPtr GetExport(string name)
    {
        EnsureLoaded();
        return NativeLibrary.GetExport(s_luajit, name);
    }

    /// <summary>The address of <paramref name="entryPoint"/> in the shared library <paramref name="library"/>.</summary>
    /// <exception cref="DllNotFoundException">The library cannot be loaded.</exception>
    /// <exception cref="EntryPointNotFoundException">It has no such symbol.</exception>
    public static IntPtr GetModuleEntry(string library, string entryPoint)
    {
        EnsureLoaded();
        IntPtr handle;
        lock (s_lock)
        {
            if (!s_modules.TryGetValue(library, out handle))
            {
                handle = dlopen(library, RTLD_NOW);
                if (handle == IntPtr.Zero)
                    throw new DllNotFoundException("Cannot load the Lua module library " + library + ": " + LastError());
                s_modules[library] = handle;
            }
        }
        if (!NativeLibrary.TryGetExport(handle, entryPoint, out IntPtr fn))
            throw new EntryPointNotFoundException("The Lua module library " + library + " has no entry point " + entryPoint);
        return fn;
    }

    private static string LastError() => Marshal.PtrToStringUTF8(dlerror()) ?? "unknown error";
}
