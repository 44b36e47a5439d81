/*
 * Narrows a state to the library groups its flags name, by handing a Lua chunk a table of
 * booleans, and rejects precompiled chunks by their first byte unless the binary flag is set.
 */
using System.Text;
using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

public sealed unsafe partial class LuaState
{
    // LuaJIT's bytecode dumps begin with ESC "LJ".
    private const byte BytecodeMark = 0x1B;

    /// <summary>Runs the restriction chunk with the groups the state keeps.</summary>
    private void Restrict(LuaLibraries libraries)
    {
        Load(Encoding.UTF8.GetBytes(LuaBootstrap.Restrict), "=restrict");
        // The table goes above the loaded chunk as its single argument; 16 hash slots hold the 13
        // names below without a rehash.
        lua_createtable(L, 0, 16);
        Keep("package", LuaLibraries.Package);
        Keep("table", LuaLibraries.Table);
        Keep("string", LuaLibraries.String);
        Keep("math", LuaLibraries.Math);
        Keep("bit", LuaLibraries.Bit);
        Keep("jit", LuaLibraries.Jit);
        Keep("os", LuaLibraries.OS);
        Keep("osprocess", LuaLibraries.OSProcess);
        Keep("io", LuaLibraries.IO);
        Keep("debug", LuaLibraries.Debug);
        Keep("native", LuaLibraries.NativeModules);
        Keep("ffi", LuaLibraries.Ffi);
        Keep("binary", LuaLibraries.BinaryChunks);
        CallRaw(1, 0);
        // Empties the whole stack, so a caller must keep nothing there across this method.
        lua_settop(L, 0);

        void Keep(string name, LuaLibraries flag)
        {
            PushStringCore(name);
            // A group left out is stored as an explicit false, not skipped, so the chunk finds a
            // boolean under each name.
            lua_pushboolean(L, (libraries & flag) != 0 ? 1 : 0);
            lua_rawset(L, -3);
        }
    }

    /// <summary>Refuses bytecode in a state that does not open <see cref="LuaLibraries.BinaryChunks"/>.</summary>
    private void CheckChunkKind(ReadOnlySpan<byte> chunk, string chunkName)
    {
        // An empty chunk passes, and the length test must precede the index, which would throw on
        // it.
        if ((Libraries & LuaLibraries.BinaryChunks) == 0 && chunk.Length > 0 && chunk[0] == BytecodeMark)
            throw new LuaException(chunkName.TrimStart('@', '=') + ": attempt to load a binary chunk (only source text is allowed)");
    }
}
