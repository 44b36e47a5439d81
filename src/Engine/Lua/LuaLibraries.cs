namespace Engine.Lua;

/// <summary>
/// The standard libraries a <see cref="LuaState"/> opens for its scripts. The binding always works inside the state
/// (it keeps what it needs of these libraries to itself); the flags decide what scripts can reach.
/// </summary>
[Flags]
public enum LuaLibraries
{
    None = 0,

    /// <summary>The base functions (<c>print</c>, <c>pairs</c>, <c>pcall</c>, <c>load</c>, …), always opened.</summary>
    Base = 1 << 0,

    /// <summary><c>require</c>, <c>package.path</c> and the script loader; native modules need <see cref="NativeModules"/> too.</summary>
    Package = 1 << 1,

    Table = 1 << 2,
    String = 1 << 3,
    Math = 1 << 4,

    /// <summary>LuaJIT's <c>bit</c>.</summary>
    Bit = 1 << 5,

    /// <summary>LuaJIT's <c>jit</c>.</summary>
    Jit = 1 << 6,

    /// <summary><c>os.clock</c>, <c>os.date</c>, <c>os.time</c> and <c>os.difftime</c>.</summary>
    OS = 1 << 7,

    /// <summary>The rest of <c>os</c>: <c>execute</c>, <c>exit</c>, <c>remove</c>, <c>rename</c>, <c>tmpname</c>, <c>getenv</c>, <c>setlocale</c>.</summary>
    OSProcess = 1 << 8,

    /// <summary><c>io</c>, and the base functions that read files (<c>loadfile</c>, <c>dofile</c>).</summary>
    IO = 1 << 9,

    /// <summary>The whole <c>debug</c> library; without it <c>debug</c> holds only <c>traceback</c> and <c>getinfo</c>.</summary>
    Debug = 1 << 10,

    /// <summary><c>package.loadlib</c>, <c>package.cpath</c> and the loaders of C modules.</summary>
    NativeModules = 1 << 11,

    /// <summary>LuaJIT's <c>ffi</c>.</summary>
    Ffi = 1 << 12,

    /// <summary>Loading precompiled bytecode; without it every chunk must be source text.</summary>
    BinaryChunks = 1 << 13,

    /// <summary>What scripts from outside the program get: no files, processes, native code or foreign calls.</summary>
    Scripts = Base | Package | Table | String | Math | Bit | Jit | OS,

    /// <summary>Every library (the default).</summary>
    All = Scripts | OSProcess | IO | Debug | NativeModules | Ffi | BinaryChunks,
}
